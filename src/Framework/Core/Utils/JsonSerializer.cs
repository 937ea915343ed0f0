using System.Collections;
using System.Globalization;
using System.Text;

namespace ZQCore.Utils;

/// <summary>
/// Loosely typed JSON: text to and from tables (<see cref="Dictionary{TKey,TValue}"/> of string to
/// object), lists, strings, numbers, booleans and null. The reader is lenient about commas and types
/// numbers by their text (a point makes a float; up to nine characters an int; longer texts an int
/// or a long by size). The writer produces ASCII only, with ", " between members. Neither throws.
/// </summary>
public static class JsonSerializer
{
    /// <summary>
    /// Stands both for the end of the text and for characters that start no token; the parsers
    /// treat either as a failure.
    /// </summary>
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>
    /// A starting size and not a limit: both the writer's builder and the scratch buffer grow past
    /// it when needed.
    /// </summary>
    public const int BUILDER_CAPACITY = 2000;

    /// <summary>Deeper nesting than this is refused rather than risking the stack.</summary>
    public const int MAX_DEPTH = 256;

    /// <summary>
    /// Reused by ParseEscapedString for each text with escapes. One buffer per thread is enough
    /// because that method never calls back into the parser while it fills the buffer.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_stringScratch;

    /// <summary>Reads one value from the start of the text; <paramref name="success"/> is false on any syntax error.</summary>
    public static object? JsonDecode(string? json, out bool success)
    {
        success = true;
        // A null text counts as a success with a null value, while an empty text fails in
        // ParseValue. What follows the first value is not looked at, so "1 x" gives 1.
        if (json is null) return null;
        int index = 0;
        var value = ParseValue(json, ref index, ref success, 0);
        return success ? value : null;
    }

    /// <summary>
    /// Without the flag, a syntax error and a literal null both come back as null.
    /// </summary>
    public static object? JsonDecode(string? json) => JsonDecode(json, out _);

    /// <summary>Decodes the bytes as ASCII text, then reads it.</summary>
    public static object? JsonDecode(byte[]? bytes) => bytes is null ? null : JsonDecode(Encoding.ASCII.GetString(bytes), out _);

    /// <summary>The JSON text of a value, or null when it (or anything inside it) has no JSON form.</summary>
    public static string? JsonEncode(object? value)
    {
        // A failure deep inside leaves half-written text in the builder, so the text is handed out
        // only when the whole value succeeded.
        var builder = new StringBuilder(BUILDER_CAPACITY);
        return SerializeValue(value, builder, 0) ? builder.ToString() : null;
    }

    // ---- Reader ---------------------------------------------------------

    private static void EatWhitespace(string json, ref int index)
    {
        while (index < json.Length)
        {
            char c = json[index];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r') return;
            index++;
        }
    }

    /// <summary>
    /// The position is passed by value, so NextToken moves only this copy and the caller can still
    /// read the token.
    /// </summary>
    private static int LookAhead(string json, int index) => NextToken(json, ref index);

    /// <summary>
    /// Skips white space and steps past one token. For a string or a number it steps past the first
    /// character only, so those are recognised through LookAhead and then read from their start by
    /// ParseString or ParseNumber.
    /// </summary>
    private static int NextToken(string json, ref int index)
    {
        EatWhitespace(json, ref index);
        if (index == json.Length) return TOKEN_NONE;
        char c = json[index];
        index++;
        switch (c)
        {
            case '{': return TOKEN_CURLY_OPEN;
            case '}': return TOKEN_CURLY_CLOSE;
            case '[': return TOKEN_SQUARED_OPEN;
            case ']': return TOKEN_SQUARED_CLOSE;
            case ',': return TOKEN_COMMA;
            case '"': return TOKEN_STRING;
            case ':': return TOKEN_COLON;
            case '-':
            case >= '0' and <= '9':
                return TOKEN_NUMBER;
        }
        // No single character matched, so the step is taken back and the words are compared from
        // their first letter. If none fits, the position stays on the unknown character.
        index--;
        int remaining = json.Length - index;
        if (remaining >= 5 && string.CompareOrdinal(json, index, "false", 0, 5) == 0)
        {
            index += 5;
            return TOKEN_FALSE;
        }
        if (remaining >= 4 && string.CompareOrdinal(json, index, "true", 0, 4) == 0)
        {
            index += 4;
            return TOKEN_TRUE;
        }
        if (remaining >= 4 && string.CompareOrdinal(json, index, "null", 0, 4) == 0)
        {
            index += 4;
            return TOKEN_NULL;
        }
        return TOKEN_NONE;
    }

