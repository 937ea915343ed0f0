using System.Numerics;
using Platform;

namespace ZQGameplay;

/// <summary>An up reference for facing along a spline, from the facing object's own axes.</summary>
public enum DirectionVector
{
    UP = 0,
    DOWN = 1,
    FORWARD = 2,
    BACKWARD = 3,
    LEFT = 4,
    RIGHT = 5,
}

/// <summary>What the spline tools share: world positions and directions of a spline, and up references.</summary>
internal static class SplineTools
{
    public static Vector3 WorldPoint(Spline spline, float t)
    {
        var p = spline.GetPoint(t);
        return spline.IsInWorldSpace() ? p : spline.Transform.TransformPoint(p);
    }

    /// <summary>The path's derivative turned and scaled into world space (the velocity stays in the path's axes).</summary>
    public static Vector3 WorldDirection(Spline spline, float t) => spline.Transform.TransformVector(spline.GetVelocity(t));

    /// <summary>The path's derivative in the space its points answer in: world for a world-space path, else the path's own.</summary>
    public static Vector3 PointSpaceDirection(Spline spline, float t)
    {
        var v = spline.GetVelocity(t);
        return spline.IsInWorldSpace() ? spline.Transform.TransformVector(v) : v;
    }

    /// <summary>The direction from a transform's own axes.</summary>
    public static Vector3 Axis(Transform t, DirectionVector direction) => direction switch
    {
        DirectionVector.DOWN => -t.Up,
        DirectionVector.FORWARD => t.Forward,
        DirectionVector.BACKWARD => -t.Forward,
        DirectionVector.LEFT => -t.Right,
        DirectionVector.RIGHT => t.Right,
        _ => t.Up,
    };
}
