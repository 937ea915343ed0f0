using System.Collections;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// A whole-number display that counts toward each new value, one step every <see cref="m_valueDelay"/>
/// seconds for the widget's life. A new value while a count runs first jumps to the previous target.
/// </summary>
public abstract class CountingWidget : BaseBehaviour
{
    public float m_valueDelay = 0.03f;
    public int m_valueInterpSpeed = 4;

    [NoClone] protected long m_value;
    [NoClone] protected long m_followValue;
    [NoClone] private WaitSeconds? m_wait;
    [NoClone] private RoutineHandle m_count;

    /// <summary>The value being counted to.</summary>
    public long Target => m_value;

    /// <summary>The value shown now.</summary>
    public long Shown => m_followValue;

    public void SetValue(long newValue, bool animate)
    {
        if (animate && newValue == m_value) return;
        m_followValue = animate ? m_value : newValue;
        m_value = newValue;
        WriteText();
    }

    /// <summary>The next shown value on the way from <paramref name="shown"/> to <paramref name="target"/>.</summary>
    protected abstract long Step(long shown, long target);

    protected abstract void WriteText();

    protected void StartCounting()
    {
        // One count per widget: switching it off and on again must not add another.
        if (m_count.IsRunning) return;
        m_count = StartRoutine(Count());
    }

    // Switched off (the component or its object), it stops counting; shown again it counts on.
    protected override void OnEnable()
    {
        if (m_wait != null) StartCounting();
    }

    protected override void OnDisable() => StopRoutine(m_count);

    /// <summary>One step of the count (the routine's body; tools and tests may drive it directly).</summary>
    public void Tick()
    {
        if (m_followValue == m_value) return;
        m_followValue = Step(m_followValue, m_value);
        WriteText();
    }

    /// <summary>Ends the count now: the display shows the value it was counting to.</summary>
    public void Finish()
    {
        if (m_followValue == m_value) return;
        m_followValue = m_value;
        WriteText();
    }

    private IEnumerator Count()
    {
        m_wait ??= new WaitSeconds(m_valueDelay);
        while (true)
        {
            m_wait.Seconds = m_valueDelay;
            yield return m_wait;
            Tick();
        }
    }
}
