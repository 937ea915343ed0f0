/*
 * Checks the limits and the error reporting of watch mode from outside the game. Refused option
 * pairs go through ReplayTests.RunGame, while the long test starts the built game as a child
 * process, spoils its level script during play and listens on its standard error. That test
 * depends on its order: wait for the log file, save the bad script, wait for the live loop's line,
 * stop the child, then judge the exit code and the collected lines.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Game.Tests.Replays;

namespace Game.Tests.Watch;

/// <summary>--watch as a user meets it: through Program.Main and the built executable.</summary>
public sealed class WatchRunTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-watch-run-" + Guid.NewGuid().ToString("N"));

    public WatchRunTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string In(string name) => Path.Combine(m_dir, name);

    private static string Levels(string firstTarget) =>
        $"LEVEL 1\n{firstTarget}\nSPAWN GOOD 6\n" + string.Concat(Enumerable.Range(2, 4).Select(i => $"LEVEL {i}\nTARGET 20\nSPAWN GOOD 6\n"));

    [Theory]
    [InlineData("--watch --replay r.txt", "--replay plays the content it was recorded with; leave out --watch")]
    [InlineData("--watch --record r.txt", "--watch changes the content while it plays, so its replay could not be played back; leave out --record")]
    [InlineData("simulate --watch", GameOptions.SIMULATE_MOVED)]
    public void Watch_with_a_recorded_or_simulated_run_is_refused_in_one_line(string line, string message)
    {
        var (code, errors) = ReplayTests.RunGame(line.Split(' '));
        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Equal("gulp-lane: " + message, Assert.Single(errors));
    }

    /// <summary>
    /// Signal 15 is SIGTERM, which a process can handle; Process.Kill would send SIGKILL on Unix,
    /// which it can't.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public async Task A_watched_run_says_which_line_of_a_bad_save_it_left_out_and_plays_on()
    {
        string script = In("levels.txt");
        File.WriteAllText(script, Levels("TARGET 30"));
        var info = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"))
            .StartInfo(["--headless", "--watch", "--autoplay", "--frames", "100000000", "--level-script", script, "--data-dir", In("data")]);
        using var p = Process.Start(info)!;
        // Drains standard output so that a full pipe can't block the child; the text itself isn't
        // used.
        _ = p.StandardOutput.ReadToEndAsync();
        var lines = new List<string>();
        var said = new TaskCompletionSource();
        p.ErrorDataReceived += (_, e) =>
        {
            // A null marks the end of the stream.
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            // TrySetResult, because a second matching line would make SetResult throw.
            if (e.Data.Contains("live loop:", StringComparison.Ordinal)) said.TrySetResult();
        };
        p.BeginErrorReadLine();
        try
        {
            // The log file opens once the game is built: the start-up checks have read the script by then.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(Path.Combine(In("data"), "quoddle_log.txt")) && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Assert.False(p.HasExited, string.Join('\n', lines));
            File.WriteAllText(script, Levels("TARGET thirty"));
            // The delay turns silence into a failure that shows the collected lines, instead of a
            // hang.
            var first = await Task.WhenAny(said.Task, Task.Delay(30_000));
            Assert.True(first == said.Task, "no word of the bad save: " + string.Join('\n', lines));
            Assert.False(p.HasExited, string.Join('\n', lines));
        }
        finally
        {
            // Done in the finally block so that a failed assertion doesn't leave the child running
            // while Dispose deletes its folder.
            if (!p.HasExited) kill(p.Id, 15);
            Assert.True(p.WaitForExit(30_000), "the game did not stop");
        }
        // The wait with a timeout can return before the last error lines are delivered; this one
        // also waits for the end of that stream.
        p.WaitForExit();
        Assert.Equal(128 + 15, p.ExitCode);
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains($"live loop: level script {script}: line 2: 'thirty' is not a whole number; the old content plays on", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
        }
    }
}
