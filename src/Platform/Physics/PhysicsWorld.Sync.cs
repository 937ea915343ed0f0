using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

// Keeping Jitter's bodies and the scene's transforms in step, before and after each step.
public sealed partial class PhysicsWorld
{
    // Each step visits only what can have changed: dynamic bodies that were moved on purpose, pushed or reshaped
    // (queued by their transforms, forces and colliders), kinematic bodies (they follow their transforms), and
    // after the step the bodies Jitter has awake. A dynamic body's transform is world-locked, so a parent carrying
    // it costs nothing here.
    private void SyncBodiesBeforeStep(float dt)
    {
        TakeQueuedBodies(forces: true);

        float teleport2 = TELEPORT_DISTANCE * TELEPORT_DISTANCE;
        uint parkedLayers = 0;
        int oldProbes = m_probeCount;
        m_probeCount = 0;
        for (int i = 0; i < m_kinematic.Count; i++)
        {
            var rb = m_kinematic[i];
            var b = rb.m_body!;
            rb.Transform.GetWorld(out var target, out var targetRot, out var scale, out uint version);
            if (scale != rb.m_shapeScale) RefreshBodyShapes(rb); // geometry changes come through the queue
            if (rb.m_parkFacts != m_parkEpoch) UpdateParkFacts(rb);
            if (rb.m_canPark)
            {
                if (!rb.IsParked) Park(rb);
                TrackParked(rb, target, targetRot, version, dt, teleport2);
                parkedLayers |= rb.m_layerBit;
                AddProbe(rb);
                continue;
            }
            if (rb.IsParked) Unpark(rb);
            // Unmoved transform and already at rest: nothing to do (the body may sleep).
            if (version == rb.m_writtenVersion && rb.m_kinematicVelocity == Vector3.Zero && rb.m_kinematicAngular == Vector3.Zero) continue;
            rb.m_writtenVersion = version;
            var d = target - JitterMath.ToN(b.Position);
            if (d.LengthSquared() > teleport2)
            {
                b.Position = JitterMath.ToJ(target);
                b.Orientation = JitterMath.ToJ(targetRot);
                SetKinematicVelocity(rb, Vector3.Zero, Vector3.Zero);
                continue;
            }
            var rot = JitterMath.ToN(b.Orientation);
            SetKinematicVelocity(rb, d / dt, rot == targetRot ? Vector3.Zero : JitterMath.AngularVelocity(rot, targetRot, dt));
        }
        m_parkedLayers = parkedLayers;
        if (oldProbes > m_probeCount) Array.Clear(m_probes, m_probeCount, oldProbes - m_probeCount); // let go of bodies gone
    }

    /// <summary>A dynamic body's transform was moved on purpose, it was pushed, or a collider of it changed.</summary>
    internal void QueueBody(RigidBody rb, int what)
    {
        rb.m_queuedFor |= what;
        if (rb.m_queued || m_shutDown) return;
        rb.m_queued = true;
        m_queue.Add(rb);
    }

    /// <summary>
    /// Queued dynamic bodies: reshaped, moved to where their transforms were put, and (at a step) pushed.
    /// Between steps the queue stays, so forces still reach the step.
    /// </summary>
    private void TakeQueuedBodies(bool forces)
    {
        for (int i = 0; i < m_queue.Count; i++)
        {
            var rb = m_queue[i];
            int what = rb.m_queuedFor;
            rb.m_queuedFor = what & RigidBody.QUEUED_FORCES;
            if (rb.m_body is null || rb.m_world != this) continue;
            if (rb.IsKinematic)
            {
                // Forces do not move a kinematic body; the loop over kinematic bodies takes the rest.
                if ((what & RigidBody.QUEUED_SHAPES) != 0) RefreshBodyShapes(rb);
                if (forces) rb.ClearPendingForces();
                continue;
            }
            if ((what & RigidBody.QUEUED_SHAPES) != 0) RefreshBodyShapes(rb);
            if ((what & RigidBody.QUEUED_MOVED) != 0 && rb.Transform.Version != rb.m_writtenVersion) ReconcileDynamic(rb);
            if (forces && (what & RigidBody.QUEUED_FORCES) != 0 && rb.HasPendingForces) ApplyPendingForces(rb);
        }
        if (!forces) return;
        for (int i = 0; i < m_queue.Count; i++)
        {
            m_queue[i].m_queued = false;
            m_queue[i].m_queuedFor = 0;
        }
        m_queue.Clear();
    }

