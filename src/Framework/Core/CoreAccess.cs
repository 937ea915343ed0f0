/*
 * Forwards calls to six services handed to the constructor, each of which may be null. Reads and
 * commands use a null-conditional call, so a missing service ends in a fallback value or in
 * nothing happening. Writes of save-data values first pass through Writer, which has ValueLost
 * report the loss and then returns null, so the same null-conditional step drops the write.
 * Instances share one piece of state, the static table of keys already reported, kept per engine.
 */
using System.Runtime.CompilerServices;
using Platform;
using ZQCore.Network;
using ZQCore.SaveData;
using ZQCore.Stats;
using ZQCore.UI;

namespace ZQCore;

/// <summary>
/// The facade's way to the core services. Every forward copes with a missing service: reads return
/// the caller's default (or an empty list, dictionary or nothing); a save-data write with no save data to
/// take it is lost, and says so in an error (once per key).
/// </summary>
public sealed class CoreAccess
{
    /// <summary>
    /// The constructor alone assigns these references, so a service that is null at that moment
    /// stays null for the life of this object.
    /// </summary>
    private SaveDataManager? m_saveDataManager;
    private UseStatsManager? m_useStatsManager;
    private DeviceSettingsManager? m_deviceSettingsManager;
    private LocalPushNotification? m_localPushNotification;
    private CoreUI? m_coreUI;
    private NetworkSettingsManager? m_networkSettingsManager;

    public CoreAccess(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager, DeviceSettingsManager? deviceSettingsManager,
        LocalPushNotification? localPushNotification, CoreUI? coreUI, NetworkSettingsManager? networkSettingsManager)
    {
        m_saveDataManager = saveDataManager;
        m_useStatsManager = useStatsManager;
        m_deviceSettingsManager = deviceSettingsManager;
        m_localPushNotification = localPushNotification;
        m_coreUI = coreUI;
        m_networkSettingsManager = networkSettingsManager;
    }

    public SaveDataManager? SaveDataManager => m_saveDataManager;
    public CoreUI? CoreUI => m_coreUI;
    public NetworkSettingsManager? NetworkSettingsManager => m_networkSettingsManager;

    /// <summary>
    /// The facade takes the default before the sub key, while the manager takes the sub key first.
    /// The ?? applies when there is no manager; otherwise the default is passed down and the
    /// manager's answer stands, so a returned 0 stays 0 even with a default of 5.
    /// </summary>
    public int GetInt(string bucketKey, int defaultValue = 0, string? subKey = null) => m_saveDataManager?.GetInt(bucketKey, subKey, defaultValue) ?? defaultValue;
    public bool GetBool(string bucketKey, bool defaultValue = false, string? subKey = null) => m_saveDataManager?.GetBool(bucketKey, subKey, defaultValue) ?? defaultValue;
    public float GetFloat(string bucketKey, float defaultValue = 0f, string? subKey = null) => m_saveDataManager?.GetFloat(bucketKey, subKey, defaultValue) ?? defaultValue;
    public long GetLong(string bucketKey, long defaultValue = 0, string? subKey = null) => m_saveDataManager?.GetLong(bucketKey, subKey, defaultValue) ?? defaultValue;
    /// <summary>
    /// Since a string can be null, the ?? here also replaces a null returned by the manager, not
    /// just a missing manager.
    /// </summary>
    public string GetString(string bucketKey, string defaultValue = "", string? subKey = null) => m_saveDataManager?.GetString(bucketKey, subKey, defaultValue) ?? defaultValue;

    /// <summary>
    /// The nameof text becomes the start of the error: SetInt("level", 3) without save data logs
    /// that SetInt("level") is lost, with neither the value nor the sub key.
    /// </summary>
    public void SetInt(string bucketKey, int value, string? subKey = null) => Writer(nameof(SetInt), bucketKey)?.SetInt(bucketKey, subKey, value);
    public void SetBool(string bucketKey, bool value, string? subKey = null) => Writer(nameof(SetBool), bucketKey)?.SetBool(bucketKey, subKey, value);
    public void SetFloat(string bucketKey, float value, string? subKey = null) => Writer(nameof(SetFloat), bucketKey)?.SetFloat(bucketKey, subKey, value);
    public void SetString(string bucketKey, string value, string? subKey = null) => Writer(nameof(SetString), bucketKey)?.SetString(bucketKey, subKey, value);
    public void SetLong(string bucketKey, long value, string? subKey = null) => Writer(nameof(SetLong), bucketKey)?.SetLong(bucketKey, subKey, value);

