using Platform;

namespace ZQCore.UI;

/// <summary>A pop-up with a message and a button that closes it.</summary>
public sealed class PopUpInfo : PopUpBase
{
    public Text? m_bodyText;

    /// <summary>Replaces the message.</summary>
    public void Init(string bodyText)
    {
        if (m_bodyText != null) m_bodyText.Value = bodyText;
    }

    public string BodyText => m_bodyText.OrNull()?.Value ?? "";
}
