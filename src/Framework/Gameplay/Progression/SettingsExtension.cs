/*
 * Converts longs to and from culture-invariant text, so a balance saved under one system language
 * reads back the same under another.
 */
using System.Globalization;
using Platform;

namespace ZQGameplay;

/// <summary>64-bit integers (as decimal text) and booleans (as 1 or 0) in the settings store, whose own types are 32-bit.</summary>
public static class SettingsExtension
{
    public static long GetLong(string key, long defaultValue)
    {
        string text = Settings.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // Only digits with an optional leading sign and outer whitespace parse; "1,000", "1.5" or
        // a number beyond 64 bits gives defaultValue.
        return long.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out long value)
            ? value
            : defaultValue;
    }

    public static void SetLong(string key, long value) => Settings.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// Only a stored 1 reads as true; 2 or -1 gives false even when defaultValue is true.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Settings.GetInt(key, defaultValue ? 1 : 0) == 1;
}
