/*
 * Flies a TrackFlight along the ChunkTrack in a headless host and checks which scenarios it
 * composed and what is still loaded. Fly resets the singletons, builds the track, steps the frames
 * and copies what the asserts need into a Flown before the host is disposed. The chunk tables are
 * static, so Dispose puts their defaults back after a test.
 */
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Framework.Tests.Scenarios;

/// <summary>The scenario loader in motion: a flight up a chunk track composes scenarios ahead and cleans behind.</summary>
public sealed class ChunkFlightTests : IDisposable
{
    public void Dispose()
    {
        Chunks.ResetToDefaults();
        SingletonState.ResetAllForTesting();
    }

    /// <summary>
    /// Counts and positions are taken as values while the host runs; Flight is kept as a reference,
    /// and only its own recorded fields are read later.
    /// </summary>
    private sealed record Flown(TrackFlight Flight, int LiveChunks, int ChunksOfTheTwoNewest, int ChunksBefore, System.Numerics.Vector3 EndBefore, System.Numerics.Vector3 StartOfNewest);

    private static Flown Fly(int frames)
    {
        SingletonState.ResetAllForTesting();
        using var host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 7 });
        ChunkTrack.Build(host.Engine);
        host.Steps(frames);
        var live = new List<Chunk>();
        host.Engine.Scenes.FindActiveComponents(live);
        var flight = host.Engine.Scenes.FindActiveComponent<TrackFlight>()!;
        var manager = ScenarioManager.Instance!;
        // The flight must have composed two scenarios by now, or this list is empty and before[^1]
        // below throws.
        var before = manager.GetChunksForLevel(flight.Newest - 1);
        var newest = manager.GetChunksForLevel(flight.Newest);
        return new Flown(flight, live.Count, before.Count + newest.Count, manager.GetChunksForLevel(flight.Newest - 2).Count,
            before[^1].Transform.Position + before[^1].EndPoint + Chunks.CHUNK_BETWEEN_OFFSET, newest[0].Transform.Position);
    }

    [Fact]
    public void A_flight_composes_each_scenario_by_its_difficulty_end_to_end_and_keeps_two_loaded()
    {
        var flown = Fly(900);
        var flight = flown.Flight;

        // 900 frames are 15 s at 60 steps a second, so Z should be 15 * 9 = 135.
        Assert.Equal(15f * TrackFlight.SPEED, flight.Z, 2);
        Assert.True(flight.Newest >= 3, $"only {flight.Newest + 1} scenarios in 15 s");
        Assert.Equal(Enumerable.Range(0, flight.Newest + 1), flight.Composed.Select(c => c.Scenario));
        foreach (var (scenario, difficulty, names) in flight.Composed)
        {
            Assert.Equal(scenario, difficulty);
            // Start, the counted chunks with a gap between each two, finish.
            var counted = names.Where(n => ChunkTrack.Difficulty(n) >= 0).ToArray();
            // Past the table the last size holds: scenario 7 reads index 5 and gets 5 counted
            // chunks.
            Assert.Equal(ChunkTrack.s_sizes[Math.Min(scenario, ChunkTrack.s_sizes.Length - 1)], counted.Length);
            Assert.Equal(new[] { ChunkTrack.START }.Concat(counted.SelectMany((n, i) => i == 0 ? new[] { n } : new[] { ChunkTrack.GAP, n })).Append(ChunkTrack.FINISH), names);
            // Each chunk within two below the scenario's difficulty, never the spare at the end of a list.
            Assert.All(counted, n => Assert.InRange(ChunkTrack.Difficulty(n), Math.Max(0, difficulty - 2), Math.Min(difficulty, 3)));
            Assert.DoesNotContain(counted, n => n.EndsWith("spare", StringComparison.Ordinal));
        }
        // The two newest stand end to end; the ones before are gone.
        Assert.Equal(flown.EndBefore, flown.StartOfNewest);
        // A chunk left over from a cleaned scenario would make the live count the larger one.
        Assert.Equal(flown.ChunksOfTheTwoNewest, flown.LiveChunks);
        Assert.Equal(0, flown.ChunksBefore);
        Assert.InRange(flight.Progress, 0f, 1f);
    }

    [Fact]
    public void The_same_seed_composes_the_same_scenarios()
    {
        var first = Fly(600).Flight.Composed.Select(c => string.Join(' ', c.Names)).ToArray();
        // Fly starts again from reset singletons and seed 7, so this run does not continue the
        // first one's random sequence.
        var second = Fly(600).Flight.Composed.Select(c => string.Join(' ', c.Names)).ToArray();
        Assert.Equal(first, second);
        Assert.True(first.Distinct().Count() > 1, "every scenario was the same");
    }
}
