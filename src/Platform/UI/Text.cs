namespace Platform;

/// <summary>
/// A text label: font size, colour, one of nine alignments, word wrapping and line breaks, and a rich-text
/// subset (see <see cref="RichText"/>) unless <see cref="RichText"/> is off. The layout is cached and
/// redone only when the text, its settings, its rectangle's size or the font change. With
/// <see cref="ShrinkToFit"/> a text too big for its rectangle is laid out at the largest whole size down to
/// <see cref="MinFontSize"/> that fits.
/// </summary>
public sealed partial class Text : Graphic
{
    // The text lives in m_value, or in m_chars while m_value is null (set from characters, made a string only if read).
    private string? m_value = string.Empty;
    private char[]? m_chars;
    private int m_charCount;
    private int m_textVersion;
    private int m_fontSize = 14;
    private int m_minFontSize = 1;

    [NoClone] private readonly List<TextRun> m_runs = new();
    [NoClone] private readonly TextLayout m_layout = new();
    [NoClone] private int m_laidVersion = -1;
    [NoClone] private int m_laidSize, m_laidMinSize, m_laidGeneration, m_laidFace, m_fittedSize;
    [NoClone] private bool m_laidRich, m_laidWrap, m_laidBold, m_laidShrink;
    [NoClone] private float m_laidWidth = float.NaN, m_laidHeight = float.NaN, m_laidSpacing;
    [NoClone] private TextAnchor m_laidAlign;

