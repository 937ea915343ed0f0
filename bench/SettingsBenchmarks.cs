using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// The settings store's save with the game's full key set (50 keys: progression counters, per-placement best
/// scores, resources and the three save-data envelopes as base64 text), one value changed before each save,
/// as the autosave does. The write is atomic: temporary file, flushed to disk, renamed over the old one.
/// </summary>
[MemoryDiagnoser]
public class SettingsBenchmarks
{
    public const int KEYS = 50;

    private string m_folder = "";
    private SettingsStore m_store = null!;
    private int m_round;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "gulp-settings-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(m_folder);
        m_store = new SettingsStore(m_folder);
        Fill(m_store);
        m_store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The keys the game and its framework store, with values of their real sizes.</summary>
    public static void Fill(SettingsStore store)
    {
        store.SetInt("LoopedLevel", 12);
        store.SetInt("DisplayLevel", 13);
        store.SetInt("BestScore", 2140);
        store.SetInt("CurrentLevel", 12);
        store.SetInt("current_level", 7);
        store.SetInt("current_xp", 1830);
        store.SetInt("Bank", 96_450);
        store.SetInt("permissions_asked", 1);
        var random = new Random(5);
        store.SetString("BUCKET_DEVICE", Base64(random, 420));
        store.SetString("BUCKET_USE_STATS", Base64(random, 1200));
        store.SetString("Audio", Base64(random, 90));
        for (int i = 0; i < 20; i++) store.SetInt("bestScore" + "Placement" + i.ToString(CultureInfo.InvariantCulture), 500 + i * 37);
        int resource = 0;
        while (store.Count < KEYS) store.SetInt("Resource_" + (resource++).ToString(CultureInfo.InvariantCulture), resource * 3);
    }

    private static string Base64(Random random, int bytes)
    {
        var data = new byte[bytes];
        random.NextBytes(data);
        return Convert.ToBase64String(data);
    }

    [Benchmark]
    public void FlushAfterOneChange()
    {
        m_store.SetInt("BestScore", m_round++);
        m_store.Flush();
    }

    /// <summary>A save with nothing changed: the autosave's common case, which must cost nothing.</summary>
    [Benchmark]
    public void FlushUnchanged() => m_store.Flush();
}
