using System.Numerics;
using Platform;

/// <summary>
/// What the hole shows beyond its size: a rim that never shrinks below a ring the player can see (and
/// shows faintly through the pieces over it), an icy rim and pit for the whole freeze, a short red flash
/// and a small shake when a bad piece falls in, and a bright flash when a bomb goes off.
/// </summary>
public sealed class HoleLook : Component
{
    /// <summary>The closed rim's outer radius in world units: about a cube and a half across.</summary>
    public const float MIN_RIM_RADIUS = 0.62f;
    public const float RIM_MESH_RADIUS = 0.5f;
    public const float RIM_SCALE = 1.1f;
    public const float BAD_FLASH_SECONDS = 0.35f;
    public const float BOMB_FLASH_SECONDS = 0.6f;
    public const float ICE_EASE = 12f;
    public const float BAD_SHAKE_SECONDS = 0.18f, BAD_SHAKE_MAGNITUDE = 0.12f;
    public static readonly Color ICE_RIM = Color.FromBytes(0x1E, 0xB4, 0xFF);
    public static readonly Color ICE_PIT = Color.FromBytes(0x3C, 0x8C, 0xD8);
    public static readonly Color BAD_FLASH = Color.FromBytes(0xFF, 0x2E, 0x3A);
    public static readonly Color BOMB_FLASH = Color.FromBytes(0xFF, 0xE2, 0x9A);
    // The colour-blind-safe look tells the states by lightness and rhythm, not hue: a bad piece darkens the rim
    // (a bomb still whitens it), and a frozen rim blinks dark and light while it stays grown.
    public static readonly Color SAFE_BAD_FLASH = Color.FromBytes(0x14, 0x10, 0x1C);
    public static readonly Color SAFE_ICE_DARK = Color.FromBytes(0x14, 0x10, 0x1C);
    public static readonly Color SAFE_ICE_LIGHT = Color.FromBytes(0xF4, 0xF8, 0xFF);
    public const float SAFE_ICE_BLINK_HZ = 3f;
    public const float THROUGH_ALPHA = 0.55f;
    /// <summary>The frozen rim grows by this share and shows through the pieces almost whole.</summary>
    public const float ICE_GROWTH = 0.6f, ICE_THROUGH_ALPHA = 0.9f;

    public PlayerHole? Hole { get; set; }
    public MeshRenderer? Rim { get; set; }
    public MeshRenderer? Pit { get; set; }
    /// <summary>A copy of the rim drawn over everything, faint, so the ring shows under the pieces.</summary>
    public MeshRenderer? RimThrough { get; set; }

    [NoClone] private Color m_rimBase, m_pitBase, m_rimShown, m_pitShown;
    [NoClone] private bool m_haveBase;
    [NoClone] private float m_ice, m_badFlash, m_bombFlash;

    /// <summary>0 to 1: how icy the hole looks now.</summary>
    public float Ice => m_ice;
    public float BadFlash => m_badFlash;
    public float BombFlash => m_bombFlash;
    public Color RimColour => Rim != null ? Rim.Material.Color : default;
    public Color PitColour => Pit != null ? Pit.Material.Color : default;

    protected override void OnCreate()
    {
        GameplayEvents.BlockAteEvent += GameplayEvents_BlockAteEvent;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        Bomb.Exploded += Bomb_Exploded;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        Bomb.Exploded -= Bomb_Exploded;
    }

    public void GameplayEvents_BlockAteEvent(bool positive, float damage)
    {
        if (positive) return;
        if (!GameSettings.ReducedMotionOn) m_badFlash = 1f;
        // A small jolt; a bomb's bigger shake in progress is left alone.
        var camera = Camera.Main.OrNull()?.GetComponent<CameraController>();
        if (camera != null && !camera.IsShaking) camera.ShakeCamera(BAD_SHAKE_SECONDS, BAD_SHAKE_MAGNITUDE, 1f);
    }

    private void GameplayEvents_RestartedGame()
    {
        m_badFlash = m_bombFlash = m_ice = 0f;
    }

    private void Bomb_Exploded()
    {
        if (!GameSettings.ReducedMotionOn) m_bombFlash = 1f;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        bool frozen = Hole != null && Hole.IsFrozen;
        m_ice = frozen ? MathF.Min(1f, m_ice + ICE_EASE * dt) : MathF.Max(0f, m_ice - ICE_EASE * dt);
        m_badFlash = MathF.Max(0f, m_badFlash - dt / BAD_FLASH_SECONDS);
        m_bombFlash = MathF.Max(0f, m_bombFlash - dt / BOMB_FLASH_SECONDS);
        KeepRimInSight();
        Tint();
    }

    private void KeepRimInSight()
    {
        if (Hole == null || Rim == null) return;
        float holeScale = MathF.Max(1e-3f, Hole.Transform.LocalScale.X);
        float s = MathF.Max(RIM_SCALE, MIN_RIM_RADIUS / (RIM_MESH_RADIUS * holeScale)) * (1f + ICE_GROWTH * m_ice);
        Rim.Transform.LocalScale = new Vector3(s, 1f, s);
    }

    private void Tint()
    {
        if (Rim == null || Pit == null) return;
        // The palette recolours the materials at each level; whatever differs from what was shown is the new base.
        var rim = Rim.Material;
        var pit = Pit.Material;
        if (!m_haveBase || rim.Color != m_rimShown) m_rimBase = rim.Color;
        if (!m_haveBase || pit.Color != m_pitShown) m_pitBase = pit.Color;
        m_haveBase = true;
        bool safe = GameSettings.IsOn(GameSettings.ColourBlindLook);
        var iceRim = ICE_RIM;
        if (safe) iceRim = MathF.Sin(Time.Seconds * MathF.Tau * SAFE_ICE_BLINK_HZ) >= 0f ? SAFE_ICE_LIGHT : SAFE_ICE_DARK;
        var bad = safe ? SAFE_BAD_FLASH : BAD_FLASH;
        var r = Color.Lerp(m_rimBase, iceRim, m_ice);
        var p = Color.Lerp(m_pitBase, ICE_PIT, m_ice * 0.75f);
        r = Color.Lerp(r, bad, m_badFlash);
        p = Color.Lerp(p, bad, m_badFlash * 0.35f);
        r = Color.Lerp(r, BOMB_FLASH, m_bombFlash);
        p = Color.Lerp(p, BOMB_FLASH, m_bombFlash * 0.8f);
        rim.Color = r;
        pit.Color = p;
        m_rimShown = r;
        m_pitShown = p;
        if (RimThrough != null) RimThrough.Material.Color = r.WithAlpha(THROUGH_ALPHA + (ICE_THROUGH_ALPHA - THROUGH_ALPHA) * m_ice);
    }
}
