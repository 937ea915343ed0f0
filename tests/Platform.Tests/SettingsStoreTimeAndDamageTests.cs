/*
 * Runs the settings store against a real temporary folder and a hand-driven clock, so that retry
 * pauses and set-aside names come out exact. The constructor gives each test its own folder, clock
 * and emptied log; the test then fails a write or plants a bad file, and checks the store's state,
 * the files on disk and the warnings logged. What was saved is checked by opening another store on
 * the same folder or by reading the file's text.
 */
using System.Text.RegularExpressions;

namespace Platform.Tests;

/// <summary>The settings store on a clock the test drives: retry pauses, set-aside names, and damage at open.</summary>
public sealed class SettingsStoreTimeAndDamageTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2027, 1, 2, 3, 4, 5, 678, TimeSpan.Zero);
    /// <summary>
    /// Start as the store writes it into a file name, milliseconds included: 03:04:05.678 becomes
    /// 030405-678. Change the two together.
    /// </summary>
    private const string STAMP = "damaged-20270102-030405-678";

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-settings-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTime m_time = new(Start);

    public SettingsStoreTimeAndDamageTests()
    {
        Directory.CreateDirectory(m_dir);
        // Several tests count warnings, so those logged before must be gone.
        GameLog.Clear();
    }

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string File_ => Path.Combine(m_dir, SettingsStore.FILE_NAME);

    /// <summary>
    /// Points the store's temporary file at the Linux device that refuses each write as if the disk
    /// were full. Creating a link throws when the name is taken, so calling this again after a
    /// failure relies on the failed save having removed the old one.
    /// </summary>
    private void BreakNextWrite() => File.CreateSymbolicLink(File_ + ".tmp", "/dev/full");

    [Fact]
    public void Autosave_after_failed_writes_waits_a_doubling_pause_to_the_millisecond_up_to_a_minute()
    {
        var store = new SettingsStore(m_dir, m_time);
        store.SetInt("level", 1);
        BreakNextWrite();
        store.Flush();
        Assert.Equal(1, store.FailedWrites);

        // The pause doubles from 2 s with each failure; the sixth would be 64 s and is held at 60
        // s.
        long[] pauses = { 2_000, 4_000, 8_000, 16_000, 32_000, 60_000, 60_000, 60_000 };
        for (int i = 0; i < pauses.Length; i++)
        {
            BreakNextWrite();
            // Stops one millisecond short, then steps onto the mark: after the first failure the
            // count is still 1 at 1,999 ms and becomes 2 at 2,000 ms. Each pause is measured from
            // the latest failure.
            m_time.AdvanceMilliseconds(pauses[i] - 1);
            store.FlushWhenDue();
            Assert.True(i + 1 == store.FailedWrites, $"tried {pauses[i] - 1} ms after failure {i + 1}");
            m_time.AdvanceMilliseconds(1);
            store.FlushWhenDue();
            Assert.True(i + 2 == store.FailedWrites, $"did not try {pauses[i]} ms after failure {i + 1}");
        }

        // The disk has room again: the next due autosave writes, and a later failure starts from the first pause.
        m_time.AdvanceMilliseconds(60_000);
        store.FlushWhenDue();
        Assert.Equal((0, false), (store.FailedWrites, store.IsDirty));
        Assert.Equal(1, new SettingsStore(m_dir).GetInt("level"));
        store.SetInt("level", 2);
        BreakNextWrite();
        store.Flush();
        m_time.AdvanceMilliseconds(1_999);
        store.FlushWhenDue();
        Assert.Equal(1, store.FailedWrites);
        // No new link was laid after this failure, so the retry at 2,000 ms succeeds and clears
        // the count.
        m_time.AdvanceMilliseconds(1);
        store.FlushWhenDue();
        Assert.Equal((0, 2), (store.FailedWrites, new SettingsStore(m_dir).GetInt("level")));
        // One warning per failing spell, not one per retry.
        Assert.Equal(2, GameLog.Count(LogLevel.Warning, "could not be saved"));
    }

    [Fact]
    public void Damaged_files_in_one_millisecond_get_their_own_names_and_none_overwrites_an_earlier_copy()
    {
        for (int i = 1; i <= 3; i++)
        {
            // The previous open moved its junk away, so this creates the file afresh. The clock
            // stands still, so all three copies share one stamp and differ only by suffix, which
            // starts at -2.
            File.WriteAllText(File_, $"junk {i}");
            var store = new SettingsStore(m_dir, m_time);
            string expected = i == 1 ? $"{File_}.{STAMP}" : $"{File_}.{STAMP}-{i}";
            Assert.Equal(expected, store.SetAsidePath);
            Assert.False(store.IsReadOnly);
        }
        Assert.Equal("junk 1", File.ReadAllText($"{File_}.{STAMP}"));
        Assert.Equal("junk 2", File.ReadAllText($"{File_}.{STAMP}-2"));
        Assert.Equal("junk 3", File.ReadAllText($"{File_}.{STAMP}-3"));
        // Starting with defaults does not by itself write a new settings file.
        Assert.False(File.Exists(File_));

        // Each open says once what it found and where the copy went.
        Assert.Equal(3, GameLog.WarningCount);
        var last = GameLog.Recent()[^1];
        Assert.Equal(LogLevel.Warning, last.Level);
        Assert.Contains($"was damaged (no header); moved it to {File_}.{STAMP}-3 and started with defaults", last.Message);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_kept_and_never_written_over()
    {
        // Every name the store would pick is taken, so the move fails.
        File.WriteAllText($"{File_}.{STAMP}", "earlier");
        for (int n = 2; n <= 100; n++) File.WriteAllText($"{File_}.{STAMP}-{n}", "earlier");
        File.WriteAllText(File_, "junk");

        var store = new SettingsStore(m_dir, m_time);
        Assert.Equal((null, true), (store.SetAsidePath, store.IsReadOnly));
        Assert.Contains("was damaged (no header) and could not be moved aside", store.OpenProblem);
        Assert.Equal(1, GameLog.WarningCount);
        // A read-only store still takes the change and the flush without throwing, but the damaged
        // file must stay as it was.
        store.SetInt("level", 5);
        store.Flush();
        Assert.Equal("junk", File.ReadAllText(File_));
        Assert.Equal("earlier", File.ReadAllText($"{File_}.{STAMP}-100"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_file_over_the_size_cap_is_damage_and_one_at_the_cap_loads(int over, bool loads)
    {
        var writer = new SettingsStore(m_dir, m_time);
        // Header (38 bytes) plus "s\tbig\t", the text and a newline make exactly the cap.
        writer.SetString("big", new string('a', (int)SettingsStore.MAX_FILE_BYTES - 45));
        writer.Flush();
        // Proves the sum before the cap is tested: 38 + 6 + 1 = 45 bytes surround the text. A
        // header of another length fails here.
        Assert.Equal(SettingsStore.MAX_FILE_BYTES, new FileInfo(File_).Length);
        if (over > 0) File.AppendAllText(File_, new string('\n', over));

        var store = new SettingsStore(m_dir, m_time);
        Assert.Equal(loads, store.HasKey("big"));
        Assert.Equal(loads ? null : $"{File_}.{STAMP}", store.SetAsidePath);
        if (!loads) Assert.Contains($"it is {SettingsStore.MAX_FILE_BYTES + 1} bytes, far larger than a settings file", store.OpenProblem);
    }

    // Rows are C# escapes, unescaped in the test, so lone surrogates reach the store intact.
    [Theory]
    [InlineData(@"\u001F", @"\\u001F")]
    [InlineData(@"\u0001", @"\\u0001")]
    [InlineData(" ", " ")]
    [InlineData("~", "~")]
    [InlineData(@"\u007F", @"\\u007F")]
    [InlineData(@"\u0080", @"\u0080")]
    [InlineData(@"\uD800", @"\\uD800")]
    [InlineData(@"\uDC00", @"\\uDC00")]
    [InlineData(@"a\uD800", @"a\\uD800")]
    [InlineData(@"\uDC00\uD800", @"\\uDC00\\uD800")]
    [InlineData(@"\uD83C\uDFAE", @"\uD83C\uDFAE")]
    [InlineData(@"\\ \t \n \r", @"\\\\ \\t \\n \\r")]
    public void The_writer_escapes_control_characters_delete_and_lone_surrogates_and_nothing_else(string value, string written)
    {
        // Both columns are unescaped once, so a doubled backslash in the second means the file
        // holds a literal backslash escape, and a single one means the character itself.
        string text = Regex.Unescape(value);
        var store = new SettingsStore(m_dir, m_time);
        store.SetString("k", text);
        store.Flush();

        string line = File.ReadAllText(File_).Split('\n')[1];
        Assert.Equal("s\tk\t" + Regex.Unescape(written), line);
        Assert.Equal(text, new SettingsStore(m_dir).GetString("k"));
    }
}
