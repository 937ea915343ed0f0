namespace Platform;

/// <summary>Where particles live: with their emitter's transform, or left behind in the world.</summary>
public enum SimulationSpace
{
    Local,
    World,
}

/// <summary>The shape particles start from.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ShapeModule.Radius"/> across the emitter's local y, spreading by <see cref="ShapeModule.Angle"/> around +y.</summary>
    Cone,

    /// <summary>From inside a sphere of <see cref="ShapeModule.Radius"/>, moving outward.</summary>
    Sphere,
}

/// <summary>What each particle starts with and how the system runs.</summary>
public struct MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration;
    public bool Loop;
    public MinMax StartLifetime;
    public MinMax StartSpeed;
    public MinMax StartSize;
    public MinMaxColor StartColor;

    /// <summary>Start spin in degrees per second (confetti tumbles).</summary>
    public MinMax StartSpin;

    /// <summary>Times the world's gravity (9.81 down).</summary>
    public float GravityModifier;
    public SimulationSpace SimulationSpace;

    /// <summary>Run on unscaled time, so the effect plays on while the game's time scale is 0; a stop (a pause menu) still holds it where it is.</summary>
    public bool UseUnscaledTime;
    public bool PlayOnAwake;
    public int MaxParticles;

    public static MainModule Default => new()
    {
        Duration = 5f,
        Loop = true,
        StartLifetime = 5f,
        StartSpeed = 5f,
        StartSize = 1f,
        StartColor = Color.White,
        StartSpin = 0f,
        GravityModifier = 0f,
        SimulationSpace = SimulationSpace.Local,
        PlayOnAwake = true,
        MaxParticles = 1000,
    };
}

/// <summary>Continuous emission per second; bursts are on the system's <see cref="ParticleSystem.Bursts"/>.</summary>
public struct EmissionModule
{
    public bool Enabled;
    public float RateOverTime;

    public static EmissionModule Default => new() { Enabled = true, RateOverTime = 10f };
}

/// <summary>A number of particles at once, at a time into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Start shape of the particles.</summary>
public struct ShapeModule
{
    public ParticleShape Shape;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle;
    public float Radius;

    public static ShapeModule Default => new() { Shape = ParticleShape.Cone, Angle = 25f, Radius = 1f };
}

/// <summary>Colour and size multiplied over each particle's life, from start to end.</summary>
public struct OverLifetimeModule
{
    public bool Enabled;
    public Color StartColor;
    public Color EndColor;
    public float StartSize;
    public float EndSize;

    public static OverLifetimeModule Default => new() { StartColor = Color.White, EndColor = Color.White, StartSize = 1f, EndSize = 1f };

    public Color ColorAt(float t) => Enabled ? Color.Lerp(StartColor, EndColor, t) : Color.White;

    public float SizeAt(float t) => Enabled ? StartSize + (EndSize - StartSize) * t : 1f;
}
