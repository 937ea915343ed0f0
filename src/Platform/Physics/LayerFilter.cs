using Jitter2.Collision;

namespace Platform;

/// <summary>Broad-phase filter: triggers never make contacts, and the engine's layer matrix decides the rest. Runs on worker threads.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly LayerMatrix m_layers;

    public LayerFilter(LayerMatrix layers)
    {
        m_layers = layers;
        TreeFilter = (a, b) => Jitter2.World.DefaultDynamicTreeFilter(a, b) && Allows(a, b);
    }

    /// <summary>
    /// The same test as the tree's pair filter, so pairs that can never touch (riding pieces packed
    /// side by side) never enter the tree's pair set and cost nothing per step. Shapes of one body never pair.
    /// </summary>
    public Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> TreeFilter { get; }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => Allows(proxyA, proxyB);

    private bool Allows(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return m_layers.LayersCollide(a.Layer, b.Layer);
    }
}
