namespace Platform;

/// <summary>The layer collision matrix of the running engine (all pairs collide by default).</summary>
public static class Physics
{
    /// <summary>Makes two layers pass through each other (or collide again). Pairs already touching part from the next step.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Engine.Current.CollisionLayers.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !Engine.Current.CollisionLayers.Collide(layerA, layerB);

    /// <summary>Every layer collides with every layer again.</summary>
    public static void ResetLayerCollisions() => Engine.Current.CollisionLayers.Reset();
}

/// <summary>Which of the 32 layers collide with which: one per engine, read by its physics world's broad phase on worker threads.</summary>
internal sealed class LayerMatrix
{
    // Bit b of m_masks[a] set: layers a and b collide.
    private readonly uint[] m_masks = new uint[Layers.COUNT];

    public LayerMatrix() => Array.Fill(m_masks, uint.MaxValue);

    /// <summary>Bumped by every change, so the physics world knows to rebuild its pairs.</summary>
    public int Version { get; private set; }

    public void Ignore(int layerA, int layerB, bool ignore)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            m_masks[layerA] &= ~(1u << layerB);
            m_masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            m_masks[layerA] |= 1u << layerB;
            m_masks[layerB] |= 1u << layerA;
        }
        Version++;
    }

    public bool Collide(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return LayersCollide(layerA, layerB);
    }

    public void Reset()
    {
        Array.Fill(m_masks, uint.MaxValue);
        Version++;
    }

    public bool LayersCollide(int a, int b) => (m_masks[a] & (1u << b)) != 0;

    /// <summary>Bit b set: the layer collides with layer b.</summary>
    public uint CollisionMask(int layer) => m_masks[layer];

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= Layers.COUNT) throw new ArgumentOutOfRangeException(name, layer, "layers run from 0 to 31");
    }
}
