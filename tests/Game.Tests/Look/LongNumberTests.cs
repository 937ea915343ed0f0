using System.Globalization;
using Platform;
using Game.Tests.Screens;

namespace Game.Tests.Look;

/// <summary>A long-time player's numbers (no ceiling on the level, the bank or the best) stay inside their badges, pills and cards.</summary>
public sealed class LongNumberTests : IDisposable
{
    private readonly ScreenFixture m_f = new();

    public void Dispose()
    {
        m_f.Dispose();
        ZQGameplay.Ranking.Clear();
    }

    private static void Collect(Transform t, List<Text> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (t.SceneObject.GetComponent<Text>() is { } text && !text.Chars.IsEmpty) into.Add(text);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    // Seven digits or more, separators aside: only the huge values set below (and the rivals' near them) are that long.
    private static bool Long(Text text) => text.Value.Count(char.IsAsciiDigit) >= 7;

    /// <summary>Every shown long number under a root that is laid out wider or taller than its box, one line each; and how many there were.</summary>
    private static List<string> Overflowing(Transform root, string where, int atLeast)
    {
        var texts = new List<Text>();
        Collect(root, texts);
        texts.RemoveAll(t => !Long(t));
        Assert.True(texts.Count >= atLeast, $"{where}: {texts.Count} long numbers shown: {string.Join(", ", texts.Select(t => t.Value))}");
        var problems = new List<string>();
        foreach (var text in texts)
        {
            var box = text.RectTransform.Rect;
            if (text.PreferredWidth > box.Width + 0.5f || text.PreferredHeight > box.Height + 0.5f)
                problems.Add($"{where}: {text.SceneObject.Name} \"{text.Value}\" at {text.LaidFontSize} is {text.PreferredWidth:0} x {text.PreferredHeight:0} " +
                    $"in {box.Width:0} x {box.Height:0}");
        }
        return problems;
    }

    private static bool Shows(Transform root, string value)
    {
        var texts = new List<Text>();
        Collect(root, texts);
        return texts.Any(t => t.Value == value);
    }

    // The second level closes on the rivals board (every third level won), whose rows sit near the player's best.
    [Theory]
    [InlineData(1234567, false)]
    [InlineData(1234566, true)]
    public void Huge_levels_balances_and_best_scores_fit_their_boxes_on_every_screen(int displayLevel, bool board)
    {
        Settings.SetInt(GameManager.DISPLAY_LEVEL_KEY, displayLevel);
        Settings.SetString(ZQGameplay.SimpleBank.PREFS_BANK, long.MaxValue.ToString(CultureInfo.InvariantCulture));
        Settings.SetInt(PlayerHole.BEST_POINTS_KEY, int.MaxValue);
        Settings.SetInt(PlayerHole.BEST_SCORE_KEY, int.MaxValue);
        m_f.Start(ScreenFixture.SCRIPT);
        var start = m_f.Until<StartScreen>();
        m_f.Host.Seconds(2f);
        Assert.Equal(displayLevel.ToString(CultureInfo.InvariantCulture), start.m_currentLevel!.Value);
        Assert.True(Shows(start.Transform, "9,223,372,036,854,775,807"), "no balance on the start screen");
        Assert.True(Shows(start.Transform, "2147483647"), "no best on the start screen");
        var problems = Overflowing(start.Transform, "start", 5); // two badges, the best and its shadow, the balance

        var hud = m_f.Hud();
        hud.m_points!.SetNumber(int.MaxValue); // as the HUD writes its score
        m_f.Host.Step();
        problems.AddRange(Overflowing(hud.Transform, "HUD", 4)); // two badges, the score and its shadow

        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
        var done = m_f.Until<LevelCompleteScreen>();
        done.m_score!.Value = int.MaxValue.ToString(CultureInfo.InvariantCulture); // as the card writes the run's points
        m_f.Host.Seconds(3f); // the balance has counted up to the end
        Assert.Equal(board, done.GetComponent<LevelRewards>()!.Board!.ActiveInHierarchy);
        Assert.True(Shows(done.Transform, "2147483647"), "no best on the card");
        problems.AddRange(Overflowing(done.Transform, "card", board ? 7 : 5)); // the balance, the score and the best with shadows; the board's caption and the player's row
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
