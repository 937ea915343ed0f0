using Platform;
using ZQGameplay;

/// <summary>
/// Keeps the framework's value widgets on a pill in the game's language when it changes in play: they write their
/// own labels, so the experience pill gets its "LV" anew and the coin pill writes its balance again, grouped the
/// new language's way, and counts on from where it was.
/// </summary>
public sealed partial class WidgetLanguage : Component
{
    /// <summary>The experience pill's prefix (a key of <see cref="Strings"/>).</summary>
    public const string LEVEL_KEY = "progress.level";

    public ExperienceWidget? Experience { get; set; }
    public CoinWidget? Coins { get; set; }

    [NoClone] private int m_version = -1;

    protected override void OnCreate() => m_version = Language.Version;

    protected override void LateUpdate()
    {
        if (m_version == Language.Version) return;
        m_version = Language.Version;
        if (Experience != null)
        {
            Experience.m_prefix = Strings.Get(LEVEL_KEY);
            Experience.Init();
        }
        if (Coins != null)
        {
            long target = Coins.Target;
            Coins.SetValue(Coins.Shown, false);
            if (target != Coins.Shown) Coins.SetValue(target, true);
        }
    }
}
