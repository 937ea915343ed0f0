/*
 * Damages content files in a private copy of the built game, starts that copy as a child process,
 * and checks that it stops with exit code 2 and one line saying what is wrong. GameCopy builds the
 * copy once and xUnit shares it among the tests of ContentFileTests, so a test has to put back the
 * files it moved, even when it fails. The pattern is the same throughout: move the real file to a
 * ".orig" name, put the damage in its place, run, then restore in a finally block. Runs get a data
 * folder name of their own, so a settings.txt found there can only come from that run.
 */
using System.Diagnostics;

namespace Game.Tests.App;

/// <summary>A copy of the built game in a temporary folder, whose content files the tests may damage.</summary>
public sealed class GameCopy : IDisposable
{
    /// <summary>
    /// Root is set by its initializer before this body runs, so the folder name is already fixed
    /// here. If a copy fails, the constructor throws and the tests that share the fixture fail with
    /// it.
    /// </summary>
    public GameCopy()
    {
        Directory.CreateDirectory(Root);
        string from = AppContext.BaseDirectory;
        // The files the copy needs beside its content in order to start. File.Copy throws on a
        // missing name, so an assembly that is renamed or dropped shows up here and not as an odd
        // start-up failure later.
        foreach (var name in new[] { "GulpLane.dll", "GulpLane.deps.json", "GulpLane.runtimeconfig.json", "Platform.dll", "Framework.dll", "Jitter2.dll", "Raylib-cs.dll" })
            File.Copy(Path.Combine(from, name), Path.Combine(Root, name));
        Copy(Path.Combine(from, "Content"), Content);
        // The window's native library, for the tests that open one.
        string native = Path.Combine("runtimes", "linux-x64");
        // Skipped when the build output has no such folder; the headless tests do not depend on it
        // being copied.
        if (OperatingSystem.IsLinux() && Directory.Exists(Path.Combine(from, native))) Copy(Path.Combine(from, native), Path.Combine(Root, native));
    }

    /// <summary>
    /// Evaluated once per instance, so the random name stays the same for the life of the copy.
    /// Content below is worked out from it at each call.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "gulp-copy-" + Guid.NewGuid().ToString("N"));
    public string Content => Path.Combine(Root, "Content");

    /// <summary>
    /// Copies a folder with all its subfolders by calling itself for each one. The target folder is
    /// made first, because File.Copy does not create it, and a file already there makes the copy
    /// throw.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Runs the copy's game with these arguments; the exit code and what it printed on standard error.</summary>
    public (int Code, string Errors) Run(params string[] args)
    {
        var info = ChildCommand.ForDll(Path.Combine(Root, "GulpLane.dll")).StartInfo(args);
        using var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is drained on this
        // thread. Reading one to its end before touching the other could hang: the child blocks
        // once the unread pipe is full, and the pipe being read then never closes.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The result is complete once the child's end of the pipe is closed; until then this
        // waits.
        return (p.ExitCode, err.Result);
    }

    public void Dispose()
    {
        // A folder that is already gone is not an error, so the cleanup does not hide a test's own
        // failure.
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}

/// <summary>Runs only where a virtual display can be started for a window.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip holds a text and runs it when Skip stays null. The
    /// platform is tested first, so the search for xvfb-run happens on Linux only.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (Audio.SoundServerTests.Which("xvfb-run") is null) Skip = "needs xvfb-run (apt-get install xvfb)";
    }
}

/// <summary>Content files the game reads at start-up, damaged in a copy of the built game: one line naming file and line, exit 2.</summary>
[Collection(ChildProcessesOnly.CONTENT_FILES)]
public sealed class ContentFileTests : IClassFixture<GameCopy>
{
    /// <summary>
    /// The same copy serves all the tests of this class. xUnit runs the tests of one class one
    /// after another, so they may change its files in turn.
    /// </summary>
    private readonly GameCopy m_game;

    public ContentFileTests(GameCopy game) => m_game = game;

