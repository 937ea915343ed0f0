using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

/// <summary>
/// A simulated body made of the colliders on the same object. Dynamic bodies move by physics and
/// write their world pose to the transform after each step (a moving parent does not drag them);
/// kinematic bodies follow their transform's world pose by velocity, so they push dynamic bodies.
/// Moving a dynamic body is done through <see cref="Position"/> and <see cref="Rotation"/> (a teleport).
/// </summary>
public sealed partial class RigidBody : Component
{
    private float m_mass = 1f;
    private float m_drag;
    private float m_angularDrag = 0.05f;
    private bool m_isKinematic;
    private bool m_useGravity = true;
    private bool m_continuous;

    [NoClone] internal PhysicsWorld? m_world;
    [NoClone] internal JBody? m_body;
    [NoClone] internal int m_listIndex = -1;
    [NoClone] internal readonly List<Collider> m_colliders = new(2);
    [NoClone] internal Vector3 m_pendingLinear;   // velocity change waiting for the next step
    [NoClone] internal Vector3 m_pendingAngular;  // angular velocity change (already through the inverse inertia where due)
    [NoClone] internal Vector3 m_pendingTorqueImpulse; // torque impulse, through the inverse inertia at the step
    [NoClone] internal int m_kinematicIndex = -1; // in the world's kinematic list
    [NoClone] internal bool m_queued;             // in the world's queue for the next step
    [NoClone] internal int m_queuedFor;           // QUEUED_* bits: what the queue has to take from it

    internal const int QUEUED_MOVED = 1;  // the transform was moved on purpose
    internal const int QUEUED_SHAPES = 2; // a collider's geometry or the world scale changed
    internal const int QUEUED_FORCES = 4; // forces or torques wait for the step
    [NoClone] internal uint m_writtenVersion;
    [NoClone] internal Vector3 m_kinematicVelocity;
    [NoClone] internal Vector3 m_kinematicAngular;
    // Parked (listed at m_parkedIndex): a kinematic body nothing can collide with sleeps in Jitter; its pose is tracked here instead.
    [NoClone] internal int m_parkedIndex = -1;
    [NoClone] internal Vector3 m_parkedPosition;
    [NoClone] internal Quaternion m_parkedRotation = Quaternion.Identity;
    [NoClone] internal int m_dynamicLayer = -1; // the layer it is counted on as a dynamic body, or -1
    // What the per-step loop over kinematic bodies would otherwise work out again each step, valid while
    // m_parkFacts equals the world's park epoch (bumped by anything that can change them).
    [NoClone] internal int m_parkFacts = -1;
    [NoClone] internal bool m_canPark;
    [NoClone] internal uint m_layerBit;
    [NoClone] internal float m_probeRadius;
    [NoClone] internal Vector3 m_shapeScale; // the world scale its shapes were last checked at

