using Platform;

/// <summary>A drop-shadow label that keeps showing whatever its source label shows, at the size it is shown (a label
/// that pops in never leaves its dark copy standing alone on the card).</summary>
public sealed partial class TextShadow : Component
{
    public Text? Source { get; set; }
    [NoClone] private Text? m_self;
    [NoClone] private Text? m_copied;
    [NoClone] private int m_copiedVersion;

    protected override void LateUpdate()
    {
        if (Source == null) return;
        var scale = Source.Transform.LocalScale;
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (m_self == null) m_self = GetComponent<Text>();
        if (m_self == null || (ReferenceEquals(m_copied, Source) && m_copiedVersion == Source.TextVersion)) return;
        // Copies characters, not strings: a score written from digits stays free of strings here too.
        m_self.SetText(Source.Chars);
        m_copied = Source;
        m_copiedVersion = Source.TextVersion;
    }
}
