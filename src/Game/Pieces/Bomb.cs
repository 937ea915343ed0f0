using Platform;

/// <summary>The bomb on a bomb piece: fizzes when it counts and shakes the camera when it explodes.</summary>
public sealed class Bomb : Component
{
    private const float SHAKE_DURATION = 0.5f;
    private const float SHAKE_MAGNITUDE = 1f;
    private const float SHAKE_DECREASE = 1f;

    /// <summary>A bomb has been swallowed and its fuse is burning (for the sound of it).</summary>
    public static event BasicDelegate? FuseLit;

    /// <summary>A bomb has gone off.</summary>
    public static event BasicDelegate? Exploded;

    /// <summary>The fizz at the fuse.</summary>
    public ParticleSystem? m_psBomb;
    [NoClone] private CameraController? m_camera;

    protected override void OnCreate()
    {
        m_camera = Camera.Main.OrNull()?.GetComponent<CameraController>();
    }

    public void FizzBomb()
    {
        if (m_psBomb != null) m_psBomb.Play();
        FuseLit?.Invoke();
    }

    public void Explode()
    {
        // The main camera may have been swapped since creation.
        if (m_camera == null) m_camera = Camera.Main.OrNull()?.GetComponent<CameraController>();
        m_camera.OrNull()?.ShakeCamera(SHAKE_DURATION, SHAKE_MAGNITUDE, SHAKE_DECREASE);
        Exploded?.Invoke();
    }
}
