/*
 * Keeps two level labels and a progress bar in step with ExperienceManager. OnCreate subscribes to
 * its events, takes the current state through Init and starts one endless routine that calls Tick
 * every m_valueDelay seconds. SetValue decides where the bar stands and where it is heading; Tick
 * does the moving, and Write copies m_followValue to the image. The routine stops while the widget
 * is disabled and starts again on enable, and OnDestroy removes the handlers.
 */
using System.Collections;
using System.Globalization;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// The experience level (1-based) and the next, with a bar that fills smoothly toward the progress;
/// decreases and level-ups set the bar at once.
/// </summary>
public sealed class ExperienceWidget : BaseBehaviour
{
    public Text? m_levelText;
    public Text? m_nextLevelText;
    public Image? m_progressImage;
    public string m_suffix = string.Empty;
    public string m_prefix = string.Empty;
    public int m_valueInterpSpeed = 4;
    public float m_valueDelay = 0.03f;
    public float m_stepValue = 0.02f;

    [NoClone] private float m_value;
    [NoClone] private float m_followValue;
    [NoClone] private WaitSeconds? m_wait;
    [NoClone] private RoutineHandle m_fill;
    [NoClone] private Action<float>? m_onXp;
    [NoClone] private Action<int>? m_onLevel;

    public float Target => m_value;
    public float Shown => m_followValue;

    protected override void OnCreate()
    {
        m_onXp = HandleXPChanged;
        m_onLevel = HandleLevelUp;
        ExperienceManager.XPChanged += m_onXp;
        ExperienceManager.LevelUp += m_onLevel;
        Init();
        StartFilling();
    }

    private void StartFilling()
    {
        // One fill per widget: switching it off and on again must not add another.
        if (m_fill.IsRunning) return;
        m_fill = StartRoutine(Fill());
    }

    // Switched off (the component or its object), it stops filling; shown again it fills on.
    protected override void OnEnable()
    {
        // m_wait is first set inside Fill, so an enable that comes before any fill has begun
        // starts nothing here and leaves the first start to OnCreate.
        if (m_wait != null) StartFilling();
    }

    protected override void OnDisable() => StopRoutine(m_fill);

    protected override void OnDestroy()
    {
        if (m_onXp != null) ExperienceManager.XPChanged -= m_onXp;
        if (m_onLevel != null) ExperienceManager.LevelUp -= m_onLevel;
        base.OnDestroy();
    }

    public void HandleXPChanged(float obj) => SetValue(obj, true);

    public void HandleLevelUp(int obj) => Init();

    public void Init()
    {
        var m = ExperienceManager.Instance;
        if (m == null) return;
        int level = m.Level;
        if (m_levelText != null) m_levelText.Value = LevelLabel(level + 1);
        if (m_nextLevelText != null) m_nextLevelText.Value = LevelLabel(level + 2);
        float v = m.CurrentXPNormalized;
        m_value = v;
        SetValue(v, false);
    }

    private string LevelLabel(int number) => string.Concat(m_prefix, " ", number.ToString(CultureInfo.CurrentCulture), " ", m_suffix);

    /// <summary>
    /// An animated change first puts the bar on the previous target: shown 0.3 on the way to 0.4, a
    /// new 0.6 gives shown 0.4 and target 0.6. An animated decrease keeps the old fill until the
    /// next Tick, which snaps it down.
    /// </summary>
    public void SetValue(float newValue, bool animate)
    {
        if (animate && Approximately(newValue, m_value)) return;
        m_followValue = animate ? m_value : newValue;
        m_value = newValue;
        Write();
    }

    /// <summary>One step of the fill.</summary>
    public void Tick()
    {
        float gap = m_value - m_followValue;
        // A negative gap is also below m_stepValue, so a decrease snaps here, as does the last
        // short stretch of a rise.
        if (Approximately(m_followValue, m_value) || gap < m_stepValue)
        {
            if (m_followValue == m_value) return;
            m_followValue = m_value;
        }
        else
        {
            // With the defaults, a gap of 0.5 moves 0.125, and a gap of 0.06 moves 0.02 rather
            // than 0.015. Neither overshoots, because the gap is at least m_stepValue here.
            float step = m_valueInterpSpeed > 0 ? gap / m_valueInterpSpeed : m_stepValue;
            if (step < m_stepValue) step = m_stepValue;
            m_followValue += step;
        }
        Write();
    }

    /// <summary>Ends the fill now: the bar shows the progress it was filling toward.</summary>
    public void Finish()
    {
        if (m_followValue == m_value) return;
        m_followValue = m_value;
        Write();
    }

    private void Write()
    {
        if (m_progressImage != null) m_progressImage.FillAmount = m_followValue;
    }

    private IEnumerator Fill()
    {
        m_wait ??= new WaitSeconds(m_valueDelay);
        while (true)
        {
            m_wait.Seconds = m_valueDelay;
            yield return m_wait;
            Tick();
        }
    }

    /// <summary>
    /// The tolerance scales with the larger value; the second term lets two zeros count as equal,
    /// since 0 &lt; 0 would fail.
    /// </summary>
    private static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
