using System.Text.Json;

/// <summary>
/// Several runs in one process, one after another: each line of the input is one run's command line (a JSON array of
/// strings), played as if the game had been started with it, and answered with one JSON line (<see cref="RunReply"/>).
/// The designer's table keeps a child per worker this way, so the runtime starts once, not once per run.
/// </summary>
public static class RunBatch
{
    /// <summary>
    /// One run's answer: its exit code and what it wrote to standard error (standard output is dropped), with the CPU
    /// the process has used so far and how much of it went to compiling code (the JIT), so the table can tell what
    /// its children spent on starting from what they spent on play.
    /// </summary>
    public sealed record RunReply(int ExitCode, string Errors, double CpuSeconds = 0, double JitSeconds = 0);

    private static readonly JsonSerializerOptions s_json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static string ToLine(IReadOnlyList<string> args) => JsonSerializer.Serialize(args, s_json);

    public static RunReply? ParseReply(string line)
    {
        try
        {
            return JsonSerializer.Deserialize<RunReply>(line, s_json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Plays the runs <paramref name="input"/> lists until it ends; returns the process's exit code.</summary>
    public static int Serve(TextReader input, TextWriter replies, Func<string[], int> run)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        while (input.ReadLine() is { } line)
        {
            if (line.Length == 0) continue;
            var reply = Play(line, stdout, stderr, run) with
            {
                CpuSeconds = Environment.CpuUsage.TotalTime.TotalSeconds,
                JitSeconds = System.Runtime.JitInfo.GetCompilationTime().TotalSeconds,
            };
            replies.WriteLine(JsonSerializer.Serialize(reply, s_json));
            replies.Flush();
        }
        return Program.EXIT_OK;
    }

    private static RunReply Play(string line, TextWriter stdout, TextWriter stderr, Func<string[], int> run)
    {
        string[]? args;
        try
        {
            args = JsonSerializer.Deserialize<string[]>(line, s_json);
        }
        catch (JsonException)
        {
            args = null;
        }
        if (args is null || args.Any(a => a is null)) return new RunReply(Program.EXIT_USAGE, "gulp-lane: --batch reads one run a line, each a JSON array of strings\n");
        if (args.Contains("--batch")) return new RunReply(Program.EXIT_USAGE, "gulp-lane: a run in --batch cannot be a batch itself\n");
        // As a fresh process starts: the managers' singletons and the log of the run before forgotten.
        ZQCore.Utils.SingletonState.ResetAll();
        Platform.GameLog.Clear();
        var errors = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(errors);
        try
        {
            return new RunReply(run(args), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }
}
