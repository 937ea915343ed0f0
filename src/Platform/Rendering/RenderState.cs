namespace Platform;

/// <summary>What an engine's renderers look up: its enabled cameras, lights and gradients, its ambient light and its debug lines.</summary>
internal sealed class RenderState
{
    /// <summary>Enabled cameras, in enable order.</summary>
    public List<Camera> Cameras { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();
    public List<BackgroundGradient> Gradients { get; } = new();
    public DebugLines DebugLines { get; } = new();
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);
    public bool DebugVisible { get; set; }

    /// <summary>The first enabled component of a list kept by enable and disable hooks.</summary>
    public static T? FirstActive<T>(List<T> list) where T : Component
    {
        foreach (var c in list)
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    public static void Enabled<T>(List<T> list, T c) where T : Component
    {
        if (!list.Contains(c)) list.Add(c);
    }
}
