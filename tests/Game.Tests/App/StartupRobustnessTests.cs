/*
 * Runs the game's entry point on prepared files and folders, then checks the exit code, the
 * reported lines and what is left on disk. Tests that expect a normal run go through Play, which
 * insists on exit code 0; those that expect a refusal call RunMain and judge the code themselves;
 * the crash-log tests hand Program.Run a function that throws in place of the game. Each test has
 * its own m_dir, because xUnit builds a new instance per case, and Dispose removes it.
 * SettingsText and MakeFifo build the awkward inputs.
 */
using System.Text;
using Platform;
using ZQCore.Utils;

namespace Game.Tests.App;

/// <summary>
/// The game as a player starts it, on damaged settings, unusable folders and outputs that would destroy an input:
/// each case through <see cref="Program.Main"/>, one clear line, the right exit code, nothing lost.
/// </summary>
public sealed class StartupRobustnessTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-robust-" + Guid.NewGuid().ToString("N"));

    public StartupRobustnessTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string SettingsFile => Path.Combine(m_dir, SettingsStore.FILE_NAME);

    internal static (int Code, string[] Errors) RunMain(params string[] args) => MainRun.RunMain(args);

    internal static (int Code, string[] Errors) Run(Func<int> main) => MainRun.Run(main);

    internal static (int Code, string[] Errors, string Output) RunMainWithOutput(params string[] args) => MainRun.RunMainWithOutput(args);

    /// <summary>
    /// Plays on this test's own folder. The static overload adds no --data-dir, which the tests of
    /// the default folder depend on.
    /// </summary>
    private string[] Play(int frames = 200) => Play(new[] { "--data-dir", m_dir }, frames);

    private static string[] Play(string[] extra, int frames = 200)
    {
        var (code, errors) = RunMain(new[] { "--headless", "--autoplay", "--frames", frames.ToString() }.Concat(extra).ToArray());
        // A non-zero exit fails here with the reported lines in the message, so callers only have
        // to judge the warnings they get back.
        Assert.True(code == 0, $"exit {code}: {string.Join(" | ", errors)}");
        return errors;
    }

    /// <summary>A settings file the store writes, with the checksum computed as it does.</summary>
    internal static string SettingsText(string body, int? count = null)
    {
        // This is 64-bit FNV-1a, taken over the UTF-16 characters of the body rather than its
        // UTF-8 bytes. The two agree for ASCII text only. The multiplication relies on wrapping at
        // 64 bits.
        ulong h = 14695981039346656037UL;
        foreach (char c in body)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        // The count is the number of non-empty lines unless a test passes another. A passed count
        // goes into the header alone, so the checksum still matches and the count is the one thing
        // wrong.
        int n = count ?? body.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
        return $"GulpLaneSettings 1 {n} {h:X16}\n{body}";
    }

    /// <summary>
    /// Three entries: a header line of 38 bytes and a body of 46. The damaged cases below cut and
    /// flip at offsets into these 84 bytes, so a change of the text moves where they land.
    /// </summary>
    private static byte[] Valid => Encoding.UTF8.GetBytes(SettingsText("i\tCurrentLevel\t2\ni\tDisplayLevel\t3\ns\tname\tplum\n"));

    public static IEnumerable<object[]> DamagedFiles()
    {
        byte[] valid = Valid;
        // Cuts at 1 and 17 fall inside the header line, 40 and 42 inside the first entry, and 82
        // takes only the last letter and the line break.
        foreach (int cut in new[] { 1, 17, 40, valid.Length / 2, valid.Length - 2 })
            yield return new object[] { $"truncated at {cut}", valid[..cut] };
        var flipped = (byte[])valid.Clone();
        // Index 80 is the l of plum, and the flipped bit makes it pLum. The line stays well formed
        // and the count stays right, so only the checksum can tell.
        flipped[valid.Length - 4] ^= 0x20;
        yield return new object[] { "a flipped byte", flipped };
        yield return new object[] { "a wrong checksum", Encoding.UTF8.GetBytes("GulpLaneSettings 1 1 0000000000000000\ni\tlevel\t3\n") };
        // One entry under a header that claims two, with a matching checksum.
        yield return new object[] { "a wrong count", Encoding.UTF8.GetBytes(SettingsText("i\tlevel\t3\n", count: 2)) };
        // Holds an escape sequence and other control bytes, which the test below does not want to
        // see in the warning.
        yield return new object[] { "junk", new byte[] { 0x00, 0x01, 0x1B, (byte)'[', (byte)'2', (byte)'J', 0x7F, 0xFF } };
        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one, so the text cannot be
        // decoded strictly.
        yield return new object[] { "bad UTF-8", Encoding.UTF8.GetBytes(SettingsText("s\tname\tpl")).Concat(new byte[] { 0xC3, 0x28, (byte)'\n' }).ToArray() };
        // Count and checksum are both right here; the repeated key is the only damage.
        yield return new object[] { "a repeated key", Encoding.UTF8.GetBytes(SettingsText("i\tlevel\t3\ni\tlevel\t4\n")) };
        yield return new object[] { "a 200 MB file", Array.Empty<byte>() }; // made sparse in the test
    }

    /// <summary>
    /// Covers the whole path of a damaged file: the run ends normally, reports one line, moves the
    /// file aside unchanged and leaves a folder that the store can open again.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_is_kept_aside_and_the_game_plays_on_with_one_warning(string what, byte[] content)
    {
        if (content.Length == 0)
        {
            using var fs = new FileStream(SettingsFile, FileMode.Create);
            // Sets the length without writing any content, so the case costs little time and, on
            // file systems with sparse files, little space.
            fs.SetLength(200L * 1024 * 1024);
        }
        else File.WriteAllBytes(SettingsFile, content);

        var errors = Play();

        var line = Assert.Single(errors);
        Assert.StartsWith("warning: Settings file " + SettingsFile + " was damaged", line);
        // A control character copied from the damaged file could act on the player's terminal, so
        // the line must hold none.
        Assert.DoesNotContain(line, c => char.IsControl(c));
        string aside = Assert.Single(Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*"));
        // The warning has to name the copy, or the player could not find it.
        Assert.Contains(aside, line);
        if (content.Length > 0) Assert.Equal(content, File.ReadAllBytes(aside));
        else Assert.Equal(200L * 1024 * 1024, new FileInfo(aside).Length);
        var again = new SettingsStore(m_dir);
        Assert.True(again.OpenProblem is null, $"{what}: the fresh file is damaged too: {again.OpenProblem}");
    }

    /// <summary>
    /// Two short runs each meet a freshly damaged file, close enough together that a name built
    /// from the time alone could repeat. The second must not replace the first one's copy.
    /// </summary>
    [Fact]
    public void Two_damaged_files_in_the_same_second_both_stay()
    {
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(SettingsFile, "junk " + i);
            Assert.Single(Play(frames: 2));
        }
        var asides = Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + ".damaged-*");
        // The contents are sorted, as the order in which a folder lists its files is not fixed.
        Assert.Equal(new[] { "junk 0", "junk 1" }, asides.Select(File.ReadAllText).Order().ToArray());
    }

    public static IEnumerable<object[]> UnreadableFiles() => new[]
    {
        new object[] { "a folder in its place" },
        new object[] { "a link that loops" },
        new object[] { "a FIFO" },
        new object[] { "a link to a device" },
    };

    /// <summary>
    /// Makes a FIFO. Should the game open it after all, a writer comes along after a while so the open
    /// returns and the test fails rather than hanging the suite.
    /// </summary>
    internal static IDisposable MakeFifo(string path)
    {
        using (var mk = System.Diagnostics.Process.Start("mkfifo", new[] { path })) mk.WaitForExit();
        // File.Exists is true for a FIFO too, since it rules out only folders and missing paths.
        Assert.True(File.Exists(path), "mkfifo failed");
        var done = new ManualResetEventSlim();
        var unblock = new Thread(() =>
        {
            // Dispose sets the event, and the thread then ends without touching the FIFO. Only
            // after 20 seconds without it does the thread open the writing end, which releases a
            // reader stuck in its open; closing it at once gives that reader an end of file.
            if (done.Wait(TimeSpan.FromSeconds(20))) return;
            try
            {
                using var w = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            catch (IOException)
            {
                // gone with its folder
            }
        }) { IsBackground = true };
        unblock.Start();
        return new FifoGuard(done);
    }

    /// <summary>
    /// Disposing only calls off the rescue thread. The FIFO itself stays until the test's folder is
    /// deleted.
    /// </summary>
    private sealed class FifoGuard(ManualResetEventSlim done) : IDisposable
    {
        public void Dispose() => done.Set();
    }

    /// <summary>
    /// Unlike a damaged file, one that cannot be read is not moved aside: the run plays without
    /// saving, and whatever stands at the path must be there unchanged afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_settings_file_that_cannot_be_read_is_never_written_over(string what)
    {
        if (what == "a folder in its place")
        {
            Directory.CreateDirectory(SettingsFile);
            File.WriteAllText(Path.Combine(SettingsFile, "keep.txt"), "mine");
        }
        else if (what == "a link to a device") File.CreateSymbolicLink(SettingsFile, "/dev/zero");
        else if (what == "a link that loops") File.CreateSymbolicLink(SettingsFile, SettingsFile);
        // A using on null does nothing, so the other cases pass through here without a guard.
        using var fifo = what == "a FIFO" ? MakeFifo(SettingsFile) : null;

        var errors = Play(frames: 400); // long enough for autosaves

        var line = Assert.Single(errors);
        // The four cases share this wording; the two that open onto something other than a file on
        // disk must also say so below.
        Assert.Contains($"Settings file {SettingsFile} cannot be read", line);
        Assert.Contains("saving nothing this run", line);
        if (what == "a folder in its place") Assert.Equal("mine", File.ReadAllText(Path.Combine(SettingsFile, "keep.txt")));
        else if (what == "a link that loops") Assert.Equal(SettingsFile, new FileInfo(SettingsFile).LinkTarget);
        else if (what == "a link to a device") Assert.Equal("/dev/zero", new FileInfo(SettingsFile).LinkTarget);
        if (what is "a FIFO" or "a link to a device") Assert.Contains("not a regular file", line);
        // Neither a copy set aside nor a half-made save may be left, since either would mean that
        // the game tried to handle the file as its own.
        Assert.Empty(Directory.GetFiles(m_dir, "*.damaged-*"));
        Assert.False(File.Exists(SettingsFile + ".tmp"));
    }

    /// <summary>
    /// A folder sits at the path where a save is first written. When it is empty the game removes
    /// it and saves as usual; with a file inside it must stay, and each save fails.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_where_saves_are_written_first_is_cleared_when_empty_and_named_once_when_not(bool holdsAFile)
    {
        File.WriteAllBytes(SettingsFile, Valid);
        string temp = SettingsFile + ".tmp";
        Directory.CreateDirectory(temp);
        if (holdsAFile) File.WriteAllText(Path.Combine(temp, "keep.txt"), "mine");

        var errors = Play(frames: 1200); // 20 s of play: autosave would try every 2 s

        if (holdsAFile)
        {
            // Not ours to empty: every write fails as on a broken disk, said once, naming what is in the way.
            var line = Assert.Single(errors);
            Assert.Equal($"warning: Settings could not be saved to {SettingsFile} ({temp}, where a save is written before it replaces the file, is a folder; move it away); " +
                "the last saved settings are kept and saving is retried.", line);
            // Compared byte for byte with what was put there before the run, so a failed save may
            // not have touched the old file.
            Assert.Equal(Valid, File.ReadAllBytes(SettingsFile));
            Assert.Equal("mine", File.ReadAllText(Path.Combine(temp, "keep.txt")));
        }
        else
        {
            Assert.Empty(errors);
            Assert.False(Directory.Exists(temp));
            var saved = new SettingsStore(m_dir);
            // The file began with three entries, so more than three proves that the run added
            // values of its own.
            Assert.True(saved.OpenProblem is null && saved.Count > 3, "the run's values were saved");
            // An entry from the old file has to survive the save beside the new ones.
            Assert.Equal("plum", saved.GetString("name"));
        }
    }

    /// <summary>
    /// The last two arguments are the counters after one win. In the first case -5 is repaired to 0
    /// and the win makes it 1, while the missing display level counts from 1 to 2. In the second,
    /// the display level is rebuilt as the current level plus one, 3, and the win gives 4. In the
    /// third, int.MaxValue stays where it is instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData("i\tCurrentLevel\t-5\n", "The stored level CurrentLevel -5 is below the first level; using 0.", 1, 2)]
    [InlineData("i\tCurrentLevel\t2\ni\tDisplayLevel\t-3\n", "The stored DisplayLevel -3 is below 1; using 3.", 3, 4)]
    [InlineData("i\tCurrentLevel\t3\ni\tDisplayLevel\t2147483647\n", null, 4, int.MaxValue)]
    [InlineData("i\tDisplayLevel\t0\n", "The stored DisplayLevel 0 is below 1; using 1.", 1, 2)]
    public void Edited_level_counters_are_repaired_with_one_warning_and_a_win_never_wraps_them(string body, string? warning, int level, int display)
    {
        File.WriteAllText(SettingsFile, SettingsText(body));

        var (code, errors) = RunMain("--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", m_dir);

        Assert.True(code == 0, $"exit {code}: {string.Join(" | ", errors)}");
        // Only the lines marked as warnings are compared; a null warning means that there must be
        // none.
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { "warning: " + warning }, errors.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToArray());
        var saved = new SettingsStore(m_dir);
        Assert.Equal((level, display), (saved.GetInt("CurrentLevel"), saved.GetInt("DisplayLevel")));
    }

    /// <summary>
    /// Relative names are placed under the test's folder, where a plain file called file is
    /// waiting; the rooted ones are used as they stand.
    /// </summary>
    [Theory]
    [InlineData("a file", "file", "it is a file, not a folder")]
    [InlineData("a path under a file", "file/sub", "")]
    [InlineData("/proc", "/proc/self/no-such-dir", "")]
    [InlineData("a folder nobody may write", "/proc/self", "")]
    [InlineData("/dev/null", "/dev/null", "it is a file, not a folder")]
    [InlineData("an over-long name", "LONG", "too long")]
    public void A_data_folder_given_on_the_command_line_that_cannot_be_used_is_one_line_and_exit_2(string what, string dir, string reason)
    {
        File.WriteAllText(Path.Combine(m_dir, "file"), "x");
        // 300 characters is more than the 255 bytes that common file systems allow for one name.
        if (dir == "LONG") dir = new string('d', 300);
        if (!Path.IsPathRooted(dir)) dir = Path.Combine(m_dir, dir);

        var (code, errors) = RunMain("--headless", "--frames", "5", "--data-dir", dir);

        Assert.True(code == 2, what);
        var line = Assert.Single(errors);
        Assert.StartsWith($"gulp-lane: --data-dir '{dir}' cannot be used: ", line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// The counterpart of a bad --data-dir, which ends the run with exit code 2: when the default
    /// folder fails, the game still plays and only warns.
    /// </summary>
    [Fact]
    public void With_the_default_data_folder_unusable_the_game_plays_without_saving_and_says_so_once()
    {
        string file = Path.Combine(m_dir, "file");
        File.WriteAllText(file, "x");
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The data home is made a plain file, so no gulp-lane folder can be created under it. The
        // variable belongs to the whole process and is put back in the finally block, or later
        // tests would inherit it.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", file);
        try
        {
            var line = Assert.Single(Play(Array.Empty<string>(), frames: 300));
            Assert.StartsWith($"warning: Data folder {Path.Combine(file, "gulp-lane")} cannot be used (", line);
            Assert.EndsWith("; playing without saving.", line);
            Assert.Equal("x", File.ReadAllText(file));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }

    /// <summary>
    /// The XDG base directory rules say that a relative path is to be ignored. The fallback is
    /// .local/share under HOME, which points into the test's folder here so that the real one is
    /// not touched.
    /// </summary>
    [Fact]
    public void A_relative_data_home_is_ignored_and_the_settings_go_under_the_home_folder()
    {
        string relative = "gulp-xdg-" + Guid.NewGuid().ToString("N");
        string home = Path.Combine(m_dir, "home");
        var old = (Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", relative);
        Environment.SetEnvironmentVariable("HOME", home);
        try
        {
            Assert.Empty(Play(Array.Empty<string>(), frames: 30));
            Assert.True(File.Exists(Path.Combine(home, ".local", "share", "gulp-lane", SettingsStore.FILE_NAME)));
            // Resolved against the current directory, which is where the folder would have
            // appeared had the relative value been used.
            Assert.False(Directory.Exists(Path.GetFullPath(relative)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old.Item1);
            Environment.SetEnvironmentVariable("HOME", old.Item2);
        }
    }

    /// <summary>
    /// The capital words in the arguments stand for paths known only at run time and are filled in
    /// below. The optional last pair adds a second output option, for the cases where two outputs
    /// meet in one file.
    /// </summary>
    [Theory]
    [InlineData("the level script", "--report", "SCRIPT", "is the level script")]
    [InlineData("the settings file", "--report", "DATA/settings.txt", "inside the data folder")]
    [InlineData("a file in the data folder", "--report", "DATA/run.jsonl", "inside the data folder")]
    [InlineData("a link to the level script", "--report", "LINK", "is the level script")]
    [InlineData("the content folder", "--report", "CONTENT/palettes.txt", "inside the game's content folder")]
    [InlineData("a folder", "--report", "OUT", "is a folder")]
    [InlineData("a folder", "--screenshot", "OUT", "is a folder")]
    [InlineData("no .png", "--screenshot", "OUT/shot.jpg", "needs a file name ending in .png")]
    [InlineData("an unwritable place", "--screenshot", "/proc/self/shot.png", "cannot be written: files cannot be made in /proc/self")]
    [InlineData("the level script", "--screenshot", "SCRIPT", "is the level script")]
    [InlineData("the settings file", "--audio-out", "DATA/settings.txt", "inside the data folder")]
    [InlineData("the level script", "--audio-out", "SCRIPT", "is the level script")]
    [InlineData("no .wav", "--audio-out", "OUT/run.mp3", "needs a file name ending in .wav")]
    [InlineData("an unwritable place", "--audio-out", "/proc/self/run.wav", "cannot be written: files cannot be made in /proc/self")]
    [InlineData("a file as its folder", "--report", "DATA/settings.txt/run.jsonl", "is inside the data folder")]
    [InlineData("under a file", "--report", "SCRIPT/run.jsonl", "cannot be written: SCRIPT is a file, not a folder")]
    [InlineData("the report", "--audio-out", "OUT/same.wav", "is the same file as --report 'OUT/same.wav'", "--report", "OUT/same.wav")]
    [InlineData("a link to the report", "--audio-out", "OUT/same.wav", "is the same file as --report 'OUT/to-same.wav'", "--report", "OUT/to-same.wav")]
    [InlineData("a link to the screenshot", "--audio-out", "OUT/to-shot.wav", "is the same file as --screenshot 'OUT/same.png'", "--screenshot", "OUT/same.png")]
    [InlineData("the report", "--screenshot", "OUT/same.png", "is the same file as --report 'OUT/same.png'", "--report", "OUT/same.png")]
    public void An_output_that_would_destroy_an_input_or_cannot_be_written_is_refused_before_the_run(string what, string option, string path, string reason,
        string? otherOption = null, string? otherPath = null)
    {
        string data = Path.Combine(m_dir, "data");
        string outDir = Path.Combine(m_dir, "out");
        Directory.CreateDirectory(outDir);
        // The .png ending keeps the screenshot case from being refused for its name, so the reason
        // must be the script itself. For --audio-out the ending is wrong, and the script must
        // still be the reason given.
        string script = Path.Combine(m_dir, "levels.png");
        File.Copy(LevelScriptFile.DefaultPath, script);
        File.CreateSymbolicLink(Path.Combine(outDir, "link.jsonl"), script);
        path = path.Replace("SCRIPT", script).Replace("DATA", data).Replace("LINK", Path.Combine(outDir, "link.jsonl"))
            .Replace("CONTENT", StartupChecks.ContentFolder).Replace("OUT", outDir);
        // Both links point at files that do not exist yet, so the clash has to be found from the
        // paths alone; there is no file to compare.
        File.CreateSymbolicLink(Path.Combine(outDir, "to-same.wav"), Path.Combine(outDir, "same.wav"));
        File.CreateSymbolicLink(Path.Combine(outDir, "to-shot.wav"), Path.Combine(outDir, "same.png"));
        reason = reason.Replace("OUT", outDir).Replace("SCRIPT", script);
        // An old, fixed time exposes a rewrite even if it puts back the same contents.
        File.SetLastWriteTimeUtc(script, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var args = new List<string> { "--frames", "5", "--data-dir", data, "--level-script", script, option, path };
        if (otherOption is not null) args.AddRange(new[] { otherOption, otherPath!.Replace("OUT", outDir) });
        // Runs that involve a screenshot go without --headless; the rest get it.
        if (option != "--screenshot" && otherOption != "--screenshot") args.Insert(0, "--headless");

        var (code, errors) = RunMain(args.ToArray());

        Assert.True(code == 2, $"{what}: exit {code}");
        var line = Assert.Single(errors);
        Assert.StartsWith($"gulp-lane: {option} '{path}' ", line);
        Assert.Contains(reason, line);
        Assert.Equal(File.ReadAllText(LevelScriptFile.DefaultPath), File.ReadAllText(script));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(script));
        // With no settings file in the data folder, the refusal came before the game had saved
        // anything.
        Assert.False(File.Exists(Path.Combine(data, SettingsStore.FILE_NAME)), "the game started");
    }

    /// <summary>
    /// The link case expects the kind of its target, a character device, while the message still
    /// gives the path of the link. Opening /dev/zero as text would read without end, and a FIFO
    /// would wait for a writer.
    /// </summary>
    [Theory]
    [InlineData("FIFO", "a FIFO")]
    [InlineData("/dev/zero", "a character device")]
    [InlineData("LINK", "a character device")]
    public void A_level_script_that_is_not_a_regular_file_is_one_line_and_exit_2(string script, string kind)
    {
        string fifo = Path.Combine(m_dir, "levels-fifo.txt");
        // Made in each case, though only one uses it; the guard calls off its rescue thread when
        // the test ends.
        using var unblock = MakeFifo(fifo);
        File.CreateSymbolicLink(Path.Combine(m_dir, "levels-link.txt"), "/dev/zero");
        script = script.Replace("FIFO", fifo).Replace("LINK", Path.Combine(m_dir, "levels-link.txt"));

        var (code, errors) = RunMain("--headless", "--frames", "5", "--data-dir", m_dir, "--level-script", script);

        Assert.Equal(2, code);
        Assert.Equal($"gulp-lane: level script {script} cannot be read: it is {kind}, not a regular file", Assert.Single(errors));
    }

    [Fact]
    public void Unknown_words_in_a_level_script_are_named_by_line_in_one_warning_and_by_file_and_line_in_play()
    {
        string script = Path.Combine(m_dir, "levels.txt");
        // The default script's trailing white space is trimmed so that the two bad lines follow
        // directly. The second holds a bell character, which must be reported as visible text.
        File.WriteAllText(script, File.ReadAllText(LevelScriptFile.DefaultPath).TrimEnd() + "\nJUMP 3\nSPAWN RED\u0007 2\n");
        // IndexOf counts from 0 and the messages from 1, hence the added one. Searching for the
        // line keeps the test right when the default script grows.
        int jump = Array.IndexOf(File.ReadAllLines(script), "JUMP 3") + 1;
        int red = Array.IndexOf(File.ReadAllLines(script), "SPAWN RED\u0007 2") + 1;

        var (code, errors) = RunMain("--headless", "--frames", "5", "--data-dir", m_dir, "--level-script", script);

        // The run also reports error lines, so Single gets a filter here in place of the whole
        // list.
        var warning = Assert.Single(errors, l => l.StartsWith("warning: level script", StringComparison.Ordinal));
        Assert.Equal($"warning: level script {script}: words the game does not know, skipped or laid out as a bad group, on line {jump} (JUMP), line {red} (RED\\u0007)", warning);
        // The game's own parse logs each as an error, which ends the run with exit 1: it says where the word is.
        Assert.Equal(1, code);
        Assert.Equal(new[] { $"error: UNKNOWN COMMAND JUMP ({script} line {jump})", $"error: UNKOWN TYPE RED\\u0007 ({script} line {red})" },
            errors.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void Whatever_escapes_is_one_line_exit_1_and_the_trace_goes_to_the_crash_log()
    {
        // Stands in for the game's own run. Its message carries colour sequences, and its name is
        // looked for in the trace below.
        static int Boom(GameOptions o) => throw new InvalidOperationException("the \u001B[31mdisk\u001B[0m vanished");

        var (code, errors) = Run(() => Program.Run(new[] { "--headless", "--data-dir", m_dir }, Boom));

        Assert.Equal(1, code);
        string log = Path.Combine(m_dir, Program.CRASH_LOG);
        Assert.Equal($"gulp-lane: the game stopped on an unexpected error: InvalidOperationException: the \\u001B[31mdisk\\u001B[0m vanished (details in {log})", Assert.Single(errors));
        Assert.Contains(nameof(Boom), File.ReadAllText(log));
    }

    /// <summary>
    /// The two cases end differently: a link is replaced by a real log in the same place, while a
    /// FIFO stays and the trace goes to the temporary folder.
    /// </summary>
    [Theory]
    [InlineData("a link to a file")]
    [InlineData("a FIFO")]
    public async Task Something_odd_at_the_crash_log_is_never_written_through(string what)
    {
        static int Boom(GameOptions o) => throw new InvalidOperationException("odd log");
        string log = Path.Combine(m_dir, Program.CRASH_LOG), victim = Path.Combine(m_dir, "victim.txt");
        File.WriteAllText(victim, "keep");
        if (what == "a link to a file") File.CreateSymbolicLink(log, victim);
        using var fifo = what == "a FIFO" ? MakeFifo(log) : null;
        // A FIFO is left alone and the trace goes to the next place, the temporary folder: kept as it was.
        string spare = Path.GetFullPath(Path.Combine(Path.GetTempPath(), Program.CRASH_LOG));
        // The temporary folder is shared, so a log already there is kept in memory and written
        // back at the end; null records that there was none.
        byte[]? spareBefore = File.Exists(spare) ? File.ReadAllBytes(spare) : null;
        try
        {
            // A writer's open of a FIFO waits for a reader for ever: the run gets a time limit.
            var run = Task.Run(() => Run(() => Program.Run(new[] { "--headless", "--data-dir", m_dir }, Boom)));
            // WhenAny returns whichever task ends first. If that is the delay, the run is stuck
            // and the test fails instead of waiting with it.
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "the crash log hung the game");
            var (code, errors) = await run;

            Assert.Equal(1, code);
            string written = what == "a FIFO" ? spare : log;
            Assert.EndsWith($"(details in {written})", Assert.Single(errors));
            Assert.Equal("keep", File.ReadAllText(victim));
            // No link target means that the log is a file of its own, not a way through to the
            // victim.
            Assert.Null(new FileInfo(written).LinkTarget);
            Assert.Contains("odd log", File.ReadAllText(written));
            // The mask leaves the file type bits of the mode, and 0x1000 is the FIFO type. A
            // missing file counts as 0 and fails.
            if (what == "a FIFO") Assert.Equal(0x1000u, (FileStatus.Of(log)?.Mode ?? 0) & 0xF000);
        }
        finally
        {
            if (what == "a FIFO" && spareBefore is null) File.Delete(spare);
            else if (what == "a FIFO") File.WriteAllBytes(spare, spareBefore!);
        }
    }

    /// <summary>
    /// The log starts above its cap, so the first run has to move it to the .old name and begin a
    /// new one. The second must add to that new log, not replace it.
    /// </summary>
    [Fact]
    public void The_crash_log_is_capped_and_keeps_the_newest_trace()
    {
        static int Boom(GameOptions o) => throw new InvalidOperationException("newest");
        string log = Path.Combine(m_dir, Program.CRASH_LOG);
        // Seven characters more than the cap.
        File.WriteAllText(log, "oldest\n" + new string('x', (int)Program.CRASH_LOG_CAP));

        for (int i = 0; i < 2; i++) Assert.Equal(1, Run(() => Program.Run(new[] { "--headless", "--data-dir", m_dir }, Boom)).Code);

        string text = File.ReadAllText(log);
        Assert.True(text.Length < Program.CRASH_LOG_CAP, $"{text.Length} characters");
        // Splitting gives one part more than there are matches: two traces make three parts.
        Assert.Equal(2, text.Split("InvalidOperationException: newest").Length - 1);
        Assert.StartsWith("oldest", File.ReadAllText(log + ".old"));
    }

    /// <summary>
    /// The option is refused even when both values are the same, as in the report case, and also
    /// when it takes no value at all.
    /// </summary>
    [Theory]
    [InlineData("--audio-out", "a.wav", "b.wav")]
    [InlineData("--report", "a.jsonl", "a.jsonl")]
    [InlineData("--seed", "1", "2")]
    [InlineData("--headless", null, null)]
    public void An_option_given_twice_is_one_line_and_exit_2(string option, string? first, string? second)
    {
        var args = new List<string> { "--headless", "--frames", "5", "--data-dir", m_dir, option };
        // A dot marks a value as a file name, which goes into the test's folder; a seed such as 1
        // passes unchanged.
        string? InDir(string? value) => value is not null && value.Contains('.') ? Path.Combine(m_dir, value) : value;
        if (first is not null) args.Add(InDir(first)!);
        args.Add(option);
        if (second is not null) args.Add(InDir(second)!);
        // The list already opens with --headless, so without this the option would be there three
        // times, not twice.
        if (option == "--headless") args.RemoveAt(0);

        var (code, errors) = RunMain(args.ToArray());

        Assert.Equal(2, code);
        Assert.Equal($"gulp-lane: {option} is given twice; give it once", Assert.Single(errors));
        Assert.False(File.Exists(Path.Combine(m_dir, SettingsStore.FILE_NAME)), "the game started");
    }
}
