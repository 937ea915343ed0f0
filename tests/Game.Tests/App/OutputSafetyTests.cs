/*
 * Puts links, pipes, devices and other odd files at the names the built game writes, runs the game
 * once per case, and compares its messages, its exit code and what is left on disk. A Case holds
 * the set-up, the arguments and the expectations; the theory applies them in that order to a fresh
 * Fixture, which owns the temporary folders. RunBuiltGame starts the process and watches it while
 * it runs: Sizes measures the files before the start and again at each poll. The set-up therefore
 * has to be finished before the run begins, or the files it makes would count as growth.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Platform;
using Debugger = ZQCore.Debugging.Debugger;

namespace Game.Tests.App;

/// <summary>
/// What the built game does with odd things at the names it writes (outputs and its log): links, second names
/// of files it keeps, FIFOs, devices, sockets, a huge old log. Each case is one run of the executable: its
/// arguments, the line it prints, its exit code and what is on disk after. A run that hangs or starts
/// filling the disk is stopped and fails the case.
/// </summary>
[Collection(ChildProcessesOnly.OUTPUT_SAFETY)]
public sealed class OutputSafetyTests : IDisposable
{
    /// <summary>
    /// Measured from just after the process starts, so it covers the game's start-up and, for a
    /// window, the virtual display's as well.
    /// </summary>
    private const int TIMEOUT_MS = 60_000;
    /// <summary>
    /// 64 MiB (67,108,864 bytes) of growth allowed to a single file, counted from its size before
    /// the run.
    /// </summary>
    private const long GROWTH_CAP = 64L << 20;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the cases share no folder and
    /// leave nothing behind for the next.
    /// </summary>
    private readonly Fixture m_f = new(Path.Combine(Path.GetTempPath(), "gulp-outputs-" + Guid.NewGuid().ToString("N")));

    public void Dispose() => m_f.Dispose();

    /// <summary>W is the work folder, D the data folder, S a five-level script whose first level is won in a second.</summary>
    public sealed class Fixture : IDisposable
    {
        public Fixture(string root)
        {
            W = root;
            D = Path.Combine(root, "data");
            // Creates the work folder too, as the parent of D; the script below is written into
            // it.
            Directory.CreateDirectory(D);
            S = Path.Combine(root, "short.txt");
            File.WriteAllText(S, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\n")));
        }

        public string W { get; }
        public string D { get; }
        public string S { get; }

        /// <summary>
        /// A name relative to the work folder. The helpers below take such names, and some also
        /// accept a path that starts with '/'.
        /// </summary>
        public string In(string name) => Path.Combine(W, name);

        /// <summary>
        /// Turns the short forms of a case into real paths: "W/r.jsonl" becomes a file in the work
        /// folder. A lone D or S is replaced only between two spaces, so that these letters inside
        /// other words stay as they are; the caller has to add a space at both ends of an argument
        /// line.
        /// </summary>
        public string Expand(string text) => text.Replace("W/", W + "/").Replace("D/", D + "/").Replace(" D ", $" {D} ").Replace(" S ", $" {S} ");

        public void Write(string name, string text) => File.WriteAllText(In(name), text);

        /// <summary>
        /// An absolute target such as /dev/null is used as given, any other is placed in the work
        /// folder. The target need not exist, which the case of a link that leads nowhere depends
        /// on.
        /// </summary>
        public void Link(string name, string target) => File.CreateSymbolicLink(In(name), target.StartsWith('/') ? target : In(target));

        /// <summary>
        /// Settings with known contents, which the hard link case compares word for word after the
        /// run.
        /// </summary>
        public void Settings() => File.WriteAllText(Path.Combine(D, SettingsStore.FILE_NAME), StartupRobustnessTests.SettingsText("i\tCurrentLevel\t2\n"));

        /// <summary>
        /// Runs a command-line tool and fails the test if the tool fails, so that a case does not
        /// go on without the file it is about.
        /// </summary>
        public void Tool(string name, params string[] args)
        {
            using var p = Process.Start(name, args);
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed");
        }

        /// <summary>
        /// The new name comes first here, as in Link, but ln wants the existing file first.
        /// </summary>
        public void HardLink(string name, string existing) => Tool("ln", existing.StartsWith('/') ? existing : In(existing), In(name));

        public void Fifo(string path) => Tool("mkfifo", path.StartsWith('/') ? path : In(path));

        private Socket? m_socket;

        // Held open for the run: closing it takes its file away.
        public void Socket(string name)
        {
            m_socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // Binding is what creates the socket's file at that name.
            m_socket.Bind(new UnixDomainSocketEndPoint(In(name)));
        }

        /// <summary>
        /// Gives a file its length without writing any data, so on a file system with sparse files
        /// even gigabytes take almost no space or time.
        /// </summary>
        public void Sparse(string path, long length)
        {
            using var fs = new FileStream(path, FileMode.Create);
            fs.SetLength(length);
        }

        /// <summary>
        /// Keeps the bits of the mode that tell the type of file, by the usual Unix values: 0x1000
        /// is a FIFO, 0xC000 a socket. A path with no status gives 0, which equals neither.
        /// </summary>
        public static uint Kind(string path) => (FileStatus.Of(path)?.Mode ?? 0) & 0xF000;

        public void Dispose()
        {
            // Closed before the folder is deleted; it is null in the cases that made no socket.
            m_socket?.Dispose();
            if (Directory.Exists(W)) Directory.Delete(W, true);
        }
    }

    /// <summary>
    /// One run as data. Arrange prepares the folders, Args uses the short forms that Expand knows,
    /// Says is the one expected line or empty for none, and OnDisk holds the assertions made
    /// afterwards. Window marks a run that needs a display.
    /// </summary>
    public sealed record Case(string Name, Action<Fixture> Arrange, string Args, int Code, string Says, Action<Fixture> OnDisk, bool Window = false)
    {
        /// <summary>
        /// Keeps the test's display name short; the text a record makes by itself would list all
        /// its members.
        /// </summary>
        public override string ToString() => Name;
    }

    private static void Holds(Fixture f, string name, string text) => Assert.Equal(text, File.ReadAllText(f.In(name)));

    /// <summary>
    /// Passes when the name holds a plain file, not a link, that begins with the given characters.
    /// This shows that the game replaced a link instead of writing through it.
    /// </summary>
    private static void IsNewFile(Fixture f, string name, string startsWith)
    {
        var info = new FileInfo(f.In(name));
        Assert.True(info.Exists && info.LinkTarget is null, $"{name} is not a file of its own");
        byte[] prefix = System.Text.Encoding.Latin1.GetBytes(startsWith);
        // A file shorter than the prefix gives fewer bytes and so fails the comparison instead of
        // throwing.
        Assert.Equal(prefix, File.ReadAllBytes(info.FullName).Take(prefix.Length).ToArray());
    }

    /// <summary>
    /// Compares the target stored in the link, built by the same rule as in Link, so it holds for a
    /// target that does not exist or is a device.
    /// </summary>
    private static void IsLinkTo(Fixture f, string name, string target) =>
        Assert.Equal(target.StartsWith('/') ? target : f.In(target), new FileInfo(f.In(name)).LinkTarget);

    private const string FIFO_WARNING = "warning: The log file D/quoddle_log.txt is left as it is (it is a FIFO, not a regular file); this run keeps no log file.";

    /// <summary>
    /// Three outcomes are covered: a link to a file, or one leading nowhere, is replaced by a new
    /// file once there is something to write; a device, pipe, socket or second name of a file in
    /// use is refused with exit 2; an odd file at the log's name costs the run its log, but it
    /// still ends with 0.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("a link to a file, as --report",
            f => { f.Write("victim", "keep"); f.Link("r.jsonl", "victim"); },
            "--headless --autoplay --levels 1 --level-script S --data-dir D --report W/r.jsonl", 0, "",
            f => { Holds(f, "victim", "keep"); IsNewFile(f, "r.jsonl", "{\"displayLevel\":1,"); }),
        new("a link to a file, as --report of a run that reports nothing",
            f => { f.Write("victim", "keep"); f.Link("r.jsonl", "victim"); },
            "--headless --frames 5 --data-dir D --report W/r.jsonl", 0, "",
            f => { Holds(f, "victim", "keep"); IsLinkTo(f, "r.jsonl", "victim"); }),
        new("a new --report of a run that reports nothing",
            f => { },
            "--headless --frames 5 --data-dir D --report W/r.jsonl", 0, "",
            f => Assert.Empty(Directory.GetFileSystemEntries(f.W, "r.jsonl*"))),
        new("a link that leads nowhere, as --audio-out",
            f => f.Link("a.wav", "elsewhere.wav"),
            "--headless --frames 30 --data-dir D --audio-out W/a.wav", 0, "",
            f => { IsNewFile(f, "a.wav", "RIFF"); Assert.False(File.Exists(f.In("elsewhere.wav"))); }),
        new("a hard link to the settings file, as --report",
            f => { f.Settings(); f.HardLink("r.jsonl", Path.Combine(f.D, SettingsStore.FILE_NAME)); },
            "--headless --frames 5 --data-dir D --report W/r.jsonl", 2,
            "gulp-lane: --report 'W/r.jsonl' is settings.txt in the data folder under another name; write it somewhere else",
            f =>
            {
                Assert.Equal(StartupRobustnessTests.SettingsText("i\tCurrentLevel\t2\n"), File.ReadAllText(Path.Combine(f.D, SettingsStore.FILE_NAME)));
                // The settings file is still alone in the data folder, so the refusal came before
                // a log was started there.
                Assert.Single(Directory.GetFileSystemEntries(f.D));
            }),
        new("a hard link to the level script, as --audio-out",
            f => f.HardLink("levels.wav", f.S),
            "--headless --frames 5 --level-script S --data-dir D --audio-out W/levels.wav", 2,
            "gulp-lane: --audio-out 'W/levels.wav' is the level script; the run would overwrite it",
            f => Assert.StartsWith("LEVEL 1", File.ReadAllText(f.S))),
        new("two names of one file, as --report and --audio-out",
            f => { f.Write("a.jsonl", "keep"); f.HardLink("b.wav", "a.jsonl"); },
            "--headless --frames 5 --data-dir D --report W/a.jsonl --audio-out W/b.wav", 2,
            "gulp-lane: --audio-out 'W/b.wav' is the same file as --report 'W/a.jsonl'; give each output its own file",
            f => Holds(f, "b.wav", "keep")),
        new("a FIFO, as --report",
            f => f.Fifo("r.jsonl"),
            "--headless --frames 5 --data-dir D --report W/r.jsonl", 2,
            "gulp-lane: --report 'W/r.jsonl' cannot be written: it is a FIFO, not a regular file",
            f => Assert.Equal(0x1000u, Fixture.Kind(f.In("r.jsonl")))),
        new("a FIFO, as --audio-out",
            f => f.Fifo("a.wav"),
            "--headless --frames 5 --data-dir D --audio-out W/a.wav", 2,
            "gulp-lane: --audio-out 'W/a.wav' cannot be written: it is a FIFO, not a regular file",
            f => Assert.Equal(0x1000u, Fixture.Kind(f.In("a.wav")))),
        new("a link to a device, as --report",
            f => f.Link("r.jsonl", "/dev/full"),
            "--headless --autoplay --levels 1 --level-script S --data-dir D --report W/r.jsonl", 2,
            "gulp-lane: --report 'W/r.jsonl' cannot be written: it is a character device, not a regular file",
            f => IsLinkTo(f, "r.jsonl", "/dev/full")),
        new("a link to a device, as --audio-out",
            f => f.Link("a.wav", "/dev/null"),
            "--headless --frames 5 --data-dir D --audio-out W/a.wav", 2,
            "gulp-lane: --audio-out 'W/a.wav' cannot be written: it is a character device, not a regular file",
            f => IsLinkTo(f, "a.wav", "/dev/null")),
        new("a socket, as --report",
            f => f.Socket("r.jsonl"),
            "--headless --frames 5 --data-dir D --report W/r.jsonl", 2,
            "gulp-lane: --report 'W/r.jsonl' cannot be written: it is a socket, not a regular file",
            f => Assert.Equal(0xC000u, Fixture.Kind(f.In("r.jsonl")))),
        new("a link to a file, as --screenshot",
            f => { f.Write("victim", "keep"); f.Link("s.png", "victim"); },
            "--frames 3 --data-dir D --screenshot W/s.png", 0, "",
            f => { Holds(f, "victim", "keep"); IsNewFile(f, "s.png", "\u0089PNG"); },
            Window: true),
        new("a FIFO at the log's name",
            f => f.Fifo(Path.Combine(f.D, Debugger.SAVE_FILE)),
            "--headless --frames 5 --data-dir D", 0, FIFO_WARNING,
            f =>
            {
                Assert.Equal(0x1000u, Fixture.Kind(Path.Combine(f.D, Debugger.SAVE_FILE)));
                // The pipe was not moved aside as if it were an old log.
                Assert.False(File.Exists(Path.Combine(f.D, Debugger.PREVIOUS_SAVE_FILE)));
            }),
        new("a link to /dev/zero at the log's name",
            f => File.CreateSymbolicLink(Path.Combine(f.D, Debugger.SAVE_FILE), "/dev/zero"),
            "--headless --frames 5 --data-dir D", 0,
            FIFO_WARNING.Replace("a FIFO", "a character device"),
            f =>
            {
                Assert.Equal("/dev/zero", new FileInfo(Path.Combine(f.D, Debugger.SAVE_FILE)).LinkTarget);
                Assert.False(File.Exists(Path.Combine(f.D, Debugger.PREVIOUS_SAVE_FILE)));
            }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_odd_file_at_a_name_the_game_writes_is_never_written_through_nor_hangs_the_run(Case c)
    {
        if (c.Window && XvfbRun() is null) return; // CI installs it; a machine without it cannot open the window
        // The set-up runs here, before RunBuiltGame takes its first measurements.
        c.Arrange(m_f);

        // The added spaces let Expand find a D or S at the very end, as in "--data-dir D", and
        // Trim takes them off again. The line is then split at spaces, so no argument in a case
        // may contain one.
        var (code, errors) = RunBuiltGame(m_f, m_f.Expand(" " + c.Args + " ").Trim().Split(' '), c.Window);

        Assert.True(code == c.Code, $"{c.Name}: exit {code}: {string.Join(" | ", errors)}");
        // The lists must match exactly, so an unexpected second warning fails the case as much as
        // a missing one.
        Assert.Equal(c.Says.Length == 0 ? Array.Empty<string>() : new[] { m_f.Expand(c.Says) }, errors);
        c.OnDisk(m_f);
        Assert.Empty(Directory.GetFiles(m_f.W, "*.tmp")); // nothing half-made is left beside the names
    }

    [Fact]
    public void A_huge_old_log_is_kept_as_the_previous_log_by_rename_not_copied()
    {
        string log = Path.Combine(m_f.D, Debugger.SAVE_FILE);
        // 2,147,483,648 bytes. The L matters: as an int, 2 << 30 overflows to a negative number.
        m_f.Sparse(log, 2L << 30);
        // The file's identity is noted before the run, because a rename keeps it while a copy gets
        // a new one.
        var before = FileStatus.Of(log)!.Value;

        var (code, errors) = RunBuiltGame(m_f, new[] { "--headless", "--frames", "5", "--data-dir", m_f.D }, window: false);

        Assert.True(code == 0, string.Join(" | ", errors));
        Assert.Empty(errors);
        string previous = Path.Combine(m_f.D, Debugger.PREVIOUS_SAVE_FILE);
        Assert.True(FileStatus.Of(previous)!.Value.SameFileAs(before), "the old log was copied, not renamed");
        Assert.Equal(2L << 30, new FileInfo(previous).Length);
        Assert.False(FileStatus.Of(log)!.Value.SameFileAs(before));
        // The log now at the old name is a new file of less than 1 MiB, so the old contents were
        // not carried over into it.
        Assert.True(new FileInfo(log).Length < 1 << 20);
    }

    /// <summary>
    /// Looks through the folders of PATH in order and returns the first match, or null when there
    /// is none. Empty entries are skipped, since they would point to the current folder.
    /// </summary>
    private static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        return null;
    }

    /// <summary>
    /// One run of the built game; the exit code and the non-empty lines of standard error. A run that does not
    /// end in time, or makes any file in the fixture grow by tens of megabytes, is killed and fails the test.
    /// </summary>
    private static (int Code, string[] Errors) RunBuiltGame(Fixture f, string[] args, bool window)
    {
        var game = ChildCommand.ForDll(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll"));
        var info = game.StartInfo(args);
        if (window)
        {
            // This replaces the start info made for the game, so the redirections have to be set
            // again; reading the streams below would throw without them.
            var wrapped = new ProcessStartInfo(XvfbRun()!) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // The wrapper's own options come first, then the game's program, then its arguments.
            // ArgumentList passes each entry on as one argument, so the screen setting keeps its
            // spaces without quotes.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", info.FileName }.Concat(info.ArgumentList)) wrapped.ArgumentList.Add(a);
            info = wrapped;
        }
        // The starting sizes. A large file that was there before the run counts with its growth
        // only, not its full length.
        var sizes = Sizes(f.W);
        using var p = Process.Start(info)!;
        // Both streams are read in the background, so that a full pipe cannot block the game while
        // this thread polls.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        string? stopped = null;
        // Waits up to 100 ms at a time and looks at the clock and the files in between. A run that
        // ends within the first wait is not measured at all.
        while (!p.WaitForExit(100))
        {
            if (watch.ElapsedMilliseconds > TIMEOUT_MS) stopped = $"the run hung for {TIMEOUT_MS / 1000} s";
            // A file not seen before counts from 0, so a new one may reach the cap but not pass
            // it. The 2 GiB log keeps its identity when renamed and shows no growth.
            foreach (var (file, size) in Sizes(f.W))
                if (size - sizes.GetValueOrDefault(file) > GROWTH_CAP) stopped = $"the run was filling the disk (a file grew to {size} bytes)";
            if (stopped is null) continue;
            // The whole tree, because under xvfb-run the game is a child of the process started
            // here and could outlive it.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail(stopped);
        }
        p.WaitForExit();
        // Waits until standard output is read to its end; the text itself is not used.
        _ = stdout.Result;
        // The game's own lines; a progress bar or a virtual display's chatter is not what is asked about.
        return (p.ExitCode, stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("gulp-lane: ", StringComparison.Ordinal) || l.StartsWith("warning: ", StringComparison.Ordinal) || l.StartsWith("error: ", StringComparison.Ordinal))
            .Where(l => !(window && l == "warning: No sound device: the game runs silent."))
            .ToArray());
    }

    // By identity, so a file renamed to another name is not taken for a new one growing.
    private static Dictionary<(ulong, ulong), long> Sizes(string folder)
    {
        // Keyed by device and inode together, as an inode number is unique within one device only.
        // Two hard links to a file share one entry.
        var sizes = new Dictionary<(ulong, ulong), long>();
        // Skipping reparse points leaves symbolic links out, so a link to a device is not
        // measured. Setting this value also replaces the default, which would have skipped hidden
        // files.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        // The game creates and renames files while the folder is being listed. If the listing
        // itself fails, what was measured so far is returned and the next poll looks again.
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", options))
            {
                try
                {
                    // Only regular files have a length worth watching; pipes, sockets and devices
                    // are passed over.
                    if (FileStatus.Of(file) is { IsRegular: true } s) sizes[(s.Device, s.Inode)] = new FileInfo(file).Length;
                }
                catch (IOException)
                {
                    // gone between the listing and the look
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return sizes;
    }
}
