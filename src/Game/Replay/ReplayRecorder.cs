using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;

/// <summary>
/// Writes down what the input stage hands the game each frame, as changes only, with the attempts as they end.
/// Every run records in memory, so a run that crashes or an autoplayed level that fails can keep its replay;
/// <c>--record</c> writes it at the end. Past <see cref="Replay.MAX_BYTES"/> the rest of the run is not recorded.
/// </summary>
public sealed class ReplayRecorder : IInputRelay
{
    // Room kept for the head, the last line and "end".
    private const int HEAD_ROOM = 64 * 1024;

    private readonly StringBuilder m_body = new(16 * 1024);
    private readonly int m_capacity;
    private readonly Task<ContentHash> m_content;
    // The head's length counts toward the cap; it is written on a worker (the JSON writer's first use costs several
    // milliseconds of start-up) and taken at the first frame.
    private Task<int>? m_headTask;
    private int m_headLength = -1;
    private List<KeyValuePair<string, object>> m_settings = new();
    private int m_frames;
    private bool m_cut;
    private float m_delta = float.NaN;
    private bool m_held;
    private bool m_paused;
    private bool m_keyHeld;
    private Vector2 m_position = new(float.NaN);

    public ReplayRecorder(ContentHash content, string levelScript, int seed, float? autoplaySkill, int capacity = Replay.MAX_BYTES)
        : this(Task.FromResult(content), levelScript, seed, autoplaySkill, capacity)
    {
    }

    /// <summary>A recorder whose content fingerprints are still being taken (on a worker, while the game is built).</summary>
    public ReplayRecorder(Task<ContentHash> content, string levelScript, int seed, float? autoplaySkill, int capacity = Replay.MAX_BYTES)
    {
        m_content = content;
        LevelScript = levelScript;
        Seed = seed;
        AutoplaySkill = autoplaySkill;
        m_capacity = capacity;
    }

