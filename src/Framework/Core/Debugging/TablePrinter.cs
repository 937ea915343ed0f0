using System.Collections;
using System.Globalization;
using System.Text;
using ZQCore.Utils;

namespace ZQCore.Debugging;

/// <summary>
/// Prints a table (a dictionary) or a list as an indented object for the log: keys in the table's own
/// order, texts and numbers as the JSON writer writes them, anything else as its quoted text. It never
/// fails on what it is given: a table that holds itself prints "&lt;cycle&gt;" where it comes round again, and
/// nesting deeper than the JSON writer allows prints "&lt;too deep&gt;", so a broken table can still be logged.
/// </summary>
public static class TablePrinter
{
    public const string CYCLE = "<cycle>";
    public const string TOO_DEEP = "<too deep>";

    private const string INDENT = "  ";

    /// <summary>The table as an indented object, or "null".</summary>
    public static string ToIndentedObject(IDictionary? table) => Print(table);

    /// <summary>Any value the same way (a list as an indented array).</summary>
    public static string Print(object? value)
    {
        var sb = new StringBuilder();
        Write(value, sb, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return sb.ToString();
    }

    /// <summary>Logs the message, " :: " and the table as an indented object on a channel.</summary>
    public static void LogAsObject(string message, IDictionary? table, int system = -1) =>
        Debugger.Log(message + " :: " + Print(table), system);

    private static void Write(object? value, StringBuilder sb, int depth, HashSet<object> open)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                sb.Append(Quote(s));
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            // The writer counts the outermost table as the first level of its nesting.
            case IDictionary or IList when depth >= JsonSerializer.MAX_DEPTH:
                sb.Append(TOO_DEEP);
                return;
            case IDictionary or IList when !open.Add(value):
                sb.Append(CYCLE);
                return;
            case IDictionary table:
                WriteTable(table, sb, depth, open);
                open.Remove(value);
                return;
            case IList list:
                WriteList(list, sb, depth, open);
                open.Remove(value);
                return;
            case char or Enum:
                sb.Append(Quote(value.ToString()));
                return;
            case IFormattable number when IsNumber(value):
                // The JSON writer's form where it has one; NaN and infinities as their names.
                sb.Append(JsonSerializer.JsonEncode(value) ?? number.ToString(null, CultureInfo.InvariantCulture));
                return;
        }
        sb.Append(Quote(value.ToString()));
    }

    // As the writer escapes a text; one it would refuse is still shown, between plain quotes.
    private static string Quote(string? text) => JsonSerializer.JsonEncode(text ?? string.Empty) ?? "\"" + text + "\"";

    private static void WriteTable(IDictionary table, StringBuilder sb, int depth, HashSet<object> open)
    {
        var e = table.GetEnumerator();
        if (!e.MoveNext())
        {
            sb.Append("{}");
            return;
        }
        sb.Append('{');
        bool first = true;
        do
        {
            if (!first) sb.Append(',');
            first = false;
            NewLine(sb, depth + 1);
            sb.Append(Quote(e.Key.ToString())).Append(": ");
            Write(e.Value, sb, depth + 1, open);
        }
        while (e.MoveNext());
        NewLine(sb, depth);
        sb.Append('}');
    }

    private static void WriteList(IList list, StringBuilder sb, int depth, HashSet<object> open)
    {
        if (list.Count == 0)
        {
            sb.Append("[]");
            return;
        }
        sb.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            NewLine(sb, depth + 1);
            Write(list[i], sb, depth + 1, open);
        }
        NewLine(sb, depth);
        sb.Append(']');
    }

    private static void NewLine(StringBuilder sb, int depth)
    {
        sb.Append('\n');
        for (int i = 0; i < depth; i++) sb.Append(INDENT);
    }

    private static bool IsNumber(object value) =>
        value is int or long or float or double or short or ushort or byte or sbyte or uint or ulong or decimal;
}
