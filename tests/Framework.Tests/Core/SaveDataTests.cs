/*
 * Checks how SaveDataManager holds values in buckets and how a bucket is stored as one JSON
 * envelope in a SettingsStore. Setters change memory and mark the bucket dirty; Save, or a pause,
 * encodes the dirty buckets into the store and flushes it. A restart is played by opening a second
 * store on the same folder with a new manager over it, so only what reached the disk can come
 * back. An envelope that cannot be read is reported in LoadDamage and its text is kept aside.
 * Warnings and errors are counted in the static GameLog, which the constructor clears.
 */
using System.IO.Compression;
using System.Text;
using Platform;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace Framework.Tests.Core;

public sealed class SaveDataTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public SaveDataTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
    }

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// A new store on the same folder sees what an earlier one has flushed, not what that one still
    /// holds in memory.
    /// </summary>
    private SettingsStore OpenStore() => new(m_folder.Path);

    /// <summary>
    /// Initialise loads the buckets, so whatever a test plants in the store has to be there before
    /// this call.
    /// </summary>
    private static SaveDataManager Manager(SettingsStore store)
    {
        var m = new SaveDataManager(store);
        m.Initialise(null);
        return m;
    }

    /// <summary>
    /// Undoes the layers by hand: JSON envelope, Base64, gzip, then the JSON table as UTF-8. As it
    /// does not go through BucketEnvelope, a change made to packing and unpacking alike would still
    /// show up here.
    /// </summary>
    private static Dictionary<string, object?> Unpack(string stored)
    {
        var envelope = Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(stored));
        Assert.Equal(true, envelope[BucketBase.KEY_COMPRESSED]);
        Assert.Equal("0.0.1.0", envelope[BucketBase.KEY_VERSION]);
        var packed = Convert.FromBase64String((string)envelope[BucketBase.KEY_DATA]!);
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return Assert.IsType<Dictionary<string, object?>>(JsonSerializer.JsonDecode(reader.ReadToEnd()));
    }

    [Fact]
    public void Values_survive_a_save_and_a_restart_of_the_store()
    {
        var store = OpenStore();
        var m = Manager(store);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 7);
        // Larger than an int can hold, so the read below also proves that no digits are lost in
        // the JSON text.
        m.SetLong(BucketUseStats.INSTALL_TIME, null, 1_798_000_000_123L);
        m.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, "0.0.1.0");
        m.SetFloat(BucketDevice.VENDOR_ID, "ratio", 0.75f);
        m.SetBool(BucketAudio.MUSIC_ENABLED, null, false);
        m.SetList(BucketDevice.VENDOR_ID, "list", new List<int> { 3, 1, 2 });
        m.SetDictionary(BucketDevice.VENDOR_ID, "dict", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        m.Save();

        var again = Manager(OpenStore());
        Assert.Equal(7, again.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        Assert.Equal(1_798_000_000_123L, again.GetLong(BucketUseStats.INSTALL_TIME, null, 0));
        Assert.Equal("0.0.1.0", again.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, ""));
        Assert.Equal(0.75f, again.GetFloat(BucketDevice.VENDOR_ID, "ratio", 0f));
        Assert.False(again.GetBool(BucketAudio.MUSIC_ENABLED, null, true));
        // Never set, so the caller's default has to answer even though the bucket itself was
        // loaded.
        Assert.True(again.GetBool(BucketAudio.SFX_ENABLED, null, true));
        Assert.Equal(new List<int> { 3, 1, 2 }, again.GetList<int>(BucketDevice.VENDOR_ID, "list"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, again.GetDictionary<string, int>(BucketDevice.VENDOR_ID, "dict"));
        Assert.Empty(again.LoadDamage);
    }

    [Fact]
    public void Music_off_then_a_pause_stores_the_audio_envelope_and_nothing_before()
    {
        var store = OpenStore();
        var m = Manager(store);
        m.SetBool(BucketAudio.SFX_ENABLED, null, true);
        m.SetBool(BucketAudio.MUSIC_ENABLED, null, false);
        Assert.False(store.HasKey(BucketAudio.BUCKET_KEY)); // writes touch memory only
        m.DoOnAppPause(false);
        Assert.False(store.HasKey(BucketAudio.BUCKET_KEY)); // a resume writes nothing
        m.DoOnAppPause(true);
        var table = Unpack(store.GetString(BucketAudio.BUCKET_KEY));
        // Booleans are stored as the numbers 0 and 1, not as JSON true and false.
        Assert.Equal(0, table[BucketAudio.MUSIC_ENABLED]);
        Assert.Equal(1, table[BucketAudio.SFX_ENABLED]);
        // Flushed to the file as part of the pause.
        Assert.True(OpenStore().HasKey(BucketAudio.BUCKET_KEY));
        // Buckets that never became dirty get no entry.
        Assert.False(store.HasKey(BucketUseStats.BUCKET_KEY));
        Assert.False(store.HasKey(BucketDevice.BUCKET_KEY));
    }

    /// <summary>
    /// The bare key chooses the bucket and the value goes under both parts joined: "MUSIC_ENABLED"
    /// and "_menu" give "MUSIC_ENABLED_menu". No bucket declares the joined name, so looking it up
    /// finds nothing, and a reader must pass the two parts separately.
    /// </summary>
    [Fact]
    public void A_sub_key_is_appended_without_a_separator_in_the_bucket_of_the_bare_key()
    {
        var store = OpenStore();
        var m = Manager(store);
        m.SetBool(BucketAudio.MUSIC_ENABLED, null, true);
        m.SetInt(BucketAudio.MUSIC_ENABLED, "_menu", 0);
        m.Save();
        var table = Unpack(store.GetString(BucketAudio.BUCKET_KEY));
        Assert.Equal(1, table["MUSIC_ENABLED"]);
        Assert.Equal(0, table["MUSIC_ENABLED_menu"]);
        Assert.Null(m.GetBucketForKey("MUSIC_ENABLED_menu"));
        Assert.Equal(0, m.GetInt(BucketAudio.MUSIC_ENABLED, "_menu", 5));
    }

    /// <summary>
    /// When the bucket has no value, int, float and string reads try a plain settings entry under
    /// the same key and then give the caller's default. BOOT_COUNT shows the difference: GetInt
    /// finds 41, while GetLong gives its default of 9.
    /// </summary>
    [Fact]
    public void First_launch_reads_defaults_or_the_bare_settings_entry_of_an_older_version()
    {
        var store = OpenStore();
        store.SetInt(BucketUseStats.BOOT_COUNT, 41);
        store.SetFloat(BucketDevice.VENDOR_ID, 2.5f);
        store.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, "0.0.0.9");
        var m = Manager(store);
        Assert.Equal(41, m.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        Assert.Equal(2.5f, m.GetFloat(BucketDevice.VENDOR_ID, null, 0f));
        Assert.Equal("0.0.0.9", m.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, ""));
        Assert.Equal(3, m.GetInt(BucketUseStats.SESSION_COUNT, null, 3));
        Assert.Equal(9L, m.GetLong(BucketUseStats.BOOT_COUNT, null, 9)); // no legacy read for longs
        Assert.Equal(4, m.GetInt("not_declared", null, 4));
        // A value in the bucket wins over the bare entry.
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 1);
        Assert.Equal(1, m.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
    }

    [Fact]
    public void Typed_reads_of_another_type_give_the_default()
    {
        var m = Manager(new SettingsStore());
        // A stored int is not widened: GetLong gives the default of -1 and not 12.
        m.SetInt(BucketUseStats.INSTALL_TIME, null, 12);
        Assert.Equal(-1L, m.GetLong(BucketUseStats.INSTALL_TIME, null, -1));
        m.SetString(BucketUseStats.BOOT_COUNT, null, "many");
        Assert.Equal(5, m.GetInt(BucketUseStats.BOOT_COUNT, null, 5));
        // A text that is no number makes GetLong give 0 and not the caller's 5, whereas GetInt
        // gave its default for "many". GetFloat does convert a numeric text: "1.25" gives 1.25.
        m.SetString(BucketUseStats.INSTALL_TIME, null, "not a number");
        Assert.Equal(0L, m.GetLong(BucketUseStats.INSTALL_TIME, null, 5));
        m.SetString(BucketDevice.VENDOR_ID, null, "1.25");
        Assert.Equal(1.25f, m.GetFloat(BucketDevice.VENDOR_ID, null, 0f));
    }

    [Fact]
    public void Equal_writes_still_mark_dirty_and_deletes_only_of_present_keys()
    {
        var store = OpenStore();
        var m = Manager(store);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 2);
        m.SaveToDisk();
        var bucket = m.GetBucketForKey(BucketUseStats.BOOT_COUNT)!;
        Assert.False(bucket.NeedsSaveToDisk);
        // Removes the entry without the manager knowing, so its return after the next save proves
        // that the equal write really was written out.
        store.DeleteKey(BucketUseStats.BUCKET_KEY);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 2);
        Assert.True(bucket.NeedsSaveToDisk);
        m.SaveToDisk();
        Assert.True(store.HasKey(BucketUseStats.BUCKET_KEY));

        // No value is stored under this key, so deleting it changes nothing and the bucket stays
        // clean.
        m.DeleteKey(BucketUseStats.SESSION_COUNT, null);
        Assert.False(bucket.NeedsSaveToDisk);
        m.DeleteKey(BucketUseStats.BOOT_COUNT, null);
        Assert.True(bucket.NeedsSaveToDisk);
        Assert.Equal(0, m.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
    }

    [Fact]
    public void Delete_all_removes_the_entries_and_the_next_save_writes_empty_buckets()
    {
        var store = OpenStore();
        var m = Manager(store);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 2);
        m.Save();
        m.DeleteAll();
        Assert.False(store.HasKey(BucketUseStats.BUCKET_KEY));
        m.Save();
        Assert.Empty(Unpack(store.GetString(BucketUseStats.BUCKET_KEY)));
        // Nothing was ever set in this bucket, yet it gets an envelope, so DeleteAll must leave
        // even untouched buckets marked for saving.
        Assert.Empty(Unpack(store.GetString(BucketDevice.BUCKET_KEY)));
    }

    [Fact]
    public void An_uncompressed_envelope_is_the_table_itself()
    {
        var store = OpenStore();
        // With compressed set to false there is no data field: the values lie beside the header
        // fields, and version and compressed end up among the bucket's data.
        store.SetString(BucketUseStats.BUCKET_KEY, "{\"version\":\"0.0.1.0\", \"compressed\":false, \"stats_boot_count\":3}");
        var m = Manager(store);
        Assert.Equal(3, m.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        var data = m.GetBucketForKey(BucketUseStats.BOOT_COUNT)!.GetData();
        Assert.Equal("0.0.1.0", data["version"]);
        Assert.Equal(false, data["compressed"]);
        Assert.Empty(m.LoadDamage);
    }

    /// <summary>
    /// Pairs a stored text with a phrase that the problem report must contain. The cases fail at
    /// different layers: the envelope's JSON and shape, the data field, Base64, gzip, and the JSON
    /// inside. 1.0e39 and -1.0E+300 are well-formed numbers beyond a float's range; the reader
    /// refuses them, and one such number makes the whole bucket count as damaged.
    /// </summary>
    public static TheoryData<string, string> DamagedTexts => new()
    {
        { "{\"version\":\"0.0.1.0\", \"compressed\":true, \"data\":\"H4sI", "not valid JSON" },
        { "[1, 2, 3]", "not a JSON object" },
        { "{\"compressed\":true, \"data\":\"%%% not base64 %%%\"}", "not valid Base64" },
        { "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(Encoding.UTF8.GetBytes("plain, not gzip")) + "\"}", "not valid gzip" },
        { "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(BucketEnvelope.Compress(Encoding.UTF8.GetBytes("[\"a list\"]"))) + "\"}", "not a JSON object" },
        { "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(BucketEnvelope.Compress(Encoding.UTF8.GetBytes("{\"open"))) + "\"}", "not valid JSON" },
        { "{\"compressed\":true, \"data\":17}", "missing or not a text" },
        { "{\"stats_boot_count\":5, \"junk\":1.0e39}", "not valid JSON" },
        { "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(BucketEnvelope.Compress(Encoding.UTF8.GetBytes("{\"x\":-1.0E+300}"))) + "\"}", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_bucket_starts_empty_and_usable_and_its_text_is_kept(string damaged, string problem)
    {
        var store = OpenStore();
        store.SetString(BucketUseStats.BUCKET_KEY, damaged);
        // A healthy neighbour that says music is off. It is read back below with a default of
        // true, so a false can only come from the store.
        store.SetString(BucketAudio.BUCKET_KEY, BucketEnvelope.Encode(new Dictionary<string, object?> { ["MUSIC_ENABLED"] = 0 })!);
        store.Flush();

        var m = Manager(OpenStore());
        var damage = Assert.Single(m.LoadDamage);
        Assert.Equal(BucketUseStats.BUCKET_KEY, damage.BucketKey);
        Assert.Contains(problem, damage.Problem);
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, BucketUseStats.BUCKET_KEY));
        Assert.Equal(damaged, File.ReadAllText(damage.KeptAt));
        Assert.StartsWith(m_folder.Path, damage.KeptAt);
        // The other buckets load; the damaged one is empty and takes writes.
        Assert.False(m.GetBool(BucketAudio.MUSIC_ENABLED, null, true));
        Assert.Equal(0, m.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        // The store entry itself stays until a save replaces it.
        Assert.Equal(damaged, m.Store.GetString(BucketUseStats.BUCKET_KEY));
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 1);
        m.Save();
        Assert.Equal(1, Manager(OpenStore()).GetInt(BucketUseStats.BOOT_COUNT, null, 0));
    }

    [Theory]
    [InlineData(BucketAudio.BUCKET_KEY)]
    [InlineData(BucketDevice.BUCKET_KEY)] // nothing else ever writes this one
    public void A_damaged_bucket_is_replaced_by_the_next_save_so_it_is_met_once(string key)
    {
        var store = OpenStore();
        store.SetString(key, "{\"MUSIC_ENABLED\":0");
        store.Flush();

        var first = Manager(OpenStore());
        Assert.Single(first.LoadDamage);
        // No value has been set, so this bucket is written only because the damage left it marked
        // for saving. Without that, each start would meet the same text again and keep another
        // copy.
        first.Save();
        var again = Manager(OpenStore());
        Assert.Empty(again.LoadDamage);
        // The log is not cleared between the two managers, so a count of one covers both loads.
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "could not be read"));
        Assert.Single(Directory.GetFiles(m_folder.Path, key + ".damaged-*"));
    }

    [Fact]
    public void A_damaged_bucket_in_a_store_without_a_folder_is_kept_aside_in_the_store()
    {
        var store = new SettingsStore();
        store.SetString(BucketDevice.BUCKET_KEY, "garbage");
        var m = Manager(store);
        var damage = Assert.Single(m.LoadDamage);
        // With no folder to put a file in, KeptAt holds a store key and not a path. Code that
        // opens KeptAt has to allow for both.
        Assert.Equal(BucketDamage.AsideKey(BucketDevice.BUCKET_KEY), damage.KeptAt);
        Assert.Equal("garbage", store.GetString(damage.KeptAt));
    }

    [Fact]
    public void A_gzip_bomb_is_refused_as_damage()
    {
        // Zero bytes shrink to very little under gzip, so the stored text looks harmless; only
        // unpacking shows that it runs 1024 bytes over the limit.
        var huge = new byte[BucketEnvelope.MAX_UNPACKED_BYTES + 1024];
        var text = "{\"compressed\":true, \"data\":\"" + Convert.ToBase64String(BucketEnvelope.Compress(huge)) + "\"}";
        var store = new SettingsStore();
        store.SetString(BucketUseStats.BUCKET_KEY, text);
        var damage = Assert.Single(Manager(store).LoadDamage);
        Assert.Contains("unpacks to more than", damage.Problem);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_with_no_json_form_is_refused_with_one_warning_and_the_rest_of_its_bucket_saves(float value)
    {
        var store = OpenStore();
        var m = Manager(store);
        // A good value goes in first: the refused writes must leave this 0.5 in place. The refusal
        // has to come at the setter, because one value without a JSON form makes the encoding of
        // its whole bucket fail.
        m.SetFloat(BucketUseStats.BOOT_COUNT, "x", 0.5f);
        m.Save();
        m.SetFloat(BucketUseStats.BOOT_COUNT, "x", value);
        m.SetFloat(BucketUseStats.BOOT_COUNT, "x", value);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 4);
        m.Save();

        var again = Manager(OpenStore());
        Assert.Equal(4, again.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
        Assert.Equal(0.5f, again.GetFloat(BucketUseStats.BOOT_COUNT, "x", 0f));
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "cannot be stored"));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Theory]
    [InlineData("\\ud800A")]
    [InlineData("x\\udc00\\ud800")]
    [InlineData("\\ud83c\\udf4e plum")]
    public void A_text_with_a_lone_surrogate_half_saves_and_loads_back_with_its_bucket(string escaped)
    {
        // UTF-8 has no form for half a surrogate pair, and .NET's encoder would by default put
        // U+FFFD in its place. The text survives because the JSON writer turns such halves into
        // ASCII escapes before the bytes are made.
        string text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        var m = Manager(OpenStore());
        m.SetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, text);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 9);
        m.Save();

        var again = Manager(OpenStore());
        Assert.Empty(again.LoadDamage);
        Assert.Equal(text, again.GetString(BucketUseStats.CURRENT_INSTALL_VERSION, null, ""));
        Assert.Equal(9, again.GetInt(BucketUseStats.BOOT_COUNT, null, 0));
    }

    [Fact]
    public void A_value_with_no_json_form_keeps_the_last_good_entry()
    {
        var store = OpenStore();
        var m = Manager(store);
        m.SetInt(BucketUseStats.BOOT_COUNT, null, 3);
        m.Save();
        string good = store.GetString(BucketUseStats.BUCKET_KEY);
        // SetValue on the bucket takes the object as it is, without the refusal that SetFloat
        // makes. The encoding then fails as a whole, so the save logs an error and leaves the
        // stored entry untouched.
        m.GetBucketForKey(BucketUseStats.BOOT_COUNT)!.SetValue("x", new object());
        m.Save();
        Assert.Equal(good, store.GetString(BucketUseStats.BUCKET_KEY));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "cannot be stored"));
    }

    [Fact]
    public void Writes_to_undeclared_keys_are_lost_with_one_error_that_says_where_a_games_values_go()
    {
        var store = new SettingsStore();
        var m = Manager(store);
        m.SetInt("nobody_declares_this", null, 1);
        // A second write to the same key must add no second error.
        m.SetInt("nobody_declares_this", null, 2);
        m.Save();
        Assert.Equal(0, store.Count);
        var error = Assert.Single(GameLog.Recent(), e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith("Save-data key 'nobody_declares_this' is declared by no bucket, so what is written to it is lost", error);
        Assert.Contains("Platform.Settings", error);
    }

    [Fact]
    public void Buckets_replace_only_when_allowed_and_a_key_belongs_to_one_bucket()
    {
        var m = Manager(new SettingsStore());
        var replacement = new BucketAudio();
        m.AddBucket(replacement, false);
        Assert.DoesNotContain(replacement, m.Buckets);
        // The replacement declares the same keys as the audio bucket already there, so the old one
        // has to go. The new one joins at the end, which keeps the count at three but changes the
        // order.
        m.AddBucket(replacement, true);
        Assert.Same(replacement, m.Buckets[^1]);
        Assert.Equal(3, m.Buckets.Count);
    }
}
