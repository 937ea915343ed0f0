using System.Globalization;
using Platform;

/// <summary>
/// Every text the player reads, by key, in the running engine's language (<see cref="Language"/>): one table a
/// language in <c>Content/Strings/CODE.txt</c>, English standing in for a key a translation lacks. The tables are
/// read once a process and checked at start (<see cref="LoadShipped"/>). A new text is one line in en.txt (and
/// one in each translation; a test lists what each lacks), read with <c>Strings.Get("its.key")</c> or shown on a
/// label that follows the language with <see cref="LocalizedText"/>.
/// </summary>
public static class Strings
{
    private static IReadOnlyDictionary<string, StringTable>? s_tables;
    private static readonly object s_lock = new();

    public static string Folder => Path.Combine(StartupChecks.ContentFolder, "Strings");

    /// <summary>The shipped tables by language code, read on first use.</summary>
    public static IReadOnlyDictionary<string, StringTable> Tables
    {
        get
        {
            if (s_tables is { } t) return t;
            lock (s_lock) return s_tables ??= Load(Folder);
        }
    }

    public static StringTable English => Tables[Language.ENGLISH];

    /// <summary>Reads the shipped tables now: a missing, unreadable or malformed one is a <see cref="UsageException"/> naming the file and line.</summary>
    public static void LoadShipped()
    {
        try
        {
            _ = Tables;
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }

    /// <summary>Reads one table per language from a folder and checks each translation against English; throws <see cref="FormatException"/>.</summary>
    public static Dictionary<string, StringTable> Load(string folder)
    {
        var tables = new Dictionary<string, StringTable>(StringComparer.Ordinal);
        foreach (var language in Language.All)
        {
            string path = Path.Combine(folder, language.Code + ".txt");
            string text;
            try
            {
                text = Utf8File.ReadAllText(path);
            }
            catch (System.Text.DecoderFallbackException)
            {
                throw new FormatException($"string table {path} cannot be read: it is not UTF-8 text");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new FormatException($"string table {path} cannot be read: {e.Message}");
            }
            tables[language.Code] = StringTable.Parse(language.Code, text, path);
        }
        var english = tables[Language.ENGLISH];
        foreach (var table in tables.Values)
            if (table != english) table.CheckAgainst(english);
        return tables;
    }

    /// <summary>The text of a key in the running engine's language; English when the language lacks it; the key itself for a key no table has.</summary>
    public static string Get(string key) => In(Language.Current, key);

    /// <summary>The text of a key with its arguments put in, numbers formatted in the language's culture.</summary>
    public static string Format(string key, params object?[] args) => string.Format(Language.Info.Culture, Get(key), args);

    /// <summary>The text of a key in a given language (English standing in).</summary>
    public static string In(string code, string key)
    {
        var tables = Tables;
        if (tables.TryGetValue(code, out var table) && table.TryGet(key, out string text)) return text;
        if (tables[Language.ENGLISH].TryGet(key, out text)) return text;
        GameLog.Warning($"No text for the key '{key}' in the string tables.");
        return key;
    }

    /// <summary>A whole number in the language's digits with its group separators ("{0:n0}").</summary>
    public static string Number(long value) => value.ToString("n0", Language.Info.Culture);

    internal static CultureInfo Culture => Language.Info.Culture;
}
