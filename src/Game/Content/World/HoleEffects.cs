/*
 * Each method adds a ParticleSystem to the object it is given, configures it in code and returns
 * it, so the caller decides where the effect sits and when it goes away. The methods share no
 * state and do not call one another. Two of them leave PlayOnAwake off and stay quiet until the
 * caller plays the returned system; the others start with their object. All simulate in world
 * space, so particles already in the air stay behind when the emitting object moves.
 */
using Platform;

/// <summary>The particle effects of the hole and the bombs.</summary>
internal static class HoleEffects
{
    /// <summary>Sparkles rising from the rim when a good piece is eaten; the rim radius follows the object's scale.</summary>
    public static ParticleSystem SparkleTrail(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Duration = 0.6f;
        ps.Main.Loop = false;
        // The caller has to start this one through the returned system; adding it to an object
        // shows nothing.
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = new MinMax(0.5f, 0.9f);
        ps.Main.StartSpeed = new MinMax(2.5f, 5f);
        ps.Main.StartSize = new MinMax(0.1f, 0.22f);
        ps.Main.StartSpin = new MinMax(-180f, 180f);
        ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.93f, 0.45f), Color.White);
        ps.Main.GravityModifier = 0.3f;
        ps.Main.SimulationSpace = SimulationSpace.World;
        // One run emits about 0.6 s × 60 = 36 particles plus the burst of 16, roughly 52, so the
        // cap of 200 leaves room for replays that overlap while older sparkles are still fading.
        ps.Main.MaxParticles = 200;
        ps.Emission.RateOverTime = 60f;
        ps.Bursts.Add(new ParticleBurst(0f, 16));
        ps.Shape.Radius = 0.45f;
        ps.Shape.Angle = 20f;
        // The end values work against the start values: white leaves the start colour as it is
        // while alpha runs to 0, and size falls to a fifth, so a 0.2 sparkle ends near 0.04.
        ps.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = Color.White.WithAlpha(0f), StartSize = 1f, EndSize = 0.2f };
        return ps;
    }

    /// <summary>A soft glow drifting up around the rim while the hole is in play.</summary>
    public static ParticleSystem ComboGlow(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.Duration = 1f;
        ps.Main.PlayOnAwake = true;
        ps.Main.StartLifetime = new MinMax(0.6f, 1.1f);
        ps.Main.StartSpeed = new MinMax(0.4f, 1.1f);
        ps.Main.StartSize = new MinMax(0.18f, 0.34f);
        ps.Main.StartColor = new MinMaxColor(new Color(0.75f, 0.9f, 1f, 0.55f), new Color(1f, 0.85f, 1f, 0.45f));
        ps.Main.SimulationSpace = SimulationSpace.World;
        // With 40 particles a second living at most 1.1 s, about 44 are alive at once. Raising the
        // rate or lifetime past this cap would thin the glow.
        ps.Main.MaxParticles = 120;
        ps.Emission.RateOverTime = 40f;
        ps.Shape.Radius = 0.5f;
        ps.Shape.Angle = 5f;
        // Growing from 0.6 to 1.2 of the start size while fading makes the particles spread and
        // dissolve, where the spark effects shrink instead.
        ps.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = Color.White.WithAlpha(0f), StartSize = 0.6f, EndSize = 1.2f };
        return ps;
    }

    /// <summary>Dark cubes and sparks thrown up out of the hole when a bomb goes off; plays each time its object is shown.</summary>
    public static ParticleSystem CubeVomit(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Duration = 0.5f;
        ps.Main.Loop = false;
        // Playing on awake ties the effect to activation: showing the object is the trigger, with
        // no separate play call.
        ps.Main.PlayOnAwake = true;
        ps.Main.StartLifetime = new MinMax(1.2f, 1.8f);
        ps.Main.StartSpeed = new MinMax(7f, 13f);
        ps.Main.StartSize = new MinMax(0.25f, 0.5f);
        ps.Main.StartSpin = new MinMax(-270f, 270f);
        ps.Main.StartColor = new MinMaxColor(new Color(0.16f, 0.16f, 0.2f), new Color(1f, 0.45f, 0.1f));
        ps.Main.GravityModifier = 1.6f;
        ps.Main.SimulationSpace = SimulationSpace.World;
        // The burst of 90 plus 0.5 s × 120 = 60 gives about 150 particles. The shortest lifetime,
        // 1.2 s, outlasts the 0.5 s of emission, so nearly all of them are alive together and the
        // cap must stay above that sum.
        ps.Main.MaxParticles = 300;
        ps.Emission.RateOverTime = 120f;
        ps.Bursts.Add(new ParticleBurst(0f, 90));
        ps.Shape.Radius = 0.8f;
        ps.Shape.Angle = 35f;
        ps.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = new Color(1f, 1f, 1f, 0.3f), StartSize = 1f, EndSize = 0.6f };
        // Works with PlayOnAwake above: the object must go inactive once the particles are done,
        // otherwise showing it again would change nothing and the effect would not replay.
        obj.AddComponent<DeactivateWhenStopped>();
        return ps;
    }

    /// <summary>Icy flakes around the closed hole while it is frozen, crackling: a burst of sharp shards every 0.3 s.</summary>
    public static ParticleSystem FrozenGlow(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        // The loop length sets the crackle's rhythm, because the burst at time 0 fires once per
        // loop. Changing it also changes the density: 18 / 0.3 s = 60 burst particles a second on
        // top of the steady 40.
        ps.Main.Duration = 0.3f;
        ps.Main.PlayOnAwake = true;
        ps.Main.StartLifetime = new MinMax(0.35f, 0.7f);
        ps.Main.StartSpeed = new MinMax(1.2f, 3.2f);
        ps.Main.StartSize = new MinMax(0.2f, 0.42f);
        ps.Main.StartSpin = new MinMax(-180f, 180f);
        ps.Main.StartColor = new MinMaxColor(new Color(0.12f, 0.62f, 1f, 1f), new Color(0.6f, 0.9f, 1f, 1f));
        ps.Main.SimulationSpace = SimulationSpace.World;
        // About 100 particles a second living up to 0.7 s keep at most some 70 alive, well under
        // the cap.
        ps.Main.MaxParticles = 160;
        ps.Emission.RateOverTime = 40f;
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        ps.Shape.Radius = 0.7f;
        ps.Shape.Angle = 50f;
        ps.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = new Color(0.5f, 0.85f, 1f, 0f), StartSize = 1f, EndSize = 0.3f };
        return ps;
    }

    /// <summary>The fizz of a bomb that has counted.</summary>
    public static ParticleSystem Fizz(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Duration = 0.6f;
        ps.Main.Loop = false;
        // Silent until the caller plays it, since the fizz marks a moment and not a state.
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = new MinMax(0.25f, 0.5f);
        ps.Main.StartSpeed = new MinMax(2f, 4f);
        ps.Main.StartSize = new MinMax(0.08f, 0.16f);
        ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.4f, 0.1f));
        ps.Main.GravityModifier = 0.5f;
        ps.Main.SimulationSpace = SimulationSpace.World;
        ps.Main.MaxParticles = 100;
        ps.Emission.RateOverTime = 120f;
        // A sphere throws sparks in every direction, so no cone angle is set here.
        ps.Shape.Shape = ParticleShape.Sphere;
        ps.Shape.Radius = 0.1f;
        return ps;
    }

    /// <summary>The lit fuse: a few sparks at all times, so a bomb reads as one from far away.</summary>
    public static ParticleSystem FuseSpark(SceneObject obj)
    {
        var ps = obj.AddComponent<ParticleSystem>();
        ps.Main.Loop = true;
        ps.Main.Duration = 1f;
        ps.Main.PlayOnAwake = true;
        ps.Main.StartLifetime = new MinMax(0.15f, 0.35f);
        ps.Main.StartSpeed = new MinMax(1f, 2.5f);
        ps.Main.StartSize = new MinMax(0.1f, 0.2f);
        ps.Main.StartColor = new MinMaxColor(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.55f, 0.1f));
        ps.Main.SimulationSpace = SimulationSpace.World;
        // Some 30 × 0.35 s, or about 10 sparks, live at once; the low cap keeps the cost small
        // when many bombs are on the track.
        ps.Main.MaxParticles = 40;
        ps.Emission.RateOverTime = 30f;
        ps.Shape.Shape = ParticleShape.Sphere;
        ps.Shape.Radius = 0.05f;
        ps.OverLifetime = new OverLifetimeModule { Enabled = true, StartColor = Color.White, EndColor = Color.White.WithAlpha(0f), StartSize = 1f, EndSize = 0.3f };
        return ps;
    }
}
