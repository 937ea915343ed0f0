using System.Numerics;

namespace Platform;

/// <summary>A polyline through its points, a ribbon turned toward the camera, as wide as the width curve says along its length.</summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> m_positions = new();

    /// <summary>Points are world positions; off, they are local to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width along the line (0 at the first point, 1 at the last), times <see cref="WidthMultiplier"/>.</summary>
    public WidthCurve WidthCurve { get; set; } = WidthCurve.Constant(0.1f);

    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Its colour is the line's colour; none draws white.</summary>
    public Material? Material { get; set; }

    [NoClone] internal int m_registryIndex = -1;

    public int PositionCount
    {
        get => m_positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 points");
            while (m_positions.Count > value) m_positions.RemoveAt(m_positions.Count - 1);
            while (m_positions.Count < value) m_positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => m_positions[index];

    public void SetPosition(int index, Vector3 position) => m_positions[index] = position;

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        m_positions.Clear();
        foreach (var p in positions) m_positions.Add(p);
    }

    public void AddPosition(Vector3 position) => m_positions.Add(position);

    /// <summary>Width at a fraction of the way along the line.</summary>
    public float WidthAt(float t) => WidthCurve.Evaluate(t) * WidthMultiplier;

    /// <summary>A point in world space.</summary>
    internal Vector3 WorldPoint(int i) => UseWorldSpace ? m_positions[i] : Transform.TransformPoint(m_positions[i]);

    protected internal override void OnEnable() => WorldRenderer.Of(Engine.Current).Add(this);

    protected internal override void OnDisable() => WorldRenderer.Of(Engine.Current).Remove(this);
}
