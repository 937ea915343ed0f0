/*
 * Plays the game from the start screen to its two outcomes, a won level and a bomb, and checks the
 * screens, stored progress and event order on the way. Start builds a headless host on the shipped
 * script or on a small one written by the test, and hooks handlers that append to m_events. The
 * last test feeds broken scripts to Program.Main and checks the exit code and the single error
 * line.
 */
using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Flow;

/// <summary>The whole game on the real content, headless, with a fixed clock and a scripted pointer.</summary>
public sealed class GameLoopTests : IDisposable
{
    private HeadlessHost? m_host;
    /// <summary>
    /// A list of names, not counters, so a test can check the order of events as well as their
    /// number.
    /// </summary>
    private readonly List<string> m_events = new();

    /// <summary>
    /// Method groups on the same object compare equal, so these remove what Start added without the
    /// delegates being stored. The events are static and would otherwise keep calling into a
    /// finished test.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.GameStarted -= OnStarted;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        GameplayEvents.ResetGameScreenEvent -= OnReset;
        GameplayEvents.AllCubesAteEvent -= OnTarget;
        m_host?.Dispose();
    }

    private void OnStarted() => m_events.Add("started");
    private void OnLevelComplete() => m_events.Add("complete");
    private void OnReset() => m_events.Add("reset");
    private void OnTarget() => m_events.Add("target");

    /// <summary>
    /// Clears static state and seeds the random generator before the scene loads, so each test lays
    /// out the same way on every run. Without a script argument the shipped one is used.
    /// </summary>
    private HeadlessHost Start(string? script = null)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        GameRandom.InitState(7);
        m_host = new HeadlessHost();
        GameScene.Register(m_host.Engine, script ?? LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        GameplayEvents.GameStarted += OnStarted;
        GameplayEvents.LevelComplete += OnLevelComplete;
        GameplayEvents.ResetGameScreenEvent += OnReset;
        GameplayEvents.AllCubesAteEvent += OnTarget;
        return m_host;
    }

    private static string? CurrentScreen => ScreenManager.Instance?.GetCurrentScreen()?.GetType().Name;

    /// <summary>
    /// Ends with the pointer up. A test that plays on by holding must press again afterwards.
    /// </summary>
    private void Tap(HeadlessHost host)
    {
        host.Backend.Press();
        host.Step();
        host.Backend.Release();
        host.Step();
    }

    /// <summary>
    /// Writes five levels because the game refuses a script with fewer. EasyScript(40) gives each
    /// level a target of 40 and one run of four good groups.
    /// </summary>
    private static string EasyScript(int target) =>
        string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET {target}\nSPAWN GOOD 4\n"));

    [Fact]
    public void The_game_starts_on_the_start_screen_and_a_tap_starts_the_run()
    {
        var host = Start();
        host.Seconds(1.5f);
        Assert.Equal("StartScreen", CurrentScreen);
        var start = (StartScreen)ScreenManager.Instance!.GetCurrentScreen()!;
        Assert.Equal(("1", "2", "0"), (start.m_currentLevel!.Value, start.m_nextLevel!.Value, start.m_bestScore!.Value));
        Assert.Equal(15f, GameManager.Instance!.CurrentMoveSpeed);
        Tap(host);
        // Compares the whole list, so a second start or any other recorded event during the tap
        // fails too.
        Assert.Equal(new[] { "started" }, m_events);
        Assert.True(host.StepUntil(() => CurrentScreen == "GameScreen", 600));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Holding_through_an_easy_level_eats_pieces_reaches_the_finish_and_moves_to_the_next_level()
    {
        var host = Start(EasyScript(40));
        host.Seconds(1.5f);
        Tap(host);
        host.Backend.Press();
        // The limit of 60 * 60 steps is 3600 frames, one minute of game time.
        Assert.True(host.StepUntil(() => m_events.Contains("complete"), 60 * 60), "the level was not completed within a minute");
        host.Backend.Release();
        Assert.True(host.StepUntil(() => CurrentScreen == "LevelCompleteScreen", 60 * 10));
        Assert.Single(m_events, "target");
        Assert.True(m_events.IndexOf("target") < m_events.IndexOf("complete"));
        var settings = host.Engine.Settings;
        // CurrentLevel and LoopedLevel count from 0 and DisplayLevel from 1, so after the first
        // win the second level is stored as 1, 1 and 2.
        Assert.Equal((1, 1, 2), (settings.GetInt("CurrentLevel"), settings.GetInt("LoopedLevel"), settings.GetInt("DisplayLevel")));
        Assert.True(settings.GetInt("BestScore") >= 40);
        // The card waits for the player: its count, then a tap leads on.
        var card = (LevelCompleteScreen)ScreenManager.Instance!.GetCurrentScreen()!;
        // Ten idle seconds show that the card does not leave by itself; only the tap below may
        // close it.
        host.Seconds(10f);
        Assert.Same(card, ScreenManager.Instance!.GetCurrentScreen());
        Assert.True(card.IsSettled);
        Tap(host);
        Assert.True(host.StepUntil(() => CurrentScreen == "StartScreen", 60 * 10));
        var start = (StartScreen)ScreenManager.Instance!.GetCurrentScreen()!;
        Assert.Equal(("2", "3"), (start.m_currentLevel!.Value, start.m_nextLevel!.Value));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_bomb_resets_the_attempt_on_the_same_level()
    {
        // The target of 500 is far more than the one good group before the bomb can give, so the
        // bomb is met first. That matters, because a bomb swallowed after the target no longer
        // resets the attempt.
        var host = Start(string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 500\nSPAWN GOOD 1\nSPAWN BOMB\nSPAWN GOOD 3\n")));
        host.Seconds(1.5f);
        Tap(host);
        host.Backend.Press();
        Assert.True(host.StepUntil(() => m_events.Contains("reset"), 60 * 30), "no bomb went off");
        host.Backend.Release();
        Assert.True(host.StepUntil(() => CurrentScreen == "StartScreen", 60 * 10));
        var start = (StartScreen)ScreenManager.Instance!.GetCurrentScreen()!;
        Assert.Equal(("1", "2"), (start.m_currentLevel!.Value, start.m_nextLevel!.Value));
        // Level and speed must be those of a fresh attempt: a bomb neither advances the level nor
        // leaves the hole slowed.
        Assert.Equal(1, GameManager.Instance!.DisplayLevel);
        Assert.Equal(15f, GameManager.Instance.CurrentMoveSpeed);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Theory]
    [InlineData("LEVEL 1\nTARGET 10\nSPAWN GOOD x\n", "line 3: 'x' is not a whole number")]
    [InlineData("LEVEL 1\nTARGET 10\nLEVEL 2\nTARGET 10\n", "2 levels, the game needs at least 5")]
    [InlineData("LEVEL 1\r\nTARGET 10\r\nSPAWN GOOD x\r\n", "line 3: 'x' is not a whole number")]
    [InlineData("\uFEFFLEVEL 1\nTARGET x\n", "line 2: 'x' is not a whole number")]
    [InlineData("LEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 0\nSPAWN GOOD 3\n", "line 14: TARGET 0 can never be reached")]
    [InlineData("LEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 5\nSPAWN GOOD -1 4\nSPAWN BAD\nSPAWN GOOD 0\n", "level 5 (line 14) lays out no good groups")]
    [InlineData("LEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 5\nSPAWN GOOD 100000\n", "line 15: a GOOD run of 100000 groups; a run may have at most 50")]
    [InlineData("LEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 10\nSPAWN GOOD 3\nLEVEL\nTARGET 5\nSPAWN GOOD 1 2147483647\n", "line 15: a GOOD run of 2147483647 groups")]
    [InlineData("LEVEL 1\nTARGET 1\u001B[2J\n", "line 2: '1\\u001B[2J' is not a whole number")]
    public void A_bad_level_script_is_refused_with_one_line_and_exit_code_2(string script, string reason)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gulp-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "levels.txt");
        File.WriteAllText(file, script);
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--headless", "--level-script", file, "--data-dir", dir }));
        }
        finally
        {
            // The real error stream is put back before the assertions, so their own failures are
            // not swallowed by the writer.
            Console.SetError(old);
            Directory.Delete(dir, true);
        }
        // Empty parts are dropped, so the closing line break does not count as a second line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(file, line);
        Assert.Contains(reason, line);
        // The script's text is quoted in the message, so control characters in it must come out
        // escaped. A carriage return is let through because Windows ends the line with one.
        Assert.DoesNotContain(line, c => char.IsControl(c) && c != '\r');
    }
}
