using System.Numerics;

namespace Platform;

/// <summary>Parallel light shining along its object's +z; the first enabled one lights the world.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);
    public float Intensity { get; set; } = 1f;

    /// <summary>The light in use, or null (then only ambient light shades the world).</summary>
    public static DirectionalLight? Active => Engine.CurrentOrNull is { } e ? RenderState.FirstActive(e.Render.Lights) : null;

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderState.Enabled(Engine.Current.Render.Lights, this);

    protected internal override void OnDisable() => Engine.Current.Render.Lights.Remove(this);

    protected internal override void OnDestroy() => Engine.Current.Render.Lights.Remove(this);
}
