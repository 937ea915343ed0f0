using System.Globalization;
using System.Numerics;
using Platform;
using UI;
using ZQGameplay;

/// <summary>
/// The live loop's panel along the bottom of the view: the level, its target, the attempt's time and the
/// multiplier; and under the HUD's top bar the error of a content file that did not load. Designer-facing, so always English.
/// It takes no input, and its labels are written from characters, so it allocates nothing in steady play.
/// </summary>
public sealed class WatchPanel : Component
{
    public const int SORT_ORDER = 450; // over the screens and the pause menu, under the pop-ups
    private const float WIDTH = 520f;
    private const float ROW = 34f;
    private const float ERROR_HEIGHT = 92f;
    // Just under the HUD's level bar and score, clear of the hole.
    private const float ERROR_TOP = 192f;

    [NoClone] private Text? m_status;
    [NoClone] private Image? m_errorBox;
    [NoClone] private Text? m_error;
    [NoClone] private string? m_shownError;
    [NoClone] private float m_attemptSeconds;
    [NoClone] private bool m_attemptRunning;
    [NoClone] private readonly char[] m_line = new char[96];

    /// <summary>The status line as shown: "LEVEL 2/12   TARGET 40   12.3 s   x2".</summary>
    public string StatusText => m_status.OrNull()?.Value ?? "";

    /// <summary>The error on show, or null while every watched file is in play.</summary>
    public string? ErrorText => m_errorBox != null && m_errorBox.SceneObject.ActiveSelf ? m_error.OrNull()?.Value : null;

    /// <summary>Seconds of game time the current attempt has run (held once it is won or a bomb is eaten).</summary>
    public float AttemptSeconds => m_attemptSeconds;

    internal static WatchPanel Build(SceneObject root)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(540f, 960f);
        scaler.MatchWidthOrHeight = 0.5f;
        var panel = root.AddComponent<WatchPanel>();
        var bottom = new Vector2(0.5f, 0f);

        var bar = UiBuild.Box(root.Transform, "WatchBar", bottom, new Vector2(0f, 8f + ROW * 0.5f), new Vector2(WIDTH, ROW),
            new Color(0.05f, 0.07f, 0.12f, 0.78f), radius: 8f, raycastTarget: false);
        panel.m_status = UiBuild.Label(bar.Transform, "Status", "", 17, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WIDTH - 20f, ROW),
            TextAnchor.MiddleLeft, Color.White, Typeface.Text, raycastTarget: false);
        panel.m_status.Wrap = false;
        panel.m_status.RichText = false;
        var hint = UiBuild.Label(bar.Transform, "Keys", "PgUp/PgDn level", 13, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WIDTH - 20f, ROW),
            TextAnchor.MiddleRight, new Color(0.72f, 0.78f, 0.86f), Typeface.Text, raycastTarget: false);
        hint.RichText = false;

        panel.m_errorBox = UiBuild.Box(root.Transform, "WatchError", new Vector2(0.5f, 1f), new Vector2(0f, -ERROR_TOP - ERROR_HEIGHT * 0.5f),
            new Vector2(WIDTH, ERROR_HEIGHT), new Color(0.42f, 0.05f, 0.07f, 0.92f), radius: 8f, raycastTarget: false);
        panel.m_error = UiBuild.Label(panel.m_errorBox.Transform, "Message", "", 16, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(WIDTH - 24f, ERROR_HEIGHT - 16f), TextAnchor.MiddleLeft, Color.White, Typeface.Text, raycastTarget: false);
        panel.m_error.Wrap = true;
        panel.m_error.RichText = false;
        panel.m_error.ShrinkToFit = true;
        panel.m_error.MinFontSize = 11;
        panel.m_errorBox.SceneObject.SetActive(false);
        return panel;
    }

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
    }

    private void GameplayEvents_GameStarted()
    {
        m_attemptSeconds = 0f;
        m_attemptRunning = true;
    }

    private void GameplayEvents_RestartedGame()
    {
        m_attemptSeconds = 0f;
        m_attemptRunning = false;
    }

    private void GameplayEvents_AllCubesAteEvent() => m_attemptRunning = false;

    /// <summary>Writes the status line from the game now, and shows <paramref name="error"/> (or hides the box for null).</summary>
    public void Show(string? error)
    {
        var gm = GameManager.Instance;
        if (m_attemptRunning && gm != null && !gm.BombConsumedThisAttempt) m_attemptSeconds += Time.DeltaTime;
        if (!ReferenceEquals(error, m_shownError))
        {
            m_shownError = error;
            if (m_errorBox != null) m_errorBox.SceneObject.SetActive(error is not null);
            if (m_error != null && error is not null) m_error.Value = "Not reloaded: " + error + ". The old content plays on.";
        }
        if (m_status == null) return;
        int level = GameProgressManager.Level;
        int count = gm != null ? gm.LevelCount : 0;
        int target = 0;
        if (gm != null && count > 0 && gm.GetLevelCommandList(level) is { Count: > 0 } commands && commands[0] is TargetCommand t) target = t.targetCubes;
        var hud = ScreenManager.Instance.OrNull()?.GetCurrentScreen() as GameScreen;
        int multiplier = hud != null ? hud.Multiplier : 1;

        var line = m_line.AsSpan();
        int n = 0;
        Put(line, ref n, "LEVEL ");
        Put(line, ref n, Math.Min(level, Math.Max(count - 1, 0)) + 1);
        Put(line, ref n, "/");
        Put(line, ref n, count);
        Put(line, ref n, "   TARGET ");
        Put(line, ref n, target);
        Put(line, ref n, "   ");
        int tenths = (int)Math.Min(m_attemptSeconds * 10f, 99_999f);
        Put(line, ref n, tenths / 10);
        Put(line, ref n, ".");
        Put(line, ref n, tenths % 10);
        Put(line, ref n, " s   x");
        Put(line, ref n, multiplier);
        m_status.SetText(line[..n]);
    }

    private static void Put(Span<char> into, ref int n, string text)
    {
        text.AsSpan().CopyTo(into[n..]);
        n += text.Length;
    }

    private static void Put(Span<char> into, ref int n, int value)
    {
        value.TryFormat(into[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }
}
