/*
 * Checks the level simulator from its options to its finished table. Some tests play short scripts
 * through child processes of the built game and read back the console table, the CSV and the plot;
 * others pass wrong options or paths and expect exit code 2 with a message. The rest build
 * statistics from hand-made attempts and check the layout, wording and progress text without
 * starting a game. Scripts and outputs live in a temporary folder of the test's own, which Dispose
 * removes.
 */
namespace Simulate.Tests;

/// <summary>The designer's table, played for real by child processes of the built game.</summary>
public sealed class SimulateTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-sim-" + Guid.NewGuid().ToString("N"));

    public SimulateTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    // The game is copied next to the test assembly with the tool's reference to it.
    private static ChildCommand Game()
    {
        // Checked first so that an absent build fails with this one message instead of as a series
        // of failed runs.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "GulpLane.dll")), $"the built game is missing in {AppContext.BaseDirectory}");
        return SimulateTool.GameIn(AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_level_of_a_five_level_script_gets_a_row_in_the_table_and_the_csv()
    {
        string script = Path.Combine(m_dir, "levels.txt");
        // Level 3 is a bonus level: marked in the table and shaded in the plot.
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET {10 * i}\n{(i == 3 ? "BONUS\n" : "")}SPAWN GOOD 3\nSPAWN BAD\nSPAWN GOOD 3\n")));
        string csv = Path.Combine(m_dir, "table.csv");
        string plot = Path.Combine(m_dir, "table.png");
        // Five levels at two runs each make the 10 runs that the progress lines below count.
        var options = SimulateOptions.Parse(new[] { "--runs", "2", "--seed", "4", "--level-script", script, "--csv", csv, "--plot", plot, "--data-dir", m_dir });
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Simulator.Run(options, Game(), output, errors);

        Assert.True(code == 0, $"simulate failed:\n{errors}\n{output}");
        // Table rows are picked by their first character, a digit. Lines such as \"10 runs in
        // ...\" start with a digit too, so those that contain \"runs\" are left out.
        var rows = output.ToString().Split('\n').Where(l => l.Length > 6 && char.IsDigit(l.TrimStart()[0]) && !l.Contains("runs")).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, rows.Select(r => int.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0])));
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, rows.Select(r => int.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])));
        // Only the bonus level's row ends in \" yes\"; the rows of the other levels must not.
        Assert.Equal(new[] { false, false, true, false, false }, rows.Select(r => r.EndsWith(" yes", StringComparison.Ordinal)));
        // Progress went to the error stream, a line at each tenth of the 10 runs, the last one done.
        var progress = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // With 10 runs, a tenth is a single run, so there are as many lines as runs.
        Assert.Equal(10, progress.Length);
        Assert.StartsWith("[##############################] 10/10 runs, done in ", progress[^1]);
        // A PNG of the chart's size.
        var png = File.ReadAllBytes(plot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG opens with an 8-byte signature, then the header chunk's length and type at 4 bytes
        // each, which puts the width at byte 16 and the height at byte 20.
        Assert.Equal((SimulationPlot.WIDTH, SimulationPlot.HEIGHT), (ReadBigEndian(png, 16), ReadBigEndian(png, 20)));
        var lines = File.ReadAllLines(csv);
        // One header line and five levels.
        Assert.Equal(6, lines.Length);
        Assert.StartsWith("level,target,win_rate,", lines[0]);
        // Each level was won in both runs by the full-skill player, who reached the target before the finish.
        Assert.All(lines.Skip(1), l =>
        {
            var f = l.Split(',');
            // Fields 7 and 8 hold the runs and the runs lost. The numbers after them are parsed
            // with the invariant culture, so the machine's locale cannot change how a decimal
            // point is read.
            Assert.Equal(("2", "0"), (f[7], f[8]));
            Assert.InRange(double.Parse(f[9], System.Globalization.CultureInfo.InvariantCulture), 0.01, 1.0);
            Assert.InRange(int.Parse(f[10], System.Globalization.CultureInfo.InvariantCulture), 1, 6);
        });
        // The temporary data folders are gone.
        Assert.Empty(Directory.GetDirectories(m_dir));
    }

    [Fact]
    public void The_dailies_of_some_days_get_rows_after_the_levels_named_by_their_dates()
    {
        string script = Path.Combine(m_dir, "levels.txt");
        // The script's targets are all 10, so the 4500 expected of the dailies cannot have come
        // from a level.
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 10\nSPAWN GOOD 3\nSPAWN BAD\nSPAWN GOOD 3\n")));
        string csv = Path.Combine(m_dir, "table.csv");
        // Two days counted from 2027-01-03 include that day, so the rows are for the 3rd and the
        // 4th.
        var options = SimulateOptions.Parse(new[] { "--runs", "1", "--seed", "2", "--level-script", script, "--csv", csv, "--data-dir", m_dir, "--daily", "2027-01-03", "--days", "2" });
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Simulator.Run(options, Game(), output, errors);

        Assert.True(code == 0, $"simulate failed:\n{errors}\n{output}");
        var lines = File.ReadAllLines(csv).Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "daily 2027-01-03", "daily 2027-01-04" }, lines.Select(f => f[0]));
        // Each daily was played to a win (one run each, none lost) on the daily's own target.
        Assert.All(lines.Skip(5), f => Assert.Equal(("4500", "1", "0"), (f[1], f[7], f[8])));
        // The CSV was checked above; this makes sure that the console table names the dailies as
        // well.
        Assert.Contains("daily 2027-01-04", output.ToString());
    }

    [Theory]
    [InlineData("--report r.jsonl", "--report is the game's; the table takes only")]
    [InlineData("--start-level 2", "--start-level is the game's")]
    [InlineData("--watch", "--watch is the game's")]
    [InlineData("--plot table.csv", "--plot writes a PNG file")]
    [InlineData("--runs 0", "--runs needs a number of at least 1, not 0")]
    [InlineData("--skill 2", "--skill needs a number from 0 to 1, not '2'")]
    [InlineData("--csv a.csv --csv b.csv", "--csv is given twice")]
    [InlineData("simulate --runs 2", "unexpected argument 'simulate'")]
    [InlineData("--daily today", "--daily takes a date written yyyy-MM-dd here, so the table repeats; not 'today'")]
    [InlineData("--daily 2027-02-30", "--daily needs a calendar date written yyyy-MM-dd or today, not '2027-02-30'")]
    [InlineData("--days 3", "--days says how many dailies --daily plays: give --daily DATE too")]
    public void Mistakes_name_the_option_and_exit_with_code_2(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => SimulateOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
        var errors = new StringWriter();
        // The same line goes through the whole tool, which must turn the exception into exit code
        // 2 and one prefixed message on the error writer, with nothing else around it.
        Assert.Equal(2, SimulateTool.Run(line.Split(' '), TextWriter.Null, errors));
        Assert.Equal("gulp-lane: simulate: " + e.Message, errors.ToString().TrimEnd());
    }

    [Theory]
    [InlineData("FILE/plot.png", "FILE is a file, not a folder")]
    [InlineData("DIR", "is a folder")]                    // a folder where the picture should go
    public void A_plot_that_cannot_be_written_exits_with_code_2_before_playing(string plot, string message)
    {
        File.WriteAllText(Path.Combine(m_dir, "FILE"), "");
        // DIR becomes an existing folder called shot.png: with a proper picture extension, only
        // its being a folder can be the reason for refusal. The other case puts the plot below
        // FILE, which is a plain file and so cannot be a parent folder.
        plot = plot == "DIR" ? Directory.CreateDirectory(Path.Combine(m_dir, "shot.png")).FullName : Path.Combine(m_dir, plot);
        var errors = new StringWriter();

        Assert.Equal(2, SimulateTool.Run(new[] { "--runs", "1", "--data-dir", m_dir, "--plot", plot }, TextWriter.Null, errors));

        Assert.Contains("--plot", errors.ToString());
        // FILE in the expected text stands for the full path, as the tool prints it; the message
        // for DIR contains no FILE and is compared as it is.
        Assert.Contains(message.Replace("FILE", Path.Combine(m_dir, "FILE")), errors.ToString());
        Assert.DoesNotContain(Directory.GetDirectories(m_dir), d => Path.GetFileName(d).StartsWith("gulp-lane-simulate", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_built_tool_plays_a_table_through_the_games_own_executable()
    {
        // The tool as a designer starts it: its own executable, which starts the game's beside it.
        string tool = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Simulate.exe" : "Simulate");
        string script = Path.Combine(m_dir, "levels.txt");
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 5\nSPAWN GOOD 3\n")));
        var info = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--runs", "1", "--level-script", script, "--data-dir", m_dir }) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Both streams are redirected, so this one is read in the background while the other is
        // awaited; a full pipe that nobody reads would stall the tool. Its text is used only if
        // the exit code is wrong.
        var err = p.StandardError.ReadToEndAsync();
        string output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{await err}\n{output}");
        // Five levels at one run each.
        Assert.Contains("5 runs in ", output);
    }

    /// <summary>
    /// Puts four bytes together with the highest first, as PNG stores its integers: 0, 0, 3, 32
    /// gives 3 * 256 + 32 = 800. The array must reach at least to at + 3.
    /// </summary>
    private static int ReadBigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    [Fact]
    public void The_table_lines_up_every_column_under_its_header()
    {
        var rows = new List<LevelStats> { new(1, 60), new(12, 1200, isBonus: true) };
        // One run that lost its first attempt and won its second, so one win in two attempts gives
        // the 50.0% expected below.
        rows[0].AddRun(new[] { Attempt(won: false), Attempt(won: true) });
        rows[1].AddRun(new[] { Attempt(won: false) }); // never won: no attempts or seconds per win

        // The range skips the title line and keeps the header and the two level rows.
        var lines = SimulationTable.Format(rows, runs: 1, skill: 0.6f).Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..4];
        // Each header's right edge is where every cell under it ends.
        string header = lines[0];
        foreach (var name in new[] { "level", "target", "win rate", "attempts/win", "seconds/win", "bombs/attempt", "bad/attempt", "target at", "peak x (mean)", "runs lost" })
        {
            // The index just past the header's last letter. If \"target\" started at column 8, end
            // would be 14: a row needs a character in column 13 and a blank, or its own end, at
            // 14.
            int end = header.IndexOf(name, StringComparison.Ordinal) + name.Length;
            foreach (var row in lines[1..])
                Assert.True(row[end - 1] != ' ' && (end == row.Length || row[end] == ' '), $"'{name}' is not aligned in:\n{header}\n{row}");
        }
        Assert.Contains(" 50.0% ", lines[1]);
        Assert.Contains("  -  ", lines[2]);
        Assert.EndsWith("yes", lines[2]);
        // A level that is no bonus leaves its last column empty, and the row must not be padded
        // with blanks for it.
        Assert.False(lines[1].EndsWith(' '));
    }

    /// <summary>
    /// One run must read \"1 run\" and three \"3 runs\", in the plot's title and in the table's
    /// first line alike.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels at skill 0.6, 1 run each", "1 run per level at skill 0.6;")]
    [InlineData(3, "Levels at skill 0.6, 3 runs each", "3 runs per level at skill 0.6;")]
    public void The_plot_title_and_the_table_count_runs_in_words_that_agree(int runs, string title, string tableStart)
    {
        var rows = new List<LevelStats> { new(1, 60) };
        rows[0].AddRun(new[] { Attempt(won: true) });
        using var plot = SimulationPlot.Build(rows, runs, skill: 0.6f);
        Assert.Equal(title, plot.Axes.Title.Label.Text);
        Assert.StartsWith(tableStart, SimulationTable.Format(rows, runs, skill: 0.6f));
    }

    [Fact]
    public void A_restart_is_an_attempt_counted_apart_from_bombs_in_the_table_and_the_csv()
    {
        var stats = new LevelStats(1, 900);
        stats.AddRun(new[] { new AttemptReport { Result = AttemptReport.RESTART }, new AttemptReport { Result = AttemptReport.BOMB } });

        // Both results add to the attempts, but the restart must not add to the bombs, nor the
        // bomb to the restarts.
        Assert.Equal((2, 1, 1, 0), (stats.Attempts, stats.Bombs, stats.Restarts, stats.Wins));
        var table = SimulationTable.Format(new[] { stats }, 1, 1f).Split('\n');
        // Cells are aligned to the right edge of their header, so the four characters that end
        // there are the value: 1 restart in 2 attempts is 0.50.
        int column = table[1].IndexOf("restarts/attempt", StringComparison.Ordinal) + "restarts/attempt".Length;
        Assert.Equal("0.50", table[2][(column - 4)..column]);
        // In the CSV the restart rate is the last field and is written without the trailing zero.
        Assert.EndsWith(",0.5", SimulationTable.Csv(new[] { stats }).Split('\n')[1]);
    }

    /// <summary>
    /// Builds an attempt by parsing a report line as JSON, so the tests use the same reader as real
    /// reports. An attempt that is not won is given the result \"bomb\" and therefore counts as one
    /// in the statistics.
    /// </summary>
    private static AttemptReport Attempt(bool won) => AttemptReport.Parse(
        $"{{\"displayLevel\":1,\"level\":0,\"loopedLevel\":0,\"result\":\"{(won ? "won" : "bomb")}\",\"score\":1,\"goodPieces\":1,\"badPieces\":1,\"maxMultiplier\":1,\"seconds\":10,\"frames\":600,\"wallMs\":1,\"frameMsMedian\":1,\"frameMsP99\":1,\"bytesAllocated\":0,\"collections\":0}}")!;

    /// <summary>
    /// The bar has 30 cells and fills whole ones only: 10 of 40 is 7.5, so 7 are drawn. Those 10
    /// runs took 30 s, or 3 s each, so the 30 still to play need 90 s, shown as 1:30. With no run
    /// done there is no pace yet and no time is given; with all done the elapsed time is shown
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, 40, 0, "[..............................]  0/40 runs")]
    [InlineData(10, 40, 30, "[#######.......................] 10/40 runs, 1:30 left")]
    [InlineData(39, 40, 3900, "[#############################.] 39/40 runs, 1:40 left")]
    [InlineData(40, 40, 125, "[##############################] 40/40 runs, done in 2:05")]
    [InlineData(1, 2, 4000, "[###############...............] 1/2 runs, 1:06:40 left")]
    public void The_progress_line_counts_runs_and_the_time_left_at_the_pace_so_far(int done, int total, int seconds, string expected)
    {
        Assert.Equal(expected, SimulationProgress.Line(done, total, TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void On_a_terminal_the_bar_is_redrawn_in_place_and_its_line_ended()
    {
        var output = new StringWriter();
        // The terminal mode is passed in, so a StringWriter can stand in for a console here.
        var progress = new SimulationProgress(output, total: 3, terminal: true);
        for (int i = 0; i < 3; i++) progress.RunDone();
        progress.Finish();
        string text = output.ToString();
        // The carriage return takes the cursor back to the start of the line, so a new bar
        // overwrites the one before.
        Assert.StartsWith("\r[", text);
        Assert.EndsWith("3/3 runs, done in 0:00" + Environment.NewLine, text);
        // TrimEnd takes off the line end that closes the bar; a line feed left after that would
        // mean that a redraw had moved to a new line.
        Assert.DoesNotContain("\n", text.TrimEnd());
    }
}
