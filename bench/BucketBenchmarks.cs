using System.Globalization;
using BenchmarkDotNet.Attributes;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace Bench;

/// <summary>
/// A save-data bucket of 50 entries (counters, epoch-millisecond texts, version texts, floats and
/// sub-keyed flags, as the statistics and audio buckets hold) through the JSON reader and writer,
/// and the whole stored envelope (JSON, gzip, Base64) both ways, as a save point and a start-up do.
/// </summary>
[MemoryDiagnoser]
public class BucketBenchmarks
{
    public const int ENTRIES = 50;

    private Dictionary<string, object?> m_table = null!;
    private string m_json = "";
    private string m_envelope = "";

    [GlobalSetup]
    public void Setup()
    {
        m_table = Table();
        m_json = JsonSerializer.JsonEncode(m_table)!;
        m_envelope = BucketEnvelope.Encode(m_table)!;
    }

    public static Dictionary<string, object?> Table()
    {
        var t = new Dictionary<string, object?>(StringComparer.Ordinal);
        long now = 1_798_090_969_617L;
        for (int i = 0; t.Count < ENTRIES; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            switch (i % 5)
            {
                case 0: t["stats_session_count" + n] = 17 + i; break;
                case 1: t["stats_session_finished_time_stamp" + n] = (now + i * 1000L).ToString(CultureInfo.InvariantCulture); break;
                case 2: t["current_install_version" + n] = "0.0.1.0"; break;
                case 3: t["volume" + n] = 0.25f * (i % 4); break;
                default: t["MUSIC_ENABLED" + n] = i & 1; break;
            }
        }
        return t;
    }

    [Benchmark]
    public string? EncodeTable() => JsonSerializer.JsonEncode(m_table);

    [Benchmark]
    public object? DecodeTable() => JsonSerializer.JsonDecode(m_json, out _);

    [Benchmark]
    public string? EncodeEnvelope() => BucketEnvelope.Encode(m_table);

    [Benchmark]
    public Dictionary<string, object?>? DecodeEnvelope() => BucketEnvelope.Decode(m_envelope, out _);
}
