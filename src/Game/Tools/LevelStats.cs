/// <summary>One row of the designer's table: how a scripted level played over many runs.</summary>
public sealed class LevelStats
{
    public LevelStats(int level, int target)
    {
        Level = level;
        Target = target;
    }

    /// <summary>The 1-based level number.</summary>
    public int Level { get; }
    public int Target { get; }
    public int Runs { get; private set; }
    public int RunsWon { get; private set; }
    /// <summary>Runs that stopped without a win (the attempt cap) or failed.</summary>
    public int RunsLost => Runs - RunsWon;
    public int Attempts { get; private set; }
    public int Wins { get; private set; }
    public int Bombs { get; private set; }
    public int BadPieces { get; private set; }
    private int m_attemptsInWonRuns;
    private double m_secondsInWonRuns;

    public double WinRate => Attempts > 0 ? (double)Wins / Attempts : 0;
    public double AttemptsPerWin => RunsWon > 0 ? (double)m_attemptsInWonRuns / RunsWon : double.NaN;
    public double SecondsPerWin => RunsWon > 0 ? m_secondsInWonRuns / RunsWon : double.NaN;
    public double BombsPerAttempt => Attempts > 0 ? (double)Bombs / Attempts : 0;
    public double BadPerAttempt => Attempts > 0 ? (double)BadPieces / Attempts : 0;

    /// <summary>Adds one run: its attempts in order.</summary>
    public void AddRun(IReadOnlyList<AttemptReport> attempts)
    {
        Runs++;
        bool won = false;
        double seconds = 0;
        foreach (var a in attempts)
        {
            Attempts++;
            seconds += a.Seconds;
            BadPieces += a.BadPieces;
            if (a.Won)
            {
                Wins++;
                won = true;
            }
            else
            {
                Bombs++;
            }
        }
        if (!won) return;
        RunsWon++;
        m_attemptsInWonRuns += attempts.Count;
        m_secondsInWonRuns += seconds;
    }
}
