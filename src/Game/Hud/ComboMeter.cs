using Platform;

/// <summary>The combo gauge's mood: calm, warming up or on fire, as animator states.</summary>
public sealed class ComboMeter : Component
{
    public const string ANIM_MIDCOMBO = "MidCombo";
    public const string ANIM_FULLCOMBO = "FullCombo";
    public const string ANIM_NOCOMBO = "NoCombo";
    private static readonly int s_mid = Animator.StringToHash(ANIM_MIDCOMBO);
    private static readonly int s_full = Animator.StringToHash(ANIM_FULLCOMBO);
    private static readonly int s_none = Animator.StringToHash(ANIM_NOCOMBO);

    public Animator? m_animator;

    protected override void OnCreate()
    {
        if (m_animator == null) m_animator = GetComponent<Animator>();
    }

    public void PlayMidCombo() => Play(s_mid);

    public void PlayFullCombo() => Play(s_full);

    public void PlayNoCombo() => Play(s_none);

    // Asked on every combo change: a state that already plays keeps running.
    private void Play(int hash)
    {
        if (m_animator == null) m_animator = GetComponent<Animator>();
        m_animator.OrNull()?.Play(hash);
    }
}
