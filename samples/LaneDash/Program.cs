/*
 * Turns the command line into options, runs the game for a number of frames in a window or
 * headless, and prints a summary of the newest run. Main checks all arguments before it makes a
 * backend, so a bad one ends with the usage text and exit code 2 without opening a window. The
 * callback given to LaneDashGame.Start keeps the current runner and counts the runs for that
 * summary.
 */
using System.Globalization;
using Platform;

namespace LaneDash;

/// <summary>lane-dash [--headless] [--autoplay] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N]</summary>
public static class Program
{
    public const string USAGE = "usage: LaneDash [--headless] [--autoplay] [--frames N] [--screenshot FILE] [--data-dir DIR] [--seed N]";

    public static int Main(string[] args)
    {
        bool headless = false, autoplay = false;
        int? frames = null, seed = null;
        string? screenshot = null, dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the next argument by moving the loop's own index, so the loop doesn't see it
            // again. It takes whatever follows: in "--frames --headless" the second word becomes
            // the value, fails as a number and is reported.
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            // NumberStyles.None admits digits only, so "-5", "+5" and " 5" give null, as do 0, a
            // number too large for int and a missing value.
            int? Count(string? text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
            switch (args[i])
            {
                case "--headless": headless = true; break;
                case "--autoplay": autoplay = true; break;
                // Null has to go on meaning that the option was not given, so a bad value is
                // marked with -1 instead. The check after the loop relies on this: a comparison of
                // null with 0 is false.
                case "--frames": frames = Count(Value()) ?? -1; break;
                case "--seed": seed = Count(Value()) ?? -1; break;
                case "--screenshot": screenshot = Value() ?? ""; break;
                case "--data-dir": dataDir = Value() ?? ""; break;
                case "--help": Console.WriteLine(USAGE); return 0;
                default: return Usage($"unknown option '{args[i]}'");
            }
        }
        if (frames < 0 || seed < 0) return Usage("--frames and --seed take a positive whole number");
        if (screenshot == "" || dataDir == "") return Usage("--screenshot and --data-dir take a path");
        if (screenshot is not null && headless) return Usage("--screenshot needs a window; leave out --headless");

        var options = LaneDashGame.Options(dataDir, seed);
        DesktopBackend? window = null;
        IBackend backend;
        try
        {
            // The window is also kept under its own type, because the screenshot request below is
            // made on DesktopBackend.
            backend = headless ? new HeadlessBackend() : window = new DesktopBackend(options: options);
        }
        catch (NoDisplayException e)
        {
            return Usage($"cannot open a window ({e.Message}); use --headless, or run under a virtual display");
        }
        using var engine = new Engine(backend, options);
        Runner? runner = null;
        int runs = 0;
        LaneDashGame.Start(engine, autoplay, r =>
        {
            runner = r;
            runs++;
        });
        int count = frames ?? (headless ? 1800 : int.MaxValue);
        if (screenshot is not null && window is not null)
        {
            // All frames but one run first, so the picture is requested just before the last and
            // shows it: with --frames 300 that is 299, the request, then 1.
            engine.Run(count - 1);
            window.RequestScreenshot(screenshot);
            engine.Run(1);
            Console.WriteLine($"screenshot written to {Path.GetFullPath(screenshot)}");
        }
        else
        {
            engine.Run(count);
        }
        if (runner != null)
        {
            Console.WriteLine($"run {runs}: {(int)runner.Distance} m, {runner.Checkpoints} checkpoints, " +
                $"{(runner.Over ? runner.Ending : runner.Running ? "running" : "waiting")}, best {Settings.GetInt(LaneDashGame.BEST_KEY)} m");
        }
        engine.Stop();
        return 0;
    }

    /// <summary>
    /// Returns the exit code so that a caller can report a problem and leave Main in one statement.
    /// </summary>
    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"LaneDash: {problem}");
        Console.Error.WriteLine(USAGE);
        return 2;
    }
}
