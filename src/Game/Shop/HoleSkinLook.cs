using Platform;

/// <summary>
/// On the hole: puts the equipped skin on the rim, the sparkle trail and the eating burst, after each level's
/// palette (which recolours them at every spawn) and whenever another skin is worn. The hole's own tints (ice,
/// flashes) take whatever this sets as their base.
/// </summary>
public sealed class HoleSkinLook : Component
{
    public MeshRenderer? Rim { get; set; }
    public ParticleSystem? Trail { get; set; }
    public ParticleSystem? Burst { get; set; }

    [NoClone] private bool m_dirty = true;
    [NoClone] private MinMaxColor m_burstOwn;
    [NoClone] private bool m_haveBurstOwn;
    [NoClone] private HoleSkin? m_worn;

    /// <summary>The skin on the hole now.</summary>
    public HoleSkin? Worn => m_worn;

    protected override void OnCreate()
    {
        GameplayEvents.RecolourEvent += MarkDirty;
        SkinShop.EquippedChanged += MarkDirty;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.RecolourEvent -= MarkDirty;
        SkinShop.EquippedChanged -= MarkDirty;
    }

    private void MarkDirty() => m_dirty = true;

    // Before the hole's tint in the late update, so the tint starts from the skin.
    protected override void Update()
    {
        if (!m_dirty) return;
        m_dirty = false;
        Apply(SkinShop.Equipped(Engine.Current.Settings));
    }

    private void Apply(HoleSkin skin)
    {
        m_worn = skin;
        if (Burst != null && !m_haveBurstOwn)
        {
            m_burstOwn = Burst.Main.StartColor;
            m_haveBurstOwn = true;
        }
        if (Rim != null)
        {
            var m = Rim.Material;
            m.Lit = !skin.Glow;
            // The classic rim is the palette's own colour.
            if (skin.Rim is { } rim) m.Color = rim;
            else Recolourer().OrNull()?.RecolourScene();
        }
        if (Trail != null)
        {
            if (skin.Trail is { } trail) Trail.Main.StartColor = trail;
            else Trail.GetComponent<Recolour>().OrNull()?.RecolourScene();
        }
        if (Burst != null)
            Burst.Main.StartColor = skin.BurstDark is { } dark && skin.BurstBright is { } bright ? new MinMaxColor(dark, bright) : m_burstOwn;
    }

    private Recolour? Recolourer() => Rim == null ? null : Rim.GetComponent<Recolour>();
}