    public ContentHash Content => m_content.GetAwaiter().GetResult();
    public string LevelScript { get; }
    public int Seed { get; }
    public float? AutoplaySkill { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => m_frames;

    /// <summary>True once the size cap stopped the recording.</summary>
    public bool Cut
    {
        get
        {
            TakeHead();
            return m_cut;
        }
    }

    public bool OwnsPause => false;

    /// <summary>Takes the saved values play starts from (the window's place is not play).</summary>
    public void Begin(SettingsStore settings)
    {
        m_settings = settings.Values().FindAll(static kv => !kv.Key.StartsWith("WINDOW_", StringComparison.Ordinal));
        var values = m_settings;
        m_headLength = -1;
        m_headTask = Task.Run(() => Replay.Head(Replay.GameVersion, Content, LevelScript, Seed, AutoplaySkill, values, 0, false).Length);
    }

    // The length of the head as it stood at the start; a head too long for the cap leaves nothing recorded.
    private void TakeHead()
    {
        if (m_headLength >= 0) return;
        m_headLength = m_headTask?.GetAwaiter().GetResult() ?? 0;
        if (m_headLength > m_capacity - HEAD_ROOM) m_cut = true;
    }

    public void Relay(ref InputFrame f)
    {
        TakeHead();
        if (m_cut) return;
        int frame = m_frames;
        int start = m_body.Length;
        m_body.Append(frame);
        int bare = m_body.Length;
        if (BitConverter.SingleToUInt32Bits(f.Delta) != BitConverter.SingleToUInt32Bits(m_delta))
        {
            m_delta = f.Delta;
            m_body.Append(" dt ").Append(f.Delta.ToString("R", CultureInfo.InvariantCulture));
        }
        bool pressedExplained = false, releasedExplained = false;
        if (f.Held != m_held)
        {
            if (f.Held)
            {
                m_body.Append(f.Pressed ? " down" : " held");
                pressedExplained = f.Pressed;
            }
            else
            {
                m_body.Append(f.Released ? " up" : " free");
                releasedExplained = f.Released;
            }
            m_held = f.Held;
        }
        if (f.Pressed && !pressedExplained) m_body.Append(" press");
        if (f.Released && !releasedExplained) m_body.Append(" release");
        bool keyPressExplained = false;
        if (f.KeyHeld != m_keyHeld)
        {
            keyPressExplained = f.KeyHeld && f.KeyPressed;
            m_body.Append(f.KeyHeld ? (f.KeyPressed ? " key-down" : " key-held") : " key-up");
            m_keyHeld = f.KeyHeld;
        }
        // A press the hold's change does not say: a tap shorter than a frame, or a let-go and press again.
        if (f.KeyPressed && !keyPressExplained) m_body.Append(" key-tap");
        var at = ToDesign(f.Position);
        if (at != m_position)
        {
            m_position = at;
            m_body.Append(" at ").Append(at.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(at.Y.ToString("R", CultureInfo.InvariantCulture));
        }
        if (f.Back) m_body.Append(" back");
        if (f.Navigation != NavigationKeys.None) m_body.Append(" nav ").Append(f.Navigation.ToString().Replace(", ", "+"));
        if (f.KeyCode != 0) m_body.Append(" keycode ").Append(f.KeyCode.ToString(CultureInfo.InvariantCulture));
        if (f.Paused != m_paused)
        {
            m_paused = f.Paused;
            m_body.Append(f.Paused ? " pause" : " resume");
        }
        if (m_body.Length == bare) m_body.Length = start;
        else m_body.Append('\n');
        m_frames++;
        if (m_headLength + m_body.Length > m_capacity - HEAD_ROOM)
        {
            // The frame that does not fit is dropped whole, so the replay ends on a frame it holds all of.
            m_body.Length = start;
            m_frames--;
            m_cut = true;
            GameLog.Warning($"The replay is full ({m_capacity / (1024 * 1024)} MB) at frame {m_frames}; the rest of the run is not recorded.");
        }
    }

    /// <summary>An attempt that ended after the last recorded frame.</summary>
    public void Attempt(AttemptReport report)
    {
        TakeHead();
        if (m_cut || m_frames == 0) return;
        m_body.Append(ReplayAttempt.Of(report, m_frames - 1).Line()).Append('\n');
    }

    /// <summary>The whole replay as it stands.</summary>
    public byte[] ToBytes()
    {
        TakeHead();
        string head = Replay.Head(Replay.GameVersion, Content, LevelScript, Seed, AutoplaySkill, m_settings, m_frames, m_cut);
        return Encoding.UTF8.GetBytes(head + m_body + "end\n");
    }

    /// <summary>Writes the replay (beside its name, renamed into place).</summary>
    public void Save(string path) => OutputFile.WriteAllBytes(path, ToBytes());

    /// <summary>
    /// Saves the replay as <paramref name="name"/> in the first folder that takes it; the file's full path, or null
    /// when none did (the run's own failure line is said either way).
    /// </summary>
    public string? SaveIn(IEnumerable<string> folders, string name)
    {
        foreach (var folder in folders)
        {
            try
            {
                string file = Path.GetFullPath(Path.Combine(folder, name));
                if (Directory.Exists(file)) continue;
                Save(file);
                return file;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
            }
        }
        return null;
    }

    // Pointer positions are kept in the game view's design pixels, so a replay plays the same in any window size.
    internal static Vector2 ToDesign(Vector2 window)
    {
        var v = Screen.View;
        var design = Screen.DesignSize;
        if (v.Width <= 0 || v.Height <= 0) return window;
        return new Vector2((window.X - v.X) * (design.X / v.Width), (window.Y - v.Y) * (design.Y / v.Height));
    }

    internal static Vector2 ToWindow(Vector2 at)
    {
        var v = Screen.View;
        var design = Screen.DesignSize;
        return new Vector2(v.X + at.X * (v.Width / design.X), v.Y + at.Y * (v.Height / design.Y));
    }
}
