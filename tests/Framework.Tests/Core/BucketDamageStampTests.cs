/*
 * Damages one bucket twice while the framework clock stands still, and checks that each cut-off
 * text is kept in a file of its own. The clock override is static, so Dispose must release it
 * before later tests run.
 */
using Platform;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace Framework.Tests.Core;

/// <summary>Where a damaged bucket's text goes, on a clock the test sets.</summary>
public sealed class BucketDamageStampTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public BucketDamageStampTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        TimeUtils.UtcNowOverride = () => new DateTime(2027, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
    }

    public void Dispose()
    {
        TimeUtils.UtcNowOverride = null;
        m_folder.Dispose();
    }

    [Fact]
    public void Damaged_buckets_are_copied_under_the_framework_clock_and_two_in_one_millisecond_both_stay()
    {
        var kept = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var store = new SettingsStore(m_folder.Path);
            // The closing brace is left out so that the text cannot be parsed, and the pass number
            // tells the two texts apart.
            store.SetString(BucketAudio.BUCKET_KEY, "{\"MUSIC_ENABLED\":" + i);
            store.Flush();
            var m = new SaveDataManager(new SettingsStore(m_folder.Path));
            m.Initialise(null);
            kept.Add(Assert.Single(m.LoadDamage).KeptAt);
        }
        // With the time frozen, the six hex digits are what keeps the names apart.
        foreach (var file in kept)
            Assert.Matches(@"[/\\]Audio\.damaged-20270102-030405-678-[0-9a-f]{6}\.txt$", file);
        Assert.NotEqual(kept[0], kept[1]);
        Assert.Equal(("{\"MUSIC_ENABLED\":0", "{\"MUSIC_ENABLED\":1"), (File.ReadAllText(kept[0]), File.ReadAllText(kept[1])));
    }
}
