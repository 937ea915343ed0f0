using Platform;

/// <summary>
/// One shared material per palette colour of the voxel models, so every cube of a colour draws in one
/// instanced batch. A material is named after its colour's name and value ("red_E0212E"), so two models
/// that use "red" differently keep their own.
/// </summary>
public sealed class CubeMaterials
{
    /// <summary>White, for meshes that carry their colours in their vertices (bombs, characters).</summary>
    public const string VERTEX_COLOURED = "voxel_vertex_coloured";

    private readonly List<Material> m_list = new();
    private readonly Dictionary<string, Material> m_byName = new(StringComparer.Ordinal);

    public CubeMaterials(VoxelLibrary library)
    {
        VertexColoured = Add(VERTEX_COLOURED, Color.White);
        foreach (var model in library.Models)
            foreach (var colour in model.Palette.Values)
                if (!m_byName.ContainsKey(NameOf(colour))) Add(NameOf(colour), colour.Color);
    }

    public IReadOnlyList<Material> All => m_list;

    public Material VertexColoured { get; }

    /// <summary>The material of a palette entry.</summary>
    public Material For(in VoxelColour colour) => m_byName[NameOf(colour)];

    public static string NameOf(in VoxelColour colour)
    {
        var c = colour.Color;
        return $"{colour.Name}_{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}";
    }

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private Material Add(string name, Color colour)
    {
        var m = new Material(name, colour);
        m_list.Add(m);
        m_byName[name] = m;
        return m;
    }
}