    /// <summary>
    /// The depth is that of the surrounding container: 0 at the top, and one more for each object
    /// or array entered. Scalars do not raise it. Strings and numbers are left for their parsers to
    /// consume, whereas the three words are consumed here.
    /// </summary>
    private static object? ParseValue(string json, ref int index, ref bool success, int depth)
    {
        switch (LookAhead(json, index))
        {
            case TOKEN_STRING:
                return ParseString(json, ref index, ref success);
            case TOKEN_NUMBER:
                return ParseNumber(json, ref index, ref success);
            case TOKEN_CURLY_OPEN:
                return ParseObject(json, ref index, ref success, depth + 1);
            case TOKEN_SQUARED_OPEN:
                return ParseArray(json, ref index, ref success, depth + 1);
            case TOKEN_TRUE:
                NextToken(json, ref index);
                return BoxedTrue;
            case TOKEN_FALSE:
                NextToken(json, ref index);
                return BoxedFalse;
            case TOKEN_NULL:
                NextToken(json, ref index);
                return null;
        }
        // Reached at the end of the text, on an unknown character, or on a token that cannot start
        // a value, such as the brace in "[1}".
        success = false;
        return null;
    }

    /// <summary>
    /// Boxed once and shared, so that reading a boolean allocates nothing.
    /// </summary>
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>
    /// Reads name, colon and value until NextItem takes the closing brace. An error inside any
    /// member discards the whole table, and the null result goes up together with the cleared
    /// success flag.
    /// </summary>
    private static Dictionary<string, object?>? ParseObject(string json, ref int index, ref bool success, int depth)
    {
        if (!Open(json, ref index, ref success, depth)) return null;
        var table = new Dictionary<string, object?>();
        while (NextItem(json, ref index, TOKEN_CURLY_CLOSE, ref success))
        {
            string? name = ParseString(json, ref index, ref success);
            if (!success || name is null)
            {
                success = false;
                return null;
            }
            if (NextToken(json, ref index) != TOKEN_COLON)
            {
                success = false;
                return null;
            }
            var value = ParseValue(json, ref index, ref success, depth);
            if (!success) return null;
            // The indexer overwrites, so of two members with the same name the later one wins; Add
            // would throw here.
            table[name] = value;
        }
        // The loop ends both at the closing brace and at the end of the text; only the flag tells
        // a complete table from a cut-off one.
        return success ? table : null;
    }

    /// <summary>
    /// Works as ParseObject does, without names. A null element is a valid item, so errors are
    /// recognised by the flag and not by a null value.
    /// </summary>
    private static List<object?>? ParseArray(string json, ref int index, ref bool success, int depth)
    {
        if (!Open(json, ref index, ref success, depth)) return null;
        var list = new List<object?>();
        while (NextItem(json, ref index, TOKEN_SQUARED_CLOSE, ref success))
        {
            var value = ParseValue(json, ref index, ref success, depth);
            if (!success) return null;
            list.Add(value);
        }
        return success ? list : null;
    }

    // Takes the opening brace or bracket; past the nesting limit the text is refused.
    private static bool Open(string json, ref int index, ref bool success, int depth)
    {
        // The outermost container arrives with depth 1, so 256 nested containers are read and the
        // 257th is refused before its bracket is taken.
        if (depth > MAX_DEPTH)
        {
            success = false;
            return false;
        }
        NextToken(json, ref index);
        return true;
    }

    // Steps over commas: true when an item follows; false once the closing token is taken, or at the end of the text (a failure).
    private static bool NextItem(string json, ref int index, int close, ref bool success)
    {
        // Commas may repeat or be missing: "[1,,2,]" and "[1 2]" both give two items, and "[,]"
        // gives an empty list.
        while (true)
        {
            int token = LookAhead(json, index);
            if (token == TOKEN_NONE)
            {
                success = false;
                return false;
            }
            if (token == close)
            {
                NextToken(json, ref index);
                return false;
            }
            if (token != TOKEN_COMMA) return true;
            NextToken(json, ref index);
        }
    }

