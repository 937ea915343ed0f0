using Platform;

/// <summary>
/// One look for the hole sold in the shop: the rim's colour and finish, the sparkle trail and the burst of cubes
/// it throws up while eating. The classic skin keeps the level palette's own rim and sparkles.
/// </summary>
public sealed class HoleSkin
{
    public HoleSkin(string id, string name, int price, int unlockLevel, Color? rim, bool glow, Color? trail, Color? burstDark, Color? burstBright)
    {
        Id = id;
        Name = name;
        Price = price;
        UnlockLevel = unlockLevel;
        Rim = rim;
        Glow = glow;
        Trail = trail;
        BurstDark = burstDark;
        BurstBright = burstBright;
    }

    public string Id { get; }
    /// <summary>The key of its name in the string tables.</summary>
    public string Name { get; }
    /// <summary>Coins it costs; 0 for one every player has.</summary>
    public int Price { get; }
    /// <summary>The experience level (as shown, from 1) it needs before it can be bought; 1 for none.</summary>
    public int UnlockLevel { get; }
    /// <summary>The rim's colour; null keeps the palette's.</summary>
    public Color? Rim { get; }
    /// <summary>A glowing rim is drawn flat and bright; otherwise it is lit like the world (a metal finish).</summary>
    public bool Glow { get; }
    public Color? Trail { get; }
    /// <summary>The eating burst's colours, from the dark end to the bright one; null keeps the burst's own.</summary>
    public Color? BurstDark { get; }
    public Color? BurstBright { get; }

    public override string ToString() => $"skin {Id}";
}
