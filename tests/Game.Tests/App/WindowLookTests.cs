using Platform;

namespace Game.Tests.App;

/// <summary>What the built game's window shows under a virtual display: a full screen filled with the scene, and levels told apart.</summary>
[Collection(ChildProcessesOnly.WINDOW)]
public sealed class WindowLookTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "gulp-look-" + Guid.NewGuid().ToString("N"));

    public WindowLookTests() => Directory.CreateDirectory(m_root);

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

    /// <summary>Plays the built game for a few frames on a virtual screen and reads the last one.</summary>
    private PngPixels Shot(string xvfb, string screen, string data, params string[] extra)
    {
        string shot = Path.Combine(m_root, Guid.NewGuid().ToString("N") + ".png");
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        var info = game.StartInfo(new[] { "--data-dir", data, "--frames", "20", "--screenshot", shot }.Concat(extra).ToArray());
        var run = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", info.FileName }.Concat(info.ArgumentList)) run.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(run)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        Assert.True(p.ExitCode == 0, err);
        return PngPixels.Load(shot);
    }

    [Fact]
    public void A_wide_full_screen_shows_the_scene_beside_the_portrait_view_not_black_bars()
    {
        if (XvfbRun() is not { } xvfb) return; // CI installs it; a machine without it cannot open the window
        string data = Path.Combine(m_root, "data");
        var store = new SettingsStore(data);
        new WindowState(new WindowRect(60, 40, 450, 800), true).Save(store);
        store.Flush();
        var shot = Shot(xvfb, "1920x1080", data);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        // The portrait view is 608 wide in the middle; the 656 columns either side were black.
        foreach (var (from, to) in new[] { (0, 656), (1920 - 656, 1920) })
        {
            int dark = 0;
            for (int y = 0; y < shot.Height; y += 4)
                for (int x = from; x < to; x += 4)
                    if (Math.Max(shot[x, y].R, Math.Max(shot[x, y].G, shot[x, y].B)) < 24) dark++;
            Assert.True(dark == 0, $"{dark} black pixels beside the view");
            var mean = shot.Mean(from, to);
            Assert.True(mean.G > mean.R && mean.G > mean.B, $"the first level's field is green, not {mean}"); // the ground, not a flat fill
        }
        // No seam at the view's edge: the field, and the start screen's dark fade over its top, carry on across it.
        foreach (int y in new[] { 30, 540 })
        {
            var (outside, inside) = (shot[650, y], shot[662, y]);
            Assert.True(Math.Abs(outside.R - inside.R) <= 20 && Math.Abs(outside.G - inside.G) <= 20 && Math.Abs(outside.B - inside.B) <= 20,
                $"row {y}: {outside} beside the view, {inside} inside it");
        }
    }

    [Fact]
    public void The_start_screens_of_consecutive_levels_differ_in_colour_at_a_glance()
    {
        if (XvfbRun() is not { } xvfb) return;
        var means = new List<(double R, double G, double B)>();
        foreach (int level in new[] { 1, 2, 3 })
            means.Add(Shot(xvfb, "1280x1024", Path.Combine(m_root, "data" + level), "--start-level", level.ToString(System.Globalization.CultureInfo.InvariantCulture)).Mean());
        for (int i = 1; i < means.Count; i++)
        {
            var (a, b) = (means[i - 1], means[i]);
            double apart = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            Assert.True(apart >= 8, $"level {i} {a} and level {i + 1} {b} look alike");
        }
    }
}
