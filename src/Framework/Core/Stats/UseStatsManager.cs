using ZQCore.SaveData;
using ZQCore.Utils;

namespace ZQCore.Stats;

/// <summary>
/// Counts how the game is used (boots, sessions, foreground time, plays, the installed version) in
/// the "BUCKET_USE_STATS" bucket. Times are epoch milliseconds stored as decimal text.
/// </summary>
public class UseStatsManager
{
    public const string TRIGGER_TYPE_SESSION_COUNT = "session_count";
    public const string TRIGGER_TYPE_BOOT_COUNT = "boot_count";
    public const string TRIGGER_TYPE_TIME_SINCE_INSTALL = "time_since_install";
    public const string TRIGGER_TYPE_TIME_SINCE_SESSION_START = "time_since_session_start";
    public const string TRIGGER_TYPE_TIME_SINCE_LAST_OFFER = "time_since_last_offer";

    protected int m_gamesPlayedThisBoot;
    protected long m_sessionStartTime = TimeUtils.GetEpochTimeMills();
    protected bool m_inBackground; // between a pause and the next resume the current period is closed

    private static CoreAccess? Core => Umbrella.Instance.Core;

    /// <summary>Start-of-process bookkeeping: install time, boot counts, the version seen.</summary>
    public void Initialise(SaveDataManager saveDataManager)
    {
        var s = saveDataManager;
        string version = EmbededVersion.GetApplicationVersion();
        if (s.GetLong(BucketUseStats.INSTALL_TIME, null, 0) == 0) s.SetLong(BucketUseStats.INSTALL_TIME, null, TimeUtils.GetEpochTimeMills());
        s.SetInt(BucketUseStats.BOOT_COUNT, null, s.GetInt(BucketUseStats.BOOT_COUNT, null, 0) + 1);
        s.SetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, null, s.GetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, null, 0) + 1);
        if (s.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, "") != version)
        {
            // The start that sees a new version leaves its boot count at 0; the next start makes it 1.
            s.SetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, null, 0);
            s.SetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, null, 0);
            s.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, version);
        }
        if (s.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, "").Length == 0)
            s.SetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, null, version);
    }

    /// <summary>A pause closes the foreground period into the stored total; a resume counts a session and starts a new period.</summary>
    public void DoOnAppPause(bool paused)
    {
        var core = Core;
        if (core is null) return;
        if (paused)
        {
            core.SetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP, TimeUtils.GetEpochTimeMills());
            core.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, GetAccumulativeSessionTime());
            m_inBackground = true;
        }
        else
        {
            core.SetInt(BucketUseStats.SESSION_COUNT, core.GetInt(BucketUseStats.SESSION_COUNT, 0) + 1);
            core.SetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, core.GetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, 0) + 1);
            m_sessionStartTime = TimeUtils.GetEpochTimeMills();
            m_inBackground = false;
        }
    }

    public void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        var core = Core;
        core?.SetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, core.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 0) + 1);
    }

    public int GetNumberOfBoots() => Core?.GetInt(BucketUseStats.BOOT_COUNT, 0) ?? 0;
    public int GetNumberOfBootsThisVersion() => Core?.GetInt(BucketUseStats.BOOT_COUNT_THIS_VERSION, 0) ?? 0;
    public int GetNumberOfSessions() => Core?.GetInt(BucketUseStats.SESSION_COUNT, 0) ?? 0;
    public int GetNumberOfSessionsThisVersion() => Core?.GetInt(BucketUseStats.SESSION_COUNT_THIS_VERSION, 0) ?? 0;
    public int GetTotalNumberOfPlays() => Core?.GetInt(BucketUseStats.TOTAL_NUMBER_OF_PLAYS, 0) ?? 0;
    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;
    public int GetInterstitialsWatched() => Core?.GetInt(BucketUseStats.INTERSTITIALS_WATCHED, 0) ?? 0;
    public long GetInstallTime() => Core?.GetLong(BucketUseStats.INSTALL_TIME, 0) ?? 0;
    public long GetTimeSinceInstallTime() => TimeUtils.GetEpochTimeMills() - GetInstallTime();
    public long GetSessionStartTime() => m_sessionStartTime;
    public long GetTimeSinceSessionStartTime() => TimeUtils.GetEpochTimeMills() - m_sessionStartTime;
    public long GetLastSessionFinishedTimeStamp() => Core?.GetLong(BucketUseStats.SESSION_FINISHED_TIME_STAMP, 0) ?? 0;

    /// <summary>
    /// Foreground milliseconds up to now: the stored total plus the current period. After a pause the
    /// period is already in the total, so it is not counted twice.
    /// </summary>
    public long GetAccumulativeSessionTime() =>
        (Core?.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, 0) ?? 0) + (m_inBackground ? 0 : TimeUtils.GetEpochTimeMills() - m_sessionStartTime);

    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    public bool GetHasBeenUpdated() =>
        (Core?.GetString(BucketUseStats.ORIGINAL_INSTALL_VERSION, "") ?? "") != EmbededVersion.GetApplicationVersion();

    public DateTime DateTimeSinceInstall() => TimeUtils.FromEpochMills(GetInstallTime());

    /// <summary>Whole days (24 h) since the install, on the UTC clock.</summary>
    public int NumberOfDaysSinceInstall() => (int)((TimeUtils.UtcNow - DateTimeSinceInstall()).TotalDays);

    /// <summary>Calendar days between the install date and today, on the UTC clock.</summary>
    public int NumberOfDaysSinceInstallIgnoringTime() => (int)(TimeUtils.UtcNow.Date - DateTimeSinceInstall().Date).TotalDays;
}
