/// <summary>What the designer asked the table for.</summary>
public sealed class SimulateOptions
{
    /// <summary>
    /// The defaults of 20 runs, skill 1 and 5 days are written here by hand, apart from the
    /// initialisers and from Dailies, which hold the values in force. Changing one there means
    /// changing this text too.
    /// </summary>
    public const string USAGE = """
        Usage: dotnet run -c Release --project tools/Simulate -- [options]
        Plays every scripted level K times with the built-in player, in child processes of the game (one per
        worker, each playing run after run on its own seed and data folder), and prints a table of how the levels play.

        Options:
          --runs K             runs per level (default 20)
          --skill S            the built-in player's skill from 0 to 1 (default 1)
          --seed N             base seed; a table with the same seed repeats (default 0)
          --csv FILE           write the table as CSV too
          --plot FILE.png      draw win rate and bombs per attempt by level
          --level-script FILE  play another level script
          --daily DATE         also play the daily challenges from DATE (yyyy-MM-dd) on, K runs each, as rows
                               after the levels, named by their dates
          --days N             how many days of dailies --daily plays (default 5; only with --daily)
          --workers N          runs played at once (default: one per core); the table is the same for any N
          --data-dir DIR       where the runs' temporary data folders go (default: the temporary folder)
          --help               show this text

        Each option is given at most once.
        """;

    /// <summary>
    /// Setting this does not end the parse: a mistake anywhere in the arguments still throws, so
    /// the help text is shown only when the rest of the line reads well.
    /// </summary>
    public bool Help { get; private set; }
    public int Runs { get; private set; } = 20;
    public float Skill { get; private set; } = 1f;
    /// <summary>
    /// Null means that no --seed was given, which stays distinct from an explicit 0; whoever reads
    /// the options settles the default.
    /// </summary>
    public int? Seed { get; private set; }
    public string? Csv { get; private set; }
    public string? Plot { get; private set; }
    public string? LevelScript { get; private set; }
    public string? DataDir { get; private set; }
    public int? Workers { get; private set; }
    /// <summary>The first day of the dailies played after the levels; null plays none.</summary>
    public DateOnly? Daily { get; private set; }
    /// <summary>
    /// Stays null unless --days is given, which lets Parse refuse --days without --daily. Dailies
    /// puts 5 in place of null; with 3, it yields the first day plus 0, 1 and 2 days.
    /// </summary>
    public int? Days { get; private set; }

    /// <summary>The dates of the dailies to play, in order.</summary>
    public IReadOnlyList<DateOnly> Dailies => Daily is { } first ? Enumerable.Range(0, Days ?? 5).Select(first.AddDays).ToArray() : Array.Empty<DateOnly>();

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming the first mistake.</summary>
    public static SimulateOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SimulateOptions();
        // Holds the options met so far, compared exactly, so case matters here as it does in the
        // switch.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Both spellings of help share one entry, so "-h --help" counts as a repeat. An
            // argument without a leading dash skips this test and ends in the default case.
            if (a.StartsWith('-') && !seen.Add(a == "-h" ? "--help" : a))
                throw new UsageException($"{a} is given twice; give it once");
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                // The index goes by reference so that the helper can move it onto the option's
                // value. Left where it was, the value would come round as an argument of its own
                // and be refused as unexpected.
                case "--runs": o.Runs = GameOptions.Count(args, ref i, min: 1); break;
                case "--skill": o.Skill = GameOptions.Fraction(args, ref i); break;
                case "--seed": o.Seed = GameOptions.Integer(args, ref i); break;
                case "--csv": o.Csv = GameOptions.Text(args, ref i); break;
                case "--plot": o.Plot = GameOptions.Text(args, ref i); break;
                case "--level-script": o.LevelScript = GameOptions.Text(args, ref i); break;
                case "--data-dir": o.DataDir = GameOptions.Text(args, ref i); break;
                case "--workers": o.Workers = GameOptions.Count(args, ref i, min: 1); break;
                case "--daily":
                    string date = GameOptions.Text(args, ref i);
                    // A table that repeats takes a fixed date, never the clock's.
                    if (date == "today") throw new UsageException("--daily takes a date written yyyy-MM-dd here, so the table repeats; not 'today'");
                    o.Daily = DailyChallenge.Parse(date);
                    break;
                case "--days": o.Days = GameOptions.Count(args, ref i, min: 1); break;
                // These would be refused by the default case anyway; naming them gives a message
                // that lists what the table does take. An option added to the switch belongs in
                // that list as well.
                case "--headless" or "--autoplay" or "--frames" or "--levels" or "--start-level" or "--report" or "--record" or "--replay" or "--screenshot"
                    or "--audio-out" or "--audio-rate" or "--audio-mono" or "--stats" or "--no-vsync" or "--msaa" or "--watch" or "--batch":
                    throw new UsageException($"{a} is the game's; the table takes only --runs, --skill, --seed, --csv, --plot, --level-script, --workers, --data-dir, --daily and --days");
                default:
                    // A leading dash decides the wording: "--foo" is reported as an unknown
                    // option, a stray "5" as an unexpected argument.
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)");
            }
        }
        // Tested after the loop because options may come in any order: "--days 3" is fine ahead of
        // its --daily.
        if (o.Days is not null && o.Daily is null) throw new UsageException("--days says how many dailies --daily plays: give --daily DATE too");
        // Refused while parsing, before any run is played, rather than when the chart is due. Case
        // is ignored, so "chart.PNG" passes.
        if (o.Plot is not null && !o.Plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--plot writes a PNG file: give a name ending in .png, not '{o.Plot}'");
        return o;
    }
}
