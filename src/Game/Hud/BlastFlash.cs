using Platform;

/// <summary>The HUD's white flash when a bomb goes off: the whole picture blinks, then clears within half a second.</summary>
public sealed class BlastFlash : Component
{
    public const float SECONDS = 0.5f;
    public const float PEAK_ALPHA = 0.85f;

    public Image? Flash { get; set; }

    [NoClone] private float m_time = -1f;
    [NoClone] private BasicDelegate? m_onExploded;

    /// <summary>How opaque the flash is now (0 when none).</summary>
    public float Alpha => Flash != null && Flash.SceneObject.ActiveSelf ? Flash.Color.A : 0f;

    protected override void OnCreate()
    {
        m_onExploded = Go;
        Bomb.Exploded += m_onExploded;
        if (Flash != null) Flash.SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => Bomb.Exploded -= m_onExploded;

    private void Go()
    {
        if (GameSettings.ReducedMotionOn) return; // the shock ring still tells the blast
        m_time = 0f;
        Pose();
    }

    protected override void Update()
    {
        if (m_time < 0f) return;
        m_time += Time.DeltaTime; // game time: under the pause menu the flash holds
        Pose();
    }

    private void Pose()
    {
        if (Flash == null) return;
        float left = 1f - m_time / SECONDS;
        if (left <= 0f)
        {
            m_time = -1f;
            Flash.SceneObject.SetActive(false);
            return;
        }
        Flash.SceneObject.SetActive(true);
        Flash.Color = Flash.Color.WithAlpha(PEAK_ALPHA * left * left);
    }
}
