using Platform;

/// <summary>
/// The bomb's red warning light: dark far away, then blinking, faster the nearer the bomb is to the hole,
/// so a bomb is told from a bad piece before it arrives.
/// </summary>
public sealed class BombLight : Component
{
    public static readonly Color OFF = Color.FromBytes(0x5A, 0x10, 0x10);
    public static readonly Color ON = Color.FromBytes(0xFF, 0x2A, 0x1A);
    /// <summary>Farther than this the light is steady and dark.</summary>
    public const float START_Z = 60f;
    public const float SLOW_PERIOD = 0.8f, FAST_PERIOD = 0.16f;

    [NoClone] private MeshRenderer? m_renderer;
    [NoClone] private float m_phase;

    public bool IsLit { get; private set; }

    protected override void OnCreate() => m_renderer = GetComponent<MeshRenderer>();

    /// <summary>Seconds of one blink at a distance from the hole; 0 for no blinking.</summary>
    public static float Period(float z)
    {
        if (z > START_Z) return 0f;
        float near = Math.Clamp(1f - z / START_Z, 0f, 1f);
        return SLOW_PERIOD + (FAST_PERIOD - SLOW_PERIOD) * near;
    }

    protected override void Update()
    {
        float period = Period(Transform.Position.Z);
        bool lit = false;
        if (period > 0f)
        {
            m_phase = (m_phase + Time.DeltaTime / period) % 1f;
            lit = m_phase < 0.5f;
        }
        if (lit == IsLit || m_renderer == null) return;
        IsLit = lit;
        m_renderer.Material.Color = lit ? ON : OFF;
    }
}
