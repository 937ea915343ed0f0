using System.Numerics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Base of the shapes physics knows. A collider on an object with a <see cref="RigidBody"/> is part of
/// that body; a collider without one is static and follows its transform. The transform's scale applies
/// to the shape. Triggers collide with nothing and report enter/exit to both objects instead.
/// </summary>
public abstract partial class Collider : Component
{
    private bool m_isTrigger;
    private Vector3 m_center;

    [NoClone] internal PhysicsWorld? m_world;
    [NoClone] internal ColliderShape? m_shape;
    [NoClone] internal RigidBody? m_attachedBody;
    [NoClone] internal Jitter2.Dynamics.RigidBody? m_staticBody;
    [NoClone] internal ColliderState m_state;
    [NoClone] internal int m_listIndex = -1;    // in the world's static or pending list
    [NoClone] internal int m_triggerIndex = -1; // in the world's trigger list
    [NoClone] internal int m_id;                // stable for the life of the component
    [NoClone] internal int m_geometryVersion;
    [NoClone] internal int m_builtVersion = -1;
    [NoClone] internal Vector3 m_builtScale;
    [NoClone] internal uint m_poseVersion;

    /// <summary>A trigger reports overlaps (enter/exit) and takes part in no collision.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger == value) return;
            m_isTrigger = value;
            m_world?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            if (m_center == value) return;
            m_center = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => m_attachedBody;

    /// <summary>World-space axis-aligned bounds of the shape at the transform's current pose.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            GetGeometry(t.LossyScale, out var g);
            var rot = t.Rotation;
            var center = t.Position + Vector3.Transform(g.Offset, rot);
            var jq = JitterMath.ToJ(rot);
            Vector3 ext;
            switch (g.Kind)
            {
                case ShapeKind.Box:
                    ext = JitterMath.ToN(ColliderShape.RotatedExtents(JitterMath.ToJ(g.HalfExtents), jq));
                    break;
                case ShapeKind.Sphere:
                    ext = new Vector3(g.Radius);
                    break;
                default:
                    var a = Vector3.Abs(Vector3.Transform(AxisVector(g.Axis), rot) * g.HalfSegment);
                    ext = a + new Vector3(g.Radius);
                    break;
            }
            return new Bounds(center, ext * 2f);
        }
    }

    /// <summary>The shape's geometry for a given world scale.</summary>
    internal abstract void GetGeometry(Vector3 scale, out ShapeGeometry geometry);

    internal void MarkGeometryChanged()
    {
        m_geometryVersion++;
        m_attachedBody?.OnShapesChanged(); // a dynamic body rebuilds its shapes only when told
    }

    /// <summary>Sets a shape dimension (finite, not negative) and marks the geometry changed.</summary>
    private protected void SetDimension(ref float field, float value, string what)
    {
        if (field == value) return;
        if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be finite and not negative");
        field = value;
        MarkGeometryChanged();
    }

    internal static Vector3 AxisVector(Axis axis) => axis switch
    {
        Axis.X => Vector3.UnitX,
        Axis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>Writes the geometry for the transform's current scale into the shape.</summary>
    internal void BuildShape(ColliderShape shape, Vector3 scale)
    {
        GetGeometry(scale, out var g);
        shape.Kind = g.Kind;
        shape.Offset = JitterMath.ToJ(g.Offset);
        shape.HalfExtents = JitterMath.ToJ(Vector3.Max(g.HalfExtents, new Vector3(MIN_SIZE)));
        shape.Radius = MathF.Max(g.Radius, MIN_SIZE);
        shape.HalfSegment = MathF.Max(g.HalfSegment, 0f);
        shape.AxisVector = JitterMath.ToJ(AxisVector(g.Axis));
        float reach = g.Kind switch
        {
            ShapeKind.Box => shape.HalfExtents.Length(),
            ShapeKind.Sphere => shape.Radius,
            _ => shape.HalfSegment + shape.Radius,
        };
        shape.BoundRadius = shape.Offset.Length() + reach;
        shape.IsTrigger = m_isTrigger;
        shape.Layer = SceneObject.Layer;
        m_builtScale = scale;
        m_builtVersion = m_geometryVersion;
    }

    // Degenerate sizes (a zero scale, a flat box) would break the solver; keep a sliver.
    private const float MIN_SIZE = 1e-4f;

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine.Current).AddCollider(this);

    protected internal override void OnDisable() => m_world?.RemoveCollider(this);
}

internal enum ColliderState
{
    None,
    Pending,  // waits to be attached to a body or to become static at the next step
    Attached, // part of a RigidBody's Jitter body
    Static,   // has its own static Jitter body
}

/// <summary>Scaled shape dimensions in the object's local frame.</summary>
internal struct ShapeGeometry
{
    public ShapeKind Kind;
    public Vector3 Offset;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfSegment;
    public Axis Axis;
}
