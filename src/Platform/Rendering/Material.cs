namespace Platform;

/// <summary>How a surface is drawn: its main colour, whether it is transparent and whether light shades it.</summary>
[ShareOnClone]
public sealed class Material
{
    public const string INSTANCE_SUFFIX = " (Instance)";

    public Material(string name, Color color)
    {
        Name = name ?? string.Empty;
        Color = color;
    }

    /// <summary>A copy of another material; the copy's name carries " (Instance)".</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name + INSTANCE_SUFFIX;
        Color = source.Color;
        Transparent = source.Transparent;
        Lit = source.Lit;
        Overlay = source.Overlay;
    }

    public string Name { get; set; }

    /// <summary>The main colour; multiplies the mesh's vertex colours.</summary>
    public Color Color { get; set; }

    /// <summary>Blended over what is behind it, drawn after the opaque world and sorted far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>Shaded by the directional light and ambient; off draws the colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>
    /// Drawn after the rest of the world and over it, whatever stands in front (a marker that must stay in
    /// sight, such as the hole's rim under the pieces); blended by its colour's alpha.
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>Drawn in the transparent pass: flagged so, or with a colour alpha below 1.</summary>
    public bool IsTransparent => Transparent || Color.A < 0.999f;

    public override string ToString() => Name;
}
