namespace Platform;

/// <summary>
/// Shortcuts to the running engine's persistent settings store: the place for a game's own values (a best score, the level
/// reached), read and written by key, saved by the engine (at most every 2 s while changed, and when the run stops).
/// The framework's save-data buckets (<c>ZQCore.Tovali</c>) hold the framework's own keys.
/// </summary>
public static class Settings
{
    private static SettingsStore S => Engine.Current.Settings;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Flush() => S.Flush();
}
