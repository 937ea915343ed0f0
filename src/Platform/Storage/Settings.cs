namespace Platform;

/// <summary>
/// Shortcuts to the running engine's persistent settings store: the place for a game's own values (a best score, the level
/// reached), read and written by key, saved by the engine (at most every 2 s while changed, and when the run stops).
/// The framework's save-data buckets (<c>ZQCore.Tovali</c>) hold the framework's own keys.
/// </summary>
public static class Settings
{
    private static SettingsStore S => Engine.Current.Settings;

    /// <summary>Whether a value is stored under the key.</summary>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>The whole number under the key, or the default.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    /// <summary>The number under the key, or the default.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>The text under the key, or the default.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>Stores a whole number; the engine writes it to disk within a couple of seconds and when it stops.</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>Stores a number.</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    /// <summary>Stores a text.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);
    /// <summary>Removes the key and its value.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the values to disk now (atomically: a new file beside, renamed into place).</summary>
    public static void Flush() => S.Flush();
}
