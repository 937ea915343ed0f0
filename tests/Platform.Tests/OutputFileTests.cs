/*
 * Checks how OutputFile puts a file at a path, how it names the reason a path cannot take one, and
 * how FileStatus tells a second name of a file from a copy. xUnit builds a new instance for each
 * test case, so each case works in its own temp folder, made in the constructor and deleted in
 * Dispose. The cases need a Unix system: they run ln and use paths under /dev, /proc and /tmp.
 */
using System.Diagnostics;
using Platform;

namespace Platform.Tests;

public sealed class OutputFileTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-output-" + Guid.NewGuid().ToString("N"));

    public OutputFileTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string In(string name) => Path.Combine(m_dir, name);

    /// <summary>
    /// Without -s, ln gives the same file a second name. A non-zero exit code fails the test here,
    /// before it can go on with a wrong setup.
    /// </summary>
    private static void HardLink(string existing, string name)
    {
        using var p = Process.Start("ln", new[] { existing, name });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("a file")]
    [InlineData("a link to a file")]
    [InlineData("a link that leads nowhere")]
    [InlineData("a second name of a file")]
    public void Whatever_sat_at_the_name_is_replaced_and_what_it_led_to_is_untouched(string before)
    {
        string path = In("out.bin"), other = In("other.txt");
        File.WriteAllText(other, "keep");
        // The old text is 31 bytes and the new one 3, so a write that did not cut the file short
        // would leave a tail.
        if (before == "a file") File.WriteAllText(path, "old and longer than the new one");
        if (before == "a link to a file") File.CreateSymbolicLink(path, other);
        if (before == "a link that leads nowhere") File.CreateSymbolicLink(path, In("gone.txt"));
        if (before == "a second name of a file") HardLink(other, path);

        OutputFile.WriteAllBytes(path, "new"u8);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Null(new FileInfo(path).LinkTarget);
        // A write in place would go through the symbolic or hard link and change this text.
        Assert.Equal("keep", File.ReadAllText(other));
        Assert.False(File.Exists(In("gone.txt")));
        // The full listing also catches a temporary file left beside the output.
        Assert.Equal(new[] { "other.txt", "out.bin" }, Directory.GetFileSystemEntries(m_dir).Select(Path.GetFileName).Order().ToArray());
    }

    [Fact]
    public void Nothing_appears_before_the_commit_and_what_is_written_after_it_lands_in_the_file()
    {
        string path = In("sub/report.jsonl");
        // Disposed without Commit, so the written bytes must not reach the path. The folder itself
        // may stay, as long as it is empty.
        using (var dropped = OutputFile.Begin(path)) dropped.Stream.Write("lost"u8);
        Assert.False(Directory.Exists(In("sub")) && Directory.EnumerateFileSystemEntries(In("sub")).Any(), "a dropped output left a file");

        using var w = OutputFile.Begin(path);
        w.Stream.Write("one\n"u8);
        Assert.False(File.Exists(path));
        w.Commit();
        Assert.Equal("one\n", File.ReadAllText(path));
        // Read back while the writer is still open, so bytes written after the commit must not
        // wait for Dispose.
        w.Stream.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("/dev/null", "it is a character device, not a regular file")]
    [InlineData("/tmp", "it is a folder, not a regular file")]
    [InlineData("FILE/x", "FILE is a file, not a folder")]
    [InlineData("/proc/self/x", "files cannot be made in /proc/self: ")]
    [InlineData("new/folders/x", null)]
    public void What_cannot_take_an_output_is_named(string path, string? problem)
    {
        File.WriteAllText(In("file"), "x");
        path = path.Replace("FILE", In("file"));
        if (!path.StartsWith('/')) path = In(path);

        string? said = OutputFile.Problem(path);

        // Only the start is compared, because the /proc reason goes on after its colon.
        if (problem is null) Assert.Null(said);
        else Assert.StartsWith(problem.Replace("FILE", In("file")), said);
        Assert.False(Directory.Exists(In("new")), "the check made a folder");
    }

    [Fact]
    public void Two_names_of_one_file_have_one_identity_and_a_copy_has_its_own()
    {
        File.WriteAllText(In("a"), "x");
        HardLink(In("a"), In("b"));
        File.Copy(In("a"), In("c"));
        File.CreateSymbolicLink(In("d"), In("a"));

        var a = FileStatus.Of(In("a"))!.Value;
        Assert.True(a.SameFileAs(FileStatus.Of(In("b"))!.Value));
        Assert.True(a.SameFileAs(FileStatus.Of(In("d"))!.Value));
        Assert.False(a.SameFileAs(FileStatus.Of(In("c"))!.Value));
        // The hard link counts as a second name; the symbolic link and the copy do not.
        Assert.Equal(2u, a.Links);
        Assert.Null(FileStatus.Of(In("none")));
    }
}