    /// <summary>
    /// Without save data each call builds a fresh list, so items added to it are not seen by the
    /// next GetList.
    /// </summary>
    public List<T> GetList<T>(string bucketKey, string? subKey = null) => m_saveDataManager?.GetList<T>(bucketKey, subKey) ?? new List<T>();
    public void SetList<T>(string bucketKey, List<T> value, string? subKey = null) => Writer(nameof(SetList), bucketKey)?.SetList(bucketKey, subKey, value);

    public Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull =>
        m_saveDataManager?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();

    public void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> value, string? subKey = null) where K : notnull =>
        Writer(nameof(SetDictionary), bucketKey)?.SetDictionary(bucketKey, subKey, value);

    /// <summary>
    /// Returns the null it has just reported, so callers must keep the ?. after it. It calls
    /// ValueLost on each failed write and leaves the filtering of repeats to that method.
    /// </summary>
    private SaveDataManager? Writer(string what, string key)
    {
        if (m_saveDataManager is null) ValueLost(what, key);
        return m_saveDataManager;
    }

    /// <summary>
    /// Keys are held weakly and compared by reference, so an engine's set can be collected along
    /// with the engine, and a new engine starts with nothing reported.
    /// </summary>
    private static readonly ConditionalWeakTable<object, HashSet<string>> s_lostKeys = new();
    /// <summary>
    /// Takes the engine's place as table key while none is current, because the table does not
    /// accept null.
    /// </summary>
    private static readonly object s_noEngine = new();

    /// <summary>A save-data write with nowhere to go: one error per key and engine, saying where a game's own values belong.</summary>
    internal static void ValueLost(string what, string key)
    {
        var said = s_lostKeys.GetOrCreateValue(Engine.CurrentOrNull ?? s_noEngine);
        // HashSet is not safe for concurrent writers, so the check and the insertion happen in one
        // locked step.
        lock (said)
        {
            // Only the bucket key counts: after SetInt("a") has been reported, SetString("a")
            // stays silent on the same engine.
            if (!said.Add(key)) return;
        }
        // Logged after the lock is released, so log listeners do not run while the set is held.
        GameLog.Error($"{what}(\"{key}\") is lost: no save data is running (the framework's Bootstrap starts it). " +
            "A game keeps its own values in Platform.Settings; the save-data buckets hold the framework's keys and those a SaveDataInterface declares.");
    }

    /// <summary>
    /// Bypasses Writer: with no save data there is no stored value to lose, so nothing is reported.
    /// </summary>
    public void DeleteKey(string bucketKey, string? subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);

    /// <summary>Writes the dirty buckets, then flushes the settings store to storage.</summary>
    public void SaveBucketData() => m_saveDataManager?.Save();

    public UseStatsManager? GetUseStats() => m_useStatsManager;

    public string? DeviceGetLanguageCode() => m_deviceSettingsManager != null ? m_deviceSettingsManager.GetLanguageCode() : null;

    public string? DeviceGetRegion() => m_deviceSettingsManager != null ? m_deviceSettingsManager.GetRegion() : null;

    public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey) =>
        m_localPushNotification?.CreateLocalPushNotification(inMilisecons, title, messageBody, cancelKey);

    /// <summary>
    /// Without a CoreUI the result is null and closedCallback is not invoked, so a caller waiting
    /// for it must check the result.
    /// </summary>
    public PopUpInfo? ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);

    public Canvas? GetCanvas() => m_coreUI?.GetCanvas();

    /// <summary>Play never waits on a connection.</summary>
    public bool CheckForConnectionToPlay(Action? closedCallback = null)
    {
        // Whatever the manager finds does not change the answer. The callback is only handed on,
        // so it is dropped when there is no manager.
        m_networkSettingsManager?.CheckForConnectionToPlay(closedCallback);
        return true;
    }

    /// <summary>True exactly when the internet is not reachable.</summary>
    public bool IsAirplaneMode() => m_networkSettingsManager?.IsAirplaneMode() ?? (Application.InternetReachability == InternetReachability.NotReachable);
}
