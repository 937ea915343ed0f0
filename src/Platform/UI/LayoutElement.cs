namespace Platform;

/// <summary>Sizes a layout group's child explicitly, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Preferred width; negative means none.</summary>
    public float PreferredWidth { get; set; } = -1f;

    /// <summary>Preferred height; negative means none.</summary>
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>The layout group leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }
}
