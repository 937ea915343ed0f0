using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

// Jitter bodies and our shapes are kept for reuse: a group switching its sixty pieces on would otherwise make
// sixty Jitter bodies (about 600 bytes each), and the pieces of the groups it replaces have just let theirs go.
// A spare body stays in the Jitter world, static, asleep and without shapes, so it costs a step nothing.
public sealed partial class PhysicsWorld
{
    private readonly Stack<JBody> m_spareBodies = new(256);
    private readonly Stack<ColliderShape> m_spareShapes = new(256);

    private JBody NewBody() => m_spareBodies.TryPop(out var b) ? b : m_world.CreateRigidBody();

    /// <summary>Takes a body's shapes off (their owners retire them) and keeps it for the next body.</summary>
    private void RetireBody(JBody b)
    {
        if (m_shutDown) return;
        b.Tag = null;
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = default;
            b.AngularVelocity = default;
            b.MotionType = MotionType.Static;
        }
        b.SetActivationState(false);
        m_spareBodies.Push(b);
    }

    private ColliderShape NewShape(Collider c)
    {
        if (!m_spareShapes.TryPop(out var shape)) return new ColliderShape(c);
        shape.Owner = c;
        return shape;
    }

    /// <summary>Detaches a shape from its body and keeps it; it no longer points at its collider.</summary>
    private void RetireShape(ColliderShape? shape)
    {
        if (shape is null) return;
        if (!m_shutDown && shape.RigidBody is { } body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shape.Owner = null;
        if (!m_shutDown) m_spareShapes.Push(shape);
    }
}
