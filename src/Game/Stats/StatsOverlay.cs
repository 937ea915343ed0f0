using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// Frame statistics in the lower left corner of the window, over everything else: frames per second, frame milliseconds
/// (median and worst of the last second), live objects, awake physics bodies and the world's draw calls.
/// Figures are gathered every frame into a fixed ring and the labels change at most four times a second,
/// with cached number strings, so it allocates nothing in steady play.
/// </summary>
public sealed class StatsOverlay : Component
{
    public const int SORT_ORDER = 1000;
    public const double REFRESH_SECONDS = 0.25;
    public const double WINDOW_SECONDS = 1.0;

    private static readonly string[] s_captions = { "fps", "ms median", "ms worst", "objects", "active bodies", "draw calls" };
    private const float ROW_HEIGHT = 44f;
    private const float PANEL_WIDTH = 420f;
    private const int FONT_SIZE = 34;
    private const int MAX_TENTHS = 9_999; // 999.9

    [NoClone] private readonly FrameStats m_frames = new(1024);
    [NoClone] private Text[] m_values = Array.Empty<Text>();
    [NoClone] private long m_lastFrameStamp;
    [NoClone] private long m_lastRefreshStamp;
    [NoClone] private int m_ownObjects;

    /// <summary>The ring of recent frames the labels are made from.</summary>
    public FrameStats Frames => m_frames;

    /// <summary>Off, the overlay stops recording the engine's frames (tests feed <see cref="Frames"/> themselves).</summary>
    public bool RecordFrames { get; set; } = true;

    /// <summary>The value labels, in the order fps, median ms, worst ms, objects, active bodies, draw calls.</summary>
    public IReadOnlyList<Text> Values => m_values;

    /// <summary>Puts the overlay on the engine's window; it survives scene loads. A second call returns the first overlay.</summary>
    public static StatsOverlay Attach(Engine engine)
    {
        var existing = engine.Scenes.FindActiveComponent<StatsOverlay>();
        if (existing != null) return existing;
        var root = WindowOverlay.MakeRoot("StatsOverlay", SORT_ORDER);
        var overlay = root.AddComponent<StatsOverlay>();
        overlay.Build();
        root.SetActive(true);
        return overlay;
    }

    private void Build()
    {
        var panel = new SceneObject("Panel", Transform);
        var rt = panel.AddComponent<RectTransform>();
        // Bottom left: the top of the view holds the HUD's level bar and score.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(PANEL_WIDTH, ROW_HEIGHT * s_captions.Length + 16f);
        rt.AnchoredPosition = new Vector2(16f, 16f);
        var back = panel.AddComponent<Image>();
        back.Color = new Platform.Color(0f, 0f, 0f, 0.55f);
        back.CornerRadius = 8f;
        back.RaycastTarget = false;

        m_values = new Text[s_captions.Length];
        for (int i = 0; i < s_captions.Length; i++)
        {
            var row = new SceneObject(s_captions[i], panel.Transform);
            var rr = row.AddComponent<RectTransform>();
            rr.AnchorMin = rr.AnchorMax = new Vector2(0f, 1f);
            rr.Pivot = new Vector2(0f, 1f);
            rr.SizeDelta = new Vector2(PANEL_WIDTH - 24f, ROW_HEIGHT);
            rr.AnchoredPosition = new Vector2(12f, -8f - i * ROW_HEIGHT);
            Label(row, s_captions[i], TextAnchor.MiddleLeft, new Platform.Color(0.8f, 0.85f, 0.9f));

            var value = new SceneObject("Value", row.Transform);
            value.AddComponent<RectTransform>().StretchToParent();
            m_values[i] = Label(value, "-", TextAnchor.MiddleRight, Platform.Color.White);
        }
        m_ownObjects = 2 + 2 * s_captions.Length; // root, panel, the rows and their values: not the game's
    }

    private static Text Label(SceneObject so, string value, TextAnchor align, Platform.Color color)
    {
        var t = so.AddComponent<Text>();
        t.Value = value;
        t.FontSize = FONT_SIZE;
        t.Alignment = align;
        t.Color = color;
        t.Wrap = false;
        t.RichText = false;
        t.RaycastTarget = false;
        return t;
    }

    protected override void Update()
    {
#pragma warning disable RS0030 // measuring: the overlay shows real frame times and refreshes on real time
        long now = Stopwatch.GetTimestamp();
        // The engine's figure is the previous frame's whole work, the present included (so with vsync on it
        // holds the wait for the display too); the real interval between frames gives the rate.
        if (RecordFrames && m_lastFrameStamp != 0)
            m_frames.Add(Engine.Current.LastFrameMilliseconds, Stopwatch.GetElapsedTime(m_lastFrameStamp, now).TotalSeconds);
        m_lastFrameStamp = now;
        if (m_lastRefreshStamp != 0 && Stopwatch.GetElapsedTime(m_lastRefreshStamp, now).TotalSeconds < REFRESH_SECONDS) return;
#pragma warning restore RS0030
        m_lastRefreshStamp = now;
        Refresh();
    }

    /// <summary>Rewrites the labels from the last second of frames and the engine's counters now.</summary>
    public void Refresh()
    {
        var engine = Engine.Current;
        var last = m_frames.SummarizeLast(WINDOW_SECONDS);
        int objects = Math.Max(0, engine.Scenes.CountObjects() - m_ownObjects);
        int bodies = engine.GetModule<PhysicsWorld>()?.ActiveBodyCount ?? 0;
        int calls = engine.GetModule<WorldRenderer>()?.LastDrawCalls ?? 0;
        m_values[0].SetNumber((long)Math.Round(last.FramesPerSecond));
        SetTenths(m_values[1], last.MedianMs);
        SetTenths(m_values[2], last.WorstMs);
        m_values[3].SetNumber(objects);
        m_values[4].SetNumber(bodies);
        m_values[5].SetNumber(calls);
    }

    /// <summary>One decimal ("2.5"), rounded half away from zero; negatives read 0.0, values past 999.9 read "999+".</summary>
    private static void SetTenths(Text text, double value)
    {
        if (double.IsNaN(value) || value <= 0) value = 0;
        double t = Math.Round(value * 10.0, MidpointRounding.AwayFromZero);
        if (t > MAX_TENTHS)
        {
            text.SetText("999+");
            return;
        }
        int i = (int)t;
        Span<char> chars = stackalloc char[8];
        (i / 10).TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
        chars[n++] = '.';
        chars[n++] = (char)('0' + i % 10);
        text.SetText(chars[..n]);
    }
}
