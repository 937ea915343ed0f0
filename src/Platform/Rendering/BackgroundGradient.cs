namespace Platform;

/// <summary>A vertical gradient drawn behind the world in every camera's rectangle; the first enabled one is used.</summary>
public sealed class BackgroundGradient : Component
{
    private static readonly List<BackgroundGradient> s_all = new();

    public Color Top = new(0.55f, 0.8f, 1f);
    public Color Bottom = new(0.98f, 0.85f, 0.95f);

    internal static BackgroundGradient? Active
    {
        get
        {
            foreach (var g in s_all)
                if (g.IsActiveAndEnabled) return g;
            return null;
        }
    }

    protected internal override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected internal override void OnDisable() => s_all.Remove(this);

    protected internal override void OnDestroy() => s_all.Remove(this);
}
