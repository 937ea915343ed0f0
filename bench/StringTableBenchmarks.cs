using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>What the languages cost: reading and checking the ten shipped tables (once a start), and one lookup.</summary>
[MemoryDiagnoser]
public class StringTableBenchmarks
{
    [Benchmark]
    public int LoadAllTables() => Strings.Load(Strings.Folder).Count;

    [Benchmark]
    public string Lookup() => Strings.In("de", "pause.music_on");
}
