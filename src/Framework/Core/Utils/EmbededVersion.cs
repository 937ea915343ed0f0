namespace ZQCore.Utils;

/// <summary>The application's version text, stored with save data and in the usage statistics.</summary>
public static class EmbededVersion
{
    public const string Version = "0.0.1.0";

    public static string GetApplicationVersion() => Version;
}
