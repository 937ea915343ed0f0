using System.Numerics;
using Platform;

/// <summary>
/// A bomb's blast on the ground: a white-hot core that swells and fades, and a shock ring racing out across the lane,
/// so a bomb reads as an explosion and not as one more gulp. Runs on game time (it holds under the pause menu).
/// </summary>
public sealed class BlastRing : Component
{
    public const float RING_SECONDS = 0.55f, CORE_SECONDS = 0.3f;
    public const float RING_START = 1.2f, RING_END = 16f, CORE_END = 6f;

    public MeshRenderer? Ring { get; set; }
    public MeshRenderer? Core { get; set; }

    [NoClone] private float m_time = -1f;
    [NoClone] private Color m_ringColour, m_coreColour;
    [NoClone] private BasicDelegate? m_onExploded, m_onRestart;

    /// <summary>Seconds since the blast, or -1 when none is on show.</summary>
    public float Age => m_time;

    protected override void OnCreate()
    {
        if (Ring != null) m_ringColour = Ring.SharedMaterial!.Color;
        if (Core != null) m_coreColour = Core.SharedMaterial!.Color;
        m_onExploded = Go;
        m_onRestart = Stop;
        Bomb.Exploded += m_onExploded;
        GameplayEvents.RestartedGame += m_onRestart;
        Show(false);
    }

    protected override void OnDestroy()
    {
        Bomb.Exploded -= m_onExploded;
        GameplayEvents.RestartedGame -= m_onRestart;
    }

    private void Go()
    {
        m_time = 0f;
        Show(true);
        Pose();
    }

    private void Stop()
    {
        m_time = -1f;
        Show(false);
    }

    protected override void LateUpdate()
    {
        if (m_time < 0f) return;
        m_time += Time.DeltaTime;
        if (m_time >= RING_SECONDS)
        {
            Stop();
            return;
        }
        Pose();
    }

    private void Pose()
    {
        float r = m_time / RING_SECONDS;
        float out1 = 1f - (1f - r) * (1f - r); // fast, then slowing
        if (Ring != null)
        {
            float s = RING_START + (RING_END - RING_START) * out1;
            Ring.Transform.LocalScale = new Vector3(s, 1f, s);
            Ring.Material.Color = m_ringColour.WithAlpha(m_ringColour.A * (1f - r));
        }
        if (Core != null)
        {
            float c = Math.Clamp(m_time / CORE_SECONDS, 0f, 1f);
            Core.SceneObject.SetActive(c < 1f);
            float s = 1f + (CORE_END - 1f) * MathF.Sqrt(c);
            Core.Transform.LocalScale = new Vector3(s, 1f, s);
            Core.Material.Color = m_coreColour.WithAlpha(m_coreColour.A * (1f - c));
        }
    }

    private void Show(bool on)
    {
        if (Ring != null) Ring.SceneObject.SetActive(on);
        if (Core != null) Core.SceneObject.SetActive(on);
    }
}