    /// <summary>
    /// Returns the text between the quotes and leaves the position after the closing one. The first
    /// backslash hands the work to ParseEscapedString; without a closing quote the position goes to
    /// the end and the read fails.
    /// </summary>
    private static string? ParseString(string json, ref int index, ref bool success)
    {
        EatWhitespace(json, ref index);
        index++; // the opening quote, taken on trust
        int start = index;
        // Most texts have no escapes: cut them straight out of the source.
        for (int i = start; i < json.Length; i++)
        {
            char c = json[i];
            if (c == '"')
            {
                index = i + 1;
                return json.Substring(start, i - start);
            }
            if (c == '\\') return ParseEscapedString(json, ref index, start, i, ref success);
        }
        index = json.Length;
        success = false;
        return null;
    }

    private static string? ParseEscapedString(string json, ref int index, int start, int firstEscape, ref bool success)
    {
        var s = t_stringScratch ??= new StringBuilder(BUILDER_CAPACITY);
        s.Clear();
        s.Append(json, start, firstEscape - start);
        int i = firstEscape;
        while (i < json.Length)
        {
            char c = json[i++];
            if (c == '"')
            {
                index = i;
                string result = s.ToString();
                if (s.Capacity > BUILDER_CAPACITY * 8) t_stringScratch = null; // do not keep a huge buffer alive
                return result;
            }
            if (c != '\\')
            {
                s.Append(c);
                continue;
            }
            if (i == json.Length) break;
            c = json[i++];
            switch (c)
            {
                case '"': s.Append('"'); break;
                case '\\': s.Append('\\'); break;
                case '/': s.Append('/'); break;
                case 'b': s.Append('\b'); break;
                case 'f': s.Append('\f'); break;
                case 'n': s.Append('\n'); break;
                case 'r': s.Append('\r'); break;
                case 't': s.Append('\t'); break;
                case 'u':
                {
                    if (!TryHex4(json, i, out int unit))
                    {
                        index = json.Length;
                        success = false;
                        return null;
                    }
                    s.Append((char)unit);
                    i += 4;
                    // A high surrogate takes the low half only from an escape that holds one; anything else after
                    // it is read as itself, so a lone half reads as the writer wrote it (as its own escape).
                    if ((unit >> 10) == 0x36 && i + 1 < json.Length && json[i] == '\\' && json[i + 1] == 'u' &&
                        TryHex4(json, i + 2, out int low) && (low >> 10) == 0x37)
                    {
                        s.Append((char)low);
                        i += 6;
                    }
                    break;
                }
                default:
                    break; // an unknown escape drops both characters
            }
        }
        index = json.Length;
        success = false;
        return null;
    }

