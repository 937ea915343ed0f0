using System.Globalization;

namespace Platform;

/// <summary>
/// The language the device's user reads, as a BCP 47 tag ("de-DE", "pt-BR", "en"). On Linux and the other
/// POSIX systems it is the locale of messages: the first of <c>LC_ALL</c>, <c>LC_MESSAGES</c> and <c>LANG</c>
/// that is set and not empty, the C and POSIX locales meaning English; on Windows and macOS it is the
/// user's UI language. Never fails: what names no language gives "en".
/// </summary>
public static class DeviceLanguage
{
    /// <summary>The variables that name the messages' locale, the first set one winning.</summary>
    public static readonly IReadOnlyList<string> POSIX_VARIABLES = new[] { "LC_ALL", "LC_MESSAGES", "LANG" };

    public const string ENGLISH = "en";

    /// <summary>This device's language.</summary>
    public static string Tag => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? FromCulture(CultureInfo.CurrentUICulture)
        : FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>The language the POSIX locale variables name, read through <paramref name="variable"/>.</summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in POSIX_VARIABLES)
        {
            string? value = variable(name);
            if (!string.IsNullOrEmpty(value)) return FromPosixLocale(value);
        }
        return ENGLISH;
    }

    /// <summary>"de_DE.UTF-8@euro" as "de-DE"; "C", "POSIX" and "C.UTF-8" as English; a value that is no locale name as English too.</summary>
    public static string FromPosixLocale(string locale)
    {
        string name = locale;
        int cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        if (name is "C" or "POSIX" or "") return ENGLISH;
        var parts = name.Split('_', '-');
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)) return ENGLISH;
        string tag = parts[0].ToLowerInvariant();
        if (parts.Length > 1 && parts[1].Length > 0 && parts[1].All(char.IsAsciiLetterOrDigit)) tag += "-" + parts[1];
        return tag;
    }

    /// <summary>A culture's tag; the invariant culture (no language) as English.</summary>
    public static string FromCulture(CultureInfo culture) => culture.Name.Length == 0 ? ENGLISH : culture.Name;
}