    /// <summary>Mass in kilograms (default 1). Must be positive.</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass must be positive and finite");
            m_mass = value;
            if (m_body is not null) m_world!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: velocity is divided by (1 + drag × step) each step.</summary>
    public float Drag
    {
        get => m_drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be finite and not negative");
            m_drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second (default 0.05), applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => m_angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "angular drag must be finite and not negative");
            m_angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>A kinematic body follows its transform; switching keeps the pose and the velocity.</summary>
    public bool IsKinematic
    {
        get => m_isKinematic;
        set
        {
            if (m_isKinematic == value) return;
            m_isKinematic = value;
            if (m_body is not null) m_world!.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => m_useGravity;
        set
        {
            m_useGravity = value;
            if (m_body is not null) m_body.AffectedByGravity = value;
        }
    }

    /// <summary>Continuous collision detection for fast, short falls; costly in dense piles.</summary>
    public bool ContinuousCollision
    {
        get => m_continuous;
        set
        {
            m_continuous = value;
            if (m_body is not null) m_body.EnableCcd = value;
        }
    }

    /// <summary>Whether the body is in the simulation now (enabled on an active object).</summary>
    public bool IsSimulated => m_body is not null;

    /// <summary>True while the body sleeps (it stopped moving and costs nothing).</summary>
    public bool IsSleeping => m_body is not null && !IsParked && !m_body.IsActive;

    /// <summary>
    /// True while a kinematic body is left out of the simulation because no dynamic body could touch it;
    /// it still follows its transform, reports its velocity and meets triggers.
    /// </summary>
    public bool IsParked => m_parkedIndex >= 0;

    public void WakeUp()
    {
        if (!IsParked) m_body?.SetActivationState(true);
    }

    public void Sleep()
    {
        if (!IsParked) m_body?.SetActivationState(false);
    }

    /// <summary>World position of the body; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => IsParked ? m_parkedPosition : m_body is not null ? JitterMath.ToN(m_body.Position) : Transform.Position;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, "a position must be finite");
            Transform.Position = value;
            if (m_body is not null) m_world!.Teleport(this);
        }
    }

    /// <summary>World rotation of the body; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => IsParked ? m_parkedRotation : m_body is not null ? JitterMath.ToN(m_body.Orientation) : Transform.Rotation;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) throw new ArgumentOutOfRangeException(nameof(value), value, "a rotation must be finite");
            Transform.Rotation = value;
            if (m_body is not null) m_world!.Teleport(this);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => m_body is null ? Vector3.Zero : m_isKinematic ? m_kinematicVelocity : JitterMath.ToN(m_body.Velocity);
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, "a velocity must be finite");
            if (m_body is null || m_isKinematic) return; // a kinematic body's velocity comes from its transform
            m_body.Velocity = JitterMath.ToJ(value);
            if (value != Vector3.Zero) m_body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => m_body is null ? Vector3.Zero : m_isKinematic ? m_kinematicAngular : JitterMath.ToN(m_body.AngularVelocity);
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, "an angular velocity must be finite");
            if (m_body is null || m_isKinematic) return;
            m_body.AngularVelocity = JitterMath.ToJ(value);
            if (value != Vector3.Zero) m_body.SetActivationState(true);
        }
    }

    /// <summary>Adds a force at the centre for the next step; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) throw new ArgumentOutOfRangeException(nameof(force), force, "a force must be finite");
        switch (mode)
        {
            case ForceMode.Force: m_pendingLinear += force * (Clock.FIXED_DELTA / m_mass); break;
            case ForceMode.Acceleration: m_pendingLinear += force * Clock.FIXED_DELTA; break;
            case ForceMode.Impulse: m_pendingLinear += force / m_mass; break;
            case ForceMode.VelocityChange: m_pendingLinear += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        if (m_body is not null) m_world!.QueueBody(this, QUEUED_FORCES); // a kinematic body may turn dynamic before the step
    }

    /// <summary>Adds a torque (world axes) for the next step; the inertia applies for Force and Impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque.X + torque.Y + torque.Z)) throw new ArgumentOutOfRangeException(nameof(torque), torque, "a torque must be finite");
        switch (mode)
        {
            case ForceMode.Force: m_pendingTorqueImpulse += torque * Clock.FIXED_DELTA; break;
            case ForceMode.Acceleration: m_pendingAngular += torque * Clock.FIXED_DELTA; break;
            case ForceMode.Impulse: m_pendingTorqueImpulse += torque; break;
            case ForceMode.VelocityChange: m_pendingAngular += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
        if (m_body is not null) m_world!.QueueBody(this, QUEUED_FORCES); // a kinematic body may turn dynamic before the step
    }

    /// <summary>The world-locked transform was moved on purpose (or its scale changed): the body follows at the next step.</summary>
    internal void OnTransformMoved(bool scale)
    {
        if (m_body is not null) m_world!.QueueBody(this, scale ? QUEUED_MOVED | QUEUED_SHAPES : QUEUED_MOVED);
    }

    internal void OnShapesChanged()
    {
        if (m_body is not null) m_world!.QueueBody(this, QUEUED_SHAPES);
    }

    internal bool HasPendingForces =>
        m_pendingLinear != Vector3.Zero || m_pendingAngular != Vector3.Zero || m_pendingTorqueImpulse != Vector3.Zero;

    internal void ClearPendingForces()
    {
        m_pendingLinear = Vector3.Zero;
        m_pendingAngular = Vector3.Zero;
        m_pendingTorqueImpulse = Vector3.Zero;
    }

    internal void ApplyDamping()
    {
        if (m_body is null) return;
        m_body.Damping = (DampingFactor(m_drag), DampingFactor(m_angularDrag));
    }

    // Jitter multiplies velocity by (1 - factor) each step; a game engine's drag divides by (1 + drag × dt).
    private static float DampingFactor(float drag) => 1f - 1f / (1f + drag * Clock.FIXED_DELTA);

    internal MotionType MotionType => m_isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).AddBody(this);

    protected internal override void OnDisable() => m_world?.RemoveBody(this);
}
