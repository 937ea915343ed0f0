using Platform;

namespace ZQGameplay;

/// <summary>Destroys its own object a set time after creation; time it spends hidden counts too.</summary>
public sealed class KillMePlease : Component
{
    public float m_killTime;

    [NoClone] private float m_dueAt;
    [NoClone] private bool m_scheduled;
    [NoClone] private RoutineHandle m_kill;

    protected override void OnCreate()
    {
        m_dueAt = Time.Seconds + MathF.Max(0f, m_killTime);
        m_scheduled = true;
    }

    // Hiding the object ends its routines, so each showing (the first one included) waits out what is left.
    protected override void OnEnable()
    {
        if (m_scheduled && !m_kill.IsRunning) m_kill = StartRoutine(Kill());
    }

    private System.Collections.IEnumerator Kill()
    {
        float left = m_dueAt - Time.Seconds;
        if (left > 0f) yield return new WaitSeconds(left);
        Destroy(SceneObject);
    }
}
