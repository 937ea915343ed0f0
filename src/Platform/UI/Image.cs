namespace Platform;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple,

    /// <summary>Part of the rectangle, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>The shape a filled image grows in.</summary>
public enum FillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A full turn about the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A solid colour or a sprite in a rectangle, optionally filled part way (bars, radial timers).</summary>
public sealed partial class Image : Graphic
{
    private float m_fillAmount = 1f;
    private int m_fillOrigin;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="Platform.FillMethod"/> for the values of each method.</summary>
    public int FillOrigin
    {
        get => m_fillOrigin;
        set
        {
            int max = FillMethod == FillMethod.Radial360 ? 3 : 1;
            if (value < 0 || value > max) throw new ArgumentOutOfRangeException(nameof(value), value, $"fill origin runs from 0 to {max} for {FillMethod}");
            m_fillOrigin = value;
        }
    }

    /// <summary>Radial fills turn clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of the image shows, held clamped to 0..1 (NaN counts as 0).</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rounded corners for solid images, in canvas units (0 for square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// Where the rectangle reaches an edge of the canvas, the image carries on to that edge of the window, over the
    /// space beside the game view (a full-screen dim or fade in a window wider or taller than the view).
    /// </summary>
    public bool ExtendToWindow { get; set; }

    internal override void Draw(UiRenderer renderer, float alpha) => renderer.DrawImage(this, alpha);
}
