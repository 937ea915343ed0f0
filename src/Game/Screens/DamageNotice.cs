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
    public const string MESSAGE = "Your saved progress could not be read, so the game starts fresh.\nA copy of the damaged data was kept in the game's data folder.";
    public const string BUCKET_MESSAGE = "Some game settings could not be read and were reset.\nA copy of the damaged data was kept in the game's data folder.";
    public const string READ_ONLY_MESSAGE = "Your saved progress could not be read, so the game starts fresh.\nThe file was left as it is, and nothing is saved this run.";

    [NoClone] private bool m_done;

    /// <summary>The text to show for what was found damaged at start-up, or null when the player need not be told.</summary>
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
        if (message is not null) Tovali.ShowPopUpInfo(null, message);
    }
}
