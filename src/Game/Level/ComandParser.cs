using System.Globalization;
using Platform;

/// <summary>A level script that cannot be read: names the line and what is wrong with it.</summary>
public sealed class LevelScriptFormatException : Exception
{
    public LevelScriptFormatException(int line, string message) : base($"line {line}: {message}")
    {
        Line = line;
    }

    /// <summary>1-based line number in the script as it is split into lines.</summary>
    public int Line { get; }
}

/// <summary>Turns the level script into a list of levels, each a list of commands in script order.</summary>
public static class ComandParser
{
    // CR LF first, so a Windows line break counts as one (the first separator that matches at a place wins). Not a
    // regular expression: building one is milliseconds of start-up, and the script is parsed before the first frame.
    private static readonly string[] s_lineBreaks = ["\r\n", "\n", "\r"];

    /// <summary>Parses a whole script. Unknown keywords and kinds are logged and skipped or kept as bad;
    /// a missing or malformed number fails the whole parse with <see cref="LevelScriptFormatException"/>.</summary>
    public static List<List<Command>> Parse(string text) => Parse(text, notes: null);

    /// <summary>As <see cref="Parse(string)"/>, and records in <paramref name="notes"/> where each command and each unknown word stands.</summary>
    public static List<List<Command>> Parse(string text, ScriptLines? notes) => Parse(text, notes, source: null);

    /// <summary>As <see cref="Parse(string, ScriptLines?)"/>; <paramref name="source"/> names the file in the lines it logs.</summary>
    public static List<List<Command>> Parse(string text, ScriptLines? notes, string? source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var levels = new List<List<Command>>();
        var current = new List<Command>();
        var currentLines = new List<int>();
        bool sawLevel = false;
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..]; // a byte-order mark is not part of line 1
        var lines = text.Split(s_lineBreaks, StringSplitOptions.None);
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNumber = n + 1;
            var tokens = lines[n].Split(' ');
            if (tokens[0].Length == 0) continue;
            string keyword = tokens[0].ToUpperInvariant();
            switch (keyword)
            {
                case "LEVEL":
                    if (sawLevel)
                    {
                        levels.Add(current);
                        notes?.CommandLines.Add(currentLines);
                        current = new List<Command>();
                        currentLines = new List<int>();
                    }
                    sawLevel = true;
                    break;
                case "TARGET":
                    if (tokens.Length < 2 || tokens[1].Length == 0) throw new LevelScriptFormatException(lineNumber, "TARGET needs a number of cubes");
                    current.Add(new TargetCommand { type = keyword, targetCubes = Number(tokens[1], lineNumber) });
                    break;
                case "BONUS":
                    current.Add(new LevelCommand { type = keyword, isBonus = true });
                    break;
                case "SPAWN":
                    current.Add(Spawn(tokens, keyword, lineNumber, notes, source));
                    break;
                default:
                    GameLog.Error("UNKNOWN COMMAND " + keyword + Where(source, lineNumber));
                    notes?.Unknown.Add((lineNumber, tokens[0]));
                    break;
            }
            while (currentLines.Count < current.Count) currentLines.Add(lineNumber);
        }
        levels.Add(current);
        notes?.CommandLines.Add(currentLines);
        return levels;
    }

    // The error lines keep their words first; where the line stands follows, so a script's author can find it.
    private static string Where(string? source, int lineNumber) =>
        source is null ? $" (line {lineNumber})" : $" ({source} line {lineNumber})";

    private static SpawnCommand Spawn(string[] tokens, string keyword, int lineNumber, ScriptLines? notes, string? source)
    {
        if (tokens.Length < 2) throw new LevelScriptFormatException(lineNumber, "SPAWN needs a kind (GOOD, BAD or BOMB)");
        var spawn = new SpawnCommand { type = keyword };
        switch (tokens[1].ToUpperInvariant())
        {
            case "GOOD": spawn.isGood = true; break;
            case "BAD": spawn.isGood = false; break;
            case "BOMB": spawn.isBomb = true; break;
            default:
                GameLog.Error("UNKOWN TYPE " + tokens[1] + Where(source, lineNumber));
                notes?.Unknown.Add((lineNumber, tokens[1]));
                break;
        }
        if (tokens.Length > 2 && tokens[2].Length > 0) spawn.min = Number(tokens[2], lineNumber);
        if (tokens.Length > 3 && tokens[3].Length > 0) spawn.max = Number(tokens[3], lineNumber);
        return spawn;
    }

    private static int Number(string token, int lineNumber)
    {
        if (!int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            throw new LevelScriptFormatException(lineNumber, $"'{token.Trim()}' is not a whole number");
        return value;
    }
}

/// <summary>Where a parsed script's commands stand: for the load-time checks that name a line.</summary>
public sealed class ScriptLines
{
    /// <summary>Per level, the 1-based line of each command, parallel to the parsed lists.</summary>
    public List<List<int>> CommandLines { get; } = new();

    /// <summary>Lines with a keyword or SPAWN kind the parser did not know, and that word as written.</summary>
    public List<(int Line, string Word)> Unknown { get; } = new();
}
