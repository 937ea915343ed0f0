/*
 * Puts a number with optional text around it into a label, formatting into a stack buffer and
 * falling back to a built string when the text may not fit.
 */
using System.Globalization;
using Platform;

namespace ZQGameplay;

/// <summary>Writes "prefix, number, suffix" into a label without making a string (counters change every few frames).</summary>
internal static class WidgetText
{
    public static void Number(Text? label, long value, string? prefix, string? suffix, bool grouped)
    {
        if (label == null) return;
        prefix ??= string.Empty;
        suffix ??= string.Empty;
        Span<char> buf = stackalloc char[96];
        // Up to 60 characters of prefix and suffix leave at least 36 of the 96 for the number; the
        // longest ungrouped long, -9223372036854775808, takes 20.
        if (prefix.Length + suffix.Length > 60)
        {
            label.Value = prefix + (grouped ? Locale.FormatN0(value) : value.ToString(CultureInfo.InvariantCulture)) + suffix;
            return;
        }
        prefix.AsSpan().CopyTo(buf);
        int n = prefix.Length;
        bool ok = grouped
            ? value.TryFormat(buf[n..], out int written, "n0", Locale.Culture)
            : value.TryFormat(buf[n..], out written, default, CultureInfo.InvariantCulture);
        // Nothing has reached the label yet, so the string path can start over.
        if (!ok)
        {
            label.Value = prefix + value.ToString(grouped ? "n0" : null, grouped ? Locale.Culture : CultureInfo.InvariantCulture) + suffix;
            return;
        }
        n += written;
        suffix.AsSpan().CopyTo(buf[n..]);
        n += suffix.Length;
        label.SetText(buf[..n]);
    }
}
