/*
 * Checks the text that TablePrinter makes of dictionaries and lists, and the one log entry built
 * from such a text. A theory row gives a table's name, Table builds it, and the print must equal
 * the expected string down to line breaks and indents. Nest builds chains for the depth limit,
 * where the printer is held against JsonSerializer. The logging test goes through the static
 * Debugger, which is pointed at a temp folder that Dispose removes afterwards.
 */
using System.Collections;
using ZQCore.Debugging;
using ZQCore.Utils;
using static ZQCore.Debugging.SharedSystems;

namespace Framework.Tests.Core;

public sealed class TablePrinterTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose()
    {
        // The stream is closed before the folder goes, since on some systems a folder with an open
        // file in it can't be deleted. This also runs after the tests that never called Init.
        Debugger.CloseFileStream();
        m_folder.Dispose();
    }

    // Built by name: the test runner would walk a table that holds itself when it names the case.
    private static object? Table(string what)
    {
        switch (what)
        {
            case "flat": return new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x\"y", ["c"] = true, ["d"] = null, ["e"] = 2.5 };
            case "nested": return new Hashtable { ["list"] = new object[] { 1, new Dictionary<string, int> { ["k"] = 2 } } };
            case "empty": return new Dictionary<string, object>();
            case "empty inside": return new Dictionary<string, object> { ["l"] = new List<int>(), ["t"] = new Dictionary<int, int>() };
            case "odd values": return new Dictionary<int, object> { [3] = double.NaN, [4] = DayOfWeek.Monday, [5] = new Version(1, 2) };
            case "itself":
                var looped = new Dictionary<string, object?> { ["name"] = "loop" };
                // The dictionary becomes its own value, so a printer that followed it blindly
                // would never return.
                looped["self"] = looped;
                return looped;
            case "round through a list":
                var list = new List<object?> { 1 };
                // Here the loop closes one level further down, list to dictionary to list, so
                // comparing a value with its direct parent alone would miss it.
                list.Add(new Dictionary<string, object?> { ["back"] = list });
                return list;
            case "shared, not a cycle":
                var shared = new List<object?> { 7 };
                // One list sits under two keys but not inside itself. It must print in full both
                // times, so remembering every container ever seen, rather than those still open,
                // would fail here.
                return new Dictionary<string, object> { ["a"] = shared, ["b"] = shared };
            // The "null" row gets its null table from here, and so would a misspelt name.
            default: return null;
        }
    }

    [Theory]
    [InlineData("flat", "{\n  \"a\": 1,\n  \"b\": \"x\\\"y\",\n  \"c\": true,\n  \"d\": null,\n  \"e\": 2.5\n}")]
    [InlineData("nested", "{\n  \"list\": [\n    1,\n    {\n      \"k\": 2\n    }\n  ]\n}")]
    [InlineData("empty", "{}")]
    [InlineData("empty inside", "{\n  \"l\": [],\n  \"t\": {}\n}")]
    [InlineData("odd values", "{\n  \"3\": NaN,\n  \"4\": \"Monday\",\n  \"5\": \"1.2\"\n}")]
    [InlineData("itself", "{\n  \"name\": \"loop\",\n  \"self\": <cycle>\n}")]
    [InlineData("round through a list", "[\n  1,\n  {\n    \"back\": <cycle>\n  }\n]")]
    [InlineData("shared, not a cycle", "{\n  \"a\": [\n    7\n  ],\n  \"b\": [\n    7\n  ]\n}")]
    [InlineData("null", "null")]
    public void A_table_prints_as_an_indented_object(string what, string expected) =>
        Assert.Equal(expected, TablePrinter.Print(Table(what)));

    /// <summary>
    /// Returns depth + 1 dictionaries, counting the top one: Nest(0) is a single empty dictionary,
    /// and Nest(2) has the shape {n: {n: {}}}.
    /// </summary>
    private static Dictionary<string, object?> Nest(int depth)
    {
        var top = new Dictionary<string, object?>();
        var at = top;
        for (int i = 0; i < depth; i++)
        {
            var inner = new Dictionary<string, object?>();
            at["n"] = inner;
            at = inner;
        }
        return top;
    }

    [Theory]
    [InlineData(JsonSerializer.MAX_DEPTH - 1, false)]
    [InlineData(JsonSerializer.MAX_DEPTH, true)]
    public void Nesting_stops_where_the_json_writer_stops(int depth, bool tooDeep)
    {
        var table = Nest(depth);
        string printed = TablePrinter.Print(table);
        // One step below the limit both writers finish. At the limit the printer still returns
        // text, with its TOO_DEEP mark inside, while the encoder gives null.
        Assert.Equal(tooDeep, printed.Contains(TablePrinter.TOO_DEEP));
        Assert.Equal(tooDeep, JsonSerializer.JsonEncode(table) is null);
    }

    [Fact]
    public void Logging_a_table_keeps_it_on_its_channel_as_one_message()
    {
        Debugger.Init(typeof(Systems), m_folder.Path);
        Debugger.SetLoggingEnabled(true, (int)Systems.CORE);
        TablePrinter.LogAsObject("state", new Dictionary<string, int> { ["lives"] = 3 }, (int)Systems.CORE);
        // The newest entry holds all three lines of text. Had the print been logged line by line,
        // the last entry would be only the closing brace.
        Assert.Equal("state :: {\n  \"lives\": 3\n}", Debugger.GetSystemLogs((int)Systems.CORE)[^1]);
    }
}
