/*
 * Drives particle systems through a test host's steps and checks emission, lifetime, looping,
 * clocks and clearing by counting particles. Each test builds its system through Make, which hands
 * it back already playing, then advances time and reads the state. Because a burst at time zero
 * fires on activation, some tests check particles before any step has run. Long lifetimes keep
 * particles from expiring where only emission is being counted.
 */
using Platform;

namespace Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>A system configured while its object is inactive, so play-on-awake sees the settings.</summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Effect");
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        // Continuous emission is switched off before setup runs, so a burst test counts burst
        // particles alone, and a test that wants a rate can still set one.
        ps.Emission.RateOverTime = 0f;
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void OneShotBurstLivesItsLifetimeAndStopsPlayingAfterItsCycle()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
        });

        Assert.True(ps.IsPlaying);
        Assert.Equal(10, ps.ParticleCount);
        host.Steps(20, 0.025f); // 0.5 s
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying); // the cycle still runs
        // 41 steps of 0.025 s make 1.025 s, just past the 1 s cycle, so rounding at the boundary
        // cannot decide the result.
        host.Steps(21, 0.025f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void ContinuousEmissionFollowsTheRate()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Emission.RateOverTime = 30f;
        });
        host.Steps(60);
        // The 60 default steps last about a second, which at 30 a second gives 30 particles. One
        // either way is allowed for rounding, and none dies within its 10 s.
        Assert.InRange(ps.ParticleCount, 29, 31);
    }

    [Fact]
    public void LoopingBurstsFireEveryCycle()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.Duration = 0.5f;
            p.Main.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
        });
        // Four steps of 0.25 s end exactly at 1.0, so the cycle starting there must already have
        // fired: 3 bursts of 5 make 15.
        host.Steps(4, 0.25f); // cycles start at 0, 0.5 and 1.0
        Assert.Equal(15, ps.ParticleCount);
    }

    [Fact]
    public void UnscaledTimeRunsWhileTheGameIsFrozen()
    {
        using var host = new TestHost();
        void Setup(ParticleSystem p)
        {
            p.Main.Loop = false;
            p.Main.Duration = 0.2f;
            p.Main.StartLifetime = 0.2f;
            p.Bursts.Add(new ParticleBurst(0f, 4));
        }
        var scaled = Make(Setup);
        var unscaled = Make(p => { Setup(p); p.Main.UseUnscaledTime = true; });
        // Time is frozen only after both systems have fired their bursts. The 30 steps then last
        // about half a second of real time, well past the 0.2 s lifetime and cycle, so only the
        // unscaled system finishes.
        Time.TimeScale = 0f;
        host.Steps(30);

        Assert.Equal(4, scaled.ParticleCount);
        Assert.True(scaled.IsPlaying);
        Assert.Equal(0, unscaled.ParticleCount);
        Assert.False(unscaled.IsPlaying);
    }

    [Fact]
    public void AStoppedClockHoldsEvenUnscaledParticlesWhereTheyAre()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.UseUnscaledTime = true;
            p.Main.StartLifetime = 1f;
            p.Emission.RateOverTime = 60f;
        });
        host.Steps(10);
        Time.StopFor("menu");
        host.Step();
        // The snapshot comes one step after the stop, so the comparison covers only frames that
        // ran wholly under the stopped clock. Positions and ages are copied out, because later
        // steps change the live particles.
        var held = ps.Particles.ToArray().Select(p => (p.Position, p.Age)).ToArray();
        float cycle = ps.Time;
        Assert.NotEmpty(held);
        host.Steps(30);
        Assert.Equal(held, ps.Particles.ToArray().Select(p => (p.Position, p.Age)).ToArray());
        Assert.Equal(cycle, ps.Time);

        Time.ResumeFor("menu");
        host.Step();
        Assert.True(ps.Time > cycle);
        Assert.NotEqual(held[0].Position, ps.Particles[0].Position);
    }

    [Fact]
    public void StopEndsEmissionButNotTheLiveParticlesAndClearRemovesThem()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Main.MaxParticles = 50;
            p.Emission.RateOverTime = 600f;
        });
        // About half a second at 600 a second would emit some 300 particles, far over the cap of
        // 50.
        host.Steps(30);
        Assert.Equal(50, ps.ParticleCount); // held at the cap

        ps.Stop();
        host.Steps(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(50, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void DeactivatingTheObjectClearsAndReactivatingPlaysAgain()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        // No step runs between the calls, so clearing and replaying must both happen inside
        // SetActive. Three particles afterwards, not six, show that the burst started afresh.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void StartColourIsPickedBetweenItsTwoColours()
    {
        using var host = new TestHost();
        var ps = Make(p =>
        {
            p.Main.StartColor = new MinMaxColor(new Color(0f, 0f, 0f), new Color(1f, 0f, 0f));
            p.Bursts.Add(new ParticleBurst(0f, 200));
        });
        // Each bound starts at the opposite end of the range, so an empty system fails the check
        // below instead of passing it.
        float min = 1f, max = 0f;
        foreach (var p in ps.Particles)
        {
            Assert.Equal(0f, p.Color.G);
            min = MathF.Min(min, p.Color.R);
            max = MathF.Max(max, p.Color.R);
        }
        // With evenly spread picks, the chance that 200 of them all miss the lowest tenth is 0.9
        // to the power 200, less than one in a billion, and the same holds for the highest tenth.
        Assert.True(min < 0.1f && max > 0.9f, $"reds spread from {min} to {max}");
    }
}
