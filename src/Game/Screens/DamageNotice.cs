using Platform;
using ZQCore;
using ZQCore.SaveData;

/// <summary>
/// When saved data could not be read at start-up, the first start screen says so in an info pop-up.
/// Only a damaged or unreadable settings file loses the player's progress ("starts fresh"); a damaged
/// sound or device entry resets just those settings, and lost usage statistics are only logged.
/// </summary>
public sealed class DamageNotice : Component
{
    /// <summary>The messages (keys of <see cref="Strings"/>).</summary>
    public const string MESSAGE = "damage.progress", BUCKET_MESSAGE = "damage.settings", READ_ONLY_MESSAGE = "damage.read_only";
    public static readonly string[] MESSAGES = { PopUpTemplates.INFO_DEFAULT_TEXT, MESSAGE, BUCKET_MESSAGE, READ_ONLY_MESSAGE };

    [NoClone] private bool m_done;

    /// <summary>The key of the text to show for what was found damaged at start-up, or null when the player need not be told.</summary>
    public static string? MessageFor(SettingsStore settings, IEnumerable<BucketDamage>? bucketDamage)
    {
        if (settings.IsReadOnly) return READ_ONLY_MESSAGE;
        if (settings.SetAsidePath is not null) return MESSAGE;
        if (bucketDamage is null) return null;
        foreach (BucketDamage damage in bucketDamage)
        {
            // The usage statistics are ours, not the player's: the log line is enough.
            if (damage.BucketKey != BucketUseStats.BUCKET_KEY) return BUCKET_MESSAGE;
        }
        return null;
    }

    protected override void Update()
    {
        if (m_done) return;
        if (UI.ScreenManager.Instance.OrNull()?.GetCurrentScreen() is not StartScreen) return;
        m_done = true;
        Enabled = false;
        string? message = MessageFor(Engine.Current.Settings, Umbrella.Instance.Core?.SaveDataManager?.LoadDamage);
        if (message is null) return;
        // The card keeps the message's key, so it follows the language like every other label.
        var popUp = Tovali.ShowPopUpInfo(null, Strings.Get(message));
        var body = popUp.OrNull()?.m_bodyText;
        if (body != null) body.ShowKey(message);
    }
}
