using System.Globalization;
using Platform;

namespace ZQCore;

/// <summary>The device's language and region, from the operating system's culture. Storage is always the game's own on the desktop.</summary>
public sealed class DeviceSettingsManager : Component
{
    [NoClone] private DeviceSettings m_settings = DeviceSettings.FromCulture(CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture);

    /// <summary>The two-letter language code, such as "en".</summary>
    public string GetLanguageCode() => m_settings.LanguageCode;

    /// <summary>The region code, such as "GB"; empty when the culture names none.</summary>
    public string GetRegion() => m_settings.Region;

    /// <summary>Whether the game may write its storage (always, on the desktop: the data folder is its own).</summary>
    public bool HasStoragePermission() => PlatformPermissions.Current.HasStoragePermission();

    public DeviceSettings Settings
    {
        get => m_settings;
        set => m_settings = value;
    }
}

/// <summary>Language and region as the device reports them.</summary>
public readonly record struct DeviceSettings(string LanguageCode, string Region)
{
    /// <summary>The language of the user's interface culture; the region of the formatting culture (or, failing that, of the language's).</summary>
    public static DeviceSettings FromCulture(CultureInfo ui, CultureInfo format)
    {
        string language = ui.TwoLetterISOLanguageName;
        if (string.IsNullOrEmpty(language) || language == "iv") language = "en"; // the invariant culture says "iv"
        return new DeviceSettings(language, RegionOf(format) ?? RegionOf(ui) ?? "");
    }

    private static string? RegionOf(CultureInfo culture)
    {
        if (culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name)) return null;
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