    private static void SetKinematicVelocity(RigidBody rb, Vector3 v, Vector3 w)
    {
        var b = rb.m_body!;
        if (v != rb.m_kinematicVelocity)
        {
            b.Velocity = JitterMath.ToJ(v);
            rb.m_kinematicVelocity = v;
        }
        if (w != rb.m_kinematicAngular)
        {
            b.AngularVelocity = JitterMath.ToJ(w);
            rb.m_kinematicAngular = w;
        }
    }

    /// <summary>
    /// A dynamic body's transform was moved on purpose since physics wrote it (its own pose, a new parent): the
    /// body jumps there. A parent's move does not count: the transform is world-locked.
    /// </summary>
    private static void ReconcileDynamic(RigidBody rb)
    {
        var t = rb.Transform;
        var b = rb.m_body!;
        b.Position = JitterMath.ToJ(t.Position);
        b.Orientation = JitterMath.ToJ(t.Rotation);
        b.SetActivationState(true);
        RecordWrittenPose(rb);
    }

    private static void ApplyPendingForces(RigidBody rb)
    {
        var b = rb.m_body!;
        var dv = rb.m_pendingLinear;
        var dw = rb.m_pendingAngular;
        if (rb.m_pendingTorqueImpulse != Vector3.Zero) dw += InverseInertiaWorld(b, rb.m_pendingTorqueImpulse);
        rb.ClearPendingForces();
        if (dv != Vector3.Zero) b.Velocity = JitterMath.ToJ(JitterMath.ToN(b.Velocity) + dv);
        if (dw != Vector3.Zero) b.AngularVelocity = JitterMath.ToJ(JitterMath.ToN(b.AngularVelocity) + dw);
        if (!b.IsActive) b.SetActivationState(true);
    }

    /// <summary>The world inverse inertia applied to a vector: R · I⁻¹ · Rᵀ · v.</summary>
    private static Vector3 InverseInertiaWorld(Jitter2.Dynamics.RigidBody b, Vector3 v)
    {
        var q = JitterMath.ToN(b.Orientation);
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = b.InverseInertia;
        return Vector3.Transform(JitterMath.Mul(inv, local), q);
    }

    private void RefreshBodyShapes(RigidBody rb)
    {
        var cs = rb.m_colliders;
        bool changed = false;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var scale = c.Transform.LossyScale;
            if (c.m_builtVersion == c.m_geometryVersion && scale == c.m_builtScale) continue;
            c.BuildShape(c.m_shape!, scale);
            m_world.DynamicTree.Update(c.m_shape!);
            changed = true;
        }
        rb.m_shapeScale = rb.Transform.LossyScale;
        if (!changed) return;
        ApplyMass(rb);
        if (!rb.IsParked) rb.m_body!.SetActivationState(true); // a resting body's new shape may press into something
        rb.m_parkFacts = -1; // its probe radius
    }

    private void SyncStaticsBeforeStep()
    {
        for (int i = 0; i < m_statics.Count; i++)
        {
            var c = m_statics[i];
            var t = c.Transform;
            bool moved = t.Version != c.m_poseVersion;
            if (!moved && c.m_builtVersion == c.m_geometryVersion) continue;
            var b = c.m_staticBody!;
            var scale = t.LossyScale;
            if (c.m_builtVersion != c.m_geometryVersion || scale != c.m_builtScale)
            {
                c.BuildShape(c.m_shape!, scale);
                m_world.DynamicTree.Update(c.m_shape!);
            }
            if (moved)
            {
                c.m_poseVersion = t.Version;
                var p = JitterMath.ToJ(t.Position);
                var q = JitterMath.ToJ(t.Rotation);
                if (b.Position != p) b.Position = p;
                if (b.Orientation != q) b.Orientation = q;
            }
        }
    }

    /// <summary>After the step: the dynamic bodies Jitter has awake write their world pose to their transforms.</summary>
    private void WriteDynamicPoses()
    {
        var active = m_world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is RigidBody { IsKinematic: false } rb) WritePose(rb);
    }

    private static void WritePose(RigidBody rb)
    {
        var b = rb.m_body!;
        var t = rb.Transform;
        t.SetWorldPoseLocked(JitterMath.ToN(b.Position), JitterMath.ToN(b.Orientation));
        rb.m_writtenVersion = t.Version;
    }
}
