/*
 * Starts the game through Program.Main on a temporary data folder and checks what is left on disk:
 * boot and session counts, the current and previous log, and copies of damaged save entries. Tests
 * may seed the folder with Store, then run the program and read the saved values back with Stored.
 * Singletons are static, so a test that runs twice resets them in between to imitate a new
 * process, and only the folder carries over.
 */
using Platform;
using ZQCore;
using ZQCore.Debugging;
using ZQCore.SaveData;
using ZQCore.UI;
using ZQCore.Utils;

namespace Game.Tests.Core;

public sealed class CoreStartupTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each gets its own folder and
    /// starts without earlier saves.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-core-" + Guid.NewGuid().ToString("N"));

    public CoreStartupTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
    }

    public void Dispose()
    {
        SingletonState.ResetAllForTesting();
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// Returns the exit code of a three-level autoplay run; the fixed seed keeps it repeatable.
    /// </summary>
    private int Run() => Program.Main(new[] { "--headless", "--autoplay", "--levels", "3", "--seed", "2", "--data-dir", m_dir });

    /// <summary>
    /// Sixty frames are enough for start-up and shutdown to touch the save data, without playing a
    /// level.
    /// </summary>
    private int RunShort() => Program.Main(new[] { "--headless", "--frames", "60", "--data-dir", m_dir });

    /// <summary>
    /// Plants a raw entry before the game starts; without the Flush the program's own store might
    /// not find it on disk.
    /// </summary>
    private void Store(string key, string text)
    {
        Directory.CreateDirectory(m_dir);
        var store = new SettingsStore(m_dir);
        store.SetString(key, text);
        store.Flush();
    }

    /// <summary>
    /// Opens a new store on each call, so the values come from disk and not from the finished run's
    /// memory.
    /// </summary>
    private SaveDataManager Stored()
    {
        var m = new SaveDataManager(new SettingsStore(m_dir));
        m.Initialise(null);
        return m;
    }

    [Fact]
    public void Each_run_counts_a_boot_and_keeps_the_previous_log()
    {
        Assert.Equal(0, Run());
        Assert.Equal(1, Stored().GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        Assert.Equal(1, Stored().GetInt(BucketUseStats.SESSION_COUNT, null, 0));
        // The default of -1 makes a missing entry fail, while a stored time of zero passes.
        Assert.True(Stored().GetLong(BucketUseStats.ACCUMULATIVE_SESSION_TIME, null, -1) >= 0);
        Assert.True(File.Exists(Path.Combine(m_dir, Debugger.SAVE_FILE)));
        Assert.False(File.Exists(Path.Combine(m_dir, Debugger.PREVIOUS_SAVE_FILE)));
        // Marks the first log, so the second run can be seen to have moved it aside and not
        // appended to it.
        File.AppendAllText(Path.Combine(m_dir, Debugger.SAVE_FILE), "marker of the first run\n");

        SingletonState.ResetAllForTesting();
        Assert.Equal(0, Run());
        Assert.Equal(2, Stored().GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        Assert.Equal(2, Stored().GetInt(BucketUseStats.SESSION_COUNT, null, 0));
        Assert.Contains("marker of the first run", File.ReadAllText(Path.Combine(m_dir, Debugger.PREVIOUS_SAVE_FILE)));
        // The log stream is closed first, so that its text is on disk and the file can be opened
        // for reading.
        Debugger.CloseFileStream();
        Assert.DoesNotContain("marker", File.ReadAllText(Path.Combine(m_dir, Debugger.SAVE_FILE)));
    }

    [Fact]
    public void A_damaged_bucket_is_kept_and_the_game_starts_fresh_and_plays()
    {
        Directory.CreateDirectory(m_dir);
        var store = new SettingsStore(m_dir);
        // The outer JSON is well formed, but '!' is not a base64 character, so the failure comes
        // when the data is decoded.
        store.SetString(BucketUseStats.BUCKET_KEY, "{\"compressed\":true, \"data\":\"not base64!\"}");
        store.SetInt("DisplayLevel", 1);
        store.Flush();

        Assert.Equal(0, Run());
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "Save data BUCKET_USE_STATS could not be read"));
        var kept = Directory.GetFiles(m_dir, "BUCKET_USE_STATS.damaged-*.txt");
        Assert.Equal("{\"compressed\":true, \"data\":\"not base64!\"}", File.ReadAllText(Assert.Single(kept)));
        // The first save replaced the damaged entry with a fresh count.
        Assert.Equal(1, Stored().GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        Debugger.CloseFileStream();
        Assert.Contains("BUCKET_USE_STATS could not be read", File.ReadAllText(Path.Combine(m_dir, Debugger.SAVE_FILE)));
    }

    [Theory]
    [InlineData(BucketAudio.BUCKET_KEY)]
    [InlineData(BucketDevice.BUCKET_KEY)]
    public void A_damaged_entry_is_reset_in_storage_so_the_next_start_does_not_meet_it_again(string key)
    {
        // The closing brace is missing, so this entry fails already as JSON.
        Store(key, "{\"MUSIC_ENABLED\":0");
        Assert.Equal(0, RunShort());
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, $"Save data {key} could not be read"));

        SingletonState.ResetAllForTesting();
        // Empties the log so that the count below covers the second start alone.
        GameLog.Clear();
        Assert.Equal(0, RunShort());
        Assert.Equal(0, GameLog.Count(LogLevel.Warning, "could not be read"));
        // Still one copy after two starts: the second found nothing damaged to set aside.
        Assert.Single(Directory.GetFiles(m_dir, key + ".damaged-*.txt"));
    }

    [Fact]
    public void A_stored_number_beyond_float_range_is_damage_set_aside_and_the_run_ends_well()
    {
        // A float ends near 3.4e38, so 1.0e39 does not fit, though the text is valid JSON.
        const string text = "{\"stats_boot_count\":5, \"junk\":1.0e39}";
        Store(BucketUseStats.BUCKET_KEY, text);
        Assert.Equal(0, RunShort());
        Assert.Equal(0, GameLog.Count(LogLevel.Error, ""));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(m_dir, "BUCKET_USE_STATS.damaged-*.txt"))));
        // One and not six: the readable count of 5 is dropped with the rest of the damaged bucket.
        Assert.Equal(1, Stored().GetInt(BucketUseStats.BOOT_COUNT, null, 0));
    }
}
