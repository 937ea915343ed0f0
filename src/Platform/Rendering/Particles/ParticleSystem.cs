using System.Numerics;

namespace Platform;

/// <summary>
/// Small coloured quads emitted in bursts and continuously, moving, falling and fading over their life.
/// Simulated on the main thread every frame, on scaled or unscaled time (<see cref="MainModule.UseUnscaledTime"/>).
/// </summary>
public sealed partial class ParticleSystem : Component
{
    public const float GRAVITY = 9.81f;

    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public Color Color;
        public float Size, Age, Lifetime, Rotation, Spin;
    }

    private MainModule m_main = MainModule.Default;
    public ref MainModule Main => ref m_main;
    private EmissionModule m_emission = EmissionModule.Default;
    public ref EmissionModule Emission => ref m_emission;
    private ShapeModule m_shape = ShapeModule.Default;
    public ref ShapeModule Shape => ref m_shape;
    private OverLifetimeModule m_overLifetime = OverLifetimeModule.Default;
    public ref OverLifetimeModule OverLifetime => ref m_overLifetime;
    public List<ParticleBurst> Bursts { get; } = new();

    [NoClone] private Particle[] m_particles = Array.Empty<Particle>();
    [NoClone] private int m_count;
    [NoClone] private float m_time;
    [NoClone] private bool m_playing;
    [NoClone] private bool m_emitting;
    [NoClone] private float m_rateCarry;
    [NoClone] internal int m_registryIndex = -1;

    /// <summary>Played and not stopped; a one-shot system stops playing once its cycle is over and its last particle gone.</summary>
    public bool IsPlaying => m_playing;

    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => m_emitting;

    public int ParticleCount => m_count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => m_time;

    internal ReadOnlySpan<Particle> Particles => m_particles.AsSpan(0, m_count);

    /// <summary>Starts a cycle from the beginning (particles already alive live on).</summary>
    public void Play()
    {
        m_playing = true;
        m_emitting = true;
        m_time = 0f;
        m_rateCarry = 0f;
        EmitBursts(0f, 0f, includeFrom: true); // bursts at time 0 come out with the call
    }

    /// <summary>Stops emitting; the particles alive finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        m_playing = false;
        m_emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity();
        var t = Transform;
        for (int i = 0; i < count && m_count < m_particles.Length; i++)
        {
            ShapePoint(out var pos, out var dir);
            ref var p = ref m_particles[m_count++];
            float speed = Main.StartSpeed.Pick();
            if (Main.SimulationSpace == SimulationSpace.World)
            {
                p.Position = t.TransformPoint(pos);
                p.Velocity = t.TransformDirection(dir) * speed;
            }
            else
            {
                p.Position = pos;
                p.Velocity = dir * speed;
            }
            p.Color = Main.StartColor.Pick();
            p.Size = Main.StartSize.Pick();
            p.Lifetime = MathF.Max(1e-4f, Main.StartLifetime.Pick());
            p.Age = 0f;
            p.Rotation = GameRandom.Range(0f, 360f);
            p.Spin = Main.StartSpin.Pick();
        }
    }

    /// <summary>Advances the system by a time step (the frame update does this with the frame's delta).</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        Age(dt);
        if (m_emitting) Advance(dt);
        if (m_playing && !m_emitting && m_count == 0) m_playing = false;
    }

    protected internal override void Update() => Simulate(Main.UseUnscaledTime ? Platform.Time.EffectDeltaTime : Platform.Time.DeltaTime);

    protected internal override void OnEnable()
    {
        WorldRenderer.Of(Engine.Current).Add(this);
        if (Main.PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        WorldRenderer.Of(Engine.Current).Remove(this);
        Stop(clear: true);
    }

    private void Advance(float dt)
    {
        float before = m_time;
        m_time += dt;
        if (Emission.Enabled && Emission.RateOverTime > 0f)
        {
            float inCycle = Main.Loop ? dt : MathF.Max(0f, MathF.Min(m_time, Main.Duration) - before);
            m_rateCarry += Emission.RateOverTime * inCycle;
            int n = (int)m_rateCarry;
            m_rateCarry -= n;
            Emit(n);
        }
        EmitBursts(before, MathF.Min(m_time, Main.Duration), includeFrom: false);
        if (m_time >= Main.Duration)
        {
            if (Main.Loop && Main.Duration > 0f)
            {
                while (m_time >= Main.Duration) m_time -= Main.Duration;
                EmitBursts(0f, m_time, includeFrom: true);
            }
            else
            {
                m_emitting = false;
                if (m_count == 0) m_playing = false;
            }
        }
    }

    /// <summary>Fires the bursts whose time falls in (from, to], or [from, to] at the start of a cycle.</summary>
    private void EmitBursts(float from, float to, bool includeFrom)
    {
        var bursts = Bursts;
        for (int i = 0; i < bursts.Count; i++)
        {
            float bt = bursts[i].Time;
            if ((bt > from || (includeFrom && bt >= from)) && bt <= to && bt <= Main.Duration) Emit(bursts[i].Count);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -GRAVITY * Main.GravityModifier * dt, 0f);
        if (Main.SimulationSpace == SimulationSpace.Local && Main.GravityModifier != 0f)
            gravity = Transform.InverseTransformDirection(gravity);
        var ps = m_particles;
        int i = 0;
        while (i < m_count)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--m_count]; // order does not matter; swap the last one in
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(1, Main.MaxParticles);
        if (m_particles.Length != max)
        {
            var grown = new Particle[max];
            m_count = Math.Min(m_count, max);
            Array.Copy(m_particles, grown, m_count);
            m_particles = grown;
        }
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (Shape.Shape == ParticleShape.Sphere)
        {
            var p = GameRandom.InsideUnitSphere;
            position = p * Shape.Radius;
            direction = p.LengthSquared() > 1e-8f ? Vector3.Normalize(p) : Vector3.UnitY;
            return;
        }
        var d = GameRandom.InsideUnitCircle;
        position = new Vector3(d.X, 0f, d.Y) * Shape.Radius;
        // Points further out lean further out, up to the cone's half-angle.
        float spread = MathF.Tan(Math.Clamp(Shape.Angle, 0f, 89f) * MathUtil.DEG2RAD);
        direction = Vector3.Normalize(new Vector3(d.X * spread, 1f, d.Y * spread));
    }
}
