using System.Numerics;

namespace Platform;

/// <summary>Parallel light shining along its object's +z; the first enabled one lights the world.</summary>
public sealed class DirectionalLight : Component
{
    private static readonly List<DirectionalLight> s_lights = new();

    public Color Color = new(1f, 0.97f, 0.92f);
    public float Intensity = 1f;

    /// <summary>The light in use, or null (then only ambient light shades the world).</summary>
    public static DirectionalLight? Active
    {
        get
        {
            foreach (var l in s_lights)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable()
    {
        if (!s_lights.Contains(this)) s_lights.Add(this);
    }

    protected internal override void OnDisable() => s_lights.Remove(this);

    protected internal override void OnDestroy() => s_lights.Remove(this);
}
