/// <summary>One row of the designer's table: how a scripted level played over many runs.</summary>
public sealed class LevelStats
{
    public LevelStats(int level, int target, bool isBonus = false, string? daily = null)
    {
        Level = level;
        Target = target;
        IsBonus = isBonus;
        Daily = daily;
    }

    /// <summary>The 1-based level number (the dailies' rows count on after the levels).</summary>
    public int Level { get; }
    /// <summary>The date of a daily's row (yyyy-MM-dd); null for a level of the script.</summary>
    public string? Daily { get; }
    /// <summary>What the table's first column names: the level number, or the daily's date.</summary>
    public string Name => Daily is { } day ? "daily " + day : Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public int Target { get; }
    /// <summary>A bonus level of the script (marked in the table and the plot).</summary>
    public bool IsBonus { get; }
    public int Runs { get; private set; }
    public int RunsWon { get; private set; }
    /// <summary>Runs that stopped without a win (the attempt cap) or failed.</summary>
    public int RunsLost => Runs - RunsWon;
    public int Attempts { get; private set; }
    public int Wins { get; private set; }
    public int Bombs { get; private set; }
    /// <summary>Attempts the player restarted from the pause menu (not bombs).</summary>
    public int Restarts { get; private set; }
    public int BadPieces { get; private set; }
    private int m_attemptsInWonRuns;
    private double m_targetShareSum;
    private int m_targetShares;
    private int m_peakSum;
    private double m_secondsInWonRuns;

    public double WinRate => Attempts > 0 ? (double)Wins / Attempts : 0;
    public double AttemptsPerWin => RunsWon > 0 ? (double)m_attemptsInWonRuns / RunsWon : double.NaN;
    public double SecondsPerWin => RunsWon > 0 ? m_secondsInWonRuns / RunsWon : double.NaN;
    public double BombsPerAttempt => Attempts > 0 ? (double)Bombs / Attempts : 0;
    public double RestartsPerAttempt => Attempts > 0 ? (double)Restarts / Attempts : 0;
    public double BadPerAttempt => Attempts > 0 ? (double)BadPieces / Attempts : 0;
    /// <summary>Mean share of a won attempt's time at which the target was reached.</summary>
    public double TargetShare => m_targetShares > 0 ? m_targetShareSum / m_targetShares : double.NaN;
    /// <summary>The highest multiplier of any attempt.</summary>
    public int PeakMultiplier { get; private set; }
    /// <summary>Mean over attempts of each attempt's highest multiplier.</summary>
    public double MeanPeakMultiplier => Attempts > 0 ? (double)m_peakSum / Attempts : double.NaN;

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
            m_peakSum += a.MaxMultiplier;
            PeakMultiplier = Math.Max(PeakMultiplier, a.MaxMultiplier);
            if (a.Won && !double.IsNaN(a.TargetShare))
            {
                m_targetShareSum += a.TargetShare;
                m_targetShares++;
            }
            if (a.Won)
            {
                Wins++;
                won = true;
            }
            else if (a.Restarted)
            {
                Restarts++;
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
