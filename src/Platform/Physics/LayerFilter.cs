using Jitter2.Collision;

namespace Platform;

/// <summary>Broad-phase filter: triggers never make contacts, and the layer matrix decides the rest. Runs on worker threads.</summary>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return Physics.LayersCollide(a.Layer, b.Layer);
    }
}
