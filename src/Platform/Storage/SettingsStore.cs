using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Persistent integer, float and text values by key, kept in one file. Writes are atomic
/// (a temporary file renamed over the old one), so a crash mid-write leaves the last saved
/// state. A damaged file is moved aside and the store starts empty, with one log line; a file
/// that is there but cannot be read is never written over: the store plays on defaults and
/// saves nothing for the run.
/// </summary>
public sealed class SettingsStore
{
    public const string FILE_NAME = "settings.txt";
    /// <summary>Far above any real settings file; a larger one is damage, not something to read into memory.</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;
    private const string HEADER = "GulpLaneSettings";
    private const int FORMAT = 1;
    private const long FIRST_RETRY_MS = 2_000;
    private const long MAX_RETRY_MS = 60_000;

    private enum Kind : byte { Int, Float, Text }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; Text = null; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; Text = null; }
        public Entry(string v) { Kind = Kind.Text; Int = 0; Float = 0; Text = v; }

        // Floats are stored as their bits, so they are compared as bits.
        public bool SameAs(in Entry other) => Kind == other.Kind && Int == other.Int &&
            BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private readonly Dictionary<string, Entry> m_values = new(StringComparer.Ordinal);
    private readonly string? m_path;
    private readonly TimeProvider m_time;
    private bool m_dirty;
    private int m_failedWrites;
    private long m_failedAt;
    private long m_retryWaitMs;

    /// <summary>A store kept in memory only (nothing is written).</summary>
    public SettingsStore()
    {
        m_time = MachineTime;
    }

    /// <summary>
    /// A store backed by a file in a folder; loads what is there now. <paramref name="time"/> paces the retries
    /// and stamps set-aside files (the machine's clock when not given).
    /// </summary>
    public SettingsStore(string folder, TimeProvider? time = null)
    {
        m_time = time ?? MachineTime;
        m_path = Path.Combine(folder, FILE_NAME);
        Load();
    }

#pragma warning disable RS0030 // the default for a store nobody hands a clock to
    private static TimeProvider MachineTime => TimeProvider.System;