    /// <summary>The text shown (tags included when rich text is on).</summary>
    public string Value
    {
        get => m_value ??= new string(m_chars!, 0, m_charCount);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, m_value)) return;
            m_value = value;
            m_textVersion++;
        }
    }

    /// <summary>
    /// Shows these characters. Allocates nothing once the label has held a text this long, so a score that
    /// changes every frame can be written from a formatted span.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (m_chars is null || m_chars.Length < text.Length) m_chars = new char[Math.Max(16, text.Length)];
        text.CopyTo(m_chars);
        m_charCount = text.Length;
        m_value = null;
        m_textVersion++;
    }

    /// <summary>Shows a whole number in invariant digits, allocation-free.</summary>
    public void SetNumber(long value)
    {
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..written]);
    }

    /// <summary>Rises whenever the text changes, so a copy can tell it is stale without comparing characters.</summary>
    public int TextVersion => m_textVersion;

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => m_value is not null ? m_value.AsSpan() : m_chars.AsSpan(0, m_charCount);

    internal bool IsEmpty => m_value is not null ? m_value.Length == 0 : m_charCount == 0;

    /// <summary>Height of a line's letters in canvas units.</summary>
    public int FontSize
    {
        get => m_fontSize;
        set
        {
            if (value < 1 || value > 1000) throw new ArgumentOutOfRangeException(nameof(value), value, "font sizes run from 1 to 1000");
            m_fontSize = value;
        }
    }

    /// <summary>
    /// Lay the text out smaller when it would be wider or taller than its rectangle: at the largest whole
    /// size from <see cref="FontSize"/> down to <see cref="MinFontSize"/> that fits (at the floor it may still
    /// overflow). Alignment, face and rich-text sizes follow; a number that grows keeps to a few sizes.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>
    /// With <see cref="ShrinkToFit"/>: never shrink below the canvas's <see cref="Canvas.MinTextSize"/>. A word overflows its
    /// box a little in a tiny window rather than shrink past reading; a number leaves it off and stays inside its box.
    /// </summary>
    public bool ShrinkKeepsFloor { get; set; }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes down to.</summary>
    public int MinFontSize
    {
        get => m_minFontSize;
        set
        {
            if (value < 1 || value > 1000) throw new ArgumentOutOfRangeException(nameof(value), value, "font sizes run from 1 to 1000");
            m_minFontSize = value;
        }
    }

    /// <summary>
    /// The size the text is laid out at: <see cref="FontSize"/>, or smaller when shrunk to fit; never below its
    /// canvas's <see cref="Canvas.MinTextSize"/> (a small window raises small texts to what still reads), unless it
    /// must shrink below it to fit.
    /// </summary>
    public int LaidFontSize
    {
        get { EnsureLayout(); return m_fittedSize; }
    }

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>The face: text, display, or by size (the default: display for titles and big numbers).</summary>
    public Typeface Typeface { get; set; } = Typeface.Auto;

    /// <summary>0 for the text face, 1 for the display face, as drawn.</summary>
    internal int FaceIndex => UiFonts.FaceIndex(Typeface, m_fontSize);

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at word boundaries to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Read &lt;b&gt;, &lt;i&gt;, &lt;color&gt; and &lt;size&gt; tags; off shows tags as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Multiplies the line pitch.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Hide lines that fall below the rectangle (otherwise they overflow it).</summary>
    public bool TruncateVertically { get; set; }

    /// <summary>The styled runs of the current text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get { EnsureLayout(); return m_runs; }
    }

    /// <summary>Width the text takes at its current wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get { EnsureLayout(); return m_layout.Width; }
    }

    /// <summary>Height the text takes at the rectangle's current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get { EnsureLayout(); return m_layout.Height; }
    }

    /// <summary>Number of laid out lines.</summary>
    public int LineCount
    {
        get { EnsureLayout(); return m_layout.Lines.Count; }
    }

    internal TextLayout Layout
    {
        get { EnsureLayout(); return m_layout; }
    }

    internal List<TextRun> RunList => m_runs;

    internal bool IsBold => FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
    internal bool IsItalic => FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;

    internal override void Draw(UiRenderer renderer, float alpha) => renderer.DrawText(this, alpha);

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        int gen = FontMetrics.Generation;
        bool bold = IsBold;
        int face = FaceIndex;
        bool shrink = ShrinkToFit;
        int floor = RectTransform.FindCanvas()?.MinTextSize ?? 0;
        // A text that shrinks to fit may still go below the floor: a number too long for its box stays inside it.
        int fontSize = Math.Max(m_fontSize, floor), minSize = ShrinkKeepsFloor ? Math.Max(m_minFontSize, Math.Min(floor, fontSize)) : m_minFontSize;
        if (m_laidFace == face && m_laidVersion == m_textVersion && m_laidSize == fontSize && m_laidRich == RichText && m_laidWrap == Wrap &&
            m_laidBold == bold && m_laidWidth == size.X && m_laidHeight == size.Y && m_laidSpacing == LineSpacing &&
            m_laidAlign == Alignment && m_laidGeneration == gen && m_laidShrink == shrink && m_laidMinSize == minSize)
            return;

        m_laidVersion = m_textVersion;
        m_laidSize = fontSize;
        m_laidRich = RichText;
        m_laidWrap = Wrap;
        m_laidBold = bold;
        m_laidWidth = size.X;
        m_laidHeight = size.Y;
        m_laidSpacing = LineSpacing;
        m_laidAlign = Alignment;
        m_laidGeneration = gen;
        m_laidFace = face;
        m_laidShrink = shrink;
        m_laidMinSize = minSize;

        var chars = Chars;
        Platform.RichText.Parse(chars, RichText, m_runs);
        m_fittedSize = fontSize;
        Build(chars, fontSize, bold, size.X, face);
        if (shrink && minSize < fontSize && size.X > 0 && size.Y > 0 && !Fits(size))
            Shrink(chars, bold, size, face, minSize, fontSize);
        Align(size.X, size.Y);
    }

    private void Build(ReadOnlySpan<char> chars, int fontSize, bool bold, float boxWidth, int face)
    {
        m_fittedSize = fontSize;
        m_layout.Build(chars, m_runs, fontSize, LineSpacing, bold, Wrap, boxWidth, FontMetrics.Current, face, (float)fontSize / m_fontSize);
    }

    private bool Fits(System.Numerics.Vector2 box) => m_layout.Width <= box.X + 0.01f && m_layout.Height <= box.Y + 0.01f;

    /// <summary>
    /// The largest whole size that fits, by bisection from a first guess. Widths and heights shrink about as fast as
    /// the size (wrapped lines only get fuller), so the guess from the overflow ratio fits or nearly does and a one-line
    /// label takes two more layouts. Atlases are built per size bucket, not per size, so a shrinking number reuses them.
    /// </summary>
    private void Shrink(ReadOnlySpan<char> chars, bool bold, System.Numerics.Vector2 box, int face, int minSize, int fontSize)
    {
        float ratio = MathF.Min(m_layout.Width > 0 ? box.X / m_layout.Width : 1f, m_layout.Height > 0 ? box.Y / m_layout.Height : 1f);
        int lo = minSize, hi = fontSize; // lo is taken even if it does not fit; hi does not fit
        int guess = Math.Clamp((int)(fontSize * ratio), lo, hi - 1);
        // One above the guess first: it rarely fits, and when the guess does, the last layout is the one kept.
        if (guess + 1 < hi)
        {
            Build(chars, guess + 1, bold, box.X, face);
            if (Fits(box)) lo = guess + 1;
            else hi = guess + 1;
        }
        if (lo < guess + 1 && guess > lo)
        {
            Build(chars, guess, bold, box.X, face);
            if (Fits(box)) lo = guess;
            else hi = guess;
        }
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            Build(chars, mid, bold, box.X, face);
            if (Fits(box)) lo = mid;
            else hi = mid;
        }
        if (m_fittedSize != lo) Build(chars, lo, bold, box.X, face);
    }

    private void Align(float width, float height)
    {
        float ax = Alignment.X(), ay = Alignment.Y();
        float dy = (height - m_layout.Height) * ay;
        var glyphs = m_layout.Glyphs;
        var lines = m_layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float dx = (width - line.Width) * ax;
            for (int g = line.First; g < line.First + line.Count; g++)
            {
                var pg = glyphs[g];
                pg.X += dx;
                pg.Y += dy;
                glyphs[g] = pg;
            }
            line.Top += dy;
            lines[l] = line;
        }
    }
}