    // The window reads its content beside the opening window; a damaged model still stops it with the one line, and nothing is saved.
    [WindowFact]
    public void A_window_on_a_damaged_model_stops_with_one_line_and_exit_2()
    {
        string path = Path.Combine(m_game.Content, "Voxels/apple.txt");
        string backup = path + ".orig";
        // Moved, not copied, so the name is free for the damaged file and the finally block can
        // bring the real one back.
        File.Move(path, backup);
        string data = Path.Combine(m_game.Root, "data-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(path, "name apple\nkind good\ncolor r #E0212E red\nlayer\nrr\nrrr\n");
            var (code, lines) = WindowRun.Run(Path.Combine(m_game.Root, "GulpLane.dll"), ["--frames", "5", "--data-dir", data]);

            Assert.Equal(2, code);
            // A machine without sound may add its own warning, so that line is left out before
            // exactly one is asked for.
            var line = Assert.Single(lines, l => !l.Contains("No sound device"));
            Assert.StartsWith($"gulp-lane: voxel model {m_game.Content}/Voxels/apple.txt line 6: row has 3 cells, layer is 2 wide", line);
            Assert.False(File.Exists(Path.Combine(data, "settings.txt")), "the game saved");
        }
        finally
        {
            // The damaged file has to go first, because File.Move does not overwrite an existing
            // file.
            File.Delete(path);
            File.Move(backup, path);
        }
    }


    // The parts of the content are checked side by side; with more than one damaged, the line is still the first's.
    [Theory]
    [InlineData("Palettes/palettes.txt", "Strings/fr.txt", "palette file CONTENT/Palettes/palettes.txt cannot be read: ")]
    [InlineData("Strings/fr.txt", "Voxels/apple.txt", "string table CONTENT/Strings/fr.txt cannot be read: ")]
    [InlineData("Worlds/worlds.txt", "Voxels/apple.txt", "world file CONTENT/Worlds/worlds.txt cannot be read: ")]
    public void With_two_content_files_missing_the_one_read_first_is_said(string first, string second, string message)
    {
        // Both files are taken away at once; the expected message names the first, whichever check
        // happens to finish earlier.
        string[] paths = [Path.Combine(m_game.Content, first), Path.Combine(m_game.Content, second)];
        foreach (var path in paths) File.Move(path, path + ".orig");
        try
        {
            // The order in which parallel checks finish can differ from run to run, so one good
            // run would prove little. Three runs give a wrong order more chances to show.
            for (int run = 0; run < 3; run++)
            {
                string data = Path.Combine(m_game.Root, "data-" + Guid.NewGuid().ToString("N"));
                var (code, errors) = m_game.Run("--headless", "--frames", "5", "--data-dir", data);
                Assert.True(code == 2, $"exit {code}: {errors}");
                var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                // The attributes hold constants and cannot know the random folder, so CONTENT
                // stands for the copy's content path and is filled in here. The end of the line
                // may carry the system's own error text, hence the comparison of the start alone.
                Assert.StartsWith("gulp-lane: " + message.Replace("CONTENT", m_game.Content), line);
            }
        }
        finally
        {
            foreach (var path in paths) File.Move(path + ".orig", path);
        }
    }