#pragma warning restore RS0030

    public string? FilePath => m_path;
    public bool IsDirty => m_dirty;
    public int Count => m_values.Count;

    /// <summary>Where a damaged file was moved at open; null when nothing was moved.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The file is there but could not be read (or moved aside): this run never writes it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>One line saying what was wrong with the file at open; null when it opened cleanly.</summary>
    public string? OpenProblem { get; private set; }

    /// <summary>Writes that failed since the last one that succeeded.</summary>
    public int FailedWrites => m_failedWrites;

    /// <summary>Raised with a key after it was set or deleted.</summary>
    public event Action<string>? Changed;

    public bool HasKey(string key) => m_values.ContainsKey(key);

    /// <summary>Every value held now, by key in ordinal order, each an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>.</summary>
    public List<KeyValuePair<string, object>> Values()
    {
        var all = new List<KeyValuePair<string, object>>(m_values.Count);
        foreach (var key in SortedKeys())
        {
            var e = m_values[key];
            all.Add(new(key, e.Kind switch { Kind.Int => e.Int, Kind.Float => e.Float, _ => e.Text! }));
        }
        return all;
    }

    // The keys in ordinal order. A sort of strings is compiled ahead with the runtime's own code; ordering the
    // entries themselves (pairs holding a struct of ours) was compiled by the JIT at start-up, milliseconds on
    // the main thread.
    private string[] SortedKeys()
    {
        var keys = new string[m_values.Count];
        m_values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        m_values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        m_values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(value));

    public void SetFloat(string key, float value) => Set(key, new Entry(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(value));
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The value it already holds leaves the file as it is: a run that changed nothing writes nothing.
        if (!m_values.TryGetValue(key, out var held) || !held.SameAs(entry))
        {
            m_values[key] = entry;
            m_dirty = true;
        }
        Changed?.Invoke(key);
    }

    public void DeleteKey(string key)
    {
        if (m_values.Remove(key))
        {
            m_dirty = true;
            Changed?.Invoke(key);
        }
    }

    public void DeleteAll()
    {
        if (m_values.Count == 0) return;
        var keys = Changed is null ? null : m_values.Keys.ToArray();
        m_values.Clear();
        m_dirty = true;
        if (keys is null) return;
        foreach (var key in keys) Changed?.Invoke(key);
    }

    /// <summary>Writes the values to the file if anything changed since the last write.</summary>
    public void Flush()
    {
        if (!m_dirty || m_path is null || IsReadOnly) return;
        string temp = m_path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_path)!);
            // Opening a folder would fail as "access denied", which sends the player looking at the wrong thing.
            if (Directory.Exists(temp)) throw new IOException($"{temp}, where a save is written before it replaces the file, is a folder; move it away");
            var text = Serialize();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            File.Move(temp, m_path, overwrite: true);
            m_dirty = false;
            if (m_failedWrites > 0) GameLog.Info($"Settings saved to {m_path} again after {m_failedWrites} failed writes.");
            m_failedWrites = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp); // a half-written copy helps nobody; the real file is still the last good state
            m_failedWrites++;
            long wait = Math.Min(MAX_RETRY_MS, FIRST_RETRY_MS << Math.Min(m_failedWrites - 1, 10));
            m_failedAt = m_time.GetTimestamp();
            m_retryWaitMs = wait;
            // One line for a failing disk, not one per retry.
            if (m_failedWrites == 1) GameLog.Warning($"Settings could not be saved to {m_path} ({e.Message}); the last saved settings are kept and saving is retried.");
            else GameLog.Info($"Settings still cannot be saved to {m_path} ({e.Message}); next try in {wait / 1000} s.");
        }
    }

    /// <summary>Like <see cref="Flush"/>, but after failed writes waits out a growing pause first (for autosave).</summary>
    [NotFrameCode("the autosave: at most every 2 s, and it writes a file")]
    public void FlushWhenDue()
    {
        if (m_failedWrites > 0 && m_time.GetElapsedTime(m_failedAt).Ticks < m_retryWaitMs * TimeSpan.TicksPerMillisecond) return;
        Flush();
    }

    /// <summary>
    /// A text value of the file in a folder, read without opening the store: nothing is moved, deleted or logged,
    /// and anything amiss (no file, damage, another kind of value) gives null. For a value needed before the
    /// store opens (the window's anti-aliasing is fixed as it opens).
    /// </summary>
    public static string? PeekString(string folder, string key)
    {
        string path = Path.Combine(folder, FILE_NAME);
        try
        {
            if (!File.Exists(path) || RegularFile.NotRegular(path) is not null) return null;
            var bytes = RegularFile.ReadAllBytes(path, (int)MAX_FILE_BYTES, out bool tooLarge);
            if (tooLarge) return null;
            var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
            if (!TryParse(new UTF8Encoding(false, true).GetString(bytes), values, out _)) return null;
            return values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return null;
        }
    }

    private void Load()
    {
        if (m_path is null) return;
        TryDelete(m_path + ".tmp"); // an interrupted write
        TryDeleteEmptyFolder(m_path + ".tmp"); // nothing of ours, and it would block every save
        byte[] bytes;
        try
        {
            if (Directory.Exists(m_path))
            {
                CannotRead("it is a folder, not a file");
                return;
            }
            if (!File.Exists(m_path)) return;
            // A FIFO would block the open and a device never ends: neither is a settings file to move aside.
            if (RegularFile.NotRegular(m_path) is { } notRegular)
            {
                CannotRead(notRegular);
                return;
            }
            long length = new FileInfo(m_path).Length;
            bool tooLarge = length > MAX_FILE_BYTES;
            bytes = tooLarge ? Array.Empty<byte>() : RegularFile.ReadAllBytes(m_path, (int)MAX_FILE_BYTES, out tooLarge);
            if (tooLarge)
            {
                MoveAside(length > MAX_FILE_BYTES ? $"it is {length} bytes, far larger than a settings file" : "it grew past the size of a settings file while being read");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotRead(e.Message);
            return;
        }
        string text;
        try
        {
            // Strict UTF-8 and no byte-order-mark sniffing: the writer never writes anything else.
            text = new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            MoveAside("it is not valid UTF-8");
            return;
        }
        if (!TryParse(text, m_values, out var problem))
        {
            m_values.Clear();
            MoveAside(problem);
        }
    }

    private void CannotRead(string why)
    {
        m_values.Clear();
        IsReadOnly = true;
        OpenProblem = $"Settings file {m_path} cannot be read ({why}); playing on defaults and saving nothing this run.";
        GameLog.Warning(OpenProblem);
    }

    private void MoveAside(string problem)
    {
        // Milliseconds and a counter: two damaged files within one second both stay.
        string stamp = string.Create(CultureInfo.InvariantCulture, $"{m_path}.damaged-{m_time.GetUtcNow().UtcDateTime:yyyyMMdd-HHmmss-fff}");
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stamp : $"{stamp}-{n}";
            bool taken = File.Exists(aside);
            try
            {
                File.Move(m_path!, aside, overwrite: false);
                SetAsidePath = aside;
                OpenProblem = $"Settings file {m_path} was damaged ({problem}); moved it to {aside} and started with defaults.";
                GameLog.Warning(OpenProblem);
                return;
            }
            catch (IOException) when (n < 100 && taken)
            {
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A move that copies and then cannot remove the original leaves a copy: the file stays where it is, so the copy goes.
                if (!taken) TryDelete(aside);
                // Kept where it is, so it must not be written over either.
                IsReadOnly = true;
                OpenProblem = $"Settings file {m_path} was damaged ({problem}) and could not be moved aside ({e.Message}); playing on defaults and saving nothing this run.";
                GameLog.Warning(OpenProblem);
                return;
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDeleteEmptyFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // ---- File format -----------------------------------------------------
    // Line 1: "GulpLaneSettings 1 <entries> <checksum of the rest>". Then one entry per line:
    // kind (i, f, s), a tab, the escaped key, a tab, the value. Floats are stored as their
    // bits in hex so every value, NaN payloads included, comes back exactly.

    private string Serialize()
    {
        var body = new StringBuilder(m_values.Count * 24);
        foreach (var key in SortedKeys())
        {
            var e = m_values[key];
            switch (e.Kind)
            {
                case Kind.Int: body.Append('i'); break;
                case Kind.Float: body.Append('f'); break;
                default: body.Append('s'); break;
            }
            body.Append('\t');
            Escape(key, body);
            body.Append('\t');
            switch (e.Kind)
            {
                case Kind.Int: body.Append(e.Int.ToString(CultureInfo.InvariantCulture)); break;
                case Kind.Float: body.Append(BitConverter.SingleToUInt32Bits(e.Float).ToString("X8", CultureInfo.InvariantCulture)); break;
                default: Escape(e.Text!, body); break;
            }
            body.Append('\n');
        }
        var b = body.ToString();
        return $"{HEADER} {FORMAT} {m_values.Count} {Checksum(b):X16}\n{b}";
    }

    private static bool TryParse(string text, Dictionary<string, Entry> into, out string problem)
    {
        int firstNewline = text.IndexOf('\n');
        if (firstNewline < 0) { problem = "no header"; return false; }
        var header = text[..firstNewline].Split(' ');
        if (header.Length != 4 || header[0] != HEADER) { problem = "no header"; return false; }
        if (header[1] != FORMAT.ToString(CultureInfo.InvariantCulture)) { problem = $"unknown format {header[1]}"; return false; }
        if (!int.TryParse(header[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count)) { problem = "bad entry count"; return false; }
        var body = text[(firstNewline + 1)..];
        if (!ulong.TryParse(header[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong sum) || sum != Checksum(body))
        {
            problem = "checksum mismatch";
            return false;
        }
        var lines = body.Split('\n');
        int read = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var parts = line.Split('\t');
            if (parts.Length != 3 || parts[0].Length != 1) { problem = $"line {i + 2} is malformed"; return false; }
            if (!TryUnescape(parts[1], out var key)) { problem = $"line {i + 2} has a bad key"; return false; }
            Entry entry;
            switch (parts[0][0])
            {
                case 'i' when int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int iv):
                    entry = new Entry(iv);
                    break;
                case 'f' when uint.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits):
                    entry = new Entry(BitConverter.UInt32BitsToSingle(bits));
                    break;
                case 's' when TryUnescape(parts[2], out var sv):
                    entry = new Entry(sv);
                    break;
                default:
                    problem = $"line {i + 2} has a bad value";
                    return false;
            }
            // The writer never repeats a key; a second one means the file was edited or spliced.
            if (!into.TryAdd(key, entry)) { problem = $"line {i + 2} repeats a key"; return false; }
            read++;
        }
        if (read != count) { problem = $"{read} entries where the header says {count}"; return false; }
        problem = "";
        return true;
    }

    private static ulong Checksum(string s)
    {
        // FNV-1a over the UTF-16 code units: catches truncation and edits, cheap to compute.
        ulong h = 14695981039346656037UL;
        foreach (char c in s)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    private static void Escape(string s, StringBuilder sb)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool loneSurrogate = char.IsSurrogate(c) &&
                !(char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) &&
                !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1]));
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c < 0x20 || c == 0x7F || loneSurrogate) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
    }

    private static bool TryUnescape(string s, out string result)
    {
        if (s.IndexOf('\\') < 0) { result = s; return true; }
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) { result = ""; return false; }
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < s.Length && ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u):
                    sb.Append((char)u);
                    i += 4;
                    break;
                default:
                    result = "";
                    return false;
            }
        }
        result = sb.ToString();
        return true;
    }
}
