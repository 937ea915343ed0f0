/*
 * Feeds gameplay events to the HUD of a headless game and checks what its widgets show, from the
 * score and combo to the bonus banner and the way back after a bomb. HudAt starts the fixture,
 * waits for the HUD and sends one good piece; a test then sends more events and reads the HUD's
 * own fields. Labels and fills change inside the event call and are read at once, while move
 * speed, animations and screen changes need the host to run frames first.
 */
using Platform;
using UI;
using Screen = UI.Screen;

namespace Game.Tests.Screens;

public sealed class GameScreenHudTests : IDisposable
{
    private readonly ScreenFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    private static string ComboState(GameScreen hud) => hud.m_comboMeter!.m_animator!.CurrentStateName();

    /// <summary>Brings a fresh HUD to a number of combo points with one good piece.</summary>
    private GameScreen HudAt(int comboPoints)
    {
        // Start must come first, because Hud waits for the start screen that the game manager
        // opens. The piece is sent once the HUD is up to hear it; zero sends nothing and leaves
        // the opening state.
        m_f.Start();
        var hud = m_f.Hud();
        if (comboPoints > 0) GameplayEvents.SendBlockAteEvent(true, comboPoints);
        return hud;
    }

    [Fact]
    public void A_fresh_HUD_shows_the_start_of_an_attempt()
    {
        var hud = HudAt(0);
        Assert.Equal(("0", 0f, "x1", 0f, 0f), (hud.m_points!.Value, hud.m_levelProgress!.FillAmount, hud.m_multiplier!.Value, hud.m_ringFill!.FillAmount, hud.m_comboFill!.FillAmount));
        Assert.Equal(ColorUtility.ParseHtmlString("#41E0A3"), hud.m_multiplier.Color);
        Assert.Equal(("1", "2", 10), (hud.m_currentLevel!.Value, hud.m_nextLevel!.Value, hud.TargetCubes));
        Assert.Equal(ComboMeter.ANIM_NOCOMBO, ComboState(hud));
        Assert.False(hud.GetComponent<Animator>()!.Enabled); // the intro's closing event stopped the HUD's own animator
        Assert.False(hud.m_bonusPopup!.SceneObject.ActiveSelf);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// The rows fit a badge of (points - 1) / 417 + 1 in whole numbers: 1251 gives 1250 / 417 = 2,
    /// so x3 with 1251 - 834 = 417 on the ring, and 1252 starts x4 with 1. A full ring thus still
    /// belongs to the lower multiplier. The gauge is points / 2500; it and the ring stop at 2500,
    /// while the points label goes on to 5000. MidCombo begins just above half the gauge.
    /// </summary>
    [Theory]
    [InlineData(417, "x1", 417, 0.1668f, "NoCombo")]
    [InlineData(418, "x2", 1, 0.1672f, "NoCombo")]
    [InlineData(1250, "x3", 416, 0.5f, "NoCombo")]
    [InlineData(1251, "x3", 417, 0.5004f, "MidCombo")]
    [InlineData(1252, "x4", 1, 0.5008f, "MidCombo")]
    [InlineData(2000, "x5", 332, 0.8f, "FullCombo")]
    [InlineData(2085, "x5", 417, 0.834f, "FullCombo")]
    [InlineData(2086, "x6", 1, 0.8344f, "FullCombo")]
    [InlineData(2500, "x6", 415, 1f, "FullCombo")]
    [InlineData(5000, "x6", 415, 1f, "FullCombo")]
    public void Combo_points_give_multiplier_ring_gauge_and_mood(int points, string badge, int ringPoints, float gauge, string state)
    {
        var hud = HudAt(points);
        Assert.Equal(badge, hud.m_multiplier!.Value);
        Assert.Equal(ringPoints / 417f, hud.m_ringFill!.FillAmount, 5);
        Assert.Equal(gauge, hud.m_comboFill!.FillAmount, 4);
        Assert.Equal(state, ComboState(hud));
        // The badge is "x" and one digit, so "x4" gives '4' - '0' = 4.
        int multiplier = badge[1] - '0';
        Assert.Equal((multiplier, GameScreen.GetComboColour(multiplier)), (hud.Multiplier, hud.m_multiplier.Color));
        Assert.Equal(hud.m_multiplier.Color, hud.m_ringFill.Color);
        Assert.Equal(points.ToString(), hud.m_points!.Value);
    }

    [Theory]
    [InlineData(1, "#41E0A3")]
    [InlineData(2, "#5DF588")]
    [InlineData(3, "#FFE978")]
    [InlineData(4, "#F79048")]
    [InlineData(5, "#F75320")]
    [InlineData(6, "#FF006D")]
    [InlineData(0, "red")]
    [InlineData(7, "red")]
    public void Multiplier_colours(int multiplier, string html) =>
        Assert.Equal(ColorUtility.ParseHtmlString(html), GameScreen.GetComboColour(multiplier));

    /// <summary>
    /// A bad piece costs 625 and an idle drain 3, both stopped at zero: 500 - 625 and 2 - 3 leave
    /// 0. Combo points themselves are not capped at 2500 as the gauge is, since 3000 - 625 leaves
    /// 2375. The 99 sent with the bad piece does not change the loss.
    /// </summary>
    [Theory]
    [InlineData(500, false, 0, "x1")]
    [InlineData(3000, false, 2375, "x6")]
    [InlineData(2, true, 0, "x1")]
    [InlineData(10, true, 7, "x1")]
    public void Bad_pieces_and_idle_drain_take_points_but_never_below_zero(int start, bool drain, int left, string badge)
    {
        var hud = HudAt(start);
        if (drain) GameplayEvents.SendIdleComboDrainEvent();
        else GameplayEvents.SendBlockAteEvent(false, 99f);
        Assert.Equal((left, badge), (hud.ComboPoints, hud.m_multiplier!.Value));
        Assert.Equal(start, hud.CurrentScore); // losses never touch the score
    }

    [Fact]
    public void A_good_piece_counts_its_whole_points_only()
    {
        var hud = HudAt(0);
        // The fraction is cut off, not rounded: 2.9 adds 2, which is 0.2 of the target of 10.
        GameplayEvents.SendBlockAteEvent(true, 2.9f);
        Assert.Equal((2, 2, "2"), (hud.CurrentScore, hud.ComboPoints, hud.m_points!.Value));
        Assert.Equal(0.2f, hud.m_levelProgress!.FillAmount, 5);
    }

    [Fact]
    public void Every_change_of_multiplier_reaches_the_speed_rises_and_falls()
    {
        var hud = HudAt(0);
        var gm = m_f.Manager!;
        GameplayEvents.SendBlockAteEvent(true, 1000f); // x3
        // The speed takes some frames to settle, so 0.6 s pass before each reading. It ends at 15
        // + 1.25 times the multiplier: 18.75 at x3, 16.25 at x1, 17.5 at x2.
        m_f.Host.Seconds(0.6f);
        Assert.Equal(15f + 1.25f * 3, gm.CurrentMoveSpeed, 4);
        GameplayEvents.SendBlockAteEvent(false, 1f); // 1000 - 625 = 375: x1
        m_f.Host.Seconds(0.6f);
        Assert.Equal(16.25f, gm.CurrentMoveSpeed, 4);
        GameplayEvents.SendBlockAteEvent(true, 500f); // 875: x3
        m_f.Host.Seconds(0.6f);
        // Fourteen drains of 3 take 42 points, and 875 - 42 = 833 lies in the second ring, which
        // ends at 834.
        for (int i = 0; i < 14; i++) GameplayEvents.SendIdleComboDrainEvent(); // 833: x2
        Assert.Equal((833, 2), (hud.ComboPoints, hud.Multiplier));
        m_f.Host.Seconds(0.6f);
        Assert.Equal(17.5f, gm.CurrentMoveSpeed, 4);
    }

    [Fact]
    public void The_target_is_announced_once_however_far_it_is_passed()
    {
        var hud = HudAt(0);
        int reached = 0;
        BasicDelegate onReached = () => reached++;
        // The event is static, so the handler comes off in the finally block even when an assert
        // throws; left on, it could go on counting after this test.
        GameplayEvents.AllCubesAteEvent += onReached;
        try
        {
            GameplayEvents.SendBlockAteEvent(true, 4f);
            GameplayEvents.SendBlockAteEvent(true, 5f);
            Assert.Equal(0, reached);
            GameplayEvents.SendBlockAteEvent(true, 30f); // 39 of 10
            Assert.Equal((1, 1f), (reached, hud.m_levelProgress!.FillAmount));
            // Neither more points nor a loss and a regain may announce the target again.
            GameplayEvents.SendBlockAteEvent(true, 5f);
            GameplayEvents.SendBlockAteEvent(false, 1f);
            GameplayEvents.SendBlockAteEvent(true, 5f);
            Assert.Equal(1, reached);
            Assert.True(hud.LevelTargetReached);
        }
        finally
        {
            GameplayEvents.AllCubesAteEvent -= onReached;
        }
    }

    [Theory]
    [InlineData("LEVEL 1\nTARGET 10\nBONUS\nSPAWN GOOD 3 5\n", true)]
    [InlineData("LEVEL 1\nTARGET 10\nSPAWN GOOD 3 5\nBONUS\n", false)]
    [InlineData("LEVEL 1\nTARGET 10\n", false)]
    public void The_bonus_banner_shows_only_when_BONUS_follows_the_target(string script, bool shown)
    {
        var f = m_f;
        f.Start(script);
        // Hud() would let another 0.7 s pass after the HUD appears, so its steps are spelled out
        // here to catch the banner in its first frames.
        var start = f.Until<StartScreen>();
        f.Host.Seconds(1f);
        start.StartGame();
        var hud = f.Until<GameScreen>();
        f.Host.Step(); // before its first frame the HUD checks the level
        var popup = hud.m_bonusPopup!.SceneObject;
        Assert.Equal(shown, popup.ActiveSelf);
        if (!shown) return;
        Assert.Equal(BonusPopup.ANIM_INTRO, popup.GetComponent<Animator>()!.CurrentStateName());
        Assert.True(f.Host.StepUntil(() => !popup.ActiveSelf, 200)); // the banner's own closing event hides it
    }

    [Fact]
    public void After_a_bomb_the_cover_closes_then_the_scene_resets_to_the_same_level()
    {
        // A target the 900 points stay short of: a bomb after the target no longer ends the attempt.
        m_f.Start(ScreenFixture.SCRIPT.Replace("TARGET 10\n", "TARGET 5000\n"));
        var hud = m_f.Hud();
        GameplayEvents.SendBlockAteEvent(true, 900f);
        Assert.False(hud.LevelTargetReached);
        var gm = m_f.Manager!;
        gm.BombConsumed(null!);
        m_f.Host.Seconds(0.6f);
        Assert.Equal(0f, gm.CurrentMoveSpeed);
        int restarted = 0;
        BasicDelegate onRestart = () => restarted++;
        GameplayEvents.RestartedGame += onRestart;
        try
        {
            // The cover is switched on inside this call, but its state is checked a frame later,
            // when the restart must still be unannounced: the scene may only reset behind the
            // closed cover.
            GameplayEvents.SendResetGameScreenEvent();
            var cover = hud.m_transition!.SceneObject;
            Assert.True(cover.ActiveSelf);
            m_f.Host.Step();
            Assert.Equal(ScreenTransition.ANIM_TRANSITIONIN, cover.GetComponent<Animator>()!.CurrentStateName());
            Assert.Equal(0, restarted);
            var start = m_f.Until<StartScreen>(1f);
            // The game manager's spawn and the HUD both announce the restart.
            Assert.Equal(2, restarted);
            Assert.Equal(15f, gm.CurrentMoveSpeed); // ResetScene put the speed back
            Assert.Equal(("1", "2"), (start.m_currentLevel!.Value, start.m_nextLevel!.Value));
            m_f.Host.Step();
            Assert.True(hud.IsDestroyed);
            Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
            // A destroyed HUD hears nothing more.
            GameplayEvents.SendBlockAteEvent(true, 50f);
            Assert.Equal(900, hud.CurrentScore);
            Assert.Equal(0, GameLog.ErrorCount);
        }
        finally
        {
            GameplayEvents.RestartedGame -= onRestart;
        }
    }
}
