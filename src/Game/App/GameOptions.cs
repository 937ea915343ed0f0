/*
 * Turns the command line into a GameOptions object or throws a UsageException with one line for
 * the player. Parse walks the arguments once, and each option that takes a value calls a helper
 * that reads the next argument and moves the shared index onto it. Text, Integer, Count and
 * Fraction check the form and range of that value, all of them reading it through Value. Once the
 * loop is done, Parse checks the options against each other, so their order on the line does not
 * matter. The setters are private, so a returned object has passed all these checks and stays as
 * it is.
 */
using System.Globalization;
using System.Numerics;

/// <summary>A run that cannot start (a command-line mistake, a bad content file or path): one clear line for the player, exit code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>What the command line asked for.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// This text is written by hand and not built from the switch in Parse, so a new option or a
    /// changed range has to be edited in both places.
    /// </summary>
    public const string USAGE = """
        Usage: GulpLane [options]

        Options:
          --data-dir DIR       where settings and logs live (default: the user's data folder)
          --headless           run without a window on a fixed clock
          --frames N           stop after N frames
          --autoplay           a built-in player holds and releases the hole
          --skill S            autoplay skill from 0 to 1 (default 1)
          --levels N           stop after N levels are won
          --seed N             seed of the random generator
          --screenshot FILE    write the last frame as PNG (window only)
          --report FILE        write one JSON line per finished attempt
          --start-level L      start at script level L (1 and up): sets the stored level counters in
                               the data folder before play, so it needs --data-dir
          --level-script FILE  play another level script
          --record FILE        write a replay of the run (see README, Replays)
          --replay FILE        play a recorded run again (with --headless, as fast as the machine runs)
          --watch              reload the level script, the palettes and the voxel models when they are
                               saved, and restart the attempt on them; PageUp/PageDown change level
          --audio-out FILE     write everything the mixer plays to a 16-bit WAV file (window or headless)
          --audio-rate HZ      sample rate of that file, 8000 to 44100 (default 44100)
          --audio-mono         write that file in mono rather than stereo
          --language CODE      play in this language: en, de, fr, es, pt-BR, it, ru, ja, ko, zh-Hans
                               (default: the stored choice, else the device's language)
          --no-vsync           do not cap the frame rate (for measuring)
          --msaa MODE          4x anti-aliasing in the window: on, off or auto (default: on unless
                               the GL renderer is a software one)
          --stats              show frame statistics in the window
          --open WORD          open a screen over the first start screen: levels (the level map),
                               stats (the statistics), shop (the hole skins), settings
          --daily DATE         play the daily challenge of DATE (yyyy-MM-dd, or today): one level composed
                               from track chunks by the date alone, with its own best and streak of days
          --batch              play several runs one after another: one line of standard input per run,
                               each a JSON array of the run's options, answered by one JSON line
                               (its exit code and its error lines); for the designer's table
          --help               show this text

        Each option is given at most once.
        """;

    /// <summary>What the game says to a designer who asks it for the table that moved to a tool of its own.</summary>
    public const string SIMULATE_MOVED = "simulate is the designer's tool, not part of the game: run it from the source tree with " +
        "dotnet run -c Release --project tools/Simulate -- --runs 20 --skill 0.6 (see its --help)";

    public bool Help { get; private set; }
    public bool Batch { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; the checks at the end of Parse rely on telling that
    /// apart from a number.
    /// </summary>
    public int? Frames { get; private set; }
    public bool Autoplay { get; private set; }
    public float Skill { get; private set; } = 1f;
    /// <summary>
    /// Skill is 1 both by default and after "--skill 1", so this flag is what lets the replay check
    /// see that the option was used.
    /// </summary>
    public bool SkillGiven { get; private set; }
    public int? Levels { get; private set; }
    public int? Seed { get; private set; }
    public int? StartLevel { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Report { get; private set; }
    public string? Record { get; private set; }
    public string? Replay { get; private set; }
    public string? LevelScript { get; private set; }
    public bool Watch { get; private set; }
    /// <summary>The language code asked for, as <see cref="global::Language.All"/> spells it.</summary>
    public string? LanguageCode { get; private set; }
    public bool NoVsync { get; private set; }
    public Platform.AntiAliasing Msaa { get; private set; } = Platform.AntiAliasing.Auto;
    /// <summary>--msaa was given: it wins over the player's stored anti-aliasing.</summary>
    public bool MsaaGiven { get; private set; }
    public string? AudioOut { get; private set; }
    /// <summary>
    /// The check for --audio-out in Parse compares against this same 44100. Changing one without
    /// the other would reject runs that give no audio option at all.
    /// </summary>
    public int AudioRate { get; private set; } = 44100;
    public bool AudioMono { get; private set; }
    public bool Stats { get; private set; }
    public string? Open { get; private set; }
    public DateOnly? Daily { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="UsageException"/> naming the first mistake.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        // Only the first argument is tested, before any option is read; further along, a stray
        // "simulate" is reported as an unexpected argument.
        if (args.Count > 0 && args[0] == "simulate") throw new UsageException(SIMULATE_MOVED);
        var o = new GameOptions();
        // Option names met so far, with -h filed as --help so that the two count as one option.
        // Values do not get in here, because the helpers move i past them: in "--seed -5" the -5
        // is read by Integer and the loop goes on after it.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A second value would silently win over the first: say so instead.
            if (a.StartsWith('-') && !seen.Add(a == "-h" ? "--help" : a))
                throw new UsageException($"{a} is given twice; give it once");
            switch (a)
            {
                // Parsing goes on after --help, so a mistake later on the line still throws.
                case "--help" or "-h": o.Help = true; break;
                case "--batch": o.Batch = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--no-vsync": o.NoVsync = true; break;
                case "--msaa":
                {
                    // Read with Value and not Text, so an empty mode reaches the last arm of the
                    // switch and gets the message that lists the valid modes.
                    string mode = Value(args, ref i);
                    o.MsaaGiven = true;
                    o.Msaa = mode switch
                    {
                        "on" => Platform.AntiAliasing.On,
                        "off" => Platform.AntiAliasing.Off,
                        "auto" => Platform.AntiAliasing.Auto,
                        _ => throw new UsageException($"--msaa needs on, off or auto, not '{mode}'"),
                    };
                    break;
                }
                case "--audio-out": o.AudioOut = Text(args, ref i); break;
                case "--audio-mono": o.AudioMono = true; break;
                case "--audio-rate":
                {
                    var rate = Whole(args, ref i, out string given);
                    // The range is tested on the BigInteger, so the cast to int below cannot
                    // overflow however many digits were typed.
                    if (rate < 8000 || rate > 44100) throw new UsageException($"--audio-rate needs a rate from 8000 to 44100 Hz, not {given}");
                    o.AudioRate = (int)rate;
                    break;
                }
                case "--stats": o.Stats = true; break;
                case "--watch": o.Watch = true; break;
                case "--open": o.Open = OpenAtStart.Parse(Text(args, ref i)); break;
                case "--daily": o.Daily = DailyChallenge.Parse(Text(args, ref i)); break;
                case "--data-dir": o.DataDir = Text(args, ref i); break;
                case "--screenshot": o.Screenshot = Text(args, ref i); break;
                case "--report": o.Report = Text(args, ref i); break;
                case "--record": o.Record = Text(args, ref i); break;
                case "--replay": o.Replay = Text(args, ref i); break;
                case "--level-script": o.LevelScript = Text(args, ref i); break;
                case "--language":
                {
                    string code = Text(args, ref i);
                    // Stores the code of the language entry that was found, not the text as typed;
                    // finding none is a usage mistake.
                    o.LanguageCode = Language.Find(code)?.Code
                        ?? throw new UsageException($"--language '{code}' is not one of the game's languages: {Language.Codes}");
                    break;
                }
                case "--frames": o.Frames = Count(args, ref i, min: 1); break;
                case "--levels": o.Levels = Count(args, ref i, min: 1); break;
                // A seed may be any int, negative ones included, while the counts around it start
                // at 1.
                case "--seed": o.Seed = Integer(args, ref i); break;
                case "--start-level": o.StartLevel = Count(args, ref i, min: 1); break;
                case "--skill":
                    o.Skill = Fraction(args, ref i);
                    o.SkillGiven = true;
                    break;
                default:
                    // Values were already taken by their options, so what arrives here is a
                    // misspelt option or a word that belongs to none.
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)");
            }
        }
        // Each run of a batch brings its own options.
        if (o.Batch && args.Count > 1) throw new UsageException("--batch reads each run's options from standard input; give it alone");
        // This runs after the loop so that "--audio-mono --audio-out a.wav" is as good as the
        // other order.
        if (o.AudioOut is null && (o.AudioMono || o.AudioRate != 44100)) throw new UsageException("--audio-rate and --audio-mono shape the --audio-out file; give --audio-out too");
        if (o.Headless && o.Screenshot is not null) throw new UsageException("--screenshot needs a window; leave out --headless");
        // Auto is also the default, so a headless run without --msaa passes.
        if (o.Headless && o.Msaa != Platform.AntiAliasing.Auto) throw new UsageException("--msaa sets the window's anti-aliasing; leave out --headless");
        if (o.Headless && o.Stats) throw new UsageException("--stats needs a window; leave out --headless");
        // The limit counts levels won, and without a window it is accepted only together with the
        // built-in player that can win them.
        if (o.Headless && o.Levels is not null && !o.Autoplay) throw new UsageException("--levels without a window needs --autoplay");
        if (o.Replay is not null)
        {
            // The replay brings its own player, seed, start and length.
            string? fixedByReplay = o.Autoplay ? "--autoplay" : o.SkillGiven ? "--skill" : o.Seed is not null ? "--seed" : o.StartLevel is not null ? "--start-level"
                : o.Levels is not null ? "--levels" : o.Frames is not null ? "--frames" : o.Record is not null ? "--record" : null;
            // Names only the first conflict in the order of the chain above: "--replay r --frames
            // 100 --seed 3" complains about --seed. A new option that the recording already
            // decides has to be added to that chain. Options missing from it, such as --headless,
            // may go with a replay.
            if (fixedByReplay is not null) throw new UsageException($"--replay plays the recorded run's own player, seed, levels and frames; leave out {fixedByReplay}");
        }
        if (o.Watch)
        {
            // The content changes under a watched run, so nothing recorded of it could be played back.
            if (o.Replay is not null) throw new UsageException("--replay plays the content it was recorded with; leave out --watch");
            if (o.Record is not null) throw new UsageException("--watch changes the content while it plays, so its replay could not be played back; leave out --record");
        }
        // Asking for the folder by name keeps a test start from changing the level counters in the
        // player's default data folder.
        if (o.StartLevel is not null && o.DataDir is null) throw new UsageException("--start-level overwrites the stored progress, so it needs --data-dir");
        return o;
    }

    /// <summary>
    /// Returns the argument after the option and leaves i on it, so the loop's own step then lands
    /// on the next option. A following argument that starts with "--" counts as a missing value:
    /// "--record --headless" fails instead of recording to a file called --headless. A single dash
    /// is let through, which negative numbers need, and so is a bare "--".
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // The name is taken before i moves, so the message speaks of the option and not of its
        // value; the other helpers do the same.
        string name = args[i];
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new UsageException($"{name} needs a value");
        return args[++i];
    }

    /// <summary>
    /// Value accepts an empty argument, such as a quoted empty string from a shell script; for
    /// paths, codes and words that is refused here.
    /// </summary>
    internal static string Text(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        string v = Value(args, ref i);
        if (v.Length == 0) throw new UsageException($"{name} needs a non-empty value");
        return v;
    }

    /// <summary>A whole number of any length, so one too large for its option is told apart from one that is not a number.</summary>
    private static BigInteger Whole(IReadOnlyList<string> args, ref int i, out string given)
    {
        string name = args[i];
        given = Value(args, ref i);
        // Only a leading sign is allowed besides digits: "+5" and "-3" pass, while "1,000", "1e3"
        // and " 5" do not. The invariant culture keeps this the same on every machine.
        if (!BigInteger.TryParse(given, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new UsageException($"{name} needs a whole number, not '{given}'");
        return n;
    }

    internal static int Integer(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        var n = Whole(args, ref i, out string given);
        // "3000000000" is a valid whole number to Whole, so it fails here with the allowed range
        // rather than as something that is not a number.
        if (n < int.MinValue || n > int.MaxValue) throw new UsageException($"{name} needs a number from {int.MinValue} to {int.MaxValue}, not {given}");
        return (int)n;
    }

    internal static int Count(IReadOnlyList<string> args, ref int i, int min)
    {
        string name = args[i];
        var n = Whole(args, ref i, out string given);
        // The lower bound has its own message: with min 1, a 0 is told "at least 1", and only a
        // number too large for an int is shown the full range.
        if (n < min) throw new UsageException($"{name} needs a number of at least {min}, not {given}");
        if (n > int.MaxValue) throw new UsageException($"{name} needs a number from {min} to {int.MaxValue}, not {given}");
        return (int)n;
    }

    internal static float Fraction(IReadOnlyList<string> args, ref int i)
    {
        string name = args[i];
        string v = Value(args, ref i);
        // The range test is written as a negated "inside" because NaN parses as a float and fails
        // both comparisons, so it is refused; testing for below 0 or above 1 would let it through.
        // The decimal sign is a point whatever the system's language, so "0.6" passes and "0,6"
        // does not.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !(f >= 0f && f <= 1f))
            throw new UsageException($"{name} needs a number from 0 to 1, not '{v}'");
        return f;
    }
}
