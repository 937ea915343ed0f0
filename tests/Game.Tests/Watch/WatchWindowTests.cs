/*
 * Sends real key presses to the built game under a virtual display and judges them by the level
 * saved in its data folder. A generated shell script starts the game, finds its window and presses
 * the keys; xvfb-run runs that script once with --watch and once without. The settings are read
 * only after the process has ended.
 */
using System.Diagnostics;
using Platform;
using ZQGameplay;

namespace Game.Tests.Watch;

/// <summary>The built game watched in a window under a virtual display, with real Page Down and Page Up keys.</summary>
public sealed class WatchWindowTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "gulp-watch-window-" + Guid.NewGuid().ToString("N"));

    public WatchWindowTests() => Directory.CreateDirectory(m_root);

    public void Dispose()
    {
        if (Directory.Exists(m_root)) Directory.Delete(m_root, true);
    }

    private static string? Tool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    [Fact]
    public void Page_keys_in_the_window_move_the_level_and_only_under_watch()
    {
        if (Tool("xvfb-run") is not { } xvfb || Tool("xdotool") is null) return; // .ci/run installs both; without them the window cannot be driven
        // Three Page Downs and one Page Up, a moment apart, once the window shows its first start screen.
        string script = Path.Combine(m_root, "keys.sh");
        // "$@" is the game's command line, run in the background so that the script can go on to
        // press keys. Next and Prior are the X names of Page Down and Page Up. The final wait
        // hands the game's exit code on, which is what the ExitCode check sees.
        File.WriteAllText(script, "#!/bin/sh\n\"$@\" &\npid=$!\nw=$(xdotool search --sync --name 'Gulp Lane' | head -1)\nsleep 2\n" +
            "for k in Next Next Next Prior; do xdotool key --window \"$w\" $k; sleep 0.3; done\nwait $pid\n");
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        foreach (bool watch in new[] { true, false })
        {
            // A folder for each run, so the plain run can't pick up the level the watched run
            // saved.
            string data = Path.Combine(m_root, watch ? "watched" : "plain");
            var args = new List<string> { "--data-dir", data, "--frames", "400" };
            if (watch) args.Add("--watch");
            var info = game.StartInfo(args);
            var run = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
            // The order matters: xvfb-run's own options, then sh and the script, then the game and
            // its arguments, which become the script's "$@".
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", script, info.FileName }) run.ArgumentList.Add(a);
            foreach (var a in info.ArgumentList) run.ArgumentList.Add(a);
            using var p = Process.Start(run)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(90_000), "the game did not end");
            Assert.True(p.ExitCode == 0, err);
            var store = new SettingsStore(data);
            // The stored level counts from zero: three steps down and one up give 0 + 3 - 1 = 2,
            // displayed as 3. The plain run must still read 0 and 1.
            Assert.Equal(watch ? 2 : 0, store.GetInt(GameProgressManager.LEVEL_KEY, 0));
            Assert.Equal(watch ? 3 : 1, store.GetInt(GameManager.DISPLAY_LEVEL_KEY, 1));
        }
    }
}
