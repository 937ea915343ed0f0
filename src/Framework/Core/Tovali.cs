/*
 * Gives game code static access to the core services and audio without null checks of its own.
 * Each call looks the service up again through Umbrella, so it works as soon as the service exists
 * and nothing is cached here. Reads fall back to the caller's default or an empty collection.
 * Value writes go through W, which reports the loss when the core is missing, while sounds,
 * pop-ups and Save are then skipped without a message.
 */
using ZQAudio;
using ZQCore.UI;

namespace ZQCore;

/// <summary>
/// One-line forwards to <see cref="Umbrella"/>'s core services and audio; each read returns the caller's default when the
/// service is missing, and a write that would be lost says so in an error. The save-data values here are the framework's
/// (its buckets' keys, such as the audio switches); a game keeps its own values in <see cref="Platform.Settings"/>.
/// </summary>
public static class Tovali
{
    /// <summary>
    /// Looked up on each use, so a core that appears or is replaced later is picked up by the next
    /// call.
    /// </summary>
    private static CoreAccess? C => Umbrella.Instance.Core;
    private static AudioAccess? A => Umbrella.Instance.Audio;

    // Without the core services a write is lost: said, not dropped in silence.
    private static CoreAccess? W(string what, string key)
    {
        var c = C;
        // Names the setter and the key, for example "Tovali.SetInt", then returns null so that the
        // caller's ?. skips the write.
        if (c is null) CoreAccess.ValueLost("Tovali." + what, key);
        return c;
    }

    /// <summary>
    /// Without the core, play is allowed and closeCallback is not invoked.
    /// </summary>
    public static bool CheckCanPlay(Action? closeCallback = null) => C?.CheckForConnectionToPlay(closeCallback) ?? true;

    /// <summary>
    /// A missing core counts as being online; PopUpForceConnection then closes at its next check.
    /// </summary>
    public static bool IsInAirplaneMode() => C?.IsAirplaneMode() ?? false;

    /// <summary>
    /// Without audio nothing plays and callback is not invoked, so game flow should not wait on it
    /// alone.
    /// </summary>
    public static void PlaySFX(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioAccess.CHANNEL_SFX, float pitch = 1f) => A?.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    /// <summary>
    /// Takes the same arguments as PlaySFX but defaults to the music channel.
    /// </summary>
    public static void PlayMusic(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null,
        int channel = AudioAccess.CHANNEL_MUSIC, float pitch = 1f) => A?.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayOneShotSFX(AudioClipReference clip, float volume = 1f, int channel = AudioAccess.CHANNEL_SFX, float pitch = 1f) =>
        A?.PlayOneShotSFX(clip, volume, channel, pitch);

    /// <summary>
    /// Can return null, so callers must check before using the pop-up.
    /// </summary>
    public static PopUpInfo? ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) => C?.ShowPopUpInfo(closedCallback, overrideBodyText);

    public static void Save() => C?.SaveBucketData();

    /// <summary>
    /// The default comes before the sub-key here, the reverse of SaveDataManager.GetInt. With
    /// GetString the mix-up compiles: GetString("name", "2") passes "2" as the default, not as the
    /// sub-key.
    /// </summary>
    public static int GetInt(string bucketKey, int defaultValue = 0, string? subKey = null) => C?.GetInt(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static float GetFloat(string bucketKey, float defaultValue = 0f, string? subKey = null) => C?.GetFloat(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static bool GetBool(string bucketKey, bool defaultValue = false, string? subKey = null) => C?.GetBool(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static long GetLong(string bucketKey, long defaultValue = 0, string? subKey = null) => C?.GetLong(bucketKey, defaultValue, subKey) ?? defaultValue;
    public static string GetString(string bucketKey, string defaultValue = "", string? subKey = null) => C?.GetString(bucketKey, defaultValue, subKey) ?? defaultValue;

    /// <summary>
    /// W runs first and yields null without a core, so a lost write is reported once per call and
    /// nothing else happens.
    /// </summary>
    public static void SetInt(string bucketKey, int value, string? subKey = null) => W(nameof(SetInt), bucketKey)?.SetInt(bucketKey, value, subKey);
    public static void SetFloat(string bucketKey, float value, string? subKey = null) => W(nameof(SetFloat), bucketKey)?.SetFloat(bucketKey, value, subKey);
    public static void SetBool(string bucketKey, bool value, string? subKey = null) => W(nameof(SetBool), bucketKey)?.SetBool(bucketKey, value, subKey);
    public static void SetLong(string bucketKey, long value, string? subKey = null) => W(nameof(SetLong), bucketKey)?.SetLong(bucketKey, value, subKey);
    public static void SetString(string bucketKey, string value, string? subKey = null) => W(nameof(SetString), bucketKey)?.SetString(bucketKey, value, subKey);

    /// <summary>
    /// The fallback is a new list on each call, so changing it affects no other caller; SetList is
    /// needed to store a change.
    /// </summary>
    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => C?.GetList<T>(bucketKey, subKey) ?? new List<T>();
    public static void SetList<T>(string bucketKey, List<T> value, string? subKey = null) => W(nameof(SetList), bucketKey)?.SetList(bucketKey, value, subKey);

    public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null) where K : notnull =>
        C?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();

    public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> value, string? subKey = null) where K : notnull =>
        W(nameof(SetDictionary), bucketKey)?.SetDictionary(bucketKey, value, subKey);
}
