using System.Diagnostics;

namespace Game.Tests.Audio;

/// <summary>Runs only where a sound server, its recorder and a virtual display can be started (CI installs them from Debian).</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (SoundServerTests.Missing() is { } tool) Skip = $"needs {tool} (apt-get install pulseaudio pulseaudio-utils xvfb)";
    }
}

/// <summary>Runs only on Linux without a sound card, where a virtual display can be started.</summary>
public sealed class NoSoundCardFactAttribute : FactAttribute
{
    public NoSoundCardFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) Skip = "this machine has a sound card";
        else if (SoundServerTests.Which("xvfb-run") is null) Skip = "needs xvfb-run (apt-get install xvfb)";
    }
}

/// <summary>The window plays through a real sound server: a null sink's monitor, recorded while the game plays, holds the game's own mix.</summary>
[Collection(ChildProcessesOnly.SOUND_SERVER)]
public sealed class SoundServerTests : IDisposable
{
    private const int WINDOW = 882; // 20 ms envelopes...
    private const int HOP = 220;    // ...every 5 ms, so the two streams line up to within a few milliseconds
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gl-pulse-" + Guid.NewGuid().ToString("N")[..12]);
    private readonly List<Process> m_started = new();

    public static string? Missing()
    {
        foreach (var tool in new[] { "pulseaudio", "parec", "pactl", "xvfb-run" })
            if (Which(tool) is null) return tool;
        return null;
    }

    internal static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        // Only what this test started, newest first.
        for (int i = m_started.Count - 1; i >= 0; i--)
        {
            try
            {
                if (!m_started[i].HasExited)
                {
                    m_started[i].Kill(entireProcessTree: true);
                    m_started[i].WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            m_started[i].Dispose();
        }
        try
        {
            Directory.Delete(m_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private ProcessStartInfo Info(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // A private server: its own runtime folder, socket and home, so nothing of the machine's is touched.
        info.Environment["HOME"] = m_dir;
        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(m_dir, "run");
        info.Environment["PULSE_STATE_PATH"] = Path.Combine(m_dir, "state");
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(m_dir, "native");
        return info;
    }

    private Process Start(ProcessStartInfo info)
    {
        var p = Process.Start(info)!;
        m_started.Add(p);
        p.OutputDataReceived += static (_, _) => { };
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    [SoundServerFact]
    public void The_window_plays_its_mix_through_a_sound_server()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, "run"));
        Directory.CreateDirectory(Path.Combine(m_dir, "state"));
        Start(Info("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--log-target=stderr",
            "--load=module-null-sink sink_name=gltest rate=44100 channels=2",
            $"--load=module-native-protocol-unix socket={Path.Combine(m_dir, "native")} auth-anonymous=1"));
        var ready = Stopwatch.StartNew();
        while (true)
        {
            using var probe = Process.Start(Info("pactl", "info"))!;
            probe.WaitForExit(5000);
            if (probe.ExitCode == 0) break;
            Assert.True(ready.Elapsed.TotalSeconds < 10, "the sound server did not come up");
            Thread.Sleep(100);
        }

        // Raw samples: the recorder is stopped by a signal, so it never writes a file header's lengths.
        string recording = Path.Combine(m_dir, "monitor.raw");
        var recorder = Start(Info("parec", "-d", "gltest.monitor", "--rate=44100", "--channels=2", "--format=s16le", "--raw", recording));
        string mix = Path.Combine(m_dir, "mix.wav");
        string dll = Path.Combine(AppContext.BaseDirectory, "GulpLane.dll");
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var game = Start(Info("xvfb-run", "-a", dotnet, dll, "--autoplay", "--frames", "360", "--stats", "--data-dir", Path.Combine(m_dir, "data"),
            "--audio-out", mix));
        Assert.True(game.WaitForExit(90_000), "the game did not finish");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        Thread.Sleep(300);
        recorder.Kill();
        recorder.WaitForExit(5000);

        var heard = ReadRaw(recording);
        var (played, _) = Wav.Read(mix);
        Assert.True(played.Length > 44100 * 4, "the game's own recording is too short");
        var h = Envelope(heard);
        var m = Envelope(played);
        Assert.True(h.Max() > 0.02f, "the sink heard nothing");
        // The game's mix turns up in the monitor, shape for shape. Each second is looked for on its own:
        // a gap the device ran dry on (a loaded machine) shifts what follows.
        const int CHUNK = 200; // one second of envelope
        var matches = new List<double>();
        for (int at = 0; at + CHUNK <= m.Length; at += CHUNK)
        {
            var piece = m[at..(at + CHUNK)];
            if (piece.Max() < 0.01f) continue; // silence matches anything
            double best = 0;
            for (int lag = 0; lag + CHUNK <= h.Length; lag++) best = Math.Max(best, Correlation(h, lag, piece));
            matches.Add(best);
        }
        Assert.True(matches.Count >= 4, $"only {matches.Count} seconds of the game's mix had sound");
        matches.Sort();
        double median = matches[matches.Count / 2];
        Assert.True(median > 0.85, $"the monitor matches the game's mix only to {median:F2} (seconds: {string.Join(", ", matches.Select(x => x.ToString("F2")))})");
    }

    [NoSoundCardFact]
    public void Without_a_sound_device_the_window_says_so_in_one_line_and_nothing_else()
    {
        // No server to play to, and no card: the sound libraries fail and the window plays on silently.
        string dll = Path.Combine(AppContext.BaseDirectory, "GulpLane.dll");
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = Info("xvfb-run", "-a", dotnet, dll, "--frames", "5", "--data-dir", Path.Combine(m_dir, "data"));
        using var game = Process.Start(info)!;
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not finish");
        game.WaitForExit();
        Assert.Equal(0, game.ExitCode);
        var lines = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(new[] { "warning: No sound device: the game runs silent." }, lines);
        Assert.Equal("", output.Result);
    }

    private static float[] ReadRaw(string path)
    {
        var b = File.ReadAllBytes(path);
        var s = new float[b.Length / 4];
        for (int i = 0; i < s.Length; i++)
            s[i] = (BitConverter.ToInt16(b, 4 * i) + BitConverter.ToInt16(b, 4 * i + 2)) / 2f / 32767f;
        return s;
    }

    private static float[] Envelope(float[] s)
    {
        var e = new float[Math.Max(0, (s.Length - WINDOW) / HOP)];
        for (int w = 0; w < e.Length; w++)
        {
            double sum = 0;
            for (int i = w * HOP; i < w * HOP + WINDOW; i++) sum += s[i] * s[i];
            e[w] = (float)Math.Sqrt(sum / WINDOW);
        }
        return e;
    }

    private static double Correlation(float[] a, int offset, float[] b)
    {
        double ma = 0, mb = 0;
        for (int i = 0; i < b.Length; i++)
        {
            ma += a[offset + i];
            mb += b[i];
        }
        ma /= b.Length;
        mb /= b.Length;
        double sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double x = a[offset + i] - ma, y = b[i] - mb;
            sab += x * y;
            saa += x * x;
            sbb += y * y;
        }
        return saa > 0 && sbb > 0 ? sab / Math.Sqrt(saa * sbb) : 0;
    }
}
