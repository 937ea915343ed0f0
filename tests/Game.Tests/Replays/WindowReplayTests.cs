/*
 * Starts the built game as a child process under xvfb-run and compares what its runs leave on
 * disk: screenshots in one test, attempt reports in the other. Each test first asks XvfbRun for
 * the tool and returns without asserting when there is none. Window then runs the game and fails
 * the test on a nonzero exit code, so output files are compared only after a clean end. Everything
 * is written to a temporary folder that Dispose deletes.
 */
using System.Diagnostics;

namespace Game.Tests.Replays;

/// <summary>The window under a virtual display: a seeded autoplayed run repeats frame by frame, and a replay watched there ends as recorded.</summary>
public sealed class WindowReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test a folder of its own.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-window-replay-" + Guid.NewGuid().ToString("N"));

    public WindowReplayTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string In(string name) => Path.Combine(m_dir, name);

    private static string? XvfbRun()
    {
        // An unset PATH splits into one empty entry, which the length check skips, so the result
        // is null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        return null;
    }

    private static void Window(string xvfb, params string[] args)
    {
        var info = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll")).StartInfo(args);
        var run = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The first three arguments belong to xvfb-run: pick a free display number and pass the
        // screen size to the server. The game's own command line follows.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", info.FileName }.Concat(info.ArgumentList)) run.ArgumentList.Add(a);
        using var p = Process.Start(run)!;
        // Error output is drained in the background while standard output is read; otherwise a
        // full pipe could block the child and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        Assert.True(p.ExitCode == 0, err.Result);
    }

    [Fact]
    public void A_seeded_autoplayed_window_run_draws_the_same_frame_every_time()
    {
        if (XvfbRun() is not { } xvfb) return; // CI installs it; a machine without it cannot open the window
        // Each run gets its own data folder, so nothing saved by run 0 can change run 1.
        for (int i = 0; i < 2; i++)
            Window(xvfb, "--autoplay", "--seed", "4", "--frames", "420", "--no-vsync", "--data-dir", In($"data{i}"), "--screenshot", In($"shot{i}.png"));
        Assert.Equal(File.ReadAllBytes(In("shot0.png")), File.ReadAllBytes(In("shot1.png")));
    }

    [Fact]
    public void A_replay_watched_in_the_window_plays_every_recorded_attempt()
    {
        if (XvfbRun() is not { } xvfb) return;
        // Short levels, so the window has few frames to draw.
        string script = In("levels.txt"), replay = In("run.replay");
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\n")));
        // This run must come first: it writes both the replay the window plays and the report it
        // is measured against.
        var (code, errors) = ReplayTests.RunGame("--headless", "--autoplay", "--levels", "1", "--seed", "3", "--level-script", script,
            "--data-dir", In("data"), "--record", replay, "--report", In("headless.jsonl"));
        Assert.True(code == 0, string.Join('\n', errors));
        Window(xvfb, "--replay", replay, "--level-script", script, "--no-vsync", "--data-dir", In("data"), "--report", In("window.jsonl"));
        static IEnumerable<string> Played(string f) => File.ReadAllLines(f).Select(AttemptReport.Parse).Select(r => $"{r!.Result} {r.Score} {r.Frames} {r.Seconds}");
        Assert.Equal(Played(In("headless.jsonl")), Played(In("window.jsonl")));
        // Two empty reports would also compare equal; this demands the one attempt that --levels 1
        // asks for.
        Assert.Single(Played(In("window.jsonl")));
    }
}
