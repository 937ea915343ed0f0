using Platform;

/// <summary>The multiplier badge's pulse.</summary>
public sealed class MultiplierMeter : Component
{
    public const string ANIM_MULTIPLIERUP = "MultiplierUp";
    private static readonly int s_up = Animator.StringToHash(ANIM_MULTIPLIERUP);

    public Animator? m_animator;

    protected override void OnCreate()
    {
        if (m_animator == null) m_animator = GetComponent<Animator>();
    }

    /// <summary>Pulses the badge from the start of the pulse.</summary>
    public void PulseMeter()
    {
        if (m_animator == null) m_animator = GetComponent<Animator>();
        m_animator.OrNull()?.Play(s_up, 0, 0f);
    }
}
