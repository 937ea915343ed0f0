/*
 * Game events open an attempt, add to its tallies and name its ending, while AfterFrame, called by
 * the run's driver after each frame, collects frame times and closes it. An ending event only sets
 * m_ending; the next AfterFrame builds the report, so the ending frame is counted too. The start
 * handler resets the tallies and takes baselines of clock, allocation and collection counts, which
 * the finish subtracts. The events are static, so the recorder listens from construction until
 * Dispose.
 */
using System.Diagnostics;
using Platform;
using ZQGameplay;

/// <summary>
/// Watches the game's events and turns every attempt (start tap to a win, a bomb or a restart) into an <see cref="AttemptReport"/>:
/// what was eaten, the best multiplier, simulated and wall time, frame times, allocations and collections.
/// </summary>
public sealed class AttemptRecorder : IDisposable
{
    /// <summary>
    /// Room for 36,000 frames, ten minutes at 60 a second, reserved up front because growth during
    /// play would add to the attempt's own allocation figure. Longer attempts still record.
    /// </summary>
    private const int FRAME_CAPACITY = 60 * 60 * 10;

    private readonly Engine m_engine;
    private readonly BasicDelegate m_onStarted;
    private readonly BasicDelegate m_onWon;
    private readonly BasicDelegate m_onBomb;
    private readonly BasicDelegate m_onRestart;
    private readonly ScoreDelegate m_onAte;
    private readonly BasicDelegate m_onTarget;
    private readonly List<double> m_frameMs = new(FRAME_CAPACITY);
#pragma warning disable RS0030 // measuring: each attempt's wall time for the report
    private readonly Stopwatch m_wall = new();
#pragma warning restore RS0030
    private readonly List<AttemptReport> m_reports = new();

    private bool m_inAttempt;
    /// <summary>
    /// Null while play goes on; otherwise the result waiting for the next AfterFrame.
    /// </summary>
    private string? m_ending;
    private int m_displayLevel, m_level, m_loopedLevel;
    private string? m_daily;
    private int m_score, m_good, m_bad, m_maxMultiplier, m_frames;
    private double m_startSeconds;
    /// <summary>
    /// Simulated seconds from the start; negative means the target has not been reached.
    /// </summary>
    private double m_targetSeconds = -1;
    private long m_startBytes;
    private int m_startCollections;

    public AttemptRecorder(Engine engine)
    {
        m_engine = engine;
        m_onStarted = OnStarted;
        m_onWon = OnWon;
        m_onBomb = OnBomb;
        m_onRestart = OnRestart;
        m_onAte = OnAte;
        m_onTarget = OnTarget;
        GameplayEvents.GameStarted += m_onStarted;
        GameplayEvents.LevelComplete += m_onWon;
        GameplayEvents.ResetGameScreenEvent += m_onBomb;
        GameScreen.RestartChosen += m_onRestart;
        GameplayEvents.BlockAteEvent += m_onAte;
        GameplayEvents.AllCubesAteEvent += m_onTarget;
    }

    /// <summary>Every attempt finished so far, in order.</summary>
    public IReadOnlyList<AttemptReport> Reports => m_reports;

    public bool InAttempt => m_inAttempt;

    /// <summary>Raised once per finished attempt, after the frame it ended in.</summary>
    public event Action<AttemptReport>? Finished;

    /// <summary>Call after every frame with the frame's wall milliseconds.</summary>
    public void AfterFrame(double frameMs)
    {
        if (!m_inAttempt) return;
        m_frames++;
        m_frameMs.Add(frameMs);
        // Sampled once a frame, so a multiplier that rises and drops again within one frame is not
        // seen.
        if (UI.ScreenManager.Instance.OrNull()?.GetCurrentScreen() is GameScreen hud && hud.Multiplier > m_maxMultiplier)
            m_maxMultiplier = hud.Multiplier;
        if (m_ending is not null) Finish(m_ending);
    }

