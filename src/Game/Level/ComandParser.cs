using System.Globalization;
using System.Text.RegularExpressions;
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
    private static readonly Regex s_lineBreak = new("\n|\r|\r\n", RegexOptions.CultureInvariant);

    /// <summary>Parses a whole script. Unknown keywords and kinds are logged and skipped or kept as bad;
    /// a missing or malformed number fails the whole parse with <see cref="LevelScriptFormatException"/>.</summary>
    public static List<List<Command>> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var levels = new List<List<Command>>();
        var current = new List<Command>();
        bool sawLevel = false;
        var lines = s_lineBreak.Split(text);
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
                        current = new List<Command>();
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
                    current.Add(Spawn(tokens, keyword, lineNumber));
                    break;
                default:
                    GameLog.Error("UNKNOWN COMMAND " + keyword);
                    break;
            }
        }
        levels.Add(current);
        return levels;
    }

    private static SpawnCommand Spawn(string[] tokens, string keyword, int lineNumber)
    {
        if (tokens.Length < 2) throw new LevelScriptFormatException(lineNumber, "SPAWN needs a kind (GOOD, BAD or BOMB)");
        var spawn = new SpawnCommand { type = keyword };
        switch (tokens[1].ToUpperInvariant())
        {
            case "GOOD": spawn.isGood = true; break;
            case "BAD": spawn.isGood = false; break;
            case "BOMB": spawn.isBomb = true; break;
            default: GameLog.Error("UNKOWN TYPE " + tokens[1]); break;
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
