using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

// Parking. Jitter makes contacts only for pairs with a dynamic body, so a kinematic body whose layer meets no
// dynamic body's layer can take no part in a step; yet an awake kinematic body costs a bounding-box update,
// tree upkeep and integration every step. Such a body sleeps in Jitter ("parked") and its pose and velocity are
// tracked here; triggers test it against our copy of its pose. It comes back the step a dynamic body appears on
// a layer it meets, and when it turns dynamic itself. Bodies with trigger colliders are never parked.
public sealed partial class PhysicsWorld
{
    /// <summary>Keeps the per-layer count of dynamic bodies in step with one body's state and layer.</summary>
    private void CountDynamic(RigidBody rb)
    {
        int layer = rb.m_body is not null && !rb.IsKinematic ? rb.SceneObject.Layer : -1;
        int old = rb.m_dynamicLayer;
        if (layer == old) return;
        uint before = m_dynamicLayers;
        if (old >= 0 && --m_dynamicCounts[old] == 0) m_dynamicLayers &= ~(1u << old);
        if (layer >= 0 && m_dynamicCounts[layer]++ == 0) m_dynamicLayers |= 1u << layer;
        if (m_dynamicLayers != before) m_parkEpoch++;
        rb.m_dynamicLayer = layer;
    }

    // Bumped by whatever can change whether a body may park or how it is probed: the layers that hold dynamic
    // bodies, the matrix, a layer, a trigger flag, a collider coming or going, a shape rebuilt.
    private int m_parkEpoch;

    private void UpdateParkFacts(RigidBody rb)
    {
        rb.m_parkFacts = m_parkEpoch;
        int layer = rb.SceneObject.Layer;
        rb.m_layerBit = 1u << layer;
        bool can = (m_layers.CollisionMask(layer) & m_dynamicLayers) == 0;
        float r = 0f;
        var cs = rb.m_colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i].IsTrigger) can = false;
            if (cs[i].m_shape is { } s && s.BoundRadius > r) r = s.BoundRadius;
        }
        rb.m_canPark = can;
        rb.m_probeRadius = r;
    }

    private void Park(RigidBody rb)
    {
        var b = rb.m_body!;
        // Where Jitter has it now: the tracked pose carries on from there.
        rb.m_parkedPosition = JitterMath.ToN(b.Position);
        rb.m_parkedRotation = JitterMath.ToN(b.Orientation);
        b.Velocity = default;
        b.AngularVelocity = default;
        b.SetActivationState(false);
        rb.m_parkedIndex = m_parked.Count;
        m_parked.Add(rb);
    }

    /// <summary>Back into the simulation where and how fast it would have been had it never left.</summary>
    private void Unpark(RigidBody rb)
    {
        Unlist(rb);
        var b = rb.m_body!;
        b.Position = JitterMath.ToJ(rb.m_parkedPosition);
        b.Orientation = JitterMath.ToJ(rb.m_parkedRotation);
        b.Velocity = JitterMath.ToJ(rb.m_kinematicVelocity);
        b.AngularVelocity = JitterMath.ToJ(rb.m_kinematicAngular);
        b.SetActivationState(true);
    }

    /// <summary>Forgets the parked state; the caller puts the Jitter body right.</summary>
    private void Unlist(RigidBody rb)
    {
        int index = rb.m_parkedIndex;
        int last = m_parked.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(m_parked[index], rb))
        {
            m_parked[index] = m_parked[last];
            m_parked[index].m_parkedIndex = index;
            m_parked.RemoveAt(last);
        }
        rb.m_parkedIndex = -1;
    }

    /// <summary>The same bookkeeping as a kinematic body in Jitter: velocity toward the transform, then there.</summary>
    private static void TrackParked(RigidBody rb, in Vector3 target, in Quaternion targetRot, uint version, float dt, float teleport2)
    {
        if (version == rb.m_writtenVersion && rb.m_kinematicVelocity == Vector3.Zero && rb.m_kinematicAngular == Vector3.Zero) return;
        rb.m_writtenVersion = version;
        var d = target - rb.m_parkedPosition;
        if (d.LengthSquared() > teleport2)
        {
            rb.m_kinematicVelocity = Vector3.Zero;
            rb.m_kinematicAngular = Vector3.Zero;
        }
        else
        {
            rb.m_kinematicVelocity = d / dt;
            var rot = rb.m_parkedRotation;
            rb.m_kinematicAngular = rot == targetRot ? Vector3.Zero : JitterMath.AngularVelocity(rot, targetRot, dt);
        }
        rb.m_parkedPosition = target;
        rb.m_parkedRotation = targetRot;
    }

    // The parked bodies as this step's sync left them, packed for the triggers' first, cheap test.
    private struct ParkedProbe
    {
        public Vector3 Position;
        public float Radius; // the largest bound radius of the body's shapes
        public uint LayerBit;
        public RigidBody Body;
    }

    private ParkedProbe[] m_probes = new ParkedProbe[256];
    private int m_probeCount;

    private void AddProbe(RigidBody rb)
    {
        if (m_probeCount == m_probes.Length) Array.Resize(ref m_probes, m_probes.Length * 2);
        ref var probe = ref m_probes[m_probeCount++];
        probe.Position = rb.m_parkedPosition;
        probe.Radius = rb.m_probeRadius;
        probe.LayerBit = rb.m_layerBit;
        probe.Body = rb;
    }

    /// <summary>Parked colliders overlapping one trigger, added to this step's pairs.</summary>
    private void FindParkedPairs(Collider trigger, ColliderShape shape, in JBoundingBox box)
    {
        uint mask = m_layers.CollisionMask(shape.Layer);
        if ((mask & m_parkedLayers) == 0) return;
        var qa = shape.RigidBody.Orientation;
        var pa = shape.RigidBody.Position;
        var probes = m_probes.AsSpan(0, m_probeCount);
        for (int i = 0; i < probes.Length; i++)
        {
            ref var probe = ref probes[i];
            if ((mask & probe.LayerBit) == 0) continue;
            var q = probe.Position;
            float pr = probe.Radius;
            if (q.X + pr < box.Min.X || q.X - pr > box.Max.X ||
                q.Y + pr < box.Min.Y || q.Y - pr > box.Max.Y ||
                q.Z + pr < box.Min.Z || q.Z - pr > box.Max.Z) continue;
            var rb = probe.Body;
            var obj = rb.SceneObject;
            if (ReferenceEquals(obj, trigger.SceneObject)) continue;
            var p = rb.m_parkedPosition;
            var cs = rb.m_colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var other = cs[k].m_shape;
                if (other is null) continue;
                // A cheap sphere test first: most parked bodies are nowhere near.
                float r = other.BoundRadius;
                if (p.X + r < box.Min.X || p.X - r > box.Max.X ||
                    p.Y + r < box.Min.Y || p.Y - r > box.Max.Y ||
                    p.Z + r < box.Min.Z || p.Z - r > box.Max.Z) continue;
                var oc = other.Owner;
                if (oc is null) continue;
                long key = PairKey(trigger.m_id, oc.m_id);
                if (m_pairs.ContainsKey(key)) continue;
                if (!Overlaps(shape, qa, pa, other, JitterMath.ToJ(rb.m_parkedRotation), JitterMath.ToJ(p), box)) continue;
                m_pairs.Add(key, trigger.m_id < oc.m_id ? new TriggerPair(trigger, oc) : new TriggerPair(oc, trigger));
            }
        }
    }
}
