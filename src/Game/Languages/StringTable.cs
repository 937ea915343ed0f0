using System.Text;
using System.Text.RegularExpressions;
using Platform;

/// <summary>
/// One language's texts: <c>key = text</c> a line, <c>#</c> comment lines and blank lines skipped, <c>\n</c> a line
/// break and <c>\\</c> a backslash in a text. A key is lower-case letters, digits, dots and underscores.
/// </summary>
public sealed partial class StringTable
{
    private readonly Dictionary<string, string> m_texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_lines = new(StringComparer.Ordinal);

    public StringTable(string code, string path)
    {
        Code = code;
        Path = path;
    }

    public string Code { get; }
    public string Path { get; }
    public IReadOnlyCollection<string> Keys => m_texts.Keys;
    public int Count => m_texts.Count;

    public bool TryGet(string key, out string text) => m_texts.TryGetValue(key, out text!);

    /// <summary>The line a key is on, for messages about it.</summary>
    public int LineOf(string key) => m_lines.TryGetValue(key, out int line) ? line : 0;

    /// <summary>Reads a table; a line that is no entry, a bad key or escape, or a key given twice is a <see cref="FormatException"/> naming the file and line.</summary>
    public static StringTable Parse(string code, string text, string path)
    {
        var table = new StringTable(code, path);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int n = i + 1;
            int eq = line.IndexOf('=');
            if (eq < 0) throw new FormatException($"string table {path} line {n}: expected 'key = text', not '{LogText.Printable(trimmed)}'");
            string key = line[..eq].Trim();
            if (!KeyPattern().IsMatch(key)) throw new FormatException($"string table {path} line {n}: '{LogText.Printable(key)}' is not a key (lower-case letters, digits, '.' and '_')");
            string value = Unescape(line[(eq + 1)..].Trim(), path, n);
            if (value.Length == 0) throw new FormatException($"string table {path} line {n}: {key} has no text");
            if (!table.m_texts.TryAdd(key, value)) throw new FormatException($"string table {path} line {n}: {key} is given twice (first on line {table.m_lines[key]})");
            table.m_lines[key] = n;
        }
        return table;
    }

    /// <summary>
    /// Checks a translation against the English table: every key must be one English has, and every text must
    /// take the same arguments ({0}, {1} ...) as the English one. A key English has and this table lacks is allowed
    /// (English stands in for it).
    /// </summary>
    public void CheckAgainst(StringTable english)
    {
        foreach (var (key, text) in m_texts)
        {
            if (!english.TryGet(key, out string source))
                throw new FormatException($"string table {Path} line {LineOf(key)}: {key} is not a key of the English table {english.Path}");
            var want = Arguments(source);
            var have = Arguments(text);
            if (!want.SetEquals(have))
                throw new FormatException($"string table {Path} line {LineOf(key)}: {key} takes {Describe(want)} as the English text does, not {Describe(have)}");
        }
    }

    private static HashSet<string> Arguments(string text)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (Match m in ArgumentPattern().Matches(text)) set.Add(m.Value);
        return set;
    }

    private static string Describe(HashSet<string> args) => args.Count == 0 ? "no arguments" : string.Join(" ", args.Order(StringComparer.Ordinal));

    private static string Unescape(string raw, string path, int line)
    {
        if (!raw.Contains('\\')) return raw;
        var sb = new StringBuilder(raw.Length);
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            char next = i + 1 < raw.Length ? raw[i + 1] : '\0';
            sb.Append(next switch
            {
                'n' => '\n',
                '\\' => '\\',
                _ => throw new FormatException($"string table {path} line {line}: '\\{(next == '\0' ? "" : next.ToString())}' is no escape (use \\n or \\\\)"),
            });
            i++;
        }
        return sb.ToString();
    }

    [GeneratedRegex("^[a-z0-9_]+(\\.[a-z0-9_]+)*$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("\\{[0-9]+\\}")]
    private static partial Regex ArgumentPattern();
}
