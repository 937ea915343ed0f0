using Platform;

/// <summary>Entry point: reads the command line, opens a window or a headless host, and runs the game.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILURE = 1;
    public const int EXIT_USAGE = 2;

    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"gulp-lane: {e.Message}");
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.USAGE);
            return EXIT_OK;
        }
        try
        {
            return GameRunner.Run(options);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"gulp-lane: {e.Message}");
            return EXIT_USAGE;
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"gulp-lane: cannot open a window ({e.Message}); use --headless, or run under a virtual display such as xvfb-run");
            return EXIT_USAGE;
        }
    }
}
