using System.Numerics;

namespace Platform;

/// <summary>How a canvas scaler turns window pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's size, matched on width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>Scales a canvas so a layout made for a reference resolution fits any window.</summary>
public sealed class CanvasScaler : Component
{
    private Vector2 m_referenceResolution = new(800f, 600f);
    private float m_match;
    private float m_minTextPixels;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "the reference resolution must be positive");
            m_referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set => m_match = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The smallest letters, in window pixels, that texts on this canvas are laid out at (0: no floor). A small
    /// window scales the layout down with it; a text that would drop below this keeps this size instead and
    /// takes more of its box (one that shrinks to fit still goes below it to stay in its box). The fonts'
    /// smallest atlas is 12 pixels: below that, letters blur.
    /// </summary>
    public float MinTextPixels
    {
        get => m_minTextPixels;
        set => m_minTextPixels = float.IsNaN(value) || value < 0f ? 0f : MathF.Min(value, 200f);
    }

    /// <summary>Pixels per canvas unit for a view of this many pixels.</summary>
    public float ComputeScale(Vector2 viewPixels)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (viewPixels.X <= 0 || viewPixels.Y <= 0) return 1f;
        // Blending in log space keeps halving and doubling symmetric.
        float logW = MathF.Log2(viewPixels.X / m_referenceResolution.X);
        float logH = MathF.Log2(viewPixels.Y / m_referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m_match);
    }
}
