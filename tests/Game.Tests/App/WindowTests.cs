using Platform;

namespace Game.Tests.App;

/// <summary>The real game's window under a virtual display: it comes back as the last run left it.</summary>
[Collection(ChildProcessesOnly.WINDOW)]
public sealed class WindowTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "gulp-window-" + Guid.NewGuid().ToString("N"));
    private string m_dir => Path.Combine(m_root, "data");

    public WindowTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_root)) Directory.Delete(m_root, true);
    }

    private static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        return null;
    }

    // The virtual screen is 1280 x 1024 with no window manager: the fitted window is 531 x 944.
    [Theory]
    [InlineData(60, 40, 450, 800, 0, 450, 800)]      // where the last run left it
    [InlineData(60, 40, 450, 800, 1, 1280, 1024)]    // full screen again, the windowed place kept for F11
    [InlineData(60, 40, 3000, 5000, 0, 531, 944)]    // a size the monitor cannot hold: fitted anew
    public void The_window_opens_as_the_last_run_left_it(int x, int y, int w, int h, int full, int shotW, int shotH)
    {
        if (XvfbRun() is not { } xvfb) return; // CI installs it; a machine without it cannot open the window
        var store = new SettingsStore(m_dir);
        new WindowState(new WindowRect(x, y, w, h), full == 1).Save(store);
        store.Flush();
        string shot = Path.Combine(m_root, "shot.png");
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        var info = game.StartInfo(new[] { "--data-dir", m_dir, "--frames", "3", "--screenshot", shot });
        var args = new List<string> { "-a", "-s", "-screen 0 1280x1024x24", info.FileName };
        args.AddRange(info.ArgumentList);
        var run = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) run.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(run)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        Assert.True(p.ExitCode == 0, err);
        // Every warning of a window run is in its log file too ("No sound device ..." where there is none).
        var logged = File.ReadAllLines(Path.Combine(m_dir, "quoddle_log.txt"));
        foreach (var warning in err.Split('\n').Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)))
            Assert.Contains(logged, l => l.EndsWith(" :: WARNING :: GAME :: " + warning["warning: ".Length..], StringComparison.Ordinal));

        Assert.Equal((shotW, shotH), PngSize(shot));
        var after = WindowState.Load(new SettingsStore(m_dir));
        Assert.NotNull(after);
        Assert.Equal(full == 1, after.Value.FullScreen);
        if (shotW == w) Assert.Equal(new WindowRect(x, y, w, h), after.Value.Rect);
        else if (full == 0) Assert.Equal((shotW, shotH), (after.Value.Rect.Width, after.Value.Rect.Height));
    }

    private static (int, int) PngSize(string path)
    {
        var b = File.ReadAllBytes(path);
        int Be(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (Be(16), Be(20));
    }
}
