using System.Globalization;
using Platform;
using ZQGameplay;

/// <summary>
/// The shop: every hole skin with its colour, name and what a tap does (wear it, buy it for its price, or the
/// experience level it waits for), and the coins the player has. Its back control pops it off the stack.
/// </summary>
public sealed class ShopScreen : UI.Screen
{

    public Text? Coins { get; set; }
    // One entry a skin, in the catalogue's order.
    public Text[] Captions { get; set; } = Array.Empty<Text>();
    public Image[] Buttons { get; set; } = Array.Empty<Image>();

    [NoClone] private SkinShop.Result? m_last;

    /// <summary>What the last tap came to (tests and tools).</summary>
    public SkinShop.Result? LastResult => m_last;

    protected override void OnCreate() => Refresh();

    /// <summary>The caption of a skin's button for a player of this level with this many coins.</summary>
    public static string Caption(HoleSkin skin, bool owned, bool worn, int playerLevel)
    {
        if (worn) return Strings.Get("shop.wearing");
        if (owned) return Strings.Get("shop.wear");
        if (!SkinShop.IsUnlocked(skin, playerLevel)) return Strings.Format("shop.locked", skin.UnlockLevel);
        return skin.Price.ToString("N0", Language.Info.Culture);
    }

    public void Refresh()
    {
        var settings = Engine.Current.Settings;
        var owned = SkinShop.Owned(settings);
        var worn = SkinShop.Equipped(settings);
        int level = SkinShop.PlayerLevel;
        long money = SimpleBank.Instance.OrNull()?.Money ?? 0;
        if (Coins != null) Coins.Value = money.ToString("N0", Language.Info.Culture);
        for (int i = 0; i < Captions.Length && i < SkinCatalog.All.Count; i++)
        {
            var skin = SkinCatalog.All[i];
            bool has = owned.Contains(skin.Id);
            Captions[i].Value = Caption(skin, has, ReferenceEquals(skin, worn), level);
            if (i < Buttons.Length)
            {
                bool buyable = !has && SkinShop.IsUnlocked(skin, level) && money >= skin.Price;
                Buttons[i].Color = ReferenceEquals(skin, worn) ? ScreenPalette.RowFace : has || buyable ? ScreenPalette.Mint : ScreenPalette.PanelDeep;
                Captions[i].Color = has || buyable ? ScreenPalette.Ink : ScreenPalette.Lilac;
                if (ReferenceEquals(skin, worn)) Captions[i].Color = ScreenPalette.Cream;
            }
        }
    }

    /// <summary>A tap on a skin's button: wear an owned one, else buy it (the purchase wears it too).</summary>
    public void Tap(int index)
    {
        if (index < 0 || index >= SkinCatalog.All.Count) return;
        var settings = Engine.Current.Settings;
        var skin = SkinCatalog.All[index];
        if (SkinShop.Owned(settings).Contains(skin.Id))
        {
            SkinShop.Equip(settings, skin.Id);
            m_last = SkinShop.Result.Owned;
        }
        else m_last = SkinShop.Buy(settings, skin.Id);
        Refresh();
    }
}

/// <summary>A skin's button in the shop.</summary>
public sealed class ShopRow : Component
{
    public ShopScreen? Screen { get; set; }
    public int Index { get; set; }

    public void Tap() => Screen.OrNull()?.Tap(Index);
}

/// <summary>The start screen's shop button: opens the shop over it.</summary>
public sealed class OpenShop : Component
{
    public void Open() => GameScreenManager.PushScreen(GameScreenManager.ScreenID.SHOP, false);
}
