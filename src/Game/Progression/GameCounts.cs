using Platform;
using ZQCore;

/// <summary>
/// The game's own counts for the statistics screen, kept in the settings store: levels won (replays too), the
/// best multiplier of a won level and the bombs that passed the hole uneaten. It also records each play in the
/// use statistics where a run starts. The win's counts are written in the frame the win is paid
/// (<see cref="LevelRewards"/>), so a save keeps the pay and the counts together.
/// </summary>
public sealed class GameCounts : Component
{
    public const string LEVELS_WON_KEY = "StatLevelsWon", BEST_MULTIPLIER_KEY = "StatBestMultiplier", BOMBS_DODGED_KEY = "StatBombsDodged";

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        VoxelPrefab.BombPassed += OnBombPassed;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        VoxelPrefab.BombPassed -= OnBombPassed;
    }

    // A play is a run started from the start screen, retries after a bomb included.
    private void GameplayEvents_GameStarted() => Umbrella.Instance.Core?.GetUseStats()?.RecordANewPlay();

    private void OnBombPassed()
    {
        // Only a bomb that could still have ended the attempt was dodged.
        if (GameManager.Instance.OrNull() is { BombConsumedThisAttempt: false, HasReachedTarget: false })
            Bump(BOMBS_DODGED_KEY);
    }

    public static int LevelsWon => Math.Max(0, Engine.Current.Settings.GetInt(LEVELS_WON_KEY, 0));
    public static int BestMultiplier => Math.Max(0, Engine.Current.Settings.GetInt(BEST_MULTIPLIER_KEY, 0));
    public static int BombsDodged => Math.Max(0, Engine.Current.Settings.GetInt(BOMBS_DODGED_KEY, 0));

    /// <summary>A won level: one more win, and its peak multiplier if it is the best yet.</summary>
    public static void RecordWin(int peakMultiplier)
    {
        Bump(LEVELS_WON_KEY);
        if (peakMultiplier > BestMultiplier) Engine.Current.Settings.SetInt(BEST_MULTIPLIER_KEY, peakMultiplier);
    }

    // Held at the largest int rather than wrapping negative.
    private static void Bump(string key)
    {
        var settings = Engine.Current.Settings;
        int n = Math.Max(0, settings.GetInt(key, 0));
        if (n < int.MaxValue) settings.SetInt(key, n + 1);
    }
}
