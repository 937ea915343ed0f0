using System.Diagnostics;

namespace Game.Tests.App;

/// <summary>The built game in a window under a virtual display, with a real Esc key: after damaged saved data it closes the notice.</summary>
[Collection(ChildProcessesOnly.WINDOW)]
public sealed class WindowBackKeyTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "gulp-esc-" + Guid.NewGuid().ToString("N"));

    public WindowBackKeyTests() => Directory.CreateDirectory(Path.Combine(m_root, "data"));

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

    // Share of the frame in the notice's ribbon pink or the menu's quit pink: neither is anywhere on a start screen.
    private static double PinkShare(string png)
    {
        var picture = PngPixels.Load(png);
        int pink = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var (r, g, b) = picture[x, y];
                if (r > 170 && g < 60 && b > 60 && b < 150) pink++;
            }
        return (double)pink / (picture.Width * picture.Height);
    }

    [Fact]
    public void One_Esc_over_the_damage_notice_closes_it_and_opens_no_menu_under_it()
    {
        if (Tool("xvfb-run") is not { } xvfb || Tool("xdotool") is null) return; // .ci/run installs both; without them the window cannot be driven
        string data = Path.Combine(m_root, "data");
        File.WriteAllText(Path.Combine(data, "settings.txt"), "GulpLaneSettings 1 3 0000\ngarbage");
        string shot = Path.Combine(m_root, "shot.png");
        // Once the window is up and the notice has popped in, the pointer moves over it and Esc goes down and up once.
        string script = Path.Combine(m_root, "esc.sh");
        File.WriteAllText(script, "#!/bin/sh\n\"$@\" &\npid=$!\nw=$(xdotool search --sync --name 'Gulp Lane' | head -1)\nsleep 2\n" +
            "xdotool mousemove --window \"$w\" 20 500\nxdotool keydown Escape\nsleep 0.1\nxdotool keyup Escape\nwait $pid\n");
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        var info = game.StartInfo(new[] { "--data-dir", data, "--frames", "400", "--screenshot", shot });
        var run = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", script, info.FileName }) run.ArgumentList.Add(a);
        foreach (var a in info.ArgumentList) run.ArgumentList.Add(a);
        using var p = Process.Start(run)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(90_000), "the game did not end");
        Assert.True(p.ExitCode == 0, err);
        Assert.Contains("was damaged", err);

        double share = PinkShare(shot);
        Assert.True(share < 0.005, $"{share:P1} of the last frame is the notice's or the menu's pink");
    }
}
