/*
 * Holds a recorded run as text and reads it back. Head writes the opening lines, one "name value"
 * per line and "frames" last, and Parse walks the same text in two passes that share one line
 * index: the head up to "frames", then the body up to "end". Body lines start with a frame number
 * and become either a ReplayStep, which lists only what changed in the input, or a ReplayAttempt,
 * the result to compare with when the run is played again. The small parsing helpers report bad
 * text as a FormatException carrying the line number, and Load turns that, like a failed read,
 * into a UsageException that names the file.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform;

/// <summary>
/// A recorded run: the game version and content it was played on, the seed, the player (hand or built-in),
/// the saved values play started from, and what the input stage saw, frame by frame, as changes only. Text
/// a designer can read (README, "Replays"); at most <see cref="MAX_BYTES"/>.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Compared with the whole first line, so changing any character of it makes files written with
    /// the old text unreadable.
    /// </summary>
    public const string HEADER = "gulp-lane replay 1";
    public const int MAX_BYTES = 8 * 1024 * 1024;
    // Quotes and control characters escaped, the rest as it is: the saved values stay readable.
    private static readonly JsonSerializerOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string Version { get; init; } = "";
    public ContentHash Content { get; init; }
    /// <summary>The level script's file name, to say which one to give when it is not the shipped one.</summary>
    public string LevelScript { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>Null for a run played by hand; else the built-in player's skill.</summary>
    public float? AutoplaySkill { get; init; }
    /// <summary>
    /// Values are boxed int, float or string and nothing else: Head picks the written kind from the
    /// runtime type and casts whatever is neither int nor float to string.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object>> Settings { get; init; } = Array.Empty<KeyValuePair<string, object>>();
    /// <summary>
    /// Each step and attempt from Parse has a frame below this count. It can be well past the last
    /// step, since frames in which nothing changed have no line.
    /// </summary>
    public int FrameCount { get; init; }
    /// <summary>The run went on past the size cap; the replay holds its first <see cref="FrameCount"/> frames.</summary>
    public bool Cut { get; init; }
    /// <summary>
    /// From Parse these come in rising frame order with at most one step per frame.
    /// </summary>
    public IReadOnlyList<ReplayStep> Steps { get; init; } = Array.Empty<ReplayStep>();
    /// <summary>
    /// In file order, with frames that never fall; an attempt may share its frame with a step or
    /// with another attempt.
    /// </summary>
    public IReadOnlyList<ReplayAttempt> Attempts { get; init; } = Array.Empty<ReplayAttempt>();

    /// <summary>This build's version, as replays carry it.</summary>
    public static string GameVersion => typeof(Replay).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    /// <summary>The header lines, up to and with "frames N"; the body and "end" follow.</summary>
    internal static string Head(string version, ContentHash content, string levelScript, int seed, float? skill,
        IReadOnlyList<KeyValuePair<string, object>> settings, int frames, bool cut)
    {
        // The capacity is only a first guess at the size; the builder grows if the keys and values
        // are longer.
        var s = new StringBuilder(256 + settings.Count * 48);
        // Line ends are written as '\n' rather than the platform's own, so the same run gives the
        // same text everywhere, and Parse splits on that character.
        s.Append(HEADER).Append('\n');
        s.Append("version ").Append(version).Append('\n');
        s.Append("levels ").Append(content.Levels).Append('\n');
        s.Append("palettes ").Append(content.Palettes).Append('\n');
        s.Append("models ").Append(content.Models).Append('\n');
        // Written as a JSON string so that a name with spaces, quotes or a line break still fits
        // on one line and reads back unchanged.
        s.Append("level-script ").Append(JsonSerializer.Serialize(levelScript, s_json)).Append('\n');
        s.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        // Both "R" and the invariant culture matter: the skill must parse back to the same float,
        // and a decimal comma would not be accepted. A skill of 0.5 gives "player autoplay 0.5".
        s.Append("player ").Append(skill is { } k ? "autoplay " + k.ToString("R", CultureInfo.InvariantCulture) : "hand").Append('\n');
        foreach (var (key, value) in settings)
        {
            s.Append("setting ").Append(JsonSerializer.Serialize(key, s_json)).Append(' ');
            switch (value)
            {
                case int i: s.Append("int ").Append(i.ToString(CultureInfo.InvariantCulture)); break;
                // A float is stored as the 8 hex digits of its bits, so it returns exactly, with
                // no decimal rounding: 1.0 is written as 3f800000.
                case float f: s.Append("float ").Append(BitConverter.SingleToUInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)); break;
                default: s.Append("text ").Append(JsonSerializer.Serialize((string)value, s_json)); break;
            }
            s.Append('\n');
        }
        // This must stay the last line of the head, because Parse takes everything after it as the
        // body.
        s.Append("frames ").Append(frames.ToString(CultureInfo.InvariantCulture)).Append(cut ? " cut" : "").Append('\n');
        return s.ToString();
    }

    /// <summary>Reads a replay file; any problem is a <see cref="UsageException"/> naming the file (and line).</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            // Thrown inside the try on purpose: the catch below words it like any other read
            // failure.
            if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
            bytes = RegularFile.ReadAllBytes(path, MAX_BYTES, out bool tooLarge);
            if (tooLarge) throw new IOException($"it is larger than {MAX_BYTES / (1024 * 1024)} MB, the most a replay holds");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--replay '{path}' cannot be read: {e.Message}");
        }
        string text;
        try
        {
            // A strict decoder is used because the default one would quietly swap bad bytes for a
            // replacement character and so alter saved texts.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new UsageException($"--replay '{path}' is damaged: it is not UTF-8 text");
        }
        try
        {
            // Parse knows nothing of the path, so its FormatException is caught here and given the
            // file's name.
            return Parse(text);
        }
        catch (FormatException e)
        {
            throw new UsageException($"--replay '{path}' is damaged: {e.Message}");
        }
    }

    /// <summary>Parses a replay's text; throws <see cref="FormatException"/> naming the line.</summary>
    public static Replay Parse(string text)
    {
        var lines = text.Split('\n');
        int n = lines.Length;
        // Text that ends in a newline splits into one extra empty element, which is not a line.
        // Only one is dropped, so a further blank line at the end is still read and refused.
        if (n > 0 && lines[n - 1].Length == 0) n--;
        if (n == 0 || lines[0].TrimEnd('\r') != HEADER)
            throw new FormatException($"line 1: it does not begin with \"{HEADER}\"; it is not a replay of this game");
        // Null stands for "not seen yet", which lets the check after the loop name the first
        // missing line. The head lines may come in any order as long as "frames" is last.
        string? version = null, levels = null, palettes = null, models = null, script = null;
        int? seed = null, frames = null;
        float? skill = null;
        // The player line needs a flag of its own, since a null skill is also the proper value for
        // "hand".
        bool player = false, cut = false;
        var settings = new List<KeyValuePair<string, object>>();
        // Declared outside the loop because the body loop carries on from where the head loop
        // stops.
        int i = 1;
        for (; i < n; i++)
        {
            // A trailing '\r' is dropped so that a file saved with Windows line ends still parses.
            string line = lines[i].TrimEnd('\r');
            int sp = line.IndexOf(' ');
            string key = sp < 0 ? line : line[..sp];
            string rest = sp < 0 ? "" : line[(sp + 1)..];
            // Messages count lines from 1, the index from 0.
            int at = i + 1;
            switch (key)
            {
                case "version": version = Word(rest, at, "version"); break;
                case "levels": levels = Word(rest, at, "levels"); break;
                case "palettes": palettes = Word(rest, at, "palettes"); break;
                case "models": models = Word(rest, at, "models"); break;
                case "level-script": script = Json(rest, at, "level-script"); break;
                case "seed": seed = Int(rest, at, "seed"); break;
                case "player":
                    player = true;
                    if (rest == "hand") skill = null;
                    else if (rest.StartsWith("autoplay ", StringComparison.Ordinal) && float.TryParse(rest[9..], NumberStyles.Float, CultureInfo.InvariantCulture, out float k) && k >= 0f && k <= 1f) skill = k;
                    else throw Bad(at, $"player is \"hand\" or \"autoplay\" with a skill from 0 to 1, not \"{rest}\"");
                    break;
                case "setting": settings.Add(Setting(rest, at)); break;
                case "frames":
                {
                    // " cut" is four characters: "120 cut" leaves "120", and the differing lengths
                    // set cut, while plain "120" leaves it false.
                    string count = rest.EndsWith(" cut", StringComparison.Ordinal) ? rest[..^4] : rest;
                    cut = count.Length != rest.Length;
                    frames = Int(count, at, "frames");
                    if (frames < 0) throw Bad(at, "frames needs a count of 0 or more");
                    break;
                }
                default: throw Bad(at, $"\"{Clip(line)}\" is not a line of a replay's head");
            }
            // The break inside the switch leaves only the switch; this one ends the head loop,
            // with i still on the "frames" line.
            if (key == "frames") break;
        }
        if (frames is null) throw new FormatException("it has no \"frames\" line (it is cut short)");
        string? missing = version is null ? "version" : levels is null ? "levels" : palettes is null ? "palettes" : models is null ? "models"
            : script is null ? "level-script" : seed is null ? "seed" : !player ? "player" : null;
        if (missing is not null) throw new FormatException($"its head has no \"{missing}\" line");

        var steps = new List<ReplayStep>();
        var attempts = new List<ReplayAttempt>();
        // Frame numbers are parsed as digits only and so are never negative; starting at -1 lets
        // frame 0 come first.
        int last = -1;
        bool ended = false;
        // The i++ here steps over the "frames" line before the first body line is read.
        for (i++; i < n; i++)
        {
            string line = lines[i].TrimEnd('\r');
            int at = i + 1;
            // Checked before anything else, so even a second "end" is refused.
            if (ended) throw Bad(at, "there is more after \"end\"");
            if (line == "end")
            {
                ended = true;
                continue;
            }
            var words = line.Split(' ');
            if (!int.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw Bad(at, $"\"{Clip(line)}\" does not begin with a frame number");
            // An equal frame is allowed here, because an input line and an attempt line may belong
            // to the same frame.
            if (frame < last) throw Bad(at, $"frame {frame} comes after frame {last}");
            if (frame >= frames) throw Bad(at, $"frame {frame} is past the replay's {frames} frames");
            last = frame;
            if (words.Length > 1 && words[1] == "attempt") attempts.Add(Attempt(words, frame, at));
            else steps.Add(Step(words, frame, at));
        }
        // "end" proves the body is whole: a file broken off at a line boundary would otherwise
        // pass as a shorter run.
        if (!ended) throw new FormatException("it has no \"end\" line (it is cut short)");
        // Frames never fall from line to line, so two steps of one frame are always neighbours and
        // comparing pairs finds them all.
        for (int s = 1; s < steps.Count; s++)
            if (steps[s].Frame == steps[s - 1].Frame) throw new FormatException($"frame {steps[s].Frame} has two input lines");
        // The null-forgiving marks and the .Value calls rely on the checks for "frames" and for a
        // missing head line above.
        return new Replay
        {
            Version = version!, Content = new ContentHash(levels!, palettes!, models!), LevelScript = script!, Seed = seed!.Value,
            AutoplaySkill = skill, Settings = settings, FrameCount = frames.Value, Cut = cut, Steps = steps, Attempts = attempts,
        };
    }

    /// <summary>
    /// Reads the words after the frame number from left to right; a word with arguments moves w
    /// past them. In "12 dt 0.02 at 100 200 down", dt takes word 2, at takes words 4 and 5, and the
    /// loop goes on with down at word 6.
    /// </summary>
    private static ReplayStep Step(string[] words, int frame, int at)
    {
        var step = new ReplayStep { Frame = frame };
        for (int w = 1; w < words.Length; w++)
        {
            switch (words[w])
            {
                case "dt":
                    // The range test is written as a negated "inside" so that NaN, which fails
                    // every comparison, is refused too. The upper bound is just under 60 seconds.
                    if (++w >= words.Length || !float.TryParse(words[w], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt >= 0f && dt < 60f))
                        throw Bad(at, "dt needs the frame's seconds, from 0 up");
                    step.Delta = dt;
                    break;
                case "at":
                    if (w + 2 >= words.Length || !Coordinate(words[w + 1], out float x) || !Coordinate(words[w + 2], out float y))
                        throw Bad(at, "at needs two coordinates in the game view's pixels");
                    step.Position = new Vector2(x, y);
                    w += 2;
                    break;
                // "down" and "held" both start a hold, but only "down" also marks a press in this
                // frame; "up" and "free" differ in the same way over the release.
                case "down": Hold(ref step, true, pressed: true, at); break;
                case "held": Hold(ref step, true, pressed: false, at); break;
                case "up": Lift(ref step, released: true, at); break;
                case "free": Lift(ref step, released: false, at); break;
                // Sets the press alone and leaves Held as it is, so it can stand beside a word
                // that changes the hold, as in "up press".
                case "press": step.Pressed = true; break;
                case "release": step.Released = true; break;
                case "key-down" or "key-held":
                    if (step.KeyHeld is not null) throw Bad(at, "the hold key changes twice in one frame");
                    step.KeyHeld = true;
                    step.KeyPressed |= words[w] == "key-down";
                    break;
                case "key-up":
                    if (step.KeyHeld is not null) throw Bad(at, "the hold key changes twice in one frame");
                    step.KeyHeld = false;
                    break;
                // A press of the key with no change to whether it is held, so it does not count as
                // one of the frame's key changes.
                case "key-tap": step.KeyPressed = true; break;
                case "back": step.Back = true; break;
                case "pause": step.Paused = true; break;
                case "resume": step.Paused = false; break;
                case "nav":
                    // The menu keys of the frame, joined by '+': Up, Down, Left, Right, Next, Previous, Submit.
                    if (++w >= words.Length || Navigation(words[w]) is not { } nav)
                        throw Bad(at, "nav needs the menu keys pressed, joined by '+' (Up, Down, Left, Right, Next, Previous, Submit)");
                    step.Navigation = nav;
                    break;
                case "keycode":
                    // Zero is refused because it is the field's default, which a step without this
                    // word keeps.
                    if (++w >= words.Length || !int.TryParse(words[w], NumberStyles.None, CultureInfo.InvariantCulture, out int code) || code <= 0)
                        throw Bad(at, "keycode needs the code of the key pressed");
                    step.KeyCode = code;
                    break;
                default: throw Bad(at, $"\"{Clip(words[w])}\" is not an input word (dt, at, down, up, held, free, press, release, key-down, key-up, key-held, key-tap, back, pause, resume, nav, keycode)");
            }
        }
        return step;
    }

    /// <summary>
    /// Joins the named keys into one value, or returns null if any name is unknown, empty or None.
    /// Enum.TryParse would also take a comma-separated list, and the IsDefined test turns away a
    /// combination that is not itself a member.
    /// </summary>
    private static NavigationKeys? Navigation(string word)
    {
        var keys = NavigationKeys.None;
        foreach (var name in word.Split('+'))
        {
            // Names only: a number would parse too, and say nothing a reader could check.
            if (name.Length == 0 || !char.IsLetter(name[0]) || !Enum.TryParse(name, ignoreCase: false, out NavigationKeys one) ||
                one == NavigationKeys.None || !Enum.IsDefined(one)) return null;
            keys |= one;
        }
        return keys;
    }

    /// <summary>
    /// Held may be set once per frame, by this method or by Lift, so "down up" on one line is an
    /// error. Pressed is or-ed in, so an earlier "press" is not lost.
    /// </summary>
    private static void Hold(ref ReplayStep step, bool held, bool pressed, int at)
    {
        if (step.Held is not null) throw Bad(at, "the pointer changes twice in one frame");
        step.Held = held;
        step.Pressed |= pressed;
    }

    private static void Lift(ref ReplayStep step, bool released, int at)
    {
        if (step.Held is not null) throw Bad(at, "the pointer changes twice in one frame");
        step.Held = false;
        step.Released |= released;
    }

    /// <summary>
    /// Reads the name=value words after "attempt" in any order, as ReplayAttempt.Line writes them.
    /// Names that are not asked for below are ignored.
    /// </summary>
    private static ReplayAttempt Attempt(string[] words, int frame, int at)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int w = 2; w < words.Length; w++)
        {
            // Splits at the first '='. A word without one, with nothing before it, or with a name
            // already given is refused.
            int eq = words[w].IndexOf('=');
            if (eq <= 0 || !values.TryAdd(words[w][..eq], words[w][(eq + 1)..])) throw Bad(at, $"\"{Clip(words[w])}\" is not a name=value of an attempt");
        }
        // A missing name and a value that is not a whole number give the same message.
        int Get(string name) => values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int x)
            ? x : throw Bad(at, $"the attempt has no whole number {name}=");
        string result = values.GetValueOrDefault("result") ?? "";
        if (result is not (AttemptReport.WON or AttemptReport.BOMB or AttemptReport.RESTART)) throw Bad(at, "the attempt's result is won, bomb or restart");
        return new ReplayAttempt(frame, Get("display-level"), Get("level"), result, Get("score"), Get("frames"), Get("peak"));
    }

    private static KeyValuePair<string, object> Setting(string rest, int at)
    {
        // "KEY" kind value, the key and a text value as JSON strings.
        int close = ClosingQuote(rest, 0);
        if (close < 0 || close + 1 >= rest.Length || rest[close + 1] != ' ') throw Bad(at, "a setting is \"KEY\" int|float|text VALUE");
        string key = Json(rest[..(close + 1)], at, "setting");
        string tail = rest[(close + 2)..];
        int sp = tail.IndexOf(' ');
        string kind = sp < 0 ? tail : tail[..sp], value = sp < 0 ? "" : tail[(sp + 1)..];
        // The int and float arms take only a value that parses, and others fall to the last arm; a
        // bad text value is reported by Json itself. Each value is boxed in its own type, which is
        // what Head needs to write the same kind again.
        return kind switch
        {
            "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) => new(key, i),
            "float" when value.Length == 8 && uint.TryParse(value, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits) =>
                new(key, BitConverter.UInt32BitsToSingle(bits)),
            "text" => new(key, Json(value, at, "setting")),
            _ => throw Bad(at, $"setting \"{Clip(key)}\" needs int, float (8 hex digits of its bits) or text and a value"),
        };
    }

    /// <summary>
    /// Index of the quote that ends the JSON string opening at start, or -1 if none opens or closes
    /// there.
    /// </summary>
    private static int ClosingQuote(string s, int start)
    {
        if (s.Length <= start || s[start] != '"') return -1;
        for (int i = start + 1; i < s.Length; i++)
        {
            // Skips the character after a backslash, so an escaped quote does not end the string
            // and an escaped backslash does not hide the quote after it.
            if (s[i] == '\\') i++;
            else if (s[i] == '"') return i;
        }
        return -1;
    }

    /// <summary>
    /// The float parser accepts "NaN" and "Infinity" as text, hence the finite test; the size must
    /// also stay below one million either way.
    /// </summary>
    private static bool Coordinate(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && MathF.Abs(v) < 1e6f;

    private static string Word(string rest, int at, string name) =>
        rest.Length > 0 && !rest.Contains(' ') ? rest : throw Bad(at, $"{name} needs one word");

    private static int Int(string rest, int at, string name) =>
        int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw Bad(at, $"{name} needs a whole number, not \"{Clip(rest)}\"");

    private static string Json(string rest, int at, string name)
    {
        try
        {
            // The JSON word null is valid but gives no string, so it is refused like unquoted
            // text. The FormatException thrown here is not a JsonException and passes the catch
            // untouched.
            return JsonSerializer.Deserialize<string>(rest) ?? throw Bad(at, $"{name} needs a quoted text");
        }
        catch (JsonException)
        {
            throw Bad(at, $"{name} needs a quoted text");
        }
    }

    /// <summary>
    /// Damaged lines can be very long, so at most 40 characters of one are quoted in a message.
    /// </summary>
    private static string Clip(string s) => LogText.Printable(s.Length > 40 ? s[..40] + "..." : s);

    private static FormatException Bad(int line, string why) => new($"line {line}: {why}");
}

/// <summary>What changed at the input stage in one frame; null for what stayed as it was.</summary>
public struct ReplayStep
{
    /// <summary>
    /// The frame, counted from 0, in which these changes take effect.
    /// </summary>
    public int Frame;
    public float? Delta;
    /// <summary>
    /// Three states: true starts a hold, false ends it, and null keeps whatever the earlier frames
    /// left. Parsing also relies on null to spot a second change in one frame.
    /// </summary>
    public bool? Held;
    public Vector2? Position;
    /// <summary>
    /// These hold for this one frame only and need no null: false simply means it did not happen.
    /// </summary>
    public bool Pressed, Released, Back;
    public bool? KeyHeld;
    public bool KeyPressed;
    public bool? Paused;
    public NavigationKeys Navigation;
    public int KeyCode;
}

/// <summary>An attempt as it ended in the recorded run, to check the replay against.</summary>
public readonly record struct ReplayAttempt(int Frame, int DisplayLevel, int Level, string Result, int Score, int Frames, int Peak)
{
    /// <summary>
    /// The frame is passed in because the report's own Frames is a different number, kept as a
    /// separate field and compared by SameAs.
    /// </summary>
    public static ReplayAttempt Of(AttemptReport r, int frame) => new(frame, r.DisplayLevel, r.Level, r.Result, r.Score, r.Frames, r.MaxMultiplier);

    /// <summary>The fields a replay must play the same; the frame it was seen at is where, not what.</summary>
    public bool SameAs(ReplayAttempt o) =>
        DisplayLevel == o.DisplayLevel && Level == o.Level && Result == o.Result && Score == o.Score && Frames == o.Frames && Peak == o.Peak;

    /// <summary>
    /// The body line that Parse reads back: the names here must match those Attempt asks for, and
    /// the result must contain no space, since the line is split on spaces.
    /// </summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Frame} attempt display-level={DisplayLevel} level={Level} result={Result} score={Score} frames={Frames} peak={Peak}");

    /// <summary>
    /// Wording for people, which Parse cannot read; Line gives the form used in the file.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {DisplayLevel} {Result} with {Score} points in {Frames} frames, peak x{Peak}");
}
