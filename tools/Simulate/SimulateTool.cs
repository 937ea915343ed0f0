/*
 * Runs the command from its arguments to an exit code. Main hands the console's streams to Run,
 * which parses the options and then either prints the usage text or passes them to Simulator.Run
 * with the game's launch command from GameIn. Usage mistakes and file errors become one line on
 * the error stream, each with its own exit code; other exceptions pass through to the caller.
 */
using Platform;

/// <summary>Entry point of the designer's table.</summary>
public static class SimulateTool
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        try
        {
            var options = SimulateOptions.Parse(args);
            if (options.Help)
            {
                output.WriteLine(SimulateOptions.USAGE);
                return Program.EXIT_OK;
            }
            return Simulator.Run(options, GameIn(AppContext.BaseDirectory), output, errors);
        }
        catch (UsageException e)
        {
            errors.WriteLine("gulp-lane: simulate: " + LogText.Printable(e.Message));
            return Program.EXIT_USAGE;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("gulp-lane: simulate: " + LogText.Printable(e.Message));
            return Program.EXIT_FAILURE;
        }
    }

    /// <summary>The built game in a folder: its own executable there, or its dll through the dotnet host that runs this tool.</summary>
    public static ChildCommand GameIn(string folder)
    {
        string exe = Path.Combine(folder, OperatingSystem.IsWindows() ? "GulpLane.exe" : "GulpLane");
        // When the dotnet host runs this tool, the process path ends in "dotnet" or "dotnet.exe".
        // The dll is then chosen even if an executable lies beside it.
        bool underHost = Environment.ProcessPath is { } p && string.Equals(Path.GetFileNameWithoutExtension(p), "dotnet", StringComparison.OrdinalIgnoreCase);
        return !underHost && File.Exists(exe) ? new ChildCommand(exe, Array.Empty<string>()) : ChildCommand.ForDll(Path.Combine(folder, "GulpLane.dll"));
    }
}
