using Platform;

namespace Game.Tests.App;

/// <summary>The built game killed at random moments of a run: the settings it leaves are the old or the new ones, whole.</summary>
[Collection(ChildProcessesOnly.KILLS)]
public sealed class KillTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-kill-" + Guid.NewGuid().ToString("N"));

    public KillTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    [Fact]
    public void Killed_at_any_moment_the_game_leaves_the_old_or_the_new_settings_whole()
    {
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        var random = new Random(10);
        int saw = 0;
        // Short levels, so that wins (and with them saves) come many times a wall second.
        string script = m_dir + "-levels.txt";
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\n")));
        for (int round = 0; round < 5; round++)
        {
            // A kill lands after this run's first save (the file renamed into place is a new file), a random moment
            // into the saves that follow, however long start-up takes on a busy machine.
            string settings = Path.Combine(m_dir, SettingsStore.FILE_NAME);
            var before = FileStatus.Of(settings);
            using var p = System.Diagnostics.Process.Start(game.StartInfo(new[] { "--headless", "--autoplay", "--levels", "100", "--data-dir", m_dir, "--level-script", script }))!;
            var ready = System.Diagnostics.Stopwatch.StartNew();
            while (FileStatus.Of(settings) is not { } now || (before is { } old && now.SameFileAs(old)))
            {
                if (p.HasExited || ready.Elapsed.TotalSeconds > 30) break;
                Thread.Sleep(5);
            }
            Thread.Sleep(random.Next(700));
            Assert.False(p.HasExited, $"round {round}: the game ended before the kill");
            p.Kill();
            p.WaitForExit();
            var store = new SettingsStore(m_dir);
            Assert.True(store.OpenProblem is null, $"round {round}: {store.OpenProblem}");
            if (store.Count > 0) saw++;
        }
        File.Delete(script);
        Assert.True(saw > 0, "no round got as far as a save");
    }
}
