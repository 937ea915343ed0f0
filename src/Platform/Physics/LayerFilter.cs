using Jitter2.Collision;

namespace Platform;

/// <summary>Broad-phase filter: triggers never make contacts, and the layer matrix decides the rest. Runs on worker threads.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => Allows(proxyA, proxyB);

    /// <summary>
    /// The same test as the tree's pair filter, so pairs that can never touch (riding pieces packed
    /// side by side) never enter the tree's pair set and cost nothing per step. Shapes of one body never pair.
    /// </summary>
    public static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB) && Allows(proxyA, proxyB);

    private static bool Allows(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return Physics.LayersCollide(a.Layer, b.Layer);
    }
}
