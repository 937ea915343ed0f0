using Platform;

/// <summary>The bomb on a bomb piece: fizzes when it counts and shakes the camera when it explodes.</summary>
public sealed class Bomb : Component
{
    private const float SHAKE_DURATION = 0.5f;
    private const float SHAKE_MAGNITUDE = 1f;
    private const float SHAKE_DECREASE = 1f;

    private static readonly CallbackList<BasicDelegate> s_fuseLit = new("FuseLit");
    private static readonly CallbackList<BasicDelegate> s_exploded = new("Exploded");

    /// <summary>A bomb has been swallowed and its fuse is burning (for the sound of it).</summary>
    public static event BasicDelegate FuseLit { add => s_fuseLit.Add(value); remove => s_fuseLit.Remove(value); }

    /// <summary>A bomb has gone off; a handler that throws is logged and the others (blast, flash, sound) still run.</summary>
    public static event BasicDelegate Exploded { add => s_exploded.Add(value); remove => s_exploded.Remove(value); }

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
        s_fuseLit.Raise(static h => h());
    }

    public void Explode()
    {
        // The main camera may have been swapped since creation.
        if (m_camera == null) m_camera = Camera.Main.OrNull()?.GetComponent<CameraController>();
        m_camera.OrNull()?.ShakeCamera(SHAKE_DURATION, SHAKE_MAGNITUDE, SHAKE_DECREASE);
        s_exploded.Raise(static h => h());
    }
}
