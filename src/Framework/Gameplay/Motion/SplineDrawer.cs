using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>Draws a spline as a polyline with a line renderer, once, before its first frame.</summary>
public sealed class SplineDrawer : BaseBehaviour
{
    public Spline? m_spline;

    /// <summary>Optional template carrying a line renderer; its own material and width stay in force.</summary>
    public SceneObject? m_lineRenderPrefab;

    /// <summary>Material of a line made from scratch.</summary>
    public Material? m_lineMat;

    /// <summary>Width of a line made from scratch.</summary>
    public WidthCurve m_lineCurve = WidthCurve.Constant(0.1f);

    /// <summary>Samples per unit of the spline parameter.</summary>
    public float m_accuracy = 100f;

    protected override void OnStart()
    {
        if (m_spline == null)
        {
            GameLog.Error($"Spline is null (SplineDrawer on '{SceneObject.Name}')");
            return;
        }
        if (m_lineRenderPrefab != null)
        {
            var clone = Instantiate(m_lineRenderPrefab, Transform);
            var line = clone.GetComponent<LineRenderer>();
            if (line != null) AddPointsSpline(line);
            return;
        }
        var obj = new SceneObject("LineRender", Transform);
        var fresh = obj.AddComponent<LineRenderer>();
        // Local points: the line follows the drawer if it moves.
        fresh.UseWorldSpace = false;
        AddPointsSpline(fresh);
        if (m_lineMat != null) fresh.Material = m_lineMat;
        if (m_lineCurve != null) fresh.WidthCurve = m_lineCurve;
    }

    /// <summary>Fills a line with samples at t = 0, 1/accuracy, 2/accuracy ... while the sample number is at most the accuracy.</summary>
    public void AddPointsSpline(LineRenderer lineRenderer)
    {
        lineRenderer.PositionCount = 0;
        if (m_spline == null || m_accuracy < 0f) return;
        float step = 1f / m_accuracy;
        float t = 0f;
        for (int k = 0; k <= m_accuracy; k++)
        {
            var world = SplineTools.WorldPoint(m_spline, t);
            lineRenderer.AddPosition(lineRenderer.UseWorldSpace ? world : lineRenderer.Transform.InverseTransformPoint(world));
            t += step;
        }
    }
}
