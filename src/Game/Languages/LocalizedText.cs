using Platform;

/// <summary>
/// Keeps the label on its object showing a key's text in the game's language: when it is enabled, when the key
/// or its arguments change, and in the frame after the language changes. Code that changes what a label says
/// sets the key (<see cref="Show"/>), never the label's text. <see cref="Keys"/> lists every key a label may show,
/// so the layout test can try each of them in every language.
/// </summary>
public sealed partial class LocalizedText : Component
{
    public string Key { get; set; } = string.Empty;

    /// <summary>Every key code may give this label (with <see cref="Key"/>), for the layout test.</summary>
    public string[] Alternatives { get; set; } = Array.Empty<string>();

    /// <summary>What the layout test puts in for the arguments: as long as they get.</summary>
    public string[] SampleArguments { get; set; } = Array.Empty<string>();

    [NoClone] private object?[] m_args = Array.Empty<object?>();
    [NoClone] private Text? m_text;
    [NoClone] private int m_shownVersion = -1;
    [NoClone] private string? m_shownKey;

    public IEnumerable<string> Keys => Alternatives.Contains(Key) || Key.Length == 0 ? Alternatives : Alternatives.Prepend(Key);

    /// <summary>Shows another key (with arguments for its {0}, {1} ...), at once.</summary>
    public void Show(string key, params object?[] args)
    {
        Key = key;
        m_args = args;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    // In the frame updates, so the drop shadows (late updates) copy the new text in the same frame.
    protected override void Update()
    {
        if (m_shownVersion != Language.Version || !ReferenceEquals(m_shownKey, Key)) Refresh();
    }

    public void Refresh()
    {
        if (m_text == null) m_text = GetComponent<Text>();
        m_shownVersion = Language.Version;
        m_shownKey = Key;
        if (m_text == null || Key.Length == 0) return;
        m_text.Value = m_args.Length == 0 ? Strings.Get(Key) : Strings.Format(Key, m_args);
    }
}

public static class LocalizedTextExtensions
{
    /// <summary>Makes a label show a key's text in the game's language from now on (adds the <see cref="LocalizedText"/> if it has none).</summary>
    public static LocalizedText ShowKey(this Text text, string key, params object?[] args)
    {
        var localized = text.GetComponent<LocalizedText>().OrNull() ?? text.SceneObject.AddComponent<LocalizedText>();
        localized.Show(key, args);
        return localized;
    }
}
