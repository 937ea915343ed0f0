using System.Numerics;
using Platform;
using ZQGameplay;

namespace Showcase;

/// <summary>
/// Flies the camera up the chunk track and shows the progress through the newest scenario. When the
/// camera tops a scenario (on its long flat finish), the next one is composed ahead and the one
/// before is cleaned.
/// </summary>
public sealed class ChunkFlight : Component
{
    private const float SPEED = 9f;

    public Text? m_caption;
    public Image? m_bar;
    public Text? m_progress;

    // Flight state: a clone would start its own flight.
    [NoClone] private int m_newest = -1;
    [NoClone] private float m_z;
    [NoClone] private float m_height;
    [NoClone] private readonly char[] m_percent = new char[64];
    [NoClone] private string m_prefix = "";

    protected override void OnStart()
    {
        // The manager is made here rather than while the scene is built: a singleton made on demand must be
        // made in a running scene. It outlives the scene, so a second visit starts it over from scenario 0.
        var manager = ScenarioManager.Instance!;
        manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        manager.CleanAll(null); // what a last visit left, its scenes already gone
        Compose(resetPosition: true);
    }

    protected override void Update()
    {
        var manager = ScenarioManager.Instance;
        if (manager == null) return;
        m_z += SPEED * Platform.Time.DeltaTime;
        float target = TrackHeight(manager, m_z);
        // Progress is measured up the track: it is full once the camera is on the flat finish.
        if (manager.CalculateProgress(target) >= 0.999f) Compose(resetPosition: false);

        m_height += (target - m_height) * Math.Min(1f, 6f * Platform.Time.DeltaTime);
        Transform.Position = new Vector3(0f, m_height + 7f, m_z - 9f);
        Transform.LookAt(new Vector3(0f, m_height + 1f, m_z + 8f));

        float progress = Math.Clamp(manager.CalculateProgress(target), 0f, 1f);
        if (m_bar != null) m_bar.FillAmount = progress;
        if (m_progress != null)
        {
            // Written into a reused buffer: the label changes every frame.
            var span = m_percent.AsSpan();
            m_prefix.AsSpan().CopyTo(span);
            int n = m_prefix.Length;
            ((int)MathF.Round(progress * 100f)).TryFormat(span[n..], out int digits);
            n += digits;
            span[n++] = '%';
            m_progress.SetText(span[..n]);
        }
    }

    private void Compose(bool resetPosition)
    {
        var manager = ScenarioManager.Instance!;
        m_newest++;
        manager.GenerateScenario(m_newest, null, resetPosition);
        // Two scenarios stay: the one the camera is in and the one just composed ahead.
        if (m_newest >= 2) manager.CleanScenario(m_newest - 2, null);
        m_prefix = $"progress through scenario {m_newest}: ";
        if (m_caption != null)
        {
            var names = manager.GetLoadedChunkNames(m_newest).Where(n => n is not ChunksScene.START and not ChunksScene.FINISH and not ChunksScene.GAP);
            m_caption.Value = $"scenario {m_newest}, difficulty {manager.GetTotalDifficulty(m_newest)}: {string.Join(", ", names)}";
        }
    }

    // The height of the track at a distance along it, from the chunks of the loaded scenarios.
    private float TrackHeight(ScenarioManager manager, float z)
    {
        for (int s = Math.Max(0, m_newest - 1); s <= m_newest; s++)
        {
            var chunks = manager.GetChunksForLevel(s);
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (c == null) continue;
                var start = c.Transform.Position;
                var end = c.EndPoint;
                if (z < start.Z || z > start.Z + end.Z + Chunks.CHUNK_BETWEEN_OFFSET.Z) continue;
                float f = end.Z > 0f ? Math.Clamp((z - start.Z) / end.Z, 0f, 1f) : 0f;
                return start.Y + end.Y * f;
            }
        }
        return m_height;
    }
}
