using System.Diagnostics;
using System.Globalization;
using System.Text;
using Platform;

/// <summary>
/// The designer's table: every scripted level K times at one skill, each run on its own seed and temporary
/// data folder in a child process of the game (the engine is one per process), a child per worker kept for many runs.
/// </summary>
public static class Simulator
{
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    private sealed record RunResult(int Level, int Run, List<AttemptReport> Attempts, string? Failure);

    /// <summary>Runs the table and prints it; returns the exit code.</summary>
    public static int Run(SimulateOptions options, ChildCommand child, TextWriter output, TextWriter errors, bool? terminal = null)
    {
        string script = LevelScriptFile.Load(options.LevelScript);
        var levels = ComandParser.Parse(script);
        StartupChecks.Content();
        string parent = options.DataDir ?? Path.GetTempPath();
        if (StartupChecks.DataFolderProblem(parent) is { } why)
            throw new UsageException(options.DataDir is null ? $"the temporary folder {parent} cannot be used: {why}" : $"--data-dir '{options.DataDir}' cannot be used: {why}");
        string root = Path.Combine(Path.GetFullPath(parent), $"gulp-lane-simulate-{Environment.ProcessId}-{Guid.NewGuid():N}");
        // Checked first, so a bad path is one line before minutes of play; the files are made at the end.
        if (options.Csv is not null) StartupChecks.OutputPath("--csv", options.Csv, options.LevelScript, root);
        if (options.Plot is not null) StartupChecks.OutputPath("--plot", options.Plot, options.LevelScript, root, ".png");
        StartupChecks.DistinctOutputs(("--csv", options.Csv), ("--plot", options.Plot));
        Directory.CreateDirectory(root);
        int baseSeed = options.Seed ?? 0;
        // The dailies' rows count on after the levels: row levels.Count + 1 is the first day's.
        var dailies = options.Dailies;
        int rowCount = levels.Count + dailies.Count;
        var jobs = new List<(int Level, int Run)>();
        for (int run = 0; run < options.Runs; run++)
            for (int level = 1; level <= rowCount; level++) jobs.Add((level, run));
        var results = new RunResult[jobs.Count];
#pragma warning disable RS0030 // measuring: how long the table took, printed under it
        var watch = Stopwatch.StartNew();
#pragma warning restore RS0030
        // The bar goes to standard error, so the table on standard output stays clean for a file or a pipe.
        var progress = new SimulationProgress(errors, jobs.Count, terminal ?? (ReferenceEquals(errors, Console.Error) && !Console.IsErrorRedirected));
        // One child per worker, kept for run after run; the longest levels (the largest targets) go first, so the last
        // runs to finish are short ones and the workers end together.
        int RowTarget(int level) => level <= levels.Count ? Target(levels[level - 1]) : DailyChallenge.TARGET;
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => RowTarget(jobs[i].Level)).ThenBy(i => i).ToArray();
        int next = -1;
        var use = new ChildUse();
        var workers = new Thread[Math.Min(options.Workers ?? Environment.ProcessorCount, jobs.Count)];
        Exception? escaped = null;
        try
        {
            for (int w = 0; w < workers.Length; w++)
            {
                workers[w] = new Thread(() =>
                {
                    GameChild? kept = null;
                    try
                    {
                        for (int n; (n = Interlocked.Increment(ref next)) < order.Length;)
                        {
                            int i = order[n];
                            var (level, run) = jobs[i];
                            DateOnly? daily = level > levels.Count ? dailies[level - levels.Count - 1] : null;
                            results[i] = RunChild(child, ref kept, use, options, level, daily, run, ChildSeed(baseSeed, level, run), Path.Combine(root, $"l{level}-r{run}"));
                            progress.RunDone();
                        }
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref escaped, e, null);
                        next = order.Length;
                    }
                    finally
                    {
                        use.Retire(ref kept);
                    }
                }) { IsBackground = true, Name = "simulate worker" };
                workers[w].Start();
            }
            foreach (var t in workers) t?.Join();
        }
        finally
        {
            progress.Finish();
            TryDelete(root);
        }
        if (escaped is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(escaped);

        var rows = new List<LevelStats>();
        for (int level = 1; level <= levels.Count; level++) rows.Add(new LevelStats(level, Target(levels[level - 1]), IsBonus(levels[level - 1])));
        for (int d = 0; d < dailies.Count; d++) rows.Add(new LevelStats(levels.Count + d + 1, DailyChallenge.TARGET, daily: DailyChallenge.Name(dailies[d])));
        int failures = 0;
        foreach (var r in results.OrderBy(r => r.Level).ThenBy(r => r.Run))
        {
            rows[r.Level - 1].AddRun(r.Attempts);
            if (r.Failure is null) continue;
            failures++;
            errors.WriteLine($"gulp-lane: simulate: {(r.Level > levels.Count ? "daily " + DailyChallenge.Name(dailies[r.Level - levels.Count - 1]) : "level " + r.Level.ToString(s_c))} run {r.Run + 1}: {r.Failure}");
        }
        output.Write(SimulationTable.Format(rows, options.Runs, options.Skill));
#pragma warning disable RS0030 // measuring
        output.WriteLine(string.Create(s_c, $"{SimulationTable.Runs(jobs.Count)} in {watch.Elapsed.TotalSeconds:0.0} s on {workers.Length} {(workers.Length == 1 ? "worker" : "workers")}"));
#pragma warning restore RS0030
        if (use.Line() is { } children) output.WriteLine(children);
        bool written = true;
        if (options.Csv is { } csv) written &= Save("the CSV", csv, () => Encoding.UTF8.GetBytes(SimulationTable.Csv(rows)), errors);
        if (options.Plot is { } plot)
        {
            bool saved = Save("the plot", plot, () => SimulationPlot.Png(rows, options.Runs, options.Skill), errors);
            if (saved) output.WriteLine($"plot written to {Path.GetFullPath(plot)}");
            written &= saved;
        }
        if (!written) return Program.EXIT_FAILURE;
        return failures == 0 ? Program.EXIT_OK : Program.EXIT_FAILURE;
    }

    /// <summary>The seed of one run: spread from the base seed, the level and the run, so runs differ and repeat.</summary>
    public static int ChildSeed(int baseSeed, int level, int run)
    {
        unchecked
        {
            uint x = (uint)baseSeed * 0x9E3779B1u ^ (uint)level * 0x85EBCA77u ^ (uint)run * 0xC2B2AE3Du;
            x ^= x >> 15;
            x *= 0x2C1B3C6Du;
            x ^= x >> 12;
            return (int)(x & 0x7FFFFFFF);
        }
    }

    // One run on the worker's kept child (started when there is none); a child that failed a run is let go, so
    // nothing a failure left behind in it reaches another run.
    private static RunResult RunChild(ChildCommand child, ref GameChild? kept, ChildUse use, SimulateOptions options, int level, DateOnly? daily, int run, int seed, string dir)
    {
        Directory.CreateDirectory(dir);
        // Beside the child's data folder, not in it: the game keeps its outputs out of the folder of its settings.
        string report = dir + ".jsonl";
        var args = new List<string>
        {
            "--headless", "--autoplay", "--levels", "1",
            "--skill", options.Skill.ToString("R", s_c),
            "--seed", seed.ToString(s_c),
            "--data-dir", dir,
            "--report", report,
        };
        // A daily is played from a fresh install, as a player's first daily would be.
        if (daily is { } day) args.AddRange(new[] { "--daily", DailyChallenge.Name(day) });
        else args.AddRange(new[] { "--start-level", level.ToString(s_c) });
        if (options.LevelScript is { } script)
        {
            args.Add("--level-script");
            args.Add(Path.GetFullPath(script));
        }
        try
        {
            kept ??= GameChild.Start(child);
            string? failure;
            if (kept.Play(args) is { } reply)
            {
                string err = reply.Errors;
                // A hopeless level is a result for the table; an error line in the game is a failure.
                bool gaveUp = reply.ExitCode == Program.EXIT_FAILURE && err.Contains(PlaySession.GAVE_UP, StringComparison.Ordinal) &&
                    !err.Contains("\nerror: ", StringComparison.Ordinal) && !err.StartsWith("error: ", StringComparison.Ordinal);
                failure = reply.ExitCode == Program.EXIT_OK || gaveUp ? null : $"exit code {reply.ExitCode}: {LastLine(err)}";
            }
            else failure = kept.WhyGone();
            if (failure is not null) use.Retire(ref kept);
            var attempts = File.Exists(report)
                ? File.ReadLines(report).Select(AttemptReport.Parse).OfType<AttemptReport>().ToList()
                : new List<AttemptReport>();
            return new RunResult(level, run, attempts, failure);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            use.Retire(ref kept);
            return new RunResult(level, run, new List<AttemptReport>(), $"could not run {child.FileName}: {e.Message}");
        }
        finally
        {
            TryDelete(dir);
            try
            {
                File.Delete(report);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// What the children used, summed as each is let go: their CPU as they last answered, and how long their JIT compiled
    /// (nearly all of it during the first runs a child plays: what a child costs beyond its runs).
    /// </summary>
    internal sealed class ChildUse
    {
        private readonly object m_lock = new();
        private int m_children;
        private double m_cpu, m_jit;

        public void Retire(ref GameChild? child)
        {
            if (child is null) return;
            lock (m_lock)
            {
                m_children++;
                m_cpu += child.CpuSeconds;
                m_jit += child.JitSeconds;
            }
            child.Dispose();
            child = null;
        }

        /// <summary>
        /// "children: 15 used 131.2 s of CPU; their JIT compiled for 17.6 s" (the JIT's own clock runs while a compiling
        /// thread waits for a core too, so on a busy machine it can read more than the CPU); null when none answered.
        /// </summary>
        public string? Line()
        {
            lock (m_lock)
            {
                if (m_cpu <= 0) return null;
                return string.Create(s_c, $"children: {m_children} used {m_cpu:0.0} s of CPU; their JIT compiled for {m_jit:0.0} s");
            }
        }
    }

    private static bool IsBonus(List<Command> level) => level.Any(c => c is LevelCommand { isBonus: true });

    private static bool Save(string what, string path, Func<byte[]> bytes, TextWriter errors)
    {
        try
        {
            OutputFile.WriteAllBytes(path, bytes());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"gulp-lane: simulate: cannot write {what} '{path}': {e.Message}");
            return false;
        }
    }

    private static int Target(List<Command> level) => level.Count > 0 && level[0] is TargetCommand t ? t.targetCubes : 0;

    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "(no output)";
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
