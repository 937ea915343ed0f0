namespace Platform;

/// <summary>The 32 named object layers shared by scene objects and physics.</summary>
public static class Layers
{
    public const int COUNT = 32;
    public const int DEFAULT = 0;

    private static readonly string[] s_names = new string[COUNT];

    static Layers()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Names a layer; content code calls this while it sets up its layers.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= COUNT) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        s_names[layer] = name;
    }

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < COUNT; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < COUNT ? s_names[layer] ?? string.Empty : string.Empty;

    /// <summary>A bit mask holding the named layers; unknown names are skipped.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
