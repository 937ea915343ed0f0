using System.Diagnostics;
using System.IO.Compression;
using Platform;
using ZQCore.SaveData;

namespace Game.Tests.App;

/// <summary>
/// The built game in a window under a virtual display, played with a real mouse and keyboard (xdotool): what only
/// the window's own input shows.
/// </summary>
[Collection(ChildProcessesOnly.WINDOW_INPUT)]
public sealed class WindowInputTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "gulp-input-" + Guid.NewGuid().ToString("N"));
    private string DataDir => Path.Combine(m_root, "data");
    private string Shot => Path.Combine(m_root, "shot.png");

    public WindowInputTests() => Directory.CreateDirectory(DataDir);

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

    /// <summary>
    /// Runs the game for some frames and plays <paramref name="hand"/> (xdotool commands, with $W and $H the window's
    /// size) once its window shows, then waits for the end; false when the machine cannot (CI installs both tools).
    /// </summary>
    private bool Play(int frames, string hand)
    {
        if (Tool("xvfb-run") is not { } xvfb || Tool("xdotool") is null) return false;
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        var info = game.StartInfo(new[] { "--data-dir", DataDir, "--frames", frames.ToString(), "--screenshot", Shot });
        string command = string.Join(" ", new[] { info.FileName }.Concat(info.ArgumentList).Select(a => "'" + a.Replace("'", "'\\''") + "'"));
        string script = Path.Combine(m_root, "hand.sh");
        File.WriteAllText(script, $$"""
            {{command}} & game=$!
            for i in $(seq 1 3000); do
                wid=$(xdotool search --onlyvisible --name 'Gulp Lane' 2>/dev/null | head -1)
                [ -n "$wid" ] && break
                sleep 0.01
            done
            [ -n "$wid" ] || { echo "the window never showed" >&2; kill $game; exit 3; }
            eval $(xdotool getwindowgeometry --shell $wid)
            W=$WIDTH H=$HEIGHT
            {{hand}}
            wait $game
            """);
        var run = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script }) run.ArgumentList.Add(a);
        using var p = Process.Start(run)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        Assert.True(p.ExitCode == 0, err.Result);
        return true;
    }

    // The start screen's instruction sits on a dark pill; once the run has started the lane shows there.
    private bool StartScreenShows()
    {
        var (w, h, rgb) = Png.Read(Shot);
        double sum = 0;
        int n = 0;
        for (int y = (int)(h * 0.66f); y < (int)(h * 0.70f); y++)
        for (int x = (int)(w * 0.25f); x < (int)(w * 0.75f); x++, n++)
            sum += (rgb[(y * w + x) * 3] + rgb[(y * w + x) * 3 + 1] + rgb[(y * w + x) * 3 + 2]) / 3.0;
        return sum / n < 160;
    }

    [Fact]
    public void A_click_as_soon_as_the_window_shows_starts_the_run()
    {
        // Pressed and released within a few frames, while the game is still being built or the start screen fades in.
        if (!Play(240, "xdotool mousemove --window $wid $((W/2)) $((H/2)) mousedown 1 sleep 0.06 mouseup 1")) return;
        Assert.False(StartScreenShows(), "the click was ignored");
    }

    [Fact]
    public void Space_held_with_the_mouse_on_the_music_switch_starts_the_run_and_holds_the_hole_but_leaves_the_music_on()
    {
        // The music switch sits 110 and 300 design pixels in from the top left of the 1080 x 1920 layout. The key goes
        // down 4 s after the window shows: the start screen must be up by then, also on a loaded machine.
        if (!Play(720, "sleep 4; xdotool mousemove --window $wid $((W*110/1080)) $((H*300/1920)) sleep 0.3 keydown space sleep 1.2 keyup space")) return;
        var store = new SettingsStore(DataDir);
        var audio = store.GetString(BucketAudio.BUCKET_KEY, "");
        if (audio.Length > 0)
        {
            var table = BucketEnvelope.Decode(audio, out var problem);
            Assert.True(table != null, problem);
            // The switch is kept as a number (0 off, 1 on).
            Assert.False(table.TryGetValue(BucketAudio.MUSIC_ENABLED, out var music) && music is IConvertible c && c.ToDouble(null) == 0,
                "Space switched the music off");
        }
        Assert.True(FirstRunHints.IsDone(store, FirstRunHints.Hint.Hold), "Space did not start the run and hold the hole open");
        Assert.False(StartScreenShows());
    }

    [Fact]
    public void Quick_key_taps_alone_reach_the_settings_and_the_pause_menu_and_change_them()
    {
        // Each xdotool tap presses and lets go at once, often between two polls of the window.
        // Start screen: Down focuses the music switch, Tab the map button, Tab again the settings; six Downs reach reduced motion.
        // Then Esc closes the settings, Esc opens the pause menu, two Downs reach its music switch.
        if (!Play(420, "sleep 2; xdotool key --delay 120 Down Tab Tab Return Down Down Down Down Down Down Return Escape Escape Down Down Return; sleep 0.5")) return;
        var store = new SettingsStore(DataDir);
        var settings = BucketEnvelope.Decode(store.GetString(BucketSettings.BUCKET_KEY, ""), out var problem);
        Assert.True(settings != null, problem);
        Assert.True(settings.TryGetValue(GameSettings.ReducedMotion.Key, out var reduced) && reduced is IConvertible r && r.ToDouble(null) == 1,
            "the keys did not reach the settings' reduced-motion row");
        var audio = BucketEnvelope.Decode(store.GetString(BucketAudio.BUCKET_KEY, ""), out problem);
        Assert.True(audio != null, problem);
        Assert.True(audio.TryGetValue(BucketAudio.MUSIC_ENABLED, out var music) && music is IConvertible m && m.ToDouble(null) == 0,
            "Esc did not open the pause menu, or the keys did not reach its music switch");
    }

    /// <summary>Just enough of PNG for the window's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
    private static class Png
    {
        public static (int Width, int Height, byte[] Rgb) Read(string path)
        {
            var b = File.ReadAllBytes(path);
            int Be(int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
            int w = Be(16), h = Be(20), channels = b[25] == 6 ? 4 : 3;
            Assert.True(b[24] == 8 && (b[25] == 2 || b[25] == 6) && b[28] == 0, "an unexpected PNG layout");
            using var idat = new MemoryStream();
            for (int at = 8; at < b.Length;)
            {
                int len = Be(at);
                if (b[at + 4] == 'I' && b[at + 5] == 'D' && b[at + 6] == 'A' && b[at + 7] == 'T') idat.Write(b, at + 8, len);
                at += 12 + len;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var data = raw.ToArray();
            int stride = w * channels;
            var pixels = new byte[h * stride];
            for (int y = 0; y < h; y++)
            {
                int filter = data[y * (stride + 1)];
                for (int x = 0; x < stride; x++)
                {
                    int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                    int up = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                    int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                    int v = data[y * (stride + 1) + 1 + x];
                    pixels[y * stride + x] = (byte)(filter switch
                    {
                        1 => v + a,
                        2 => v + up,
                        3 => v + (a + up) / 2,
                        4 => v + Paeth(a, up, c),
                        _ => v,
                    });
                }
            }
            var rgb = new byte[w * h * 3];
            for (int i = 0; i < w * h; i++)
                for (int k = 0; k < 3; k++) rgb[i * 3 + k] = pixels[i * channels + k];
            return (w, h, rgb);
        }

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
