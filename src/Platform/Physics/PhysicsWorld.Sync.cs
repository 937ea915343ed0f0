using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

// Keeping Jitter's bodies and the scene's transforms in step, before and after each step.
public sealed partial class PhysicsWorld
{
    private void SyncBodiesBeforeStep(float dt)
    {
        float teleport2 = TELEPORT_DISTANCE * TELEPORT_DISTANCE;
        uint parkedLayers = 0;
        for (int i = 0; i < m_bodies.Count; i++)
        {
            var rb = m_bodies[i];
            var b = rb.m_body!;
            var t = rb.Transform;
            RefreshBodyShapes(rb);
            if (rb.IsKinematic)
            {
                rb.ClearPendingForces();
                if (CanPark(rb))
                {
                    if (!rb.IsParked) Park(rb);
                    TrackParked(rb, dt, teleport2);
                    parkedLayers |= 1u << rb.SceneObject.Layer;
                    continue;
                }
                if (rb.IsParked) Unpark(rb);
                // Unmoved transform and already at rest: nothing to do (the body may sleep).
                if (t.Version == rb.m_writtenVersion && rb.m_kinematicVelocity == Vector3.Zero && rb.m_kinematicAngular == Vector3.Zero) continue;
                rb.m_writtenVersion = t.Version;
                var target = t.Position;
                var targetRot = t.Rotation;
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
            else
            {
                if (t.Version != rb.m_writtenVersion) ReconcileDynamic(rb);
                if (rb.HasPendingForces) ApplyPendingForces(rb);
            }
        }
        m_parkedLayers = parkedLayers;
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
    /// A dynamic body's transform changed since physics wrote it. If its own local pose changed, someone
    /// moved it on purpose: the body jumps there. Otherwise a parent carried it: put it back.
    /// </summary>
    private static void ReconcileDynamic(RigidBody rb)
    {
        var t = rb.Transform;
        if (t.LocalPosition != rb.m_writtenLocalPosition || t.LocalRotation != rb.m_writtenLocalRotation)
        {
            var b = rb.m_body!;
            b.Position = JitterMath.ToJ(t.Position);
            b.Orientation = JitterMath.ToJ(t.Rotation);
            b.SetActivationState(true);
            RecordWrittenPose(rb);
        }
        else
        {
            WritePose(rb);
        }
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
        if (changed) ApplyMass(rb);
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

    /// <summary>After the step: awake dynamic bodies write their world pose to their transforms.</summary>
    private void WriteDynamicPoses()
    {
        for (int i = 0; i < m_bodies.Count; i++)
        {
            var rb = m_bodies[i];
            if (rb.IsKinematic || !rb.m_body!.IsActive) continue;
            WritePose(rb);
        }
        // A body written before its parent body was carried off by it: put such bodies back.
        SyncDynamicTransforms();
    }

    private void SyncDynamicTransforms()
    {
        for (int pass = 0; pass < MAX_POSE_PASSES; pass++)
        {
            bool any = false;
            for (int i = 0; i < m_bodies.Count; i++)
            {
                var rb = m_bodies[i];
                if (rb.IsKinematic || rb.Transform.Version == rb.m_writtenVersion) continue;
                ReconcileDynamic(rb);
                any = true;
            }
            if (!any) return;
        }
    }

    private static void WritePose(RigidBody rb)
    {
        var b = rb.m_body!;
        var t = rb.Transform;
        var pos = JitterMath.ToN(b.Position);
        var rot = JitterMath.ToN(b.Orientation);
        var parent = t.Parent;
        if (parent is null) t.SetLocalPositionAndRotation(pos, rot);
        else t.SetLocalPositionAndRotation(parent.InverseTransformPoint(pos), Quaternion.Inverse(parent.Rotation) * rot);
        RecordWrittenPose(rb);
    }
}
