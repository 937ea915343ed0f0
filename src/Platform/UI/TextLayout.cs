namespace Platform;

/// <summary>One character placed by the layout: top-left corner relative to the label's top-left (y down), in canvas units.</summary>
internal struct PlacedGlyph
{
    public char Char;
    public float X;
    public float Y;
    public float Size;
    public int Run;
}

/// <summary>One laid out line: its glyphs and extent.</summary>
internal struct LaidLine
{
    public int First;
    public int Count;
    public float Width;
    public float Top;
    public float Height;
}

/// <summary>
/// Places a text's runs in a box: explicit line breaks, greedy word wrapping (a word longer than the
/// line breaks between letters), per-line alignment. Reuses its lists, so re-laying out allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<LaidLine> Lines { get; } = new();

    private int m_face;

    public float Width { get; private set; }
    public float Height { get; private set; }

    public void Build(ReadOnlySpan<char> text, List<TextRun> runs, float fontSize, float lineSpacing, bool baseBold, bool wrap, float boxWidth,
        FontMetrics metrics, int face = 0, float sizeScale = 1f)
    {
        m_face = face;
        Glyphs.Clear();
        Lines.Clear();
        Width = 0;
        Height = 0;
        if (runs.Count == 0) return;
        bool canWrap = wrap && boxWidth > 0;

        int lineFirst = 0;
        float x = 0;
        int breakAt = -1;      // first glyph after the last space on this line
        float maxSize = 0;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = run.DefaultSize ? fontSize : run.Size * sizeScale;
            bool bold = baseBold || run.Bold;
            for (int k = run.Start; k < run.Start + run.Length; k++)
            {
                char c = text[k];
                if (c == '\r') continue;
                if (c == '\n')
                {
                    EndLine(lineFirst, Glyphs.Count, maxSize == 0 ? size : maxSize, lineSpacing, metrics);
                    lineFirst = Glyphs.Count;
                    x = 0;
                    breakAt = -1;
                    maxSize = 0;
                    continue;
                }
                float adv = metrics.Advance(c, size, m_face) + (bold ? metrics.BoldExtra(size) : 0f);
                if (canWrap && c != ' ' && x + adv > boxWidth && Glyphs.Count > lineFirst)
                {
                    int split = breakAt > lineFirst ? breakAt : Glyphs.Count;
                    EndLine(lineFirst, split, LineMax(lineFirst, split, size), lineSpacing, metrics);
                    // Carry the unfinished word to the new line.
                    float shift = split < Glyphs.Count ? Glyphs[split].X : x;
                    for (int g = split; g < Glyphs.Count; g++)
                    {
                        var pg = Glyphs[g];
                        pg.X -= shift;
                        Glyphs[g] = pg;
                    }
                    x -= shift;
                    lineFirst = split;
                    breakAt = -1;
                    maxSize = LineMax(lineFirst, Glyphs.Count, 0f);
                }
                Glyphs.Add(new PlacedGlyph { Char = c, X = x, Size = size, Run = r });
                x += adv;
                if (size > maxSize) maxSize = size;
                if (c == ' ') breakAt = Glyphs.Count;
            }
        }
        EndLine(lineFirst, Glyphs.Count, maxSize == 0 ? fontSize : maxSize, lineSpacing, metrics);
    }

    private float LineMax(int first, int end, float atLeast)
    {
        float m = atLeast;
        for (int g = first; g < end; g++)
            if (Glyphs[g].Size > m) m = Glyphs[g].Size;
        return m;
    }

    private void EndLine(int first, int end, float maxSize, float lineSpacing, FontMetrics metrics)
    {
        float h = metrics.LineHeight(maxSize) * lineSpacing;
        float top = Height;
        // Width without trailing spaces, so centred and right-aligned lines sit true.
        float w = 0;
        for (int g = end - 1; g >= first; g--)
        {
            var pg = Glyphs[g];
            if (pg.Char == ' ') continue;
            w = pg.X + metrics.Advance(pg.Char, pg.Size, m_face);
            break;
        }
        // Glyphs share a baseline: bottoms meet at the same height whatever their size.
        float baseline = top + (h + maxSize) * 0.5f;
        for (int g = first; g < end; g++)
        {
            var pg = Glyphs[g];
            pg.Y = baseline - pg.Size;
            Glyphs[g] = pg;
        }
        Lines.Add(new LaidLine { First = first, Count = end - first, Width = w, Top = top, Height = h });
        if (w > Width) Width = w;
        Height = top + h;
    }
}
