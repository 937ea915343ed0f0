/*
 * Covers the stored best stars and points of each level, the map screen that shows them, and
 * replaying a won level from that map. LevelMapTests builds a host per test, as its tests need
 * different starting levels, while LevelReplayTests loads one scene in its constructor with seven
 * levels already won. Levels are numbered from 1 for the player and from 0 for tiles, looped
 * levels and command lists, so level 3 is tile 2. Progress must be written to the settings before
 * the game scene is loaded.
 */
using Game.Tests.App;
using Game.Tests.Tools;
using Platform;

namespace Game.Tests.Progression;

/// <summary>The level map: each won level's best stars and points, kept per level, and the map that shows them.</summary>
public sealed class LevelMapTests
{
    [Theory]
    // level, then (stars, points) wins in order, then the stored best stars and points
    [InlineData(1, new[] { 1, 900 }, 1, 900)]
    [InlineData(2, new[] { 2, 900, 1, 1500 }, 2, 1500)] // each best on its own: fewer stars, more points
    [InlineData(3, new[] { 3, 4000, 2, 3000 }, 3, 4000)] // a weaker replay takes nothing back
    [InlineData(4, new[] { 7, 10 }, 3, 10)] // more than three stars is three
    [InlineData(0, new[] { 3, 10 }, 0, 0)] // no level 0
    public void A_win_keeps_the_best_stars_and_the_best_points_of_its_level(int level, int[] wins, int stars, int points)
    {
        using var host = new HeadlessHost(new EngineOptions { InMemory = true });
        var settings = host.Engine.Settings;
        // Wins come as flat pairs, so the loop moves by two. For 2, 900, 1, 1500 the stars stay at
        // 2 from the first win while the points rise to 1500 with the second.
        for (int i = 0; i < wins.Length; i += 2) LevelBests.Record(settings, level, wins[i], wins[i + 1]);
        Assert.Equal(stars, LevelBests.Stars(settings, level));
        Assert.Equal(points, LevelBests.Points(settings, level));
        // The level above must be untouched. For level 0 this also shows that the refused win was
        // not filed under level 1.
        Assert.Equal(0, LevelBests.Stars(settings, level + 1));
    }

    [Fact]
    public void Won_levels_store_their_stars_and_points_and_the_map_shows_every_level_reached()
    {
        using var run = new AutoRun(seed: 3, skill: 0.5f, levels: 3);
        var stars = new List<int>();
        var scores = new List<int>();
        LevelCompleteScreen? last = null;
        long frames = 0;
        // The cap of 18000 frames, five minutes at 60 a second, ends the loop if the levels are
        // never won; the Done check below then reports it.
        while (!run.Session.Over && frames++ < 5 * 60 * 60)
        {
            run.Host.Step();
            // This loop steps the host itself, so it also has to tell the session about each frame
            // before Over is read again.
            run.Session.AfterFrame(0);
            // A level complete screen stays up for many frames. Comparing it with the last one
            // seen records each win once.
            if (UI.ScreenManager.Instance?.GetCurrentScreen() is LevelCompleteScreen screen && !ReferenceEquals(screen, last))
            {
                last = screen;
                stars.Add(screen.GetComponentInChildren<RunRating>()!.Stars);
                scores.Add(screen.GetComponent<LevelRewards>()!.Reward.Score);
            }
        }
        Assert.True(run.Session.Done, "three levels were not won");
        var settings = Engine.Current.Settings;
        for (int level = 1; level <= 3; level++)
        {
            Assert.Equal(stars[level - 1], LevelBests.Stars(settings, level));
            Assert.Equal(scores[level - 1], LevelBests.Points(settings, level));
            Assert.True(scores[level - 1] > 0);
        }

        var map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        run.Host.Step();
        Assert.Equal(1, map.FirstLevel);
        for (int level = 1; level <= 5; level++)
        {
            int i = level - 1;
            // Each tile owns three entries in a row in map.Stars: level 2 has 3, 4 and 5. A star
            // counts as lit only if it is both active and gold.
            var lit = Enumerable.Range(0, 3).Select(k => map.Stars[i * 3 + k]).Where(s => s.SceneObject.ActiveInHierarchy && s.Color == ScreenPalette.Gold).Count();
            Assert.Equal(level <= 3 ? stars[i] : 0, lit);
            // Three kinds of tile are expected: levels 1 to 3 show their points, level 4 is the
            // one reached and says PLAY, and level 5 is locked and stays blank.
            string expected = level <= 3 ? scores[i].ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : level == 4 ? "PLAY" : "";
            Assert.Equal(expected, map.Points[i].Value);
        }
        Assert.Equal(LevelSelectScreen.CURRENT_FACE, map.Faces[3].Color);
        Assert.Equal(LevelSelectScreen.LOCKED_FACE, map.Faces[4].Color);
    }

