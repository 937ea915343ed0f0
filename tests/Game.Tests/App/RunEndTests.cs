using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform;
using ZQCore.SaveData;
using ZQGameplay;

namespace Game.Tests.App;

/// <summary>
/// How a run of the built game ends when it is not the game that ends it: killed at a save, stopped by a
/// signal, or started a second time on the same data folder. Nothing saved may be half a win, lost, or
/// written over by another copy.
/// </summary>
[Collection(ChildProcessesOnly.RUN_END)]
public sealed class RunEndTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-runend-" + Guid.NewGuid().ToString("N"));
    private readonly string m_script;

    public RunEndTests()
    {
        Directory.CreateDirectory(m_dir);
        // Short levels (a win is about a quarter of a wall second), and more of them than a test plays, so the
        // level counters count the wins.
        m_script = m_dir + "-levels.txt";
        File.WriteAllText(m_script, string.Concat(Enumerable.Range(1, 100).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\n")));
    }

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
        File.Delete(m_script);
    }

    private string Data(string name) => Path.Combine(m_dir, name);

    private static ChildCommand Game => ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));

    private static Process Start(params string[] args) => Start(Game.StartInfo(args));

    private static Process Start(ProcessStartInfo info)
    {
        var p = Process.Start(info)!;
        p.StandardOutput.ReadToEndAsync();
        return p;
    }

    // A job started in the background (as CI may start the suite) inherits SIGINT ignored, and the game rightly
    // keeps an ignored signal ignored; env puts the stop signals back to their defaults and then runs the game
    // in its own process, so the pid is the game's.
    private static Process StartWithDefaultSignals(params string[] args)
    {
        var info = Game.StartInfo(args);
        var wrapped = new ProcessStartInfo("env")
        {
            RedirectStandardError = info.RedirectStandardError,
            RedirectStandardOutput = info.RedirectStandardOutput,
            RedirectStandardInput = info.RedirectStandardInput,
            UseShellExecute = false,
            WorkingDirectory = info.WorkingDirectory,
        };
        foreach (var (key, value) in info.Environment) wrapped.Environment[key] = value;
        wrapped.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        wrapped.ArgumentList.Add(info.FileName);
        foreach (string a in info.ArgumentList) wrapped.ArgumentList.Add(a);
        return Start(wrapped);
    }

    private static (int Code, string[] Errors) Finish(Process p, Task<string> errors)
    {
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        return (p.ExitCode, errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    private static (int Code, string[] Errors) Run(params string[] args)
    {
        using var p = Start(args);
        return Finish(p, p.StandardError.ReadToEndAsync());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>What a store says of the wins in it, with the invariant every save must keep.</summary>
    private static int WinsAgree(SettingsStore store, string when)
    {
        Assert.True(store.OpenProblem is null, $"{when}: {store.OpenProblem}");
        int wins = store.GetInt(GameManager.DISPLAY_LEVEL_KEY, 1) - 1;
        long bank = long.Parse(store.GetString(SimpleBank.PREFS_BANK, "0"), CultureInfo.InvariantCulture);
        int xp = store.GetInt(ExperienceManager.CURRENT_XP, 0);
        string seen = $"{when}: display level {wins + 1}, current level {store.GetInt(GameProgressManager.LEVEL_KEY, 0)}, " +
            $"looped level {store.GetInt(GameManager.LOOPED_LEVEL_KEY, 0)}, bank {bank}, xp {xp}";
        Assert.True(store.GetInt(GameProgressManager.LEVEL_KEY, 0) == wins && store.GetInt(GameManager.LOOPED_LEVEL_KEY, 0) == wins, seen);
        // Coins and experience both pay 10 a multiplier step over their base, so experience leads by the bases' gap per win.
        Assert.True(xp - bank == (PlayerProgression.XP_BASE - PlayerProgression.COINS_BASE) * (long)wins, seen);
        Assert.True(bank >= PlayerProgression.CoinsFor(1) * (long)wins && bank <= PlayerProgression.CoinsFor(6) * (long)wins, seen);
        return wins;
    }

    [Fact]
    public void Killed_at_every_save_of_a_win_the_file_holds_the_level_with_its_coins_and_experience()
    {
        Assert.Equal(PlayerProgression.COINS_PER_MULTIPLIER, PlayerProgression.XP_PER_MULTIPLIER);
        string settings = Data(SettingsStore.FILE_NAME);
        int killedAfterWin = 0;
        int at = 1;
        for (; at < 100; at++)
        {
            if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
            using var p = Start("--headless", "--autoplay", "--levels", "2", "--seed", "2", "--data-dir", m_dir, "--level-script", m_script);
            var errors = p.StandardError.ReadToEndAsync();
            // Each save renames a new whole file into place; watch for the at-th one and kill the game there.
            string? last = null;
            int saves = 0;
            bool killed = false;
            while (!p.HasExited)
            {
                string? now = null;
                try
                {
                    now = File.ReadAllText(settings);
                }
                catch (IOException)
                {
                }
                if (now is not null && now != last)
                {
                    last = now;
                    if (++saves == at)
                    {
                        p.Kill(); // a process that has just ended by itself leaves its last save, as good a case
                        killed = true;
                        break;
                    }
                }
            }
            var (code, lines) = Finish(p, errors);
            if (!killed)
            {
                Assert.True(code == 0, $"exit {code}: {string.Join(" | ", lines)}");
                Assert.Equal(2, WinsAgree(new SettingsStore(m_dir), "after the whole run"));
                break;
            }
            if (WinsAgree(new SettingsStore(m_dir), $"killed at save {at}") > 0) killedAfterWin++;
        }
        Assert.True(at > 2, $"the run saved only {at - 1} times");
        Assert.True(killedAfterWin > 0, "no kill landed after the win was saved");
    }

    public static IEnumerable<object[]> Signals() => new[]
    {
        new object[] { 15, "SIGTERM", 143 },
        new object[] { 2, "SIGINT", 130 },
        new object[] { 1, "SIGHUP", 129 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_ends_the_run_through_its_quit_save_with_the_signals_exit_code(int signal, string name, int exitCode)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var p = StartWithDefaultSignals("--headless", "--autoplay", "--levels", "1000", "--seed", "3", "--data-dir", m_dir, "--level-script", m_script);
        var errors = p.StandardError.ReadToEndAsync();
        // The first save comes at the end of a frame in play: from there the session is counted, however long
        // start-up takes on a busy machine.
        var ready = Stopwatch.StartNew();
        while (!File.Exists(Data(SettingsStore.FILE_NAME)) && !p.HasExited && ready.Elapsed.TotalSeconds < 30) Thread.Sleep(5);
        Assert.False(p.HasExited, "the game ended before the signal");
        Assert.Equal(0, kill(p.Id, signal));
        var (code, lines) = Finish(p, errors);

        var store = new SettingsStore(m_dir);
        WinsAgree(store, "after the signal");
        var stats = BucketEnvelope.Decode(store.GetString(BucketUseStats.BUCKET_KEY), out string problem);
        Assert.True(stats is not null, problem);
        Assert.Equal(1, stats![BucketUseStats.BOOT_COUNT]);
        Assert.Equal(1, stats[BucketUseStats.SESSION_COUNT]);
        // Written by the pause that the quit begins with.
        Assert.True(stats.ContainsKey(BucketUseStats.SESSION_FINISHED_TIME_STAMP), "the session's end was not saved");
        Assert.False(File.Exists(Data(SettingsStore.FILE_NAME + ".tmp")));
        Assert.Equal(exitCode, code);
        Assert.Equal($"gulp-lane: stopped by {name}", Assert.Single(lines));
    }

    public static IEnumerable<object[]> Folders() => new[]
    {
        new object[] { "held", "gulp-lane: the data folder DIR is in use by another copy of the game; close that one, or give this one another --data-dir", 2 },
        new object[] { "left by a killed game", "", 0 },
        new object[] { "a link", "gulp-lane: the data folder DIR cannot be locked for this run: DIR/gulp-lane.lock is a link, not the game's lock file; remove it", 2 },
        new object[] { "a folder", "gulp-lane: the data folder DIR cannot be locked for this run: DIR/gulp-lane.lock cannot be the game's lock file (it is a folder, not a regular file); remove it", 2 },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void One_copy_of_the_game_plays_on_a_data_folder(string lockFile, string line, int exitCode)
    {
        string lockPath = Data(DataFolderLock.FILE_NAME);
        string target = m_dir + "-elsewhere";
        Process? first = null;
        var store = new SettingsStore(m_dir);
        store.SetInt(GameManager.DISPLAY_LEVEL_KEY, 4);
        store.Flush();
        byte[] before = File.ReadAllBytes(Data(SettingsStore.FILE_NAME));
        string report = m_dir + "-report.jsonl";
        File.WriteAllText(report, "an earlier run's report\n");
        switch (lockFile)
        {
            case "held":
            case "left by a killed game":
                first = Start("--headless", "--frames", "100000000", "--data-dir", m_dir);
                while (!File.Exists(Data("quoddle_log.txt")) && !first.HasExited) Thread.Sleep(5);
                if (lockFile != "held")
                {
                    first.Kill();
                    first.WaitForExit();
                }
                break;
            case "a link":
                File.CreateSymbolicLink(lockPath, target);
                break;
            case "a folder":
                Directory.CreateDirectory(lockPath);
                break;
        }
        try
        {
            var (code, lines) = Run("--headless", "--frames", "5", "--data-dir", m_dir, "--report", report);

            Assert.Equal(exitCode, code);
            Assert.Equal(line.Replace("DIR", m_dir, StringComparison.Ordinal), string.Join(" | ", lines));
            if (exitCode == 0) return;
            Assert.Equal(before, File.ReadAllBytes(Data(SettingsStore.FILE_NAME))); // the refused copy wrote nothing
            Assert.Equal("an earlier run's report\n", File.ReadAllText(report));
            Assert.False(File.Exists(target), "the lock went through the link");
        }
        finally
        {
            File.Delete(report);
            if (first is { HasExited: false })
            {
                first.Kill();
                first.WaitForExit();
            }
            first?.Dispose();
        }
    }
}
