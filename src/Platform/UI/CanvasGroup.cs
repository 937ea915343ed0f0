namespace Platform;

/// <summary>Fades and gates a whole subtree: alpha multiplies down the tree; interactable and raycast blocking apply to everything below.</summary>
public sealed partial class CanvasGroup : Component
{
    private float m_alpha = 1f;

    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Controls below take clicks only while every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When off, graphics below let pointer input through to what is under them.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here rather than multiplying with groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
