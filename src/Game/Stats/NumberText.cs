using System.Globalization;

/// <summary>
/// Strings for the small numbers the overlay shows, made once each and kept, so a label that shows
/// the same figures again allocates nothing.
/// </summary>
public static class NumberText
{
    public const int MAX_CACHED = 99_999;
    private const int MAX_TENTHS = 9_999; // 999.9

    private static readonly string?[] s_whole = new string?[MAX_CACHED + 1];
    private static readonly string?[] s_tenths = new string?[MAX_TENTHS + 1];

    /// <summary>A whole number as digits; above <see cref="MAX_CACHED"/> the text is made each time.</summary>
    public static string Whole(int n)
    {
        if (n < 0 || n > MAX_CACHED) return n.ToString(CultureInfo.InvariantCulture);
        return s_whole[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A value with one decimal ("2.5"), rounded half away from zero; negatives read 0.0, values past 999.9 read "999+".</summary>
    public static string Tenths(double value)
    {
        if (double.IsNaN(value) || value <= 0) value = 0;
        double t = Math.Round(value * 10.0, MidpointRounding.AwayFromZero);
        if (t > MAX_TENTHS) return "999+";
        int i = (int)t;
        return s_tenths[i] ??= (i / 10).ToString(CultureInfo.InvariantCulture) + "." + (i % 10).ToString(CultureInfo.InvariantCulture);
    }
}
