using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>Places copies of an object along a spline, evenly by parameter, once, before its first frame.</summary>
public sealed class SplinePlacer : BaseBehaviour
{
    public Spline? m_spline;

    /// <summary>Copies along the whole spline: at t = 0, 1/density ... (none at the end).</summary>
    public float m_density = 3f;

    public SceneObject? m_objectToSpawn;

    /// <summary>Turn each copy to look along the spline.</summary>
    public bool m_faceDirection;

    /// <summary>Up reference for facing, from the placer's own axes.</summary>
    public DirectionVector m_rotationDirection = DirectionVector.UP;

    protected override void OnStart()
    {
        if (m_spline == null)
        {
            GameLog.Error($"Spline is null (SplinePlacer on '{SceneObject.Name}')");
            return;
        }
        if (m_objectToSpawn == null)
        {
            GameLog.Error($"Object to spawn on spline is null (SplinePlacer on '{SceneObject.Name}')");
            return;
        }
        if (!(m_density > 0f)) return;

        float step = 1f / m_density;
        float t = 0f;
        var up = SplineTools.Axis(Transform, m_rotationDirection);
        for (int k = 0; k < m_density; k++)
        {
            var copy = Instantiate(m_objectToSpawn, SplineTools.WorldPoint(m_spline, t), Quaternion.Identity, Transform);
            if (m_faceDirection)
            {
                var direction = SplineTools.WorldDirection(m_spline, t);
                if (direction.LengthSquared() > 1e-12f) copy.Transform.Rotation = MathUtil.LookRotation(direction, up);
            }
            t += step;
        }
    }
}
