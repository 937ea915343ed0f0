using System.Globalization;
using Platform;

/// <summary>
/// On the level-complete screen: pays the level (the coin and experience widgets on the screen count it
/// up), and every few levels swaps the stars for the rivals board.
/// </summary>
public sealed class LevelRewards : Component
{
    public Text? m_coinsEarned;
    public Text? m_xpEarned;
    public SceneObject? m_board;
    public Text? m_boardCaption;
    public SceneObject[] m_hiddenByBoard = Array.Empty<SceneObject>();

    [NoClone] private PlayerProgression.Reward m_reward;

    public PlayerProgression.Reward Reward => m_reward;

    protected override void OnCreate()
    {
        var progression = PlayerProgression.Ensure();
        // The screen's own creation has just counted the level, so the level won is the one before.
        int won = (GameManager.Instance?.DisplayLevel ?? 1) - 1;
        int best = PlayerHole.BestPoints();
        bool board = PlayerProgression.BoardDue(won) && m_board != null;
        if (board)
        {
            progression.PrepareBoard(best);
            if (m_boardCaption != null) m_boardCaption.Value = "RIVALS  ·  BEST LEVEL " + won.ToString(CultureInfo.InvariantCulture);
        }
        // Before the widgets below are created: the board's rows read the sorted list as they come up.
        if (m_board != null) m_board.SetActive(board);
        foreach (var o in m_hiddenByBoard)
            if (o != null) o.SetActive(!board);
    }

    protected override void OnStart()
    {
        // After the widgets' creation, so they count from the old balance and progress to the new.
        m_reward = PlayerProgression.Ensure().PayLevel((GameManager.Instance?.DisplayLevel ?? 1) - 1);
        if (m_coinsEarned != null) m_coinsEarned.Value = "+" + m_reward.Coins.ToString(CultureInfo.InvariantCulture);
        if (m_xpEarned != null) m_xpEarned.Value = "+" + m_reward.Xp.ToString(CultureInfo.InvariantCulture) + " XP";
    }
}
