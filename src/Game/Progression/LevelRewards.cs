using System.Globalization;
using Platform;

/// <summary>
/// On the level-complete screen: pays the level (the coin and experience widgets on the screen count it
/// up), and every few levels swaps the stars for the rivals board.
/// </summary>
public sealed class LevelRewards : Component
{
    public Text? CoinsEarned { get; set; }
    public Text? XpEarned { get; set; }
    public SceneObject? Board { get; set; }
    public Text? BoardCaption { get; set; }
    public SceneObject[] HiddenByBoard { get; set; } = Array.Empty<SceneObject>();

    [NoClone] private PlayerProgression.Reward m_reward;

    public PlayerProgression.Reward Reward => m_reward;

    protected override void OnCreate()
    {
        var progression = PlayerProgression.Ensure();
        // The screen's own creation has just counted the level, so the level won is the one before.
        int won = (GameManager.Instance?.DisplayLevel ?? 1) - 1;
        int best = PlayerHole.BestPoints();
        bool board = PlayerProgression.BoardDue(won) && Board != null;
        if (board)
        {
            progression.PrepareBoard(best);
            if (BoardCaption != null) BoardCaption.Value = "RIVALS  ·  BEST LEVEL " + won.ToString(CultureInfo.InvariantCulture);
        }
        // Before the widgets below are created: the board's rows read the sorted list as they come up.
        if (Board != null) Board.SetActive(board);
        foreach (var o in HiddenByBoard)
            if (o != null) o.SetActive(!board);
    }

    protected override void OnStart()
    {
        // After the widgets' creation, so they count from the old balance and progress to the new.
        m_reward = PlayerProgression.Ensure().PayLevel((GameManager.Instance?.DisplayLevel ?? 1) - 1);
        if (CoinsEarned != null) CoinsEarned.Value = "+" + m_reward.Coins.ToString(CultureInfo.InvariantCulture);
        if (XpEarned != null) XpEarned.Value = "+" + m_reward.Xp.ToString(CultureInfo.InvariantCulture) + " XP";
    }
}
