namespace Platform;

/// <summary>
/// Draws the 3D world (draw order 0): for each enabled camera, lowest depth first, its background,
/// then opaque meshes (renderers and the copies of mesh instance sets) batched into one instanced call per mesh and material, the cut ground,
/// transparent meshes far to near, particles, lines and debug lines. Headless hosts never draw, so
/// everything here that is not drawing (registration, particle simulation) works without a window.
/// </summary>
public sealed partial class WorldRenderer : IEngineModule, IDrawLayer
{
    public const int DRAW_ORDER = 0;

    private readonly Engine m_engine;
    private readonly List<MeshRenderer> m_renderers = new();
    private readonly List<MeshInstances> m_instances = new();
    private readonly List<ParticleSystem> m_particles = new();
    private readonly List<LineRenderer> m_lines = new();

    private WorldRenderer(Engine engine)
    {
        m_engine = engine;
    }

    /// <summary>The engine's world renderer, created and attached on first use.</summary>
    public static WorldRenderer Of(Engine engine)
    {
        var r = engine.GetModule<WorldRenderer>();
        if (r is not null) return r;
        r = new WorldRenderer(engine);
        engine.AddModule(r);
        engine.AddDrawLayer(r);
        return r;
    }

    public int DrawOrder => DRAW_ORDER;

    /// <summary>Mesh renderers enabled now.</summary>
    public int RendererCount => m_renderers.Count;

    /// <summary>Mesh instance sets drawn now (visible, active and enabled).</summary>
    public int InstanceSetCount => m_instances.Count;

    /// <summary>Instanced draw calls of the last drawn frame (all cameras).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Milliseconds of the last drawn frame spent gathering renderers into batches.</summary>
    public double LastCollectMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last drawn frame spent issuing draw calls (the GPU may finish later).</summary>
    public double LastDrawMilliseconds { get; private set; }

    // Cached once: a lambda per call would allocate on every enable and disable.
    private static readonly Action<MeshRenderer, int> s_setRenderer = static (x, i) => x.m_registryIndex = i;
    private static readonly Action<MeshInstances, int> s_setInstances = static (x, i) => x.m_registryIndex = i;
    private static readonly Action<ParticleSystem, int> s_setParticles = static (x, i) => x.m_registryIndex = i;
    private static readonly Action<LineRenderer, int> s_setLine = static (x, i) => x.m_registryIndex = i;

    internal void Add(MeshRenderer r) => AddIndexed(m_renderers, r, ref r.m_registryIndex);
    internal void Remove(MeshRenderer r) => RemoveIndexed(m_renderers, r, ref r.m_registryIndex, s_setRenderer);
    internal void Add(MeshInstances m) => AddIndexed(m_instances, m, ref m.m_registryIndex);
    internal void Remove(MeshInstances m) => RemoveIndexed(m_instances, m, ref m.m_registryIndex, s_setInstances);
    internal void Add(ParticleSystem p) => AddIndexed(m_particles, p, ref p.m_registryIndex);
    internal void Remove(ParticleSystem p) => RemoveIndexed(m_particles, p, ref p.m_registryIndex, s_setParticles);
    internal void Add(LineRenderer l) => AddIndexed(m_lines, l, ref l.m_registryIndex);
    internal void Remove(LineRenderer l) => RemoveIndexed(m_lines, l, ref l.m_registryIndex, s_setLine);

    private static void AddIndexed<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0 && index < list.Count && ReferenceEquals(list[index], item)) return;
        index = list.Count;
        list.Add(item);
    }

    private static void RemoveIndexed<T>(List<T> list, T item, ref int index, Action<T, int> setIndex)
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        list.RemoveAt(last);
        index = -1;
        if (i != last) setIndex(moved, i);
    }

    void IEngineModule.OnRender() => m_engine.Render.DebugLines.Prune((float)m_engine.Clock.UnscaledSeconds, m_engine.Clock.FrameCount);

    void IEngineModule.OnShutdown() => ReleaseGpu();
}
