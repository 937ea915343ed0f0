/*
 * Checks the two sources of change a game runs on: the engine clock, with its fixed steps and time
 * scale, and the seeded random generator. The clock tests step a TestHost with chosen frame
 * lengths, while the random test calls the static GameRandom directly.
 */
using Platform;

namespace Platform.Tests;

/// <summary>
/// GameRandom has one state for the whole process. xUnit does not run tests of one collection in
/// parallel, so another member cannot draw between the seeding and the sequence.
/// </summary>
[Collection(SharedRandom.NAME)]
public class ClockAndRandomTests
{
    private sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    /// <summary>
    /// A fixed step is 0.02 s. Four frames of 0.01 add up to two steps, and 5 s is cut to 0.333 s,
    /// which holds 16 whole steps.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]     // 0.05 = two steps and a remainder of 0.01
    [InlineData(0.01f, 4, 2)]
    [InlineData(5f, 1, 16)]       // clamped to a third of a second
    public void Fixed_steps_follow_an_accumulator_of_clamped_delta(float dt, int frames, int expectedSteps)
    {
        using var host = new TestHost();
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        // A frame of zero length adds nothing to the accumulator, so the count still starts from
        // 0.
        host.Step(0f); // start the component
        host.Steps(frames, dt);
        Assert.Equal(expectedSteps, c.Count);
    }

    [Fact]
    public void Time_scale_scales_delta_but_not_unscaled_time()
    {
        using var host = new TestHost();
        host.Engine.Clock.TimeScale = 0.5f;
        host.Steps(10, 0.1f);
        // Ten frames of 0.1 s are 1 s unscaled and 0.5 s at half scale.
        Assert.Equal(0.5, host.Engine.Clock.Seconds, 5);
        Assert.Equal(1.0, host.Engine.Clock.UnscaledSeconds, 5);
        Assert.Equal(10, Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Clock.TimeScale = -1f);
    }

    [Fact]
    public void Random_is_repeatable_by_seed_and_ranges_are_half_open()
    {
        GameRandom.InitState(123);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.InitState(123);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray());

        var seen = new HashSet<int>();
        // The upper bound 3 must never turn up. With 2,000 draws over five values, a missing one
        // is practically impossible.
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(-2, 3));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.OrderBy(x => x));
        // An empty range returns its lower bound.
        Assert.Equal(4, GameRandom.Range(4, 4));
        for (int i = 0; i < 1000; i++)
        {
            float f = GameRandom.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            Assert.InRange(GameRandom.InsideUnitSphere.Length(), 0f, 1f);
        }
    }
}
