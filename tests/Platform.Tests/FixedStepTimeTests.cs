/*
 * Records Time.DeltaTime from FixedUpdate and Update over 30 frames and checks that the time scale
 * changes only the second: at scale 0.5 a 1/30 s frame reads 1/60 s in Update, while a fixed step
 * still reads Clock.FIXED_DELTA.
 */
namespace Platform.Tests;

/// <summary>What the frame's delta reads inside and outside the fixed steps.</summary>
public sealed class FixedStepTimeTests
{
    private sealed class Reader : Component
    {
        public readonly List<float> InFixed = new();
        public readonly List<float> InUpdate = new();

        protected internal override void FixedUpdate() => InFixed.Add(Time.DeltaTime);

        protected internal override void Update() => InUpdate.Add(Time.DeltaTime);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Delta_time_is_the_fixed_step_inside_a_fixed_step_and_the_scaled_frame_outside(float timeScale)
    {
        using var host = new TestHost();
        var reader = new SceneObject("r").AddComponent<Reader>();
        host.Engine.Clock.TimeScale = timeScale;
        host.Steps(30, 1f / 30f);

        // Assert.All passes on an empty list, so this proves that fixed steps ran.
        Assert.NotEmpty(reader.InFixed);
        Assert.All(reader.InFixed, d => Assert.Equal(Clock.FIXED_DELTA, d));
        Assert.All(reader.InUpdate, d => Assert.Equal(timeScale / 30f, d, 6));
    }
}
