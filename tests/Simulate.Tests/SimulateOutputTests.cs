/*
 * Starts the built simulator as a child process with awkward output and input paths, then checks
 * its exit code, its message and the files left behind. A case names what to arrange on disk, the
 * arguments in shorthand, the exit code and the start of the expected message. The test arranges
 * the paths first, expands the shorthand, runs the tool and only then inspects the work folder.
 * Its own xUnit collection lets it run beside other classes, which works because its files lie in
 * a folder with a unique name.
 */
using System.Diagnostics;
using Platform;

namespace Simulate.Tests;

/// <summary>
/// The built tool with odd or wrong paths: each case is one run of its executable, the one line it prints, its
/// exit code, and what is on disk after (a link at an output's name is replaced, never written through).
/// </summary>
[Collection("child processes: the built tool with odd paths")]
public sealed class SimulateOutputTests : IDisposable
{
    private readonly string m_w = Path.Combine(Path.GetTempPath(), "gulp-sim-out-" + Guid.NewGuid().ToString("N"));

    public SimulateOutputTests()
    {
        Directory.CreateDirectory(Path.Combine(m_w, "data"));
        File.WriteAllText(Path.Combine(m_w, "short.txt"), string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\n")));
    }

    public void Dispose()
    {
        if (Directory.Exists(m_w)) Directory.Delete(m_w, true);
    }

    private string In(string name) => Path.Combine(m_w, name);

    // W/ is the work folder, D the data folder, S a five-level script whose levels are won in a second.
    private string Expand(string text) => text.Replace("W/", m_w + "/").Replace("W'", m_w + "'").Replace(" D ", $" {In("data")} ").Replace(" S ", $" {In("short.txt")} ");

    /// <summary>
    /// The columns are what to arrange, the arguments, the exit code and the start of the message.
    /// An empty first column arranges nothing; an empty message means that no error line may
    /// appear.
    /// </summary>
    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "links", "--runs 1 --level-script S --data-dir D --csv W/t.csv --plot W/t.png", 0, "" },
        { "fifo", "--runs 1 --level-script S --data-dir D --csv W/t.csv", 2, "gulp-lane: simulate: --csv 'W/t.csv' cannot be written: it is a FIFO, not a regular file" },
        { "", "--runs 1 --level-script S --data-dir /dev/null", 2, "gulp-lane: simulate: --data-dir '/dev/null' cannot be used: it is a file, not a folder" },
        { "", "--runs 1 --level-script S --data-dir D --csv W/", 2, "gulp-lane: simulate: --csv 'W/' is a folder" },
        { "", "--runs 1 --level-script S --data-dir D --csv W/short.txt", 2, "gulp-lane: simulate: --csv 'W/short.txt' is the level script" },
        { "", "--runs 1 --level-script W/none.txt --data-dir D", 2, "gulp-lane: simulate: level script W/none.txt cannot be read: " },
        { "", "--runs 1 --level-script W/data --data-dir D", 2, "gulp-lane: simulate: level script W/data cannot be read: it is a folder" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_output_or_input_the_table_cannot_use_is_one_line_and_exit_2_and_links_are_never_written_through(string arrange, string args, int code, string says)
    {
        if (arrange == "links")
        {
            // The links point at files with known content, so a write that followed a link would
            // show up as a changed victim.
            File.WriteAllText(In("victim"), "keep");
            File.WriteAllText(In("victim2"), "keep");
            File.CreateSymbolicLink(In("t.csv"), In("victim"));
            File.CreateSymbolicLink(In("t.png"), In("victim2"));
        }
        if (arrange == "fifo") using (var mk = Process.Start("mkfifo", In("t.csv"))) await mk.WaitForExitAsync();
        // Kept to prove afterwards that the script is unchanged, above all in the case that names
        // it as the CSV output.
        string script = File.ReadAllText(In("short.txt"));

        // The added outer spaces let Expand find \" D \" or \" S \" at the end of the line too:
        // \"--data-dir D\" would not match without one. Trim removes them before the split, so no
        // empty argument is passed.
        var (exit, errors) = await RunTool(Expand(" " + args + " ").Trim().Split(' '));

        Assert.True(exit == code, $"exit {exit}: {errors}");
        // Progress also goes to the error stream, so only lines with the tool's own prefix count
        // as messages.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("gulp-lane: ", StringComparison.Ordinal)).ToArray();
        if (says.Length == 0) Assert.Empty(lines);
        else Assert.StartsWith(Expand(says), Assert.Single(lines));
        Assert.Equal(script, File.ReadAllText(In("short.txt")));
        if (arrange == "links")
        {
            Assert.Equal(("keep", "keep"), (File.ReadAllText(In("victim")), File.ReadAllText(In("victim2"))));
            // A null LinkTarget shows that a regular file now stands where the link was; the
            // header's first word shows that it is the new table.
            Assert.True(new FileInfo(In("t.csv")).LinkTarget is null && File.ReadAllText(In("t.csv")).StartsWith("level,", StringComparison.Ordinal));
            Assert.True(new FileInfo(In("t.png")).LinkTarget is null && File.ReadAllBytes(In("t.png"))[1..4].SequenceEqual("PNG"u8.ToArray()));
        }
        // The top four bits of a Unix mode give the file type, and 0x1000 is a FIFO. A missing
        // file counts as 0, so this also fails if the FIFO was deleted or replaced.
        if (arrange == "fifo") Assert.Equal(0x1000u, (FileStatus.Of(In("t.csv"))?.Mode ?? 0) & 0xF000);
        Assert.Empty(Directory.GetFiles(m_w, "*.tmp"));
        Assert.DoesNotContain(Directory.GetDirectories(In("data")), d => Path.GetFileName(d).StartsWith("gulp-lane-simulate", StringComparison.Ordinal));
    }

    private static async Task<(int Code, string Errors)> RunTool(string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Simulate.exe" : "Simulate"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Reading of standard output starts before standard error is awaited: a child that filled
        // an unread pipe would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string errors = await p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        await stdout;
        return (p.ExitCode, errors);
    }
}
