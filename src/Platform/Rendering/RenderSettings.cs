namespace Platform;

/// <summary>World-wide drawing settings.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every face, added to the directional light.</summary>
    public static Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);
}
