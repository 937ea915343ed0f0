using Platform;

namespace Platform.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    public static IEnumerable<object[]> Keys() => new[]
    {
        new object[] { "plain" },
        new object[] { "with\ttab and\nnewline\\slash" },
        new object[] { "ünïcødé 🎮 键" },
        new object[] { "" },
        new object[] { "lone \uD800 surrogate" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Values_round_trip_exactly_across_a_restart(string key)
    {
        var floats = new[] { 0.1f, -0f, float.NaN, BitConverter.UInt32BitsToSingle(0x7FC00123), float.Epsilon, float.MaxValue, float.NegativeInfinity };
        var store = new SettingsStore(m_dir);
        store.SetInt(key + "#i", int.MinValue);
        for (int i = 0; i < floats.Length; i++) store.SetFloat(key + "#f" + i, floats[i]);
        store.SetString(key + "#s", key + "\r\u0001\u007F");
        store.Flush();

        var again = new SettingsStore(m_dir);
        Assert.Equal(int.MinValue, again.GetInt(key + "#i"));
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToUInt32Bits(floats[i]), BitConverter.SingleToUInt32Bits(again.GetFloat(key + "#f" + i)));
        Assert.Equal(key + "\r\u0001\u007F", again.GetString(key + "#s"));
        Assert.Equal(2 + floats.Length, again.Count);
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
        var again = new SettingsStore(m_dir);
        Assert.Equal(3, again.GetInt("level"));
        Assert.False(File.Exists(Path.Combine(m_dir, SettingsStore.FILE_NAME + ".tmp")));
    }

    [Theory]
    [InlineData("not a settings file")]
    [InlineData("GulpLaneSettings 1 1 0000000000000000\ni\tlevel\t3\n")]
    [InlineData("")]
    public void A_damaged_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        GameLog.Clear();
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME), content);
        var store = new SettingsStore(m_dir);
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*"));
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "damaged"));
        store.SetInt("fresh", 1);
        store.Flush();
        Assert.Equal(1, new SettingsStore(m_dir).GetInt("fresh"));
    }

    [Fact]
    public void Invalid_utf8_counts_as_damage()
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllBytes(Path.Combine(m_dir, SettingsStore.FILE_NAME), new byte[] { 0xFF, 0xFE, 0x00, 0xC3 });
        Assert.Equal(0, new SettingsStore(m_dir).Count);
        Assert.Single(Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*"));
    }
}
