namespace Platform;

/// <summary>World-wide drawing settings of the running engine.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every face, added to the directional light.</summary>
    public static Color AmbientColor
    {
        get => Engine.Current.Render.AmbientColor;
        set => Engine.Current.Render.AmbientColor = value;
    }
}
