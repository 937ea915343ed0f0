using System.Diagnostics;

/// <summary>How to start this same game as a child process: the executable, plus the game's dll when it runs under the dotnet host.</summary>
public sealed record ChildCommand(string FileName, IReadOnlyList<string> Prefix)
{
    public static ChildCommand ForThisProcess()
    {
        string path = Environment.ProcessPath ?? throw new InvalidOperationException("the path of this executable is unknown");
        string name = Path.GetFileNameWithoutExtension(path);
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase))
            return new ChildCommand(path, new[] { typeof(Program).Assembly.Location });
        return new ChildCommand(path, Array.Empty<string>());
    }

    /// <summary>The game's dll next to a given folder, run through the dotnet host that runs this process (tests).</summary>
    public static ChildCommand ForDll(string dllPath)
    {
        string host = Environment.ProcessPath is { } p && string.Equals(Path.GetFileNameWithoutExtension(p), "dotnet", StringComparison.OrdinalIgnoreCase)
            ? p
            : "dotnet";
        return new ChildCommand(host, new[] { dllPath });
    }

    public ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in Prefix) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