    [Fact]
    public void Past_the_grid_the_map_shows_the_page_of_the_level_being_played()
    {
        SingletonStateReset();
        using var host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 1 });
        // Both writes go in before the scene loads, so the game starts at level 17 with a record
        // for 16.
        GameRunner.PresetLevel(host.Engine.Settings, 17);
        LevelBests.Record(host.Engine.Settings, 16, 2, 4321);
        GameScene.Register(host.Engine, LevelScriptFile.Load(null));
        host.Engine.Scenes.Load(GameScene.NAME);
        host.Steps(3);
        var map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        host.Steps(1);
        // A page holds 15 levels, so level 17 falls on the page from 16 to 30. Tile 0 is then
        // level 16 and tile 1 is level 17.
        Assert.Equal(16, map.FirstLevel);
        Assert.Equal("4,321", map.Points[0].Value);
        Assert.Equal("PLAY", map.Points[1].Value);
        Assert.Equal("LEVELS 16 TO 30", map.Page!.Value);
    }

    private static void SingletonStateReset() => ZQCore.Utils.SingletonState.ResetAllForTesting();

    /// <summary>
    /// An empty word is refused with a message of its own, apart from the one that lists the words
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("--open", "shop!", "gulp-lane: --open takes levels, stats, shop, settings, not 'shop!'")]
    [InlineData("--open", "", "gulp-lane: --open needs a non-empty value")]
    public void An_unknown_open_word_is_one_line_and_exit_2(string option, string word, string line)
    {
        var (code, errors) = StartupRobustnessTests.RunMain(option, word, "--headless", "--frames", "5");
        Assert.Equal(2, code);
        Assert.Equal(line, Assert.Single(errors));
    }

    [Fact]
    public void Open_levels_starts_on_the_map_over_the_start_screen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gulp-open-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, errors) = StartupRobustnessTests.RunMain("--open", "levels", "--headless", "--frames", "20", "--data-dir", dir);
            Assert.True(code == 0, string.Join("\n", errors));
        }
        finally
        {
            // The test never creates the directory itself, so a run that fails early may leave
            // nothing to delete.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

/// <summary>A won level played again from the map: its own level, world and commands, and no counter rewound or moved on.</summary>
public sealed class LevelReplayTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public LevelReplayTests()
    {
        ZQCore.Utils.SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 2 });
        // Display level 8 is stored as level 7 and looped level 7, both counted from 0, which is
        // why the tests expect (7, 7, 8).
        GameRunner.PresetLevel(m_host.Engine.Settings, 8); // levels 1 to 7 won
        GameScene.Register(m_host.Engine, LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        m_host.Steps(3);
    }

    public void Dispose() => m_host.Dispose();

    private static (int, int, int) Stored()
    {
        var s = Engine.Current.Settings;
        // In the order level, looped level, display level. It reads the settings and not the
        // GameManager, so a replay that wrote progress would show here.
        return (s.GetInt(ZQGameplay.GameProgressManager.LEVEL_KEY), s.GetInt(GameManager.LOOPED_LEVEL_KEY), s.GetInt(GameManager.DISPLAY_LEVEL_KEY));
    }

    private LevelSelectScreen OpenMap()
    {
        var map = (LevelSelectScreen)GameScreenManager.PushScreen(GameScreenManager.ScreenID.LEVEL_SELECT, false)!;
        m_host.Steps(2);
        return map;
    }

    [Fact]
    public void A_replayed_level_plays_as_itself_and_its_win_leads_back_to_the_level_reached()
    {
        var gm = GameManager.Instance!;
        var stored = Stored();
        Assert.Equal((7, 7, 8), stored);
        var scenery = Engine.Current.Scenes.FindActiveComponent<WorldScenery>()!;
        var reachedWorld = scenery.World;

        OpenMap().PlayTile(2); // level 3, in the first world
        m_host.Steps(3);
        Assert.True(gm.IsReplay);
        // The first three follow the replayed level, while ReachedDisplayLevel keeps the player's
        // own place at 8.
        Assert.Equal((3, 2, 2, 8), (gm.DisplayLevel, gm.LoopedLevel, gm.CommandLevel, gm.ReachedDisplayLevel));
        Assert.IsType<StartScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
        // One screen on the stack means that the map is gone and not lying under the start screen.
        Assert.Equal(1, UI.ScreenManager.Instance.GetScreenStackCount());
        Assert.NotSame(reachedWorld, scenery.World);
        Assert.Same(ProjectPaletteManager.Instance!.m_worlds[0], scenery.World);
        Assert.Equal(stored, Stored());

        // A bomb's reset plays it again.
        gm.ResetScene();
        m_host.Steps(3);
        Assert.Equal((3, 2), (gm.DisplayLevel, gm.LoopedLevel));

        // Its win counts nothing on; the next attempt is the level reached.
        gm.LevelCompleted();
        // The win is credited to level 3, yet the stored counters stay as they were; the replay
        // itself ends only at the reset that follows.
        Assert.Equal(3, gm.LastWonDisplayLevel);
        Assert.Equal(stored, Stored());
        // The same call as for the bomb, but after a win it ends the replay, and the display level
        // goes from 3 back to 8.
        gm.ResetScene();
        m_host.Steps(3);
        Assert.False(gm.IsReplay);
        Assert.Equal((8, 7, 7), (gm.DisplayLevel, gm.LoopedLevel, gm.CommandLevel));
        Assert.Same(reachedWorld, scenery.World);
        Assert.Equal(stored, Stored());
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Only_won_levels_replay_and_the_level_reached_ends_a_replay()
    {
        var gm = GameManager.Instance!;
        // ReplayLevel takes the player's numbering. Level 8 is reached but not yet won and level 0
        // doesn't exist, so both calls return false.
        Assert.False(gm.ReplayLevel(8));
        Assert.False(gm.ReplayLevel(0));
        OpenMap().PlayTile(9); // level 10: locked, the map stays
        Assert.IsType<LevelSelectScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
        // The locked tile left the map up, so it is popped before OpenMap pushes another.
        GameScreenManager.PopScreen();
        OpenMap().PlayTile(0);
        m_host.Steps(3);
        Assert.Equal(1, gm.DisplayLevel);
        // Tapped while level 1 is being replayed: choosing the level reached returns to normal
        // play and leaves the stored counters alone.
        OpenMap().PlayTile(7); // the level reached
        m_host.Steps(3);
        Assert.False(gm.IsReplay);
        Assert.Equal(8, gm.DisplayLevel);
        Assert.Equal((7, 7, 8), Stored());
    }
}
