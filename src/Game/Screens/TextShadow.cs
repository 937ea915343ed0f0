using Platform;

/// <summary>A drop-shadow label that keeps showing whatever its source label shows.</summary>
public sealed class TextShadow : Component
{
    public Text? m_source;
    [NoClone] private Text? m_self;

    protected override void LateUpdate()
    {
        if (m_source == null) return;
        m_self ??= GetComponent<Text>();
        // Reference copy: labels that did not change cost nothing.
        if (m_self != null && !ReferenceEquals(m_self.Value, m_source.Value)) m_self.Value = m_source.Value;
    }
}
