namespace Platform;

/// <summary>The layer collision matrix shared by every physics world (all pairs collide by default).</summary>
public static class Physics
{
    // Bit b of s_masks[a] set: layers a and b collide. Read by the broad phase on worker threads.
    private static readonly uint[] s_masks = NewMatrix();

    private static uint[] NewMatrix()
    {
        var m = new uint[Layers.COUNT];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Makes two layers pass through each other (or collide again). Pairs already touching part from the next step.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (ignore)
        {
            s_masks[layerA] &= ~(1u << layerB);
            s_masks[layerB] &= ~(1u << layerA);
        }
        else
        {
            s_masks[layerA] |= 1u << layerB;
            s_masks[layerB] |= 1u << layerA;
        }
        Version++;
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return (s_masks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Every layer collides with every layer again.</summary>
    public static void ResetLayerCollisions()
    {
        Array.Fill(s_masks, uint.MaxValue);
        Version++;
    }

    internal static int Version { get; private set; }

    internal static bool LayersCollide(int a, int b) => (s_masks[a] & (1u << b)) != 0;

    /// <summary>Bit b set: the layer collides with layer b.</summary>
    internal static uint CollisionMask(int layer) => s_masks[layer];

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= Layers.COUNT) throw new ArgumentOutOfRangeException(name, layer, "layers run from 0 to 31");
    }
}
