/*
 * Runs the skin shop on a headless game whose bank balance and experience level each test chooses.
 * Start writes both values into the settings before the game scene loads, and the tests then call
 * SkinShop directly or tap the ShopScreen. Balance, owned skins and the worn skin are kept in the
 * same settings, and HoleSkinLook takes up a change of skin on a later frame. The disk test looks
 * at what was really saved by opening new SettingsStore objects on the same folder. Start leaves
 * its host in m_host, which Dispose closes.
 */
using Game.Tests.App;
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Progression;

/// <summary>The skin shop on the shipped content: prices against a win's pay, the unlock rules, a purchase kept whole, the skin worn in play.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-shop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null when a test starts no game, and set back to null by the disk test once it has closed
    /// the host itself.
    /// </summary>
    private HeadlessHost? m_host;

    public void Dispose()
    {
        // The host goes before the folder, since it may be working in it.
        m_host?.Dispose();
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    // A game on a data folder with this much in the bank at this experience level (as shown, from 1).
    private HeadlessHost Start(long coins, int shownLevel, bool onDisk = false)
    {
        SingletonState.ResetAllForTesting();
        // The log is shared by the process; clearing it makes a later error count belong to this
        // game.
        GameLog.Clear();
        m_host = new HeadlessHost(onDisk ? new EngineOptions { DataDir = m_dir, Seed = 3 } : new EngineOptions { InMemory = true, Seed = 3 });
        var s = m_host.Engine.Settings;
        s.SetString(SimpleBank.PREFS_BANK, coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The stored level counts from 0 and the shown one from 1, so level 3 is stored as 2.
        s.SetInt(ExperienceManager.CURRENT_LEVEL, shownLevel - 1);
        GameScene.Register(m_host.Engine, LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        m_host.Steps(3);
        return m_host;
    }

    [Fact]
    public void The_first_skin_takes_three_strong_wins_or_five_weak_ones()
    {
        // Free skins are left out, or the lowest price would be 0 and the comparisons below would
        // mean nothing.
        int first = SkinCatalog.All.Where(s => s.Price > 0).Min(s => s.Price);
        // x6 pays 80 and x1 pays 30, so the first price must be above 160 here and above 120
        // below; sunny's 200 satisfies both.
        Assert.True(2 * PlayerProgression.CoinsFor(6) < first, "two wins at x6 buy it");
        Assert.True(3 * PlayerProgression.CoinsFor(5) >= first, "three wins at x5 do not");
        Assert.True(4 * PlayerProgression.CoinsFor(1) < first, "four scraped wins buy it");
        Assert.True(5 * PlayerProgression.CoinsFor(2) >= first, "five wins at x2 do not");
        // The catalogue must be listed from cheap to dear. OrderBy keeps equal prices in their
        // listed order, so ties pass.
        Assert.Equal(SkinCatalog.All.OrderBy(s => s.Price).Select(s => s.Id), SkinCatalog.All.Select(s => s.Id));
    }

    /// <summary>
    /// The rows sit on both sides of a limit: 199 and 200 coins, levels 2 and 3, levels 7 and 8.
    /// Locked comes back even with 5000 coins, so money does not replace the level. chrome costs
    /// 5000 - 4400 = 600.
    /// </summary>
    [Theory]
    // skin, coins, shown experience level -> result, coins left
    [InlineData("sunny", 200, 1, SkinShop.Result.Bought, 0)] // exactly what it costs
    [InlineData("sunny", 199, 1, SkinShop.Result.TooDear, 199)]
    [InlineData("chrome", 5000, 2, SkinShop.Result.Locked, 5000)] // waits for level 3
    [InlineData("chrome", 5000, 3, SkinShop.Result.Bought, 4400)]
    [InlineData("galaxy", 5000, 7, SkinShop.Result.Locked, 5000)]
    [InlineData("galaxy", 1400, 8, SkinShop.Result.Bought, 0)]
    [InlineData("classic", 100, 1, SkinShop.Result.Owned, 100)] // every player has it
    [InlineData("nope", 100, 1, SkinShop.Result.Unknown, 100)]
    public void A_skin_is_bought_only_when_unlocked_and_paid_for_and_then_worn(string id, long coins, int level, SkinShop.Result expected, long left)
    {
        var s = Start(coins, level).Engine.Settings;
        Assert.Equal(expected, SkinShop.Buy(s, id));
        Assert.Equal(left, SimpleBank.Instance!.Money);
        bool bought = expected == SkinShop.Result.Bought;
        // classic counts as owned with no purchase; any other skin must have been bought just now.
        Assert.Equal(bought || id == "classic", SkinShop.Owned(s).Contains(id));
        Assert.Equal(bought ? id : "classic", SkinShop.Equipped(s).Id);
        if (bought) Assert.Equal(SkinShop.Result.Owned, SkinShop.Buy(s, id)); // never paid twice
        Assert.Equal(left, SimpleBank.Instance.Money);
    }

    [Fact]
    public void A_purchase_reaches_the_disk_with_its_coins_in_one_save_and_the_next_launch_wears_it()
    {
        var host = Start(500, 1, onDisk: true);
        var shop = (ShopScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.SHOP, false)!;
        host.Steps(2);
        // Puts the 500 coins on disk first, so that the later reads can tell the state before the
        // purchase from the one after it.
        host.Engine.Settings.Flush();
        string file = Path.Combine(m_dir, "settings.txt");
        var before = new SettingsStore(m_dir);
        Assert.Equal("500", before.GetString(SimpleBank.PREFS_BANK));

        shop.Tap(SkinCatalog.All.ToList().FindIndex(k => k.Id == "mint"));
        Assert.Equal(SkinShop.Result.Bought, shop.LastResult);
        // Inside the frame nothing is on disk: the store is written whole between frames, so a kill now loses the
        // purchase and its coins together.
        var mid = new SettingsStore(m_dir);
        Assert.Equal(("500", ""), (mid.GetString(SimpleBank.PREFS_BANK), mid.GetString(SkinShop.OWNED_KEY)));
        host.Engine.Settings.Flush();
        var after = new SettingsStore(m_dir);
        // mint costs 300, so 500 leaves 200. Coins, owned list and worn skin have to arrive
        // together in this one flush.
        Assert.Equal(("200", "mint", "mint"), (after.GetString(SimpleBank.PREFS_BANK), after.GetString(SkinShop.OWNED_KEY), after.GetString(SkinShop.EQUIPPED_KEY)));
        Assert.Equal("200", shop.Coins!.Value);
        // The position is fixed here, while the tap above looks mint up by its id; moving mint in
        // the catalogue means changing this number.
        Assert.Equal(Strings.Get("shop.wearing"), shop.Captions[2].Value);
        // The program is about to open the same folder, so this host is closed first, and cleared
        // so that Dispose does not close it twice.
        m_host!.Dispose();
        m_host = null;
        Assert.True(File.Exists(file));

        // The built game on that folder: it starts wearing the skin, and the coins are what is left.
        var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--frames", "10", "--data-dir", m_dir, "--open", "shop");
        Assert.True(code == 0, string.Join("\n", errors));
        var reread = new SettingsStore(m_dir);
        Assert.Equal(("200", "mint"), (reread.GetString(SimpleBank.PREFS_BANK), reread.GetString(SkinShop.EQUIPPED_KEY)));
    }

    [Fact]
    public void The_worn_skin_colours_the_rim_trail_and_burst_in_play_and_stays_through_the_next_spawn()
    {
        var host = Start(1000, 1);
        var s = host.Engine.Settings;
        var look = Engine.Current.Scenes.FindActiveComponent<HoleSkinLook>()!;
        Assert.Equal("classic", look.Worn!.Id);
        var classicRim = look.Rim!.Material.Color;
        Assert.Equal(SkinShop.Result.Bought, SkinShop.Buy(s, "bubblegum"));
        // Buying changes the settings alone; the look follows during a frame, so one must pass
        // before it is read.
        host.Steps(1);
        var skin = SkinCatalog.Find("bubblegum")!;
        Assert.Same(skin, look.Worn);
        Assert.Equal(skin.Rim, look.Rim.Material.Color);
        Assert.Equal((MinMaxColor)skin.Trail!.Value, look.Trail!.Main.StartColor);
        // The burst ranges between two colours, while the trail has one, converted to the same
        // type for the comparison.
        Assert.Equal(new MinMaxColor(skin.BurstDark!.Value, skin.BurstBright!.Value), look.Burst!.Main.StartColor);

        GameManager.Instance!.LevelCompleted();
        GameManager.Instance.ResetScene(); // the next level's palette recolours the rim
        host.Steps(3);
        Assert.Equal(skin.Rim, look.Rim.Material.Color);

        Assert.True(SkinShop.Equip(s, "classic"));
        host.Steps(2);
        // Checked only to differ from the bought skin: the palette has changed since the first
        // classic colour was read, so that colour is not expected back.
        Assert.NotEqual(skin.Rim, look.Rim.Material.Color);
        Assert.False(SkinShop.Equip(s, "galaxy")); // not owned
        Assert.Equal("classic", SkinShop.Equipped(s).Id);
        Assert.NotEqual(default, classicRim);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_stored_skin_list_with_strangers_and_an_unowned_equipped_skin_reads_as_what_is_really_owned()
    {
        var s = Start(0, 1).Engine.Settings;
        // Covers padding, an empty entry and an id that is not in the catalogue. The padded names
        // still count, the other two are dropped, and classic is added though it is not listed.
        s.SetString(SkinShop.OWNED_KEY, " sunny ,,martian, mint");
        s.SetString(SkinShop.EQUIPPED_KEY, "galaxy");
        Assert.Equal(new[] { "classic", "mint", "sunny" }, SkinShop.Owned(s).OrderBy(x => x, StringComparer.Ordinal));
        // galaxy is in the catalogue but not in the owned list, so the worn skin falls back to
        // classic.
        Assert.Equal("classic", SkinShop.Equipped(s).Id);
    }
}
