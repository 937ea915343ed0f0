using Platform;
using ZQGameplay;

/// <summary>Keeps an experience pill's "LV" in the game's language: the widget writes its own label, so its prefix is what changes.</summary>
public sealed class LocalizedLevelPrefix : Component
{
    public const string KEY = "progress.level";

    public ExperienceWidget? Widget { get; set; }

    [NoClone] private int m_version = -1;

    protected override void OnCreate() => m_version = Language.Version;

    protected override void LateUpdate()
    {
        if (m_version == Language.Version || Widget == null) return;
        m_version = Language.Version;
        Widget.m_prefix = Strings.Get(KEY);
        Widget.Init();
    }
}
