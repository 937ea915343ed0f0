using Platform;

namespace Platform.Tests;

public class TimeStopTests
{
    private sealed class FixedCounter : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    // "+x" stops for x, "-x" lets go of x; after each, whether time runs.
    [Theory]
    [InlineData("+menu -menu", "01")]
    [InlineData("+menu +dialog -menu -dialog", "0001")]
    [InlineData("+menu +dialog -dialog -menu", "0001")]
    [InlineData("+dialog +menu -dialog -menu", "0001")]
    [InlineData("+menu +menu -menu", "001")]      // a reason is held once, however often it is asked for
    [InlineData("-menu +dialog -menu -dialog", "1001")] // letting go of a reason that does not hold changes nothing
    public void Time_runs_only_while_no_stop_reason_holds(string steps, string runs)
    {
        using var host = new TestHost();
        host.Engine.Clock.TimeScale = 0.5f;
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.Step(0f);
        var ops = steps.Split(' ');
        for (int i = 0; i < ops.Length; i++)
        {
            string reason = ops[i][1..];
            if (ops[i][0] == '+') Time.StopFor(reason);
            else Time.ResumeFor(reason);
            double seconds = host.Engine.Clock.Seconds, unscaled = host.Engine.Clock.UnscaledSeconds;
            int fixedSteps = counter.Count;
            host.Step(0.1f);
            bool running = runs[i] == '1';
            Assert.Equal(!running, Time.IsStopped);
            Assert.Equal(running ? 0.05 : 0.0, host.Engine.Clock.Seconds - seconds, 5);
            Assert.Equal(running ? 0.05f : 0f, Time.DeltaTime, 5);
            Assert.Equal(running ? 0.1f : 0f, Time.EffectDeltaTime, 5);
            Assert.Equal(0.1, host.Engine.Clock.UnscaledSeconds - unscaled, 5); // real time always runs
            Assert.Equal(running, counter.Count > fixedSteps);
            Assert.Equal(0.5f, Time.TimeScale); // the chosen pace survives every stop
        }
    }

    [Fact]
    public void A_stop_reason_must_be_named()
    {
        using var host = new TestHost();
        Assert.Throws<ArgumentException>(() => Time.StopFor(""));
        Assert.Throws<ArgumentNullException>(() => Time.ResumeFor(null!));
        Assert.True(Time.StopFor("menu"));
        Assert.False(Time.StopFor("menu"));
        Assert.Equal(new[] { "menu" }, host.Engine.Clock.StopReasons);
        Assert.True(Time.ResumeFor("menu"));
        Assert.False(Time.ResumeFor("menu"));
    }
}