    /// <summary>
    /// A start during an open attempt overwrites it, and that attempt gets no report.
    /// </summary>
    private void OnStarted()
    {
        var gm = GameManager.Instance;
        m_displayLevel = gm.OrNull()?.DisplayLevel ?? 0;
        m_loopedLevel = gm.OrNull()?.LoopedLevel ?? 0;
        m_level = GameProgressManager.Level;
        m_daily = gm.OrNull()?.DailyDate is { } day ? DailyChallenge.Name(day) : null;
        m_score = m_good = m_bad = m_frames = 0;
        m_maxMultiplier = 1;
        m_frameMs.Clear();
        m_ending = null;
        m_inAttempt = true;
        m_startSeconds = m_engine.Clock.Seconds;
        m_targetSeconds = -1;
        m_startCollections = GC.CollectionCount(0);
        // Read after the setup above, so what that allocates stays out of the figure. The counter
        // belongs to the current thread, so start and finish must run on the same one.
        m_startBytes = GC.GetAllocatedBytesForCurrentThread();
#pragma warning disable RS0030 // measuring
        m_wall.Restart();
#pragma warning restore RS0030
    }

    private void OnAte(bool positive, float damage)
    {
        // Once an ending is set the tallies are frozen, even for pieces eaten later in the same
        // frame.
        if (!m_inAttempt || m_ending is not null) return;
        if (positive)
        {
            m_good++;
            // The cast drops the fraction: 2.9 adds 2.
            m_score += (int)damage;
        }
        else
        {
            m_bad++;
        }
    }

    private void OnTarget()
    {
        if (m_inAttempt && m_ending is null && m_targetSeconds < 0) m_targetSeconds = m_engine.Clock.Seconds - m_startSeconds;
    }

    private void OnWon()
    {
        // The first ending wins: a bomb raised after the win in the same frame leaves the result
        // "won".
        if (m_inAttempt) m_ending ??= AttemptReport.WON;
    }

    private void OnBomb()
    {
        if (m_inAttempt) m_ending ??= AttemptReport.BOMB;
    }

    private void OnRestart()
    {
        if (m_inAttempt) m_ending ??= AttemptReport.RESTART;
    }

    private void Finish(string result)
    {
        // Read the costs before sorting the frame times allocates nothing of its own.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - m_startBytes;
        // Generation 0's count rises with collections of older generations too, and covers the
        // whole process, unlike the bytes.
        int collections = GC.CollectionCount(0) - m_startCollections;
#pragma warning disable RS0030 // measuring
        double wall = m_wall.Elapsed.TotalMilliseconds;
#pragma warning restore RS0030
        // Percentile needs ascending order; frame order is lost, but the next start clears the
        // list.
        m_frameMs.Sort();
        var report = new AttemptReport
        {
            DisplayLevel = m_displayLevel,
            Level = m_level,
            LoopedLevel = m_loopedLevel,
            Daily = m_daily,
            Result = result,
            Score = m_score,
            GoodPieces = m_good,
            BadPieces = m_bad,
            MaxMultiplier = m_maxMultiplier,
            Seconds = Math.Round(m_engine.Clock.Seconds - m_startSeconds, 4),
            TargetSeconds = m_targetSeconds < 0 ? -1 : Math.Round(m_targetSeconds, 4),
            Frames = m_frames,
            WallMs = Math.Round(wall, 3),
            FrameMsMedian = Math.Round(Percentile(m_frameMs, 0.5), 4),
            FrameMsP99 = Math.Round(Percentile(m_frameMs, 0.99), 4),
            BytesAllocated = bytes,
            Collections = collections,
        };
        // Closed and stored before the event is raised, so handlers see InAttempt false and the
        // report already in Reports.
        m_inAttempt = false;
        m_ending = null;
        m_reports.Add(report);
        Finished?.Invoke(report);
    }

    /// <summary>Nearest-rank percentile of sorted values (0 for none).</summary>
    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        // For p = 0.5, five values give ceil(2.5) - 1 = index 2, the middle; four give index 1,
        // the lower middle. With p = 0 the rank is -1, which the clamp lifts to 0.
        int rank = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    /// <summary>
    /// Without this the static events would keep the recorder alive and counting. An attempt still
    /// open is dropped unreported.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.GameStarted -= m_onStarted;
        GameplayEvents.LevelComplete -= m_onWon;
        GameplayEvents.ResetGameScreenEvent -= m_onBomb;
        GameScreen.RestartChosen -= m_onRestart;
        GameplayEvents.BlockAteEvent -= m_onAte;
        GameplayEvents.AllCubesAteEvent -= m_onTarget;
    }
}
