using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// The root of a chunk scene: on creation it moves to where the scenario loader wants the next
/// chunk and registers, which tells the loader where the chunk after it starts.
/// </summary>
public sealed class Chunk : BaseBehaviour
{
    /// <summary>From this chunk's position to where the next one starts.</summary>
    public Vector3 m_endPoint;

    /// <summary>Where the guide lines are drawn, relative to the chunk.</summary>
    public Vector3 m_helperLinesOffset;

    /// <summary>Guide lines while debug drawing is on.</summary>
    public bool m_drawGizmos = true;

    private static readonly Color s_guideColour = new(1f, 0.85f, 0.1f, 1f);

    public Vector3 EndPoint => m_endPoint;

    protected override void OnCreate()
    {
        Transform.Position = ScenarioManager.NextChunkPosition;
        ScenarioManager.Instance.OrNull()?.RegisterChunk(this);
    }

    protected override void LateUpdate()
    {
        if (!m_drawGizmos || !DebugDraw.Visible) return;
        // A marker where the next chunk starts, beside the track.
        var end = Transform.Position + m_helperLinesOffset + m_endPoint;
        DebugDraw.Line3D(end, end + new Vector3(0f, 1.5f, 0f), s_guideColour);
        DebugDraw.WireSphere(end, 0.3f, s_guideColour);
    }

    /// <summary>Removes this chunk's object.</summary>
    public void HandleCleanChunks() => Destroy(SceneObject);
}
