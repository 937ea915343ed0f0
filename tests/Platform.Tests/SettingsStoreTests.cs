/*
 * Checks SettingsStore, which keeps typed values by key and saves them to one checksummed text
 * file. Most tests set values, call Flush and open a second store on the same folder, which plays
 * the part of a restart. Others put a damaged, partial or unreadable file in place first and look
 * at what the new store reports and leaves on disk. Each case has its own temp folder, but GameLog
 * is shared, so tests that count its messages clear it first.
 */
using Platform;

namespace Platform.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Tests that write a file by hand create the folder first; the
    /// others leave that to the store.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that saves nothing may never have made the folder.
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    // Rows are written with C# escapes and unescaped in the test: a lone surrogate in test data does not
    // survive the runner's serialisation (it arrives as U+FFFD), so the row would not test what it says.
    public static IEnumerable<object[]> Keys() => new[]
    {
        new object[] { "plain" },
        new object[] { @"with\ttab and\nnewline\\slash" },
        new object[] { "ünïcødé 🎮 键" },
        new object[] { "" },
        new object[] { @"lone \uD800 high, \uDC00 low, \uDC00\uD800 reversed, \uD83C\uDFAE a pair" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Values_round_trip_exactly_across_a_restart(string escapedKey)
    {
        string key = System.Text.RegularExpressions.Regex.Unescape(escapedKey);
        // Guards the test data itself: a surrogate replaced by U+FFFD would no longer count, and
        // the total would fall below six.
        if (escapedKey.StartsWith("lone", StringComparison.Ordinal))
            Assert.Equal(6, key.Count(char.IsSurrogate)); // four lone ones and one whole pair
        // Values that a decimal text or an == check could blur: negative zero equals zero, and one
        // NaN carries extra bits. That is why they are compared below by their bits.
        var floats = new[] { 0.1f, -0f, float.NaN, BitConverter.UInt32BitsToSingle(0x7FC00123), float.Epsilon, float.MaxValue, float.NegativeInfinity };
        var store = new SettingsStore(m_dir);
        store.SetInt(key + "#i", int.MinValue);
        for (int i = 0; i < floats.Length; i++) store.SetFloat(key + "#f" + i, floats[i]);
        // The value repeats the key's odd characters and adds control characters, so the escaping
        // of values is tested as well as that of keys.
        store.SetString(key + "#s", key + "\r\u0001\u007F");
        store.Flush();

        var again = new SettingsStore(m_dir);
        Assert.Equal(int.MinValue, again.GetInt(key + "#i"));
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToUInt32Bits(floats[i]), BitConverter.SingleToUInt32Bits(again.GetFloat(key + "#f" + i)));
        Assert.Equal(key + "\r\u0001\u007F", again.GetString(key + "#s"));
        // One integer, one text and seven floats make nine entries; a key split or merged by bad
        // escaping would change the count.
        Assert.Equal(2 + floats.Length, again.Count);
    }

    /// <summary>A file as the store writes it, with the checksum computed as it does, so only what is named is wrong.</summary>
    private void WriteFile(string body, int? count = null, string format = "1")
    {
        // This is 64-bit FNV-1a, taken over UTF-16 characters instead of bytes: xor first, then
        // multiply, with overflow wrapping. An empty body leaves the start value. It must stay in
        // step with the store, or every case that uses it would fail as a checksum mismatch
        // instead of the problem it names.
        ulong h = 14695981039346656037UL;
        foreach (char c in body)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        // Empty pieces are dropped because each row ends in a newline: "i\ta\t1\n" counts as 1,
        // not 2. A count that is passed in replaces this, to make a header that disagrees with the
        // body.
        int n = count ?? body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME), $"GulpLaneSettings {format} {n} {h:X16}\n{body}");
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_default_before_and_after_a_reload()
    {
        var store = new SettingsStore(m_dir);
        store.SetInt("i", 7);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "12");
        store.Flush();
        // The same checks run on the values in memory and on those read from disk, so the kind
        // must be saved along with the value.
        foreach (var s in new[] { store, new SettingsStore(m_dir) })
        {
            Assert.Equal((7, 1.5f, "12"), (s.GetInt("i"), s.GetFloat("f"), s.GetString("s")));
            Assert.Equal((-1f, "d"), (s.GetFloat("i", -1f), s.GetString("i", "d")));
            Assert.Equal((-1, "d"), (s.GetInt("f", -1), s.GetString("f", "d")));
            // The text "12" would parse as a number, yet it still gives the default: nothing is
            // converted between kinds.
            Assert.Equal((-1, -1f), (s.GetInt("s", -1), s.GetFloat("s", -1f)));
        }
    }

    [Fact]
    public void Delete_key_on_its_own_lasts_across_a_reload()
    {
        var store = new SettingsStore(m_dir);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        var second = new SettingsStore(m_dir);
        // The only change made in this store, so the deletion alone must mark it dirty; otherwise
        // Flush would skip the write and "a" would come back.
        second.DeleteKey("a");
        Assert.True(second.IsDirty);
        second.Flush();
        var third = new SettingsStore(m_dir);
        Assert.Equal((false, 2, 1), (third.HasKey("a"), third.GetInt("b"), third.Count));
    }

    [Fact]
    public void Flush_writes_nothing_when_clean()
    {
        string file = Path.Combine(m_dir, SettingsStore.FILE_NAME);
        var store = new SettingsStore(m_dir);
        store.DeleteAll(); // of nothing
        store.Flush();
        Assert.False(File.Exists(file)); // nothing set yet: no file at all
        store.SetInt("a", 1);
        store.Flush();
        Assert.False(store.IsDirty);
        // A time long past is stamped on the file, so a rewrite by any of the calls below would
        // show as a newer time.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, old);
        store.Flush();
        store.DeleteKey("missing");
        store.Flush();
        store.SetInt("a", 1); // the value it holds
        store.Flush();
        // Opening a good file must not leave the store dirty either.
        new SettingsStore(m_dir).Flush();
        Assert.Equal(old, File.GetLastWriteTimeUtc(file));
        store.SetFloat("a", 1f); // another kind is a change
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void The_file_lists_its_keys_in_ordinal_order_and_a_null_text_is_refused()
    {
        var store = new SettingsStore(m_dir);
        store.SetInt("b", 1);
        store.SetInt("a", 1);
        // In ordinal order capitals come first, B being 66 and a being 97; a culture-aware sort
        // would put B next to b.
        store.SetInt("B", 1);
        Assert.Throws<ArgumentNullException>(() => store.SetString("c", null!));
        // The refused call must leave no entry behind.
        Assert.False(store.HasKey("c"));
        store.Flush();
        // Skips the header; in each row the key is the second field, after the kind.
        var keys = File.ReadAllLines(Path.Combine(m_dir, SettingsStore.FILE_NAME)).Skip(1).Select(l => l.Split('\t')[1]);
        Assert.Equal(new[] { "B", "a", "b" }, keys);
    }

    [Fact]
    public void Changes_raise_one_event_per_key_set_or_deleted()
    {
        var store = new SettingsStore(m_dir);
        var seen = new List<string>();
        store.Changed += seen.Add;
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "x");
        // Setting the value it already holds still raises the event, although it does not make the
        // store dirty.
        store.SetInt("a", 1);
        store.DeleteKey("b");
        store.DeleteKey("b");
        store.DeleteKey("never");
        store.DeleteAll();
        // Four sets and the first deletion of "b" give a, b, c, a, b; deleting it again, or a key
        // never set, is silent. DeleteAll then adds "a" and "c", sorted here so that the test does
        // not depend on their order.
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "a", "c" }, seen.Take(5).Concat(seen.Skip(5).Order()).ToArray());
        // Nothing is left to delete, so the total stays at seven.
        store.DeleteAll();
        Assert.Equal(7, seen.Count);
    }

    [Fact]
    public void Has_key_delete_and_delete_all()
    {
        var store = new SettingsStore(m_dir);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        Assert.True(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("b", 5)); // a text is not an integer
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        store.Flush();
        // The file on disk still holds "b", so the flush that follows must write the empty state
        // over it.
        store.DeleteAll();
        store.Flush();
        Assert.Equal(0, new SettingsStore(m_dir).Count);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_loses_nothing()
    {
        var store = new SettingsStore(m_dir);
        store.SetInt("level", 3);
        store.Flush();
        // A crash mid-write leaves a partial temporary file beside the real one.
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME + ".tmp"), "GulpLaneSettings 1 9 00\ni\tlev");
        // Opening reads the real file, ignores the partial one and removes it.
        var again = new SettingsStore(m_dir);
        Assert.Equal(3, again.GetInt("level"));
        Assert.False(File.Exists(Path.Combine(m_dir, SettingsStore.FILE_NAME + ".tmp")));
    }

    /// <summary>
    /// The second row is well formed and only its checksum is wrong, so the checksum must be
    /// checked on its own. An empty file is damage too, not a fresh start.
    /// </summary>
    [Theory]
    [InlineData("not a settings file\n", "no header")]
    [InlineData("GulpLaneSettings 1 1 0000000000000000\ni\tlevel\t3\n", "checksum mismatch")]
    [InlineData("", "no header")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content, string problem)
    {
        GameLog.Clear();
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME), content);
        var store = new SettingsStore(m_dir);
        Assert.Equal(0, store.Count);
        // The bad file is kept under a new name beside the old one, which frees the usual name for
        // the save below.
        Assert.Single(Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*"));
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "damaged"));
        Assert.Contains($"damaged ({problem})", store.OpenProblem);
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, new SettingsStore(m_dir).GetInt("fresh"));
    }

    /// <summary>
    /// In the second row 0xC3 opens a two-byte sequence, but 0x28 cannot continue it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0xC3 })] // a UTF-16 byte-order mark is no reason to read it as UTF-16
    [InlineData(new byte[] { (byte)'G', (byte)'u', (byte)'l', (byte)'p', 0xC3, 0x28, (byte)'\n' })]
    public void Invalid_utf8_counts_as_damage(byte[] content)
    {
        GameLog.Clear();
        Directory.CreateDirectory(m_dir);
        File.WriteAllBytes(Path.Combine(m_dir, SettingsStore.FILE_NAME), content);
        Assert.Equal(0, new SettingsStore(m_dir).Count);
        // Compared as bytes: the file must be set aside as it was, not decoded and written again.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*"))));
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "damaged (it is not valid UTF-8)"));
    }

    [Theory]
    [InlineData("i\tonly two fields\n", null, "1", "line 2 is malformed")]
    [InlineData("i\ta\t1\textra\n", null, "1", "line 2 is malformed")]
    [InlineData("ix\ta\t1\n", null, "1", "line 2 is malformed")]
    [InlineData("i\tok\t1\nx\ta\t1\n", null, "1", "line 3 has a bad value")]
    [InlineData("i\ta\\q\t1\n", null, "1", "line 2 has a bad key")]
    [InlineData("i\ta\\\t1\n", null, "1", "line 2 has a bad key")]
    [InlineData("s\ta\tcut \\u12\n", null, "1", "line 2 has a bad value")]
    [InlineData("s\ta\tcut \\u123\n", null, "1", "line 2 has a bad value")]
    [InlineData("s\ta\tends in \\\n", null, "1", "line 2 has a bad value")]
    [InlineData("s\ta\t\\u 12 \n", null, "1", "line 2 has a bad value")]
    [InlineData("i\ta\t12x\n", null, "1", "line 2 has a bad value")]
    [InlineData("i\ta\t2147483648\n", null, "1", "line 2 has a bad value")]
    [InlineData("f\ta\t3FC0000G\n", null, "1", "line 2 has a bad value")]
    [InlineData("f\ta\t13FC00000\n", null, "1", "line 2 has a bad value")]
    [InlineData("f\ta\t 3FC00000\n", null, "1", "line 2 has a bad value")]
    [InlineData("i\ta\t1\ni\ta\t2\n", null, "1", "line 3 repeats a key")]
    [InlineData("i\ta\t1\n", null, "2", "unknown format 2")]
    [InlineData("i\ta\t1\n", 2, "1", "1 entries where the header says 2")]
    [InlineData("i\ta\t1\ni\tb\t1\n", 1, "1", "2 entries where the header says 1")]
    public void A_file_with_the_right_checksum_but_wrong_content_is_damage_and_loads_nothing(string body, int? count, string format, string problem)
    {
        GameLog.Clear();
        WriteFile(body, count, format);
        var store = new SettingsStore(m_dir);
        // In some rows a good entry comes before the bad one, and it must not be kept either.
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*"));
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, $"damaged ({problem})"));
    }

    [Fact]
    public void What_happened_at_open_is_told_by_the_store()
    {
        string file = Path.Combine(m_dir, SettingsStore.FILE_NAME);
        Directory.CreateDirectory(m_dir);
        var clean = new SettingsStore(m_dir);
        // A folder without a settings file is a normal first start, with nothing to report.
        Assert.Equal((null, false, null), (clean.SetAsidePath, clean.IsReadOnly, clean.OpenProblem));

        File.WriteAllText(file, "junk");
        var damaged = new SettingsStore(m_dir);
        Assert.False(damaged.IsReadOnly);
        Assert.Equal("junk", File.ReadAllText(damaged.SetAsidePath!));
        Assert.Contains(damaged.SetAsidePath!, damaged.OpenProblem);

        // Two damaged files in the same millisecond each keep their own copy.
        File.WriteAllText(file, "junk 2");
        string second = new SettingsStore(m_dir).SetAsidePath!;
        // The second file needs a name of its own, or it would overwrite the first one set aside.
        Assert.NotEqual(damaged.SetAsidePath, second);
        Assert.Equal("junk 2", File.ReadAllText(second));

        File.Delete(file);
        // A folder in the file's place cannot be read as settings. It is not set aside as damage;
        // the store turns read-only instead.
        Directory.CreateDirectory(file);
        var unreadable = new SettingsStore(m_dir);
        Assert.Equal((null, true), (unreadable.SetAsidePath, unreadable.IsReadOnly));
        Assert.Contains("cannot be read (it is a folder, not a file)", unreadable.OpenProblem);
        unreadable.SetInt("a", 1);
        // On a read-only store the flush must leave the folder alone and not even start a
        // temporary file.
        unreadable.Flush();
        Assert.True(Directory.Exists(file));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_full_disk_warns_once_keeps_the_last_saved_file_and_leaves_no_temporary_file()
    {
        string file = Path.Combine(m_dir, SettingsStore.FILE_NAME);
        string temp = file + ".tmp";
        var store = new SettingsStore(m_dir);
        store.SetInt("level", 3);
        store.Flush();
        byte[] saved = File.ReadAllBytes(file);
        GameLog.Clear();

        store.SetInt("level", 4);
        for (int i = 0; i < 3; i++)
        {
            // The store writes its temporary file through this link, and /dev/full answers each
            // write with a no-space error. Each flush must also remove the link, or creating it
            // again in the next round would throw.
            File.CreateSymbolicLink(temp, "/dev/full"); // every write runs out of space
            store.Flush();
            // File.Exists alone could miss a link whose target is gone, so the link itself is
            // looked for as well.
            Assert.False(File.Exists(temp) || new FileInfo(temp).LinkTarget is not null, "a temporary file was left behind");
        }
        // Each failure is counted, but only the first one is logged.
        Assert.Equal(3, store.FailedWrites);
        Assert.Equal(1, GameLog.WarningCount);
        Assert.Equal(0, GameLog.ErrorCount);
        Assert.Equal(saved, File.ReadAllBytes(file));
        // The value 4 is not saved yet, so the store must stay dirty for a later flush to try
        // again.
        Assert.True(store.IsDirty);

        // Autosave waits out the pause after a failure; an explicit flush (at quit) tries at once.
        File.CreateSymbolicLink(temp, "/dev/full");
        store.FlushWhenDue();
        Assert.Equal(3, store.FailedWrites);
        // Takes the obstacle away, so the explicit flush can succeed at once; that success also
        // sets the failure count back to zero.
        File.Delete(temp);
        store.Flush();
        Assert.Equal((0, false), (store.FailedWrites, store.IsDirty));
        Assert.Equal(4, new SettingsStore(m_dir).GetInt("level"));
        Assert.False(File.Exists(temp));
    }
}
