using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

// Trigger overlaps. Jitter makes contacts only for pairs with a dynamic body, so triggers are tested here
// every step: a tree query with the trigger's box, then an exact overlap test. Enter and exit are the
// differences between this step's and the last step's pairs, delivered after the step.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> m_triggers = new(16);
    private Dictionary<long, TriggerPair> m_pairs = new(256);
    private Dictionary<long, TriggerPair> m_lastPairs = new(256);
    private readonly List<TriggerEvent> m_events = new(64);
    private readonly List<IDynamicTreeProxy> m_hits = new(64);
    private readonly List<Component> m_receivers = new(8);
    private bool m_delivering;

    private readonly struct TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    private readonly struct TriggerEvent(Collider a, Collider b, bool enter)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Enter = enter;
    }

    private struct HitSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void AddTrigger(Collider c)
    {
        if (c.m_triggerIndex >= 0) return;
        c.m_triggerIndex = m_triggers.Count;
        m_triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int index = c.m_triggerIndex;
        if (index < 0) return;
        int last = m_triggers.Count - 1;
        m_triggers[index] = m_triggers[last];
        m_triggers[index].m_triggerIndex = index;
        m_triggers.RemoveAt(last);
        c.m_triggerIndex = -1;
    }

    /// <summary>Pairs overlapping now; a pair missing since the last step ended, a new one began.</summary>
    private void FindTriggerPairs()
    {
        (m_pairs, m_lastPairs) = (m_lastPairs, m_pairs);
        m_pairs.Clear();
        var tree = m_world.DynamicTree;
        for (int i = 0; i < m_triggers.Count; i++)
        {
            var trigger = m_triggers[i];
            var shape = trigger.m_shape;
            if (shape is null) continue; // waiting for a body
            var body = shape.RigidBody;
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            m_hits.Clear();
            var sink = new HitSink(m_hits);
            tree.Query(ref sink, box);
            for (int h = 0; h < m_hits.Count; h++)
            {
                if (m_hits[h] is not ColliderShape other || ReferenceEquals(other, shape)) continue;
                var otherBody = other.RigidBody;
                if (otherBody is null || ReferenceEquals(otherBody, body)) continue;
                var oc = other.Owner;
                if (oc is null) continue;
                if (oc.m_attachedBody is { IsParked: true }) continue; // stale in the tree: tested below
                if (ReferenceEquals(oc.SceneObject, trigger.SceneObject)) continue;
                if (!m_layers.LayersCollide(shape.Layer, other.Layer)) continue;
                long key = PairKey(trigger.m_id, oc.m_id);
                if (m_pairs.ContainsKey(key)) continue; // two triggers find each other twice
                if (!Overlaps(shape, body.Orientation, body.Position, other, otherBody.Orientation, otherBody.Position, box)) continue;
                m_pairs.Add(key, trigger.m_id < oc.m_id ? new TriggerPair(trigger, oc) : new TriggerPair(oc, trigger));
            }
            if (m_probeCount > 0) FindParkedPairs(trigger, shape, box);
        }
        m_hits.Clear();

        foreach (var kv in m_lastPairs)
            if (!m_pairs.ContainsKey(kv.Key)) m_events.Add(new TriggerEvent(kv.Value.A, kv.Value.B, false));
        foreach (var kv in m_pairs)
            if (!m_lastPairs.ContainsKey(kv.Key)) m_events.Add(new TriggerEvent(kv.Value.A, kv.Value.B, true));
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Overlaps(ColliderShape a, in JQuaternion qa, in JVector pa, ColliderShape b, in JQuaternion qb, in JVector pb, in JBoundingBox boxA)
    {
        b.CalculateBoundingBox(qb, pb, out var boxB);
        if (boxB.Min.X > boxA.Max.X || boxB.Max.X < boxA.Min.X ||
            boxB.Min.Y > boxA.Max.Y || boxB.Max.Y < boxA.Min.Y ||
            boxB.Min.Z > boxA.Max.Z || boxB.Max.Z < boxA.Min.Z) return false;
        // An axis-aligned box trigger holding the other's whole box overlaps it for sure (cheap for big volumes).
        if (a.Kind == ShapeKind.Box && IsAxisAligned(qa) &&
            boxB.Min.X >= boxA.Min.X && boxB.Max.X <= boxA.Max.X &&
            boxB.Min.Y >= boxA.Min.Y && boxB.Max.Y <= boxA.Max.Y &&
            boxB.Min.Z >= boxA.Min.Z && boxB.Max.Z <= boxA.Max.Z) return true;
        // A round shape (the hole's capsule) against the other's bounding sphere settles most pairs whose boxes
        // touch without the exact test: clearly apart, or clearly inside.
        if (a.Kind != ShapeKind.Box)
        {
            int round = RoundTest(a, qa, pa, b, qb, pb);
            if (round != 0) return round > 0;
        }
        else if (b.Kind != ShapeKind.Box)
        {
            int round = RoundTest(b, qb, pb, a, qa, pa);
            if (round != 0) return round > 0;
        }
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    /// <summary>1: surely overlapping, -1: surely apart, 0: the exact test must say.</summary>
    private static int RoundTest(ColliderShape round, in JQuaternion qr, in JVector pr, ColliderShape other, in JQuaternion qo, in JVector po)
    {
        var center = pr + JVector.Transform(round.Offset, qr);
        var otherCenter = po + JVector.Transform(other.Offset, qo);
        float reach = other.Kind switch
        {
            ShapeKind.Box => other.HalfExtents.Length(),
            ShapeKind.Sphere => other.Radius,
            _ => other.HalfSegment + other.Radius,
        };
        var d = otherCenter - center;
        if (round.Kind == ShapeKind.Capsule)
        {
            // From the capsule's segment, not its centre.
            var axis = JVector.Transform(round.AxisVector, qr);
            float along = Math.Clamp(JVector.Dot(d, axis), -round.HalfSegment, round.HalfSegment);
            d -= axis * along;
        }
        float dist = d.Length();
        if (dist > round.Radius + reach) return -1;
        if (dist + reach <= round.Radius) return 1;
        return 0;
    }

    private static bool IsAxisAligned(in JQuaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    /// <summary>
    /// Calls the enter/exit hooks on both objects. Hooks may destroy, deactivate or move anything:
    /// the world is not stepping, and every receiver is checked just before its call.
    /// </summary>
    private void DeliverTriggerEvents()
    {
        if (m_delivering) return;
        m_delivering = true;
        try
        {
            for (int i = 0; i < m_events.Count; i++)
            {
                var e = m_events[i];
                if (e.Enter && !(e.A.IsActiveAndEnabled && e.B.IsActiveAndEnabled))
                {
                    // An earlier hook of this delivery took one side away: no enter, and so no exit later.
                    m_pairs.Remove(PairKey(e.A.m_id, e.B.m_id));
                    continue;
                }
                Notify(e.A, e.B, e.Enter);
                Notify(e.B, e.A, e.Enter);
            }
        }
        finally
        {
            m_events.Clear();
            m_delivering = false;
        }
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        if (obj is null || !obj.ActiveInHierarchy) return;
        m_receivers.Clear();
        m_receivers.AddRange(obj.m_components);
        for (int i = 0; i < m_receivers.Count; i++)
        {
            var c = m_receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Safe.Report(c, enter ? "trigger enter" : "trigger exit", ex);
            }
        }
        m_receivers.Clear();
    }
}
