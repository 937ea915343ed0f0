/*
 * Runs the game from the command line: Main parses the arguments into Options, chooses a window or
 * a headless backend, starts HoldToFill on an engine and runs it for a number of frames. A bad
 * option or a missing display ends with EXIT_USAGE before an engine exists. After the run it stops
 * the engine and prints the screen, score and best.
 */
using System.Globalization;
using Platform;

namespace GulpLaneGame;

/// <summary>Reads the command line, opens a window (or a headless host) and runs the game.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_USAGE = 2;

    public const string USAGE =
        "usage: GulpLaneGame [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N]\n" +
        "  --headless         no window: a fixed 1/60 s clock, no input (runs 600 frames unless --frames says)\n" +
        "  --frames N         stop after N frames\n" +
        "  --screenshot FILE  write the last frame as a PNG (window only)\n" +
        "  --data-dir DIR     keep the settings (the best score) in DIR instead of the user's data folder\n" +
        "  --seed N           seed the game's random numbers";

    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"GulpLaneGame: {e.Message}");
            Console.Error.WriteLine(USAGE);
            return EXIT_USAGE;
        }
        // Answered before any backend is made, so help works without a display.
        if (options.Help)
        {
            Console.WriteLine(USAGE);
            return EXIT_OK;
        }

        var engineOptions = HoldToFill.EngineOptions(options.DataDir, options.Seed);
        IBackend backend;
        // The same object as the backend, kept under its own type for RequestScreenshot; null when
        // headless.
        DesktopBackend? window = null;
        if (options.Headless)
        {
            backend = new HeadlessBackend();
        }
        else
        {
            try
            {
                backend = window = new DesktopBackend(options: engineOptions);
            }
            catch (NoDisplayException e)
            {
                Console.Error.WriteLine($"GulpLaneGame: cannot open a window ({e.Message}); use --headless, or run under a virtual display");
                return EXIT_USAGE;
            }
        }

        using var engine = new Engine(backend, engineOptions);
        var game = HoldToFill.Start(engine);
        // A window without --frames gets int.MaxValue, in practice no frame limit.
        int frames = options.Frames ?? (options.Headless ? 600 : int.MaxValue);
        if (options.Screenshot is { } file && window is not null)
        {
            // The request must be pending when the last frame runs, so that frame is split off:
            // --frames 120 runs 119, asks, then runs 1.
            engine.Run(frames - 1);
            window.RequestScreenshot(file);
            engine.Run(1);
            Console.WriteLine($"screenshot written to {Path.GetFullPath(file)}");
        }
        else
        {
            engine.Run(frames);
        }
        engine.Stop();
        Console.WriteLine($"{engine.Scenes.ActiveScene.Name} screen, score {game.Score}, best {game.Best}");
        return EXIT_OK;
    }

    /// <summary>The command line, checked: a bad option is a <see cref="FormatException"/> saying which.</summary>
    public sealed record Options(bool Headless, int? Frames, string? Screenshot, string? DataDir, int? Seed, bool Help)
    {
        public static Options Parse(string[] args)
        {
            var o = new Options(false, null, null, null, null, false);
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop does not read it as an option. At the end of
                // the arguments i stays put and the message names the option.
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
                int Count(string what)
                {
                    string text = Value();
                    // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" fail, as do 0
                    // and numbers too large for an int. This holds for --seed too.
                    return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                        ? n
                        : throw new FormatException($"{what} takes a positive whole number, not '{text}'");
                }
                // Each option copies the record with one value changed, so a repeated option takes
                // its last value.
                o = args[i] switch
                {
                    "--headless" => o with { Headless = true },
                    "--frames" => o with { Frames = Count("--frames") },
                    "--screenshot" => o with { Screenshot = Value() },
                    "--data-dir" => o with { DataDir = Value() },
                    "--seed" => o with { Seed = Count("--seed") },
                    "--help" or "-h" => o with { Help = true },
                    _ => throw new FormatException($"unknown option '{args[i]}'"),
                };
            }
            // Checked after the loop, so the order of the two options does not matter.
            if (o.Screenshot is not null && o.Headless) throw new FormatException("--screenshot needs a window; leave out --headless");
            return o;
        }
    }
}
