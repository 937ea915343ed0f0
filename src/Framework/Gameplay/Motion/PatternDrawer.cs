using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>Draws the straight path of every position movement on its object, once, before its first frame.</summary>
public sealed class PatternDrawer : BaseBehaviour
{
    /// <summary>Optional template carrying a line renderer; its own material and width stay in force.</summary>
    public SceneObject? m_lineRenderPrefab;

    public Material? m_lineMat;

    public WidthCurve m_lineCurve = WidthCurve.Constant(0.1f);

    protected override void OnStart()
    {
        var movements = new List<PatternMovement>();
        SceneObject.GetComponents(movements);
        foreach (var movement in movements)
        {
            if (movement.m_type != PatternMovement.TYPE.POSITION) continue;
            // The ends are local positions of the moving transform; the line stays in the world
            // while that transform (often this very object) moves along it.
            var parent = movement.MovementTransform.Parent;
            var from = parent == null ? movement.m_initial : parent.TransformPoint(movement.m_initial);
            var to = parent == null ? movement.m_end : parent.TransformPoint(movement.m_end);

            LineRenderer? line;
            if (m_lineRenderPrefab != null)
            {
                line = Instantiate(m_lineRenderPrefab, Transform).GetComponent<LineRenderer>();
                if (line == null) continue;
            }
            else
            {
                line = new SceneObject("LineRender", Transform).AddComponent<LineRenderer>();
                if (m_lineMat != null) line.Material = m_lineMat;
                if (m_lineCurve != null) line.WidthCurve = m_lineCurve;
            }
            line.UseWorldSpace = true;
            line.PositionCount = 0;
            line.AddPosition(from);
            line.AddPosition(to);
        }
    }
}
