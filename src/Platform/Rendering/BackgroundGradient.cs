namespace Platform;

/// <summary>A vertical gradient drawn behind the world in every camera's rectangle; the first enabled one is used.</summary>
public sealed class BackgroundGradient : Component
{
    public Color Top { get; set; } = new(0.55f, 0.8f, 1f);
    public Color Bottom { get; set; } = new(0.98f, 0.85f, 0.95f);

    internal static BackgroundGradient? Active => Engine.CurrentOrNull is { } e ? RenderState.FirstActive(e.Render.Gradients) : null;

    protected internal override void OnEnable() => RenderState.Enabled(Engine.Current.Render.Gradients, this);

    protected internal override void OnDisable() => Engine.Current.Render.Gradients.Remove(this);

    protected internal override void OnDestroy() => Engine.Current.Render.Gradients.Remove(this);
}
