/*
 * Checks the use statistics (boots, sessions, foreground time, plays, install date) against a
 * clock that moves only when a test changes m_now. The constructor resets the singletons and
 * points TimeUtils at that field; Dispose undoes both and removes the folder. Tests about stored
 * values go through Launch, which runs a whole start-to-stop cycle on the shared folder and reads
 * the bucket back with a second SaveDataManager. The others drive a CoreHarness directly and ask
 * the live manager.
 */
using Platform;
using ZQCore;
using ZQCore.SaveData;
using ZQCore.Stats;
using ZQCore.Utils;

namespace Framework.Tests.Core;

public sealed class UseStatsTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    /// <summary>
    /// The override set in the constructor reads this field at each call, so adding to it moves the
    /// game's clock at once.
    /// </summary>
    private DateTime m_now = new(2026, 12, 24, 6, 0, 0, DateTimeKind.Utc);

    public UseStatsTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        TimeUtils.UtcNowOverride = () => m_now;
    }

    public void Dispose()
    {
        // The override is static and would otherwise leave later tests on this test's clock.
        TimeUtils.UtcNowOverride = null;
        SingletonState.ResetAllForTesting();
        m_folder.Dispose();
    }

    /// <summary>
    /// The test clock in Unix milliseconds, the form in which the expected time stamps are written.
    /// </summary>
    private long Now => (long)(m_now - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>One launch of the game: start-up, the start-up resume, some seconds in front, then the end of the run.</summary>
    private (UseStatsManager stats, Dictionary<string, object?> stored) Launch(double seconds, Action<UseStatsManager>? during = null)
    {
        // Drops what an earlier launch left in memory, so that anything carried over must come
        // from the folder.
        SingletonState.ResetAllForTesting();
        using var h = new CoreHarness(m_folder.Path);
        h.Load();
        h.Host.Step();
        var stats = Umbrella.Instance.Core!.GetUseStats()!;
        // The clock moves after start-up and before the stop, so exactly these seconds count as
        // time in front.
        m_now = m_now.AddSeconds(seconds);
        during?.Invoke(stats);
        h.Engine.Stop();
        // A separate manager on the same folder shows what the stopped run wrote to disk, not what
        // it still held in memory.
        var m = new SaveDataManager(new SettingsStore(m_folder.Path));
        m.Initialise(null);
        return (stats, m.GetBucketForKey(BucketUseStats.BOOT_COUNT)!.GetData());
    }

    [Fact]
    public void Two_launches_count_boots_sessions_and_foreground_time()
    {
        // Taken before Launch, which moves the clock on by its seconds.
        long installedAt = Now;
        var (_, first) = Launch(5);
        Assert.Equal(installedAt.ToString(), first["stats_install_time"]);
        Assert.Equal(1, first["stats_boot_count"]);
        Assert.Equal(0, first["stats_boot_count_this_version"]); // the start that sees a new version
        Assert.Equal(1, first["stats_session_count"]);
        Assert.Equal(1, first["stats_session_count_this_version"]);
        Assert.Equal("0.0.1.0", first["current_install_version"]);
        Assert.Equal("0.0.1.0", first["original_install_version"]);
        Assert.Equal("5000", first["accumulative_session_time"]);
        Assert.Equal(Now.ToString(), first["stats_session_finished_time_stamp"]);

        // The gap between runs must not count: 5000 ms from the first and 2000 ms from the second
        // make 7000, whatever the three hours.
        m_now = m_now.AddHours(3);
        // Starts as true, so the final check for false also proves that the callback ran.
        bool updated = true;
        var (_, second) = Launch(2, s => updated = s.GetHasBeenUpdated());
        Assert.Equal(2, second["stats_boot_count"]);
        Assert.Equal(1, second["stats_boot_count_this_version"]);
        Assert.Equal(2, second["stats_session_count"]);
        Assert.Equal(installedAt.ToString(), second["stats_install_time"]);
        Assert.Equal("7000", second["accumulative_session_time"]);
        Assert.False(updated);
    }

    [Fact]
    public void A_new_version_resets_the_this_version_counts_and_keeps_the_original()
    {
        // Plants the statistics of an older version before the core starts; the flush puts them on
        // disk, where the launch's own store looks for them.
        var store = new SettingsStore(m_folder.Path);
        store.SetString(BucketUseStats.BUCKET_KEY, BucketEnvelope.Encode(new Dictionary<string, object?>
        {
            ["stats_boot_count"] = 9,
            ["stats_boot_count_this_version"] = 4,
            ["stats_session_count_this_version"] = 6,
            ["current_install_version"] = "0.0.0.9",
            ["original_install_version"] = "0.0.0.1",
            ["stats_install_time"] = "1000",
        })!);
        store.Flush();
        bool updated = false;
        var (_, stored) = Launch(1, s => updated = s.GetHasBeenUpdated());
        // The total goes on from 9 to 10, while the counts for this version drop their 4 and 6:
        // boots to 0, and sessions to 0 plus the one of this launch.
        Assert.Equal(10, stored["stats_boot_count"]);
        Assert.Equal(0, stored["stats_boot_count_this_version"]);
        Assert.Equal(1, stored["stats_session_count_this_version"]);
        Assert.Equal("0.0.1.0", stored["current_install_version"]);
        Assert.Equal("0.0.0.1", stored["original_install_version"]);
        Assert.Equal("1000", stored["stats_install_time"]);
        Assert.True(updated);
    }

    [Fact]
    public void Foreground_time_adds_to_the_stored_total_at_a_pause()
    {
        using var h = new CoreHarness(m_folder.Path);
        h.Load();
        h.Host.Step();
        // Plants an earlier total of 1000 ms, so 5 s in front must store 6000 at the pause rather
        // than overwrite it with 5000.
        Tovali.SetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, 1000);
        var stats = Umbrella.Instance.Core!.GetUseStats()!;
        m_now = m_now.AddSeconds(5);
        h.Engine.SetPaused(true);
        Assert.Equal(6000L, Tovali.GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME));
        Assert.Equal(6L, stats.GetAccumulativeSessionTimeSeconds());
        Assert.Equal(Now, stats.GetLastSessionFinishedTimeStamp());
        m_now = m_now.AddSeconds(30); // time in the background does not count
        h.Engine.SetPaused(false);
        m_now = m_now.AddSeconds(1);
        // The 6000 stored at the pause plus 1 s since the resume. The session start also moved to
        // the resume, so the time since it is 1000.
        Assert.Equal(7000L, stats.GetAccumulativeSessionTime());
        Assert.Equal(1000L, stats.GetTimeSinceSessionStartTime());
    }

    [Fact]
    public void Plays_count_this_boot_and_in_total()
    {
        using var h = new CoreHarness();
        h.Load();
        var stats = Umbrella.Instance.Core!.GetUseStats()!;
        stats.RecordANewPlay();
        stats.RecordANewPlay();
        Assert.Equal(2, stats.GetNumberOfPlaysThisBoot());
        Assert.Equal(2, stats.GetTotalNumberOfPlays());
        // From 24 December 06:00 to 27 December 02:00 is 68 hours: two full days, but three
        // changes of date.
        m_now = m_now.AddDays(2).AddHours(20);
        Assert.Equal(2, stats.NumberOfDaysSinceInstall());
        Assert.Equal(3, stats.NumberOfDaysSinceInstallIgnoringTime());
        Assert.Equal(new DateTime(2026, 12, 24, 6, 0, 0, DateTimeKind.Utc), stats.DateTimeSinceInstall());
    }

    [Theory]
    [InlineData(99999999999999999L, 1)] // a damaged entry: read, but beyond the calendar
    [InlineData(long.MaxValue, 1)]
    [InlineData(long.MinValue, -1)]
    public void An_install_time_beyond_the_calendar_is_held_to_its_ends(long stored, int side)
    {
        using var h = new CoreHarness();
        h.Load();
        var stats = Umbrella.Instance.Core!.GetUseStats()!;
        // Written over the install time that start-up recorded, so the getters must cope with
        // milliseconds that DateTime cannot represent.
        Umbrella.Instance.Core!.SetLong(BucketUseStats.INSTALL_TIME, stored);
        Assert.Equal(side > 0 ? DateTime.MaxValue : DateTime.MinValue, stats.DateTimeSinceInstall());
        // An install time held to the far future must not give a positive number of days, while
        // one held to the distant past must.
        Assert.Equal(side < 0, stats.NumberOfDaysSinceInstall() > 0);
        Assert.Equal(side < 0, stats.NumberOfDaysSinceInstallIgnoringTime() > 0);
    }
}