    /// <summary>
    /// Needs four characters from the given place, which may already lie past the end of the text;
    /// the length test then refuses it before the slice could throw. The hexadecimal style admits
    /// no sign or space.
    /// </summary>
    private static bool TryHex4(string json, int at, out int value)
    {
        value = 0;
        if (at < 0 || json.Length - at < 4) return false;
        return int.TryParse(json.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Takes the longest run of number characters and chooses the type from it: "1.5" is a float,
    /// "12" an int, "2147483647" an int by way of long, and "2147483648" a long. A run without a
    /// point must be a plain integer, so "1e5" fails.
    /// </summary>
    private static object? ParseNumber(string json, ref int index, ref bool success)
    {
        EatWhitespace(json, ref index);
        int last = GetLastIndexOfNumber(json, index);
        int length = last - index + 1;
        var text = json.AsSpan(index, length);
        index = last + 1;
        if (text.IndexOf('.') >= 0)
        {
            // Beyond a float's range the parse gives an infinity, which is no number: the text does not parse.
            if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        }
        else if (length <= 9)
        {
            // Nine characters hold at most 999999999, so an int cannot overflow here.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        }
        else if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
        {
            // Eleven characters are a sign and ten digits, the longest plain int. A longer text
            // stays a long even when leading zeros make its value small.
            if (length <= 11 && l > -2147483648L && l < 2147483648L) return (int)l;
            return l;
        }
        success = false;
        return null;
    }

    /// <summary>
    /// Only finds where the run ends and does not check its form: "1-2" is taken whole and then
    /// refused by the parse. The result is the last character's index, inclusive, hence the + 1 in
    /// the caller.
    /// </summary>
    private static int GetLastIndexOfNumber(string json, int index)
    {
        int last = index;
        for (; last < json.Length; last++)
            if ("0123456789+-.eE".IndexOf(json[last]) == -1) break;
        return last - 1;
    }

    // ---- Writer ---------------------------------------------------------

    private static bool SerializeValue(object? value, StringBuilder builder, int depth)
    {
        switch (value)
        {
            case string s:
                SerializeString(s, builder);
                return true;
            case IDictionary table:
                return SerializeObject(table, builder, depth + 1);
            case IList list when value is not Array:
                return SerializeArray(list, builder, depth + 1);
            case null:
                builder.Append("null");
                return true;
        }
        if (IsNumeric(value, out double number)) return SerializeNumber(value, number, builder);
        switch (value)
        {
            case bool b:
                builder.Append(b ? "true" : "false");
                return true;
            case Array array:
                return SerializeArray(array, builder, depth + 1);
        }
        return false;
    }

    private static bool SerializeObject(IDictionary table, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH) return false; // the reader refuses it, and a table that holds itself ends here
        builder.Append('{');
        bool first = true;
        var e = table.GetEnumerator();
        while (e.MoveNext())
        {
            if (!first) builder.Append(", ");
            first = false;
            SerializeString(e.Key.ToString() ?? "", builder);
            builder.Append(':');
            if (!SerializeValue(e.Value, builder, depth)) return false;
        }
        builder.Append('}');
        return true;
    }

    private static bool SerializeArray(IList list, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH) return false;
        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) builder.Append(", ");
            if (!SerializeValue(list[i], builder, depth)) return false;
        }
        builder.Append(']');
        return true;
    }

    private static void SerializeString(string s, StringBuilder builder)
    {
        builder.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\b': builder.Append("\\b"); break;
                case '\f': builder.Append("\\f"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7E)
                    {
                        builder.Append("\\u");
                        builder.Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        builder.Append(c);
                    }
                    break;
            }
        }
        builder.Append('"');
    }

    /// <summary>
    /// The double serves range checks and fractional values; SerializeNumber writes the integer
    /// types from the value itself. A type not listed counts as a number when its text parses as
    /// one in the current culture.
    /// </summary>
    private static bool IsNumeric(object value, out double number)
    {
        switch (value)
        {
            case int i: number = i; return true;
            case long l: number = l; return true;
            case float f: number = f; return true;
            case double d: number = d; return true;
            case short or ushort or byte or sbyte or uint or ulong or decimal:
                number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                return true;
            case bool or char:
                number = 0;
                return false;
        }
        return double.TryParse(value.ToString(), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out number);
    }

    private static bool SerializeNumber(object value, double number, StringBuilder builder)
    {
        Span<char> digits = stackalloc char[32];
        int written;
        switch (value)
        {
            // Whole numbers are written exactly: a long through a double would lose its last digits.
            case int or long or short or ushort or byte or sbyte or uint:
                long whole = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                whole.TryFormat(digits, out written, default, CultureInfo.InvariantCulture);
                builder.Append(digits[..written]);
                return true;
            case ulong u:
                if (u > long.MaxValue) return false; // the reader takes whole numbers up to a long's
                u.TryFormat(digits, out written, default, CultureInfo.InvariantCulture);
                builder.Append(digits[..written]);
                return true;
        }
        if (!double.IsFinite(number)) return false; // JSON has no infinities or NaN
        number.TryFormat(digits, out written, "G15", CultureInfo.InvariantCulture);
        var text = digits[..written];
        // The reader takes numbers with a point as floats: a double beyond their range would not read back
        // (only magnitudes near the float's largest need the check).
        if (Math.Abs(number) > 3.4e38 && (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float asRead) || !float.IsFinite(asRead))) return false;
        int exponent = text.IndexOf('E');
        if (exponent >= 0 && text[..exponent].IndexOf('.') < 0)
        {
            // "1E+20" would not read back (no point, not an integer): write "1.0E+20".
            builder.Append(text[..exponent]).Append(".0").Append(text[exponent..]);
            return true;
        }
        builder.Append(text);
        return true;
    }
}
