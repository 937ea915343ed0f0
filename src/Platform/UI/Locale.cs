using System.Globalization;

namespace Platform;

/// <summary>Culture-aware number formatting and string comparison, by the running engine's culture unless one is given.</summary>
public static class Locale
{
    /// <summary>The culture texts are formatted in: the running engine's (the game's language), else the thread's current culture.</summary>
    public static CultureInfo Culture => Engine.CurrentOrNull?.Culture ?? CultureInfo.CurrentCulture;

    /// <summary>The "{0:n0}" format: group separators, no decimals, a leading minus.</summary>
    public static string FormatN0(long value, CultureInfo? culture = null) => value.ToString("n0", culture ?? Culture);

    /// <summary>The "{0:n0}" format of a float, rounded to a whole number the way the culture's formatter rounds.</summary>
    public static string FormatN0(double value, CultureInfo? culture = null) => value.ToString("n0", culture ?? Culture);

    /// <summary>The "00" format: at least two digits with a leading zero.</summary>
    public static string Format00(long value, CultureInfo? culture = null) => value.ToString("00", culture ?? Culture);

    /// <summary>Formats a composite format ("{0:n0} pts") with the current culture.</summary>
    public static string Format(string format, object? arg0) => string.Format(Culture, format, arg0);

    /// <summary>Culture-aware ordering of two texts (for sorting names shown to the player).</summary>
    public static int Compare(string? a, string? b, CultureInfo? culture = null, bool ignoreCase = false) =>
        string.Compare(a, b, culture ?? Culture, ignoreCase ? CompareOptions.IgnoreCase : CompareOptions.None);

    /// <summary>A comparer for sorting lists of names the player reads.</summary>
    public static StringComparer Comparer(bool ignoreCase = false) => StringComparer.Create(Culture, ignoreCase);
}
