using Platform;
using ZQGameplay;

/// <summary>
/// What the player owns and wears, kept in the settings store ("SkinsOwned": skin ids separated by commas,
/// "SkinEquipped"), and the purchase: the coins and the owned list change in one call, inside one frame, and the
/// store is written whole only between frames, so a save (or a kill) keeps both or neither.
/// </summary>
public static class SkinShop
{
    public const string OWNED_KEY = "SkinsOwned", EQUIPPED_KEY = "SkinEquipped";

    public enum Result { Bought, Owned, Locked, TooDear, Unknown }

    /// <summary>Raised when the equipped skin changes.</summary>
    public static event BasicDelegate? EquippedChanged;

    /// <summary>Ids owned: the free ones always, then those stored (an id no skin has is left out).</summary>
    public static HashSet<string> Owned(SettingsStore settings)
    {
        var owned = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in SkinCatalog.All)
            if (s.Price == 0) owned.Add(s.Id);
        foreach (var id in settings.GetString(OWNED_KEY, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (SkinCatalog.Find(id) != null) owned.Add(id);
        return owned;
    }

    /// <summary>The skin worn: the stored one if it is owned, else the classic.</summary>
    public static HoleSkin Equipped(SettingsStore settings)
    {
        string id = settings.GetString(EQUIPPED_KEY, SkinCatalog.CLASSIC);
        var skin = SkinCatalog.Find(id);
        return skin != null && Owned(settings).Contains(id) ? skin : SkinCatalog.Find(SkinCatalog.CLASSIC)!;
    }

    /// <summary>The experience level as the player sees it (from 1).</summary>
    public static int PlayerLevel => (ExperienceManager.Instance.OrNull()?.Level ?? 0) + 1;

    public static bool IsUnlocked(HoleSkin skin, int playerLevel) => playerLevel >= skin.UnlockLevel;

    /// <summary>Buys a skin and wears it: refused when owned, locked by the experience level, or dearer than the bank holds.</summary>
    public static Result Buy(SettingsStore settings, string id)
    {
        var skin = SkinCatalog.Find(id);
        if (skin == null) return Result.Unknown;
        var owned = Owned(settings);
        if (owned.Contains(id)) return Result.Owned;
        if (!IsUnlocked(skin, PlayerLevel)) return Result.Locked;
        var bank = SimpleBank.Instance;
        if (bank == null || !bank.Purchase(skin.Price)) return Result.TooDear;
        // In the same call as the coins: nothing saves the store between the two.
        owned.Add(id);
        var list = new List<string>();
        foreach (var s in SkinCatalog.All)
            if (owned.Contains(s.Id) && s.Price > 0) list.Add(s.Id);
        settings.SetString(OWNED_KEY, string.Join(',', list));
        Equip(settings, id);
        return Result.Bought;
    }

    /// <summary>Wears an owned skin; false (nothing changes) for one not owned.</summary>
    public static bool Equip(SettingsStore settings, string id)
    {
        if (!Owned(settings).Contains(id)) return false;
        settings.SetString(EQUIPPED_KEY, id);
        EquippedChanged?.Invoke();
        return true;
    }
}
