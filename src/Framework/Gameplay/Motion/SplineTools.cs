using System.Numerics;
using Platform;

namespace ZQGameplay;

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

    /// <summary>0 up, 1 down, 2 forward, 3 backward, 4 left, 5 right, from a transform's own axes.</summary>
    public static Vector3 Axis(Transform t, int direction) => direction switch
    {
        1 => -t.Up,
        2 => t.Forward,
        3 => -t.Forward,
        4 => -t.Right,
        5 => t.Right,
        _ => t.Up,
    };
}
