/*
 * Walks the game's screens through a headless fixture, from first start to HUD, level complete,
 * game over and level select. Tests either send taps to the backend or call the screen manager
 * directly, then step the host and look at the current screen, its animation state and the stack
 * count. Gameplay events and progress are static, so handlers added by a test are removed in a
 * finally block.
 */
using System.Numerics;
using Platform;
using UI;
using Screen = UI.Screen;
using ZQGameplay;

namespace Game.Tests.Screens;

public sealed class GameScreensTests : IDisposable
{
    private readonly ScreenFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void All_five_templates_are_registered_and_the_root_canvas_scales_from_the_phone_layout()
    {
        foreach (GameScreenManager.ScreenID id in Enum.GetValues<GameScreenManager.ScreenID>())
        {
            // NONE stands for no screen and is left out of the template check.
            if (id == GameScreenManager.ScreenID.NONE) continue;
            Assert.NotNull(m_f.Host.Engine.Templates.Load<Screen>(GameScreenManager.GetScreenName(id)));
        }
        var scaler = m_f.Canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal((new Vector2(1080, 1920), 0.5f), (scaler.ReferenceResolution, scaler.MatchWidthOrHeight));
        // 540/1080 and 960/1920 are both 0.5, so the scale is the same however width and height
        // are weighted.
        Assert.Equal(0.5f, m_f.Canvas.ScaleFactor); // the 540x960 window
    }

    [Fact]
    public void First_start_shows_level_1_and_2_and_best_0_then_the_cover_fades_into_the_intro()
    {
        m_f.Start();
        var start = Assert.IsType<StartScreen>(m_f.Current);
        Assert.Equal(("1", "2", "0", 0f), (start.m_currentLevel!.Value, start.m_nextLevel!.Value, start.m_bestScore!.Value, start.m_levelProgress!.FillAmount));
        Assert.True(start.m_transition!.SceneObject.ActiveSelf);
        // The cover must switch itself off within 120 steps; only then is the intro state checked.
        Assert.True(m_f.Host.StepUntil(() => !start.m_transition.SceneObject.ActiveSelf, 120));
        Assert.Equal(StartScreen.ANIM_INTRO, start.ScreenAnimator!.CurrentStateName());
        Assert.Equal(0, GameLog.ErrorCount);
        Assert.Equal(0, GameLog.WarningCount);
    }

    [Fact]
    public void A_tap_anywhere_raises_GameStarted_at_once_and_the_HUD_comes_only_after_the_outro()
    {
        m_f.Start();
        var start = m_f.Until<StartScreen>();
        m_f.Host.Seconds(1f);
        int started = 0;
        // Kept in a variable so that the finally block removes the very delegate that was added.
        BasicDelegate onStarted = () => started++;
        GameplayEvents.GameStarted += onStarted;
        try
        {
            // A tap near a corner, far from any label: the whole screen is the start control.
            m_f.Host.Backend.Press(new Vector2(40, 900));
            m_f.Host.Step();
            m_f.Host.Backend.Release();
            m_f.Host.Step();
            Assert.Equal(1, started);
            // The event has fired, but the start screen stays current while its outro plays.
            Assert.Same(start, m_f.Current);
            Assert.Equal(StartScreen.ANIM_OUTRO, start.ScreenAnimator!.CurrentStateName());
            Assert.Null(m_f.Canvas.GetComponentInChildren<GameScreen>());

            // A second tap during the outro does not start the run again.
            m_f.Host.Backend.Press(new Vector2(270, 480));
            // The press gets its own step, so the screen has a chance to react to it before the
            // release.
            m_f.Host.Step();
            m_f.Host.Backend.Release();
            var hud = m_f.Until<GameScreen>(1f);
            Assert.Equal(1, started);
            // The old screen is checked one step after the HUD appears, not in the same step.
            m_f.Host.Step();
            Assert.True(start.IsDestroyed);
            Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
            Assert.True(hud.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            GameplayEvents.GameStarted -= onStarted;
        }
    }

    [Fact]
    public void Level_complete_advances_the_numbers_on_creation_and_leads_to_a_start_screen_with_the_new_best()
    {
        var gm = m_f.Start();
        m_f.Hud();
        m_f.Host.Engine.Settings.SetInt(StartScreen.BEST_SCORE_KEY, 120); // the hole stores the best before opening the screen
        int restarted = 0;
        BasicDelegate onRestart = () => restarted++;
        GameplayEvents.RestartedGame += onRestart;
        try
        {
            var done = Assert.IsType<LevelCompleteScreen>(GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false));
            // The displayed level counts from 1 and the stored one from 0: finishing the first
            // level gives 2 on display and 1 stored. This holds as soon as the screen exists,
            // before any step.
            Assert.Equal((2, 1, 1), (gm.DisplayLevel, gm.LoopedLevel, GameProgressManager.Level));
            Assert.Equal("120", done.m_bestScore!.Value);
            Assert.Equal("LevelCompleteIntro", done.ScreenAnimator!.CurrentStateName());

            // Untouched, the card waits; a tap on the settled card leads on: outro, cover, scene reset, new start screen.
            m_f.Host.Seconds(10f);
            Assert.Same(done, m_f.Current);
            Assert.Equal(("LevelCompleteIntro", true), (done.ScreenAnimator.CurrentStateName(), done.IsSettled));
            m_f.Host.Backend.Tap(new Vector2(270, 480));
            m_f.Host.Step();
            Assert.Equal(LevelCompleteScreen.ANIM_OUTRO, done.ScreenAnimator.CurrentStateName());
            // The restart is raised later than the tap, so it is still 0 while the outro begins.
            Assert.Equal(0, restarted);
            var next = m_f.Until<StartScreen>(2f);
            Assert.Equal(1, restarted);
            Assert.Equal(("2", "3", "120"), (next.m_currentLevel!.Value, next.m_nextLevel!.Value, next.m_bestScore!.Value));
            Assert.Equal((2, 1), (gm.DisplayLevel, GameProgressManager.Level)); // counted once
            Assert.Equal(0, GameLog.ErrorCount);
        }
        finally
        {
            GameplayEvents.RestartedGame -= onRestart;
        }
    }

