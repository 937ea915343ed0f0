using System.Globalization;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// A count-up or count-down timer that writes itself into a label and fires actions at whole seconds.
/// Actions are sorted highest second first and fire once each, at most one per change of the whole second
/// (they are meant for count-downs: an action fires once the second shown is at or below its time).
/// </summary>
public sealed class TimerWidget : BaseBehaviour
{
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>An action at a whole second.</summary>
    public struct TimeAction
    {
        public int time;
        public Action? action;

        public TimeAction(int time, Action action)
        {
            this.time = time;
            this.action = action;
        }
    }

    private static int s_actionTime;

    public Text? m_display;
    public Format m_displayFormat = Format.MINUTES_SECONDS;
    public List<TimeAction> m_timeActions = new();

    [NoClone] private float m_timer;
    [NoClone] private bool m_running;
    [NoClone] private bool m_countDown;
    [NoClone] private float m_time;
    [NoClone] private int m_lastSecond = -1;
    [NoClone] private Action? m_countDownFinishedCallback;

    /// <summary>The whole second at which the last action fired.</summary>
    public static int ActionTime => s_actionTime;

    protected override void OnCreate() => m_timeActions.Sort(static (a, b) => b.time.CompareTo(a.time));

    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    public void StartCountDown(float seconds, Action? callback)
    {
        m_time = m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    public void PauseTimer() => m_running = false;

    public void ResumeTimer() => m_running = true;

    public void Reset() => m_timer = m_countDown ? m_time : 0f;

    public void AddTime(float seconds) => m_timer += seconds;

    public void SetDisplay(Text? text) => m_display = text;

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    protected override void Update()
    {
        if (m_running) Advance(Time.DeltaTime);
    }

    /// <summary>One frame of the timer (the frame update's body).</summary>
    public void Advance(float dt)
    {
        if (m_countDown)
        {
            m_timer -= dt;
            if (m_timer <= 0f)
            {
                m_timer = 0f;
                m_running = false;
                m_countDownFinishedCallback?.Invoke(); // may start the timer again
            }
        }
        else
        {
            m_timer += dt;
        }
        int s = (int)MathF.Floor(m_timer);
        Write(s);
        if (m_timeActions.Count > 0 && s != m_lastSecond)
        {
            var first = m_timeActions[0];
            if (first.time >= s)
            {
                s_actionTime = s;
                m_timeActions.RemoveAt(0);
                first.action?.Invoke();
            }
            m_lastSecond = s;
        }
    }

    private void Write(int s)
    {
        if (m_display == null) return;
        Span<char> buf = stackalloc char[32];
        int n;
        var inv = CultureInfo.InvariantCulture;
        switch (m_displayFormat)
        {
            case Format.SECONDS:
                s.TryFormat(buf, out n, default, inv);
                break;
            case Format.SECONDS_PLUS_1:
                (s + 1).TryFormat(buf, out n, default, inv);
                break;
            default:
                long minutes = (long)MathF.Floor(m_timer / 60f);
                minutes.TryFormat(buf, out n, "00", Locale.Culture);
                buf[n++] = ':';
                (s % 60).TryFormat(buf[n..], out int w, "00", Locale.Culture);
                n += w;
                break;
        }
        m_display.SetText(buf[..n]);
    }
}