    /// <summary>
    /// The second argument says what takes the file's place. MISSING, FIFO, DEVICE, FOLDER and
    /// BINARY are fixed words; "EDIT old|new" changes one spot in the real file; any other text
    /// becomes the whole file. The third argument is the start of the expected line, after
    /// "gulp-lane: ".
    /// </summary>
    [Theory]
    [InlineData("Palettes/palettes.txt", "MISSING", "palette file CONTENT/Palettes/palettes.txt cannot be read: ")]
    [InlineData("Palettes/palettes.txt", "FOLDER", "palette file CONTENT/Palettes/palettes.txt cannot be read: ")]
    [InlineData("Palettes/palettes.txt", "sky: #8FD3FF\n", "CONTENT/Palettes/palettes.txt line 1: 1 colours where a palette has 9")]
    [InlineData("Palettes/palettes.txt", "sky: #8FD3FF #6EC6FF #FDE2F3 #1B1035 #FFFFFF #FFE66D\n", "CONTENT/Palettes/palettes.txt line 1: 6 colours where a palette has 9")]
    [InlineData("Palettes/palettes.txt", "sky: #8FD3FF #6EC6FF #FDE2F3 #1B1035 #FFFFFF #FFE66D #B4ECA8 #86D48C #FFD9B8\nbad: #12 #6EC6FF #FDE2F3 #1B1035 #FFFFFF #FFE66D #B4ECA8 #86D48C #FFD9B8\n", "CONTENT/Palettes/palettes.txt line 2: '#12' is not a colour")]
    [InlineData("Palettes/palettes.txt", "BINARY", "palette file CONTENT/Palettes/palettes.txt cannot be read: it is not UTF-8 text")]
    [InlineData("Voxels/apple.txt", "MISSING", "voxel model CONTENT/Voxels/apple.txt is missing; a level's piece set needs it")]
    [InlineData("Voxels/apple.txt", "name apple\nkind good\ncolor r #E0212E red\nlayer\nrr\nrrr\n", "voxel model CONTENT/Voxels/apple.txt line 6: row has 3 cells, layer is 2 wide")]
    [InlineData("Voxels/apple.txt", "BINARY", "voxel model CONTENT/Voxels/apple.txt: cannot read")]
    [InlineData("Palettes/palettes.txt", "FIFO", "palette file CONTENT/Palettes/palettes.txt cannot be read: it is a FIFO, not a regular file")]
    [InlineData("Voxels/apple.txt", "DEVICE", "voxel model CONTENT/Voxels/apple.txt: cannot read (it is a character device, not a regular file)")]
    [InlineData("Voxels/apple.txt", "FIFO", "voxel model CONTENT/Voxels/apple.txt: cannot read (it is a FIFO, not a regular file)")]
    [InlineData("levels.txt", "DEVICE", "level script CONTENT/levels.txt cannot be read: it is a character device, not a regular file")]
    [InlineData("levels.txt", "MISSING", "level script CONTENT/levels.txt cannot be read: ")]
    [InlineData("levels.txt", "LEVEL\nTARGET ten\n", "level script CONTENT/levels.txt: line 2: 'ten' is not a whole number")]
    [InlineData("levels.txt", "EDIT SPAWN BAD\n|SPAWN BAD 2000000000\n", "level script CONTENT/levels.txt: line 4: a BAD run of 2000000000 groups; a run may have at most 50")]
    [InlineData("levels.txt", "EDIT SPAWN BOMB\n|SPAWN BOMB 1 51\n", "level script CONTENT/levels.txt: line 30: a BOMB run of 51 groups; a run may have at most 50")]
    // Found by file name in play, so a model named otherwise, or a hazard model missing or of another kind, fails at start.
    [InlineData("Voxels/spike_rock.txt", "EDIT name spike_rock|name spike_rok", "voxel model CONTENT/Voxels/spike_rock.txt line 8: the model is named 'spike_rok' but its file is spike_rock.txt")]
    [InlineData("Voxels/rotten_skull.txt", "MISSING", "voxel model CONTENT/Voxels/rotten_skull.txt is missing or not of kind bad; level 8's hazard set needs it")]
    [InlineData("Voxels/thorn_ball.txt", "EDIT kind bad|kind good", "voxel model CONTENT/Voxels/thorn_ball.txt is missing or not of kind bad; level 6's hazard set needs it")]
    // A string table: every language's file is read and checked at start, English first, the others against it.
    [InlineData("Strings/fr.txt", "MISSING", "string table CONTENT/Strings/fr.txt cannot be read: ")]
    [InlineData("Strings/de.txt", "EDIT pause.quit = BEENDEN|pause.quit BEENDEN", "string table CONTENT/Strings/de.txt line 50: expected 'key = text', not 'pause.quit BEENDEN'")]
    [InlineData("Strings/ja.txt", "EDIT pause.quit = やめる|pause.quit = やめる\npause.quit = おわる", "string table CONTENT/Strings/ja.txt line 51: pause.quit is given twice (first on line 50)")]
    [InlineData("Strings/ru.txt", "EDIT complete.xp = +{0} ОП|complete.xp = +ОП", "string table CONTENT/Strings/ru.txt line 32: complete.xp takes {0} as the English text does, not no arguments")]
    [InlineData("Strings/en.txt", "EDIT hud.combo =|hud.combos =", "string table CONTENT/Strings/de.txt line 16: hud.combo is not a key of the English table CONTENT/Strings/en.txt")]
    [InlineData("Strings/it.txt", "EDIT hud.combo = COMBO|Hud.Combo = COMBO", "string table CONTENT/Strings/it.txt line 16: 'Hud.Combo' is not a key")]
    [InlineData("Strings/es.txt", "EDIT pause.quit = SALIR|pause.quit = SAL\\IR", "string table CONTENT/Strings/es.txt line 50: '\\I' is no escape")]
    [InlineData("Strings/ko.txt", "BINARY", "string table CONTENT/Strings/ko.txt cannot be read: it is not UTF-8 text")]
    // The worlds: read over the palettes, their props checked against the voxel models.
    [InlineData("Worlds/worlds.txt", "MISSING", "world file CONTENT/Worlds/worlds.txt cannot be read: ")]
    [InlineData("Worlds/worlds.txt", "EDIT frost candy|frost sleet", "CONTENT/Worlds/worlds.txt line 9: no palette named 'sleet' in the palette file")]
    [InlineData("Worlds/worlds.txt", "EDIT frost_snowman | 2|frost_snowman 2", "CONTENT/Worlds/worlds.txt line 9: expected \"name: palettes | props | song\"")]
    [InlineData("Worlds/worlds.txt", "EDIT 1\nfrost:|3\nfrost:", "CONTENT/Worlds/worlds.txt line 8: the song must be 0 to 2, not '3'")]
    [InlineData("Voxels/frost_pine.txt", "MISSING", "voxel model CONTENT/Voxels/frost_pine.txt is missing or not of kind prop; the world frost needs it")]
    [InlineData("Voxels/seaside_palm.txt", "EDIT kind prop|kind bonus", "voxel model CONTENT/Voxels/seaside_palm.txt is missing or not of kind prop; the world seaside needs it")]
    public void A_missing_unreadable_or_malformed_content_file_is_one_line_and_exit_2(string file, string content, string message)
    {
        string path = Path.Combine(m_game.Content, file);
        string backup = path + ".orig";
        // From here to the finally block the real text can be read from the backup only; the EDIT
        // case relies on that.
        File.Move(path, backup);
        string data = Path.Combine(m_game.Root, "data-" + Guid.NewGuid().ToString("N"));
        IDisposable? fifo = null;
        try
        {
            // The fixed words come before the EDIT pattern and the default, so a new kind of
            // damage needs its own case above them, or its word would be written out as the file's
            // text.
            switch (content)
            {
                // Nothing to do, since the move above already left the name empty.
                case "MISSING": break;
                case "FIFO": fifo = StartupRobustnessTests.MakeFifo(path); break;
                // The link's target is a device that yields bytes without end, so a reader that
                // does not look at the kind of file first would not reach the end.
                case "DEVICE": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "FOLDER": Directory.CreateDirectory(path); break;
                // Written as raw bytes, because WriteAllText would turn any string into valid
                // UTF-8.
                case "BINARY": File.WriteAllBytes(path, new byte[] { 0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x1B, (byte)'\n' }); break;
                case var edit when edit.StartsWith("EDIT ", StringComparison.Ordinal):
                    // Skips the five characters of "EDIT " and splits at the first bar: "EDIT kind
                    // bad|kind good" gives "kind bad" and "kind good". The text sought therefore
                    // cannot hold a bar itself, while the replacement can.
                    var (from, to) = (edit[5..edit.IndexOf('|')], edit[(edit.IndexOf('|') + 1)..]);
                    string original = File.ReadAllText(backup);
                    int at = original.IndexOf(from, StringComparison.Ordinal);
                    // An edit that no longer matches the shipped file stops the test here with a
                    // clear reason, instead of running the game on undamaged content.
                    Assert.True(at >= 0, $"{file} has no '{from}'");
                    // Replaces the first occurrence and leaves later ones alone, so the line
                    // number in the expected message belongs to that first spot.
                    File.WriteAllText(path, original[..at] + to + original[(at + from.Length)..]);
                    break;
                default: File.WriteAllText(path, content); break;
            }

            var (code, errors) = m_game.Run("--headless", "--frames", "5", "--data-dir", data);

            Assert.True(code == 2, $"exit {code}: {errors}");
            // Fails on no line as well as on two, so a stack trace or a second complaint is caught
            // too.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("gulp-lane: " + message.Replace("CONTENT", m_game.Content), line);
            // The exit code alone would not show whether the game got far enough to save.
            Assert.False(File.Exists(Path.Combine(data, "settings.txt")), "the game started");
        }
        finally
        {
            // Released before the name is deleted and reused.
            fifo?.Dispose();
            // The FOLDER case leaves a directory, which File.Delete cannot remove. For the rest
            // File.Delete does: it takes away a link and not its target, and it does not complain
            // in the MISSING case, where nothing is there.
            if (Directory.Exists(path)) Directory.Delete(path);
            else File.Delete(path);
            File.Move(backup, path);
        }
    }
}