    private static float Alpha(Transform t)
    {
        // Multiplies the alpha of each CanvasGroup from the transform up to the root, since a
        // group fades everything below it: 0.5 inside 0.5 shows as 0.25. Transforms without a
        // group leave the value alone.
        float a = 1f;
        for (var x = t; x != null; x = x.Parent)
            if (x.SceneObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    // The start screen's coin and level pills, and the card's coins and XP panel, never show stronger than their
    // screen: not before it has come in, nor after it has faded out.
    [Theory]
    [InlineData(false, "Progress", "Title")]
    [InlineData(true, "Earned", "Card")]
    public void The_progression_pills_come_and_go_with_their_screen(bool card, string pills, string with)
    {
        m_f.Start();
        // The level complete case goes through the HUD first, as in play; the other case uses the
        // start screen already showing.
        if (card) m_f.Hud();
        Screen screen = card ? GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false)! : m_f.Current!;
        var part = screen.Transform.Find(pills)!;
        var lead = screen.Transform.Find(with)!;
        var late = new List<string>();
        float last = 0f;
        void Sample(string when)
        {
            m_f.Host.Step();
            // Once the screen is gone, last keeps its value from the final visible frame, which
            // the closing assertion reads.
            if (screen.IsDestroyed || !screen.SceneObject.ActiveInHierarchy) return;
            last = Alpha(part);
            // The small tolerance absorbs float rounding. Misses are collected rather than
            // asserted here, so a failure can list several frames at once.
            if (last > Alpha(lead) + 1e-3f) late.Add($"{when}: {pills} {last:0.00} over {with} {Alpha(lead):0.00}");
        }
        for (int frame = 0; frame < 90; frame++) Sample($"intro frame {frame}");
        // The pills must have come in fully; otherwise pills that never appeared would pass the
        // comparison above.
        Assert.Equal(1f, last, 3);
        if (screen is LevelCompleteScreen done) done.PlayOutroAnimation();
        else ((StartScreen)screen).StartGame();
        // The outro is sampled frame by frame, and by its last visible sample the pills must be
        // nearly transparent.
        for (int frame = 0; frame < 27; frame++) Sample($"outro frame {frame}");
        Assert.True(late.Count == 0, string.Join("\n", late.Take(5)));
        Assert.True(last < 0.01f, $"{pills} at {last:0.00} as its screen leaves");
    }

    [Fact]
    public void Game_over_leads_back_to_the_start_screen_and_level_select_pops_back()
    {
        m_f.Start();
        var over = Assert.IsType<GameOverScreen>(GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAME_OVER, false));
        // No step is needed: the start screen is current as soon as this returns.
        over.ResetGame();
        Assert.IsType<StartScreen>(m_f.Current);
        // Pushed on top of the start screen rather than replacing it, so going back has a screen
        // to return to.
        Assert.IsType<LevelSelectScreen>(GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false));
        m_f.Host.Step();
        // Takes the Button the search yields under level select and relies on it being the one
        // that leads back.
        var back = m_f.Current!.GetComponentInChildren<Button>()!;
        back.Press();
        Assert.IsType<StartScreen>(m_f.Current);
        // A count of 1 shows that level select was popped, not covered by a second start screen.
        Assert.Equal(1, ScreenManager.Instance!.GetScreenStackCount());
    }
}
