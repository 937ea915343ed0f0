/*
 * Turns the command line into one run of the showcase. FindScenes collects the scenes by
 * reflection, Main picks one by its first argument and reads the options, and then a backend, an
 * engine and the stage are opened in that order. ShowcaseRun drives the frames, either freely, for
 * a fixed count, or up to a screenshot. Arguments are checked before any window is made, so a
 * typing mistake costs nothing but a message.
 */
using System.Globalization;
using Platform;

namespace Showcase;

/// <summary>
/// Opens a window on one test scene: showcase SCENE [--frames N] [--screenshot FILE] [--size WxH] [--uncapped].
/// The tabs along the top switch to the others in the same window.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after a run, 1 for a bad scene or option, and 2 when there is no display to open a
    /// window on.
    /// </summary>
    public static int Main(string[] args)
    {
        var scenes = FindScenes();
        if (args.Length == 0 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine($"usage: showcase SCENE [--frames N] [--screenshot FILE] [--size WxH] [--uncapped]; scenes: {string.Join(", ", scenes.Keys.Order())}");
            return 1;
        }
        if (!scenes.TryGetValue(args[0], out var scene))
        {
            Console.Error.WriteLine($"error: no scene '{args[0]}'; scenes: {string.Join(", ", scenes.Keys.Order())}");
            return 1;
        }
        int frames = int.MaxValue;
        bool counted = false;
        string? screenshot = null;
        bool uncapped = false;
        int width = 540, height = 960;
        // Each case takes its value only if the guard accepts it; a missing or malformed value
        // falls through to the default case and ends the program. For example, "--frames 0" fails
        // n > 0 and is reported as a bad option.
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    frames = n;
                    counted = true;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                // A failed parse overwrites width and height too, which does no harm because the
                // default case then returns.
                case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
                    i++;
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                default:
                    Console.Error.WriteLine($"error: bad option '{args[i]}' (--frames takes a positive whole number, --screenshot a file, --size WIDTHxHEIGHT of at least {DesktopBackend.MIN_WIDTH}x{DesktopBackend.MIN_HEIGHT})");
                    return 1;
            }
        }

        GameLog.EchoToStandardError = true;
        DesktopBackend backend;
        try
        {
            backend = new DesktopBackend(width, height, vsync: !uncapped);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"error: {e.Message}; run under a virtual display (xvfb-run -a)");
            return 2;
        }
        using var engine = new Engine(backend, new EngineOptions { InMemory = true, Seed = ShowcaseStage.SEED });
        ShowcaseStage.Open(engine, InTabOrder(scenes), scene.Name);
        // A counted run moves by a fixed step per frame, so the same count gives the same picture on any
        // machine; a free run follows the window's clock.
        if (screenshot is null)
        {
            ShowcaseRun.Frames(engine, frames, counted);
            return 0;
        }
        // A screenshot run uses fixed steps even without --frames, and then takes 120 of them.
        if (!counted) frames = 120;
        // The request goes in between the last two calls so that it is pending when the final
        // frame is drawn: 119 frames, the request, then frame 120. With --frames 1 the first call
        // runs none.
        ShowcaseRun.Frames(engine, frames - 1, fixedStep: true);
        backend.RequestScreenshot(screenshot);
        ShowcaseRun.Frames(engine, 1, fixedStep: true);
        Console.WriteLine($"screenshot written to {Path.GetFullPath(screenshot)}");
        return 0;
    }

    /// <summary>
    /// Accepts text such as "540x960" with a lower-case x; signs and spaces are refused by
    /// NumberStyles.None. Both results are zeroed first because the chain of tests can stop before
    /// it assigns them.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width >= DesktopBackend.MIN_WIDTH && height >= DesktopBackend.MIN_HEIGHT;
    }

    // The engine's own drawing first, then the gameplay tools, then the core services.
    private static readonly string[] s_tabOrder = { "render", "motion", "chunks", "progression", "audio", "core" };

    /// <summary>
    /// A name missing from s_tabOrder gets index -1, which is turned into the largest int so that
    /// it sorts after the listed ones; such scenes then go by name.
    /// </summary>
    public static IReadOnlyList<IShowcaseScene> InTabOrder(Dictionary<string, IShowcaseScene> scenes) =>
        scenes.Values.OrderBy(s => Array.IndexOf(s_tabOrder, s.Name) is int i and >= 0 ? i : int.MaxValue).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Each scene needs a public parameterless constructor, and it runs here even for scenes that
    /// are not opened, so the real work belongs in Build. Names are matched without regard to case,
    /// and of two equal names the later type found replaces the earlier.
    /// </summary>
    public static Dictionary<string, IShowcaseScene> FindScenes()
    {
        var found = new Dictionary<string, IShowcaseScene>(StringComparer.OrdinalIgnoreCase);
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IShowcaseScene).IsAssignableFrom(t)) continue;
            var s = (IShowcaseScene)Activator.CreateInstance(t)!;
            found[s.Name] = s;
        }
        return found;
    }
}
