using System.Globalization;
using System.Text;
using Platform;

/// <summary>Finds, reads and checks a level script before the game starts on it.</summary>
public static class LevelScriptFile
{
    /// <summary>The game needs this many levels for its level loop (it cycles the last five piece sets).</summary>
    public const int MIN_LEVELS = 5;

    /// <summary>
    /// The most groups one SPAWN line may name: a check on the content, well above the longest shipped run (32),
    /// so a larger number is most likely a slip. Frame time does not need it: a track makes its groups only as
    /// they come within <see cref="VeggieSpawner.MAKE_AHEAD_Z"/> of the hole, however long the run.
    /// </summary>
    public const int MAX_RUN_GROUPS = 50;

    /// <summary>A level script is a few kilobytes; anything this large is the wrong file.</summary>
    public const long MAX_FILE_BYTES = 1024 * 1024;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "levels.txt");

    /// <summary>Reads and checks a script; any problem is a <see cref="UsageException"/> naming the file (and line).</summary>
    public static string Load(string? path) => Load(path, out _);

    /// <summary>As <see cref="Load(string?)"/>; <paramref name="warning"/> names the lines the parser did not understand, if any.</summary>
    public static string Load(string? path, out string? warning)
    {
        string file = path ?? DefaultPath;
        string text;
        try
        {
            if (Directory.Exists(file)) throw new IOException("it is a folder, not a file");
            var info = new FileInfo(file);
            if (info.Exists && info.Length > MAX_FILE_BYTES)
                throw new IOException($"it is {info.Length} bytes; a level script is at most {MAX_FILE_BYTES}");
            if (RegularFile.NotRegular(file) is { } notRegular) throw new IOException(notRegular);
            text = Utf8File.ReadAllText(file, (int)MAX_FILE_BYTES);
        }
        catch (DecoderFallbackException)
        {
            throw new UsageException($"level script {file} cannot be read: it is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"level script {file} cannot be read: {e.Message}");
        }
        Check(text, file, out warning);
        return text;
    }

    /// <summary>Parses a script to check it; throws <see cref="UsageException"/> on a format error or too few levels.</summary>
    public static List<List<Command>> Check(string text, string file) => Check(text, file, out _);

    /// <summary>
    /// Parses a script and checks that every level can be played and won: a TARGET first and of at least 1,
    /// a GOOD run that can lay out groups, no run longer than <see cref="MAX_RUN_GROUPS"/>.
    /// </summary>
    public static List<List<Command>> Check(string text, string file, out string? warning)
    {
        var notes = new ScriptLines();
        List<List<Command>> levels;
        try
        {
            levels = ComandParser.Parse(text, notes, file);
        }
        catch (LevelScriptFormatException e)
        {
            throw new UsageException($"level script {file}: {e.Message}");
        }
        if (levels.Count < MIN_LEVELS)
            throw new UsageException($"level script {file}: {levels.Count} levels, the game needs at least {MIN_LEVELS}");
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var lines = notes.CommandLines[i];
            if (level.Count == 0 || level[0] is not TargetCommand target)
                throw new UsageException($"level script {file}: level {i + 1} does not start with a TARGET line");
            if (target.targetCubes < 1)
                throw new UsageException($"level script {file}: line {lines[0]}: TARGET {target.targetCubes} can never be reached; a level needs a target of at least 1");
            bool laysOutGood = false;
            for (int c = 0; c < level.Count; c++)
            {
                if (level[c] is not SpawnCommand run) continue;
                // A BAD or BOMB line lays out one group whatever its numbers, so a huge one is a slip too.
                if (run.min > MAX_RUN_GROUPS || run.max > MAX_RUN_GROUPS)
                    throw new UsageException($"level script {file}: line {lines[c]}: a {Kind(run)} run of {Math.Max(run.min, run.max)} groups; a run may have at most {MAX_RUN_GROUPS}");
                if (run.isGood) laysOutGood |= CanLayOutGroups(run.min, run.max);
            }
            if (!laysOutGood)
                throw new UsageException($"level script {file}: level {i + 1} (line {lines[0]}) lays out no good groups, so it can never be won; give it a SPAWN GOOD line with a count of at least 1");
        }
        warning = null;
        if (notes.Unknown.Count > 0)
        {
            var sb = new StringBuilder($"level script {file}: words the game does not know, skipped or laid out as a bad group, on ");
            for (int i = 0; i < notes.Unknown.Count; i++)
            {
                if (i > 0) sb.Append(", ");
                sb.Append(CultureInfo.InvariantCulture, $"line {notes.Unknown[i].Line} ({notes.Unknown[i].Word})");
            }
            warning = LogText.Printable(sb.ToString());
        }
        return levels;
    }

    private static string Kind(SpawnCommand run) => run.isGood ? "GOOD" : run.isBomb ? "BOMB" : "BAD";

    // Mirrors how the track reads a run's numbers: -1 first is nothing, a second number not above the first is a fixed run.
    private static bool CanLayOutGroups(int min, int max)
    {
        if (min == -1) return false;
        if (max == -1 || max <= min) return min >= 1;
        return max >= 1;
    }
}
