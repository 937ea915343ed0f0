using Platform;
using ZQCore;
using ZQCore.SaveData;

/// <summary>
/// When saved data could not be read at start-up (the settings file or a save-data bucket was damaged
/// and kept aside, or the settings file could not be read at all and is left alone), the first start
/// screen says so in an info pop-up: the game starts fresh, nothing is silently lost.
/// </summary>
public sealed class DamageNotice : Component
{
    public const string MESSAGE = "Your saved progress could not be read, so the game starts fresh.\nA copy of the damaged data was kept in the game's data folder.";
    public const string READ_ONLY_MESSAGE = "Your saved progress could not be read, so the game starts fresh.\nThe file was left as it is, and nothing is saved this run.";

    [NoClone] private bool m_done;

    /// <summary>True when something stored was found damaged at start-up.</summary>
    public static bool AnythingDamaged()
    {
        if (Engine.Current.Settings.SetAsidePath is not null) return true;
        var saveData = Umbrella.Instance.Core?.SaveDataManager;
        if (saveData is null) return false;
        foreach (BucketDamage _ in saveData.LoadDamage) return true;
        return false;
    }

    protected override void Update()
    {
        if (m_done) return;
        if (UI.ScreenManager.Instance?.GetCurrentScreen() is not StartScreen) return;
        m_done = true;
        Enabled = false;
        if (Engine.Current.Settings.IsReadOnly) Tovali.ShowPopUpInfo(null, READ_ONLY_MESSAGE);
        else if (AnythingDamaged()) Tovali.ShowPopUpInfo(null, MESSAGE);
    }
}
