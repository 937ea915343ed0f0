/// <summary>Finds, reads and checks a level script before the game starts on it.</summary>
public static class LevelScriptFile
{
    /// <summary>The game needs this many levels for its level loop (it cycles the last five piece sets).</summary>
    public const int MIN_LEVELS = 5;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "levels.txt");

    /// <summary>Reads and checks a script; any problem is a <see cref="UsageException"/> naming the file (and line).</summary>
    public static string Load(string? path)
    {
        string file = path ?? DefaultPath;
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"level script {file} cannot be read: {e.Message}");
        }
        Check(text, file);
        return text;
    }

    /// <summary>Parses a script to check it; throws <see cref="UsageException"/> on a format error or too few levels.</summary>
    public static List<List<Command>> Check(string text, string file)
    {
        List<List<Command>> levels;
        try
        {
            levels = ComandParser.Parse(text);
        }
        catch (LevelScriptFormatException e)
        {
            throw new UsageException($"level script {file}: {e.Message}");
        }
        if (levels.Count < MIN_LEVELS)
            throw new UsageException($"level script {file}: {levels.Count} levels, the game needs at least {MIN_LEVELS}");
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].Count == 0 || levels[i][0] is not TargetCommand)
                throw new UsageException($"level script {file}: level {i + 1} does not start with a TARGET line");
        }
        return levels;
    }
}
