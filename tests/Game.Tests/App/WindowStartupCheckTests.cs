using Platform;

namespace Game.Tests.App;

/// <summary>Runs only where a window can be opened under a virtual display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (Audio.SoundServerTests.Which("xvfb-run") is null) Skip = "needs xvfb-run (apt-get install xvfb)";
    }
}

/// <summary>
/// The window opens as soon as the command line is read, while the files the run reads and its data folder are checked
/// beside it: a problem found then closes the window and is still its one line and exit 2, and nothing is saved.
/// </summary>
[Collection(ChildProcessesOnly.WINDOW)]
public sealed class WindowStartupCheckTests : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "gulp-window-checks-" + Guid.NewGuid().ToString("N"));

    public WindowStartupCheckTests() => Directory.CreateDirectory(m_root);

    public void Dispose()
    {
        if (Directory.Exists(m_root)) Directory.Delete(m_root, true);
    }

    [WindowTheory]
    [InlineData("a file as the data folder", "--data-dir|FILE", "--data-dir 'FILE' cannot be used: it is a file, not a folder")]
    [InlineData("a missing level script", "--level-script|ROOT/none.txt", "level script ROOT/none.txt cannot be read")]
    [InlineData("a start level past the script", "--start-level|999", "--start-level 999 is past the level script's")]
    [InlineData("a replay that is not one", "--replay|FILE", "--replay 'FILE'")]
    [InlineData("a data folder in use", "LOCKED", "the data folder DATA is in use by another copy of the game")]
    public void A_problem_found_while_the_window_opens_closes_it_with_one_line_and_exit_2(string what, string given, string expected)
    {
        string data = Path.Combine(m_root, "data");
        string file = Path.Combine(m_root, "file");
        File.WriteAllText(file, "not a replay\n");
        var args = new List<string> { "--data-dir", data };
        using var held = given == "LOCKED" ? HoldFolder(data) : null;
        if (given != "LOCKED")
        {
            var parts = given.Replace("FILE", file).Replace("ROOT", m_root).Split('|');
            if (parts[0] == "--data-dir") args.Clear();
            args.AddRange(parts);
        }
        // A replay plays its own frames; the others stop after a few.
        if (given.StartsWith("--replay", StringComparison.Ordinal) is false) args.AddRange(["--frames", "5"]);

        var (code, lines) = WindowRun.Run(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"), args);

        Assert.True(code == 2, $"{what}: exit {code}: {string.Join(" / ", lines)}");
        var line = Assert.Single(lines, l => !l.Contains("No sound device", StringComparison.Ordinal));
        Assert.StartsWith("gulp-lane: ", line);
        Assert.Contains(expected.Replace("FILE", file).Replace("ROOT", m_root).Replace("DATA", data), line);
        Assert.False(File.Exists(Path.Combine(data, SettingsStore.FILE_NAME)), "the game saved");
    }

    private static DataFolderLock HoldFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        return DataFolderLock.TryTake(folder, out _, out string? problem) ?? throw new InvalidOperationException(problem);
    }
}
