namespace Game.Tests.Tools;

/// <summary>The designer's table, played for real by child processes of the built game.</summary>
public sealed class SimulateTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-sim-" + Guid.NewGuid().ToString("N"));

    public SimulateTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    // The game's dll is copied next to the test assembly with the project reference.
    private static ChildCommand Game()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "GulpLane.dll");
        Assert.True(File.Exists(dll), $"the built game is missing at {dll}");
        return ChildCommand.ForDll(dll);
    }

    [Fact]
    public void Every_level_of_a_five_level_script_gets_a_row_in_the_table_and_the_csv()
    {
        string script = Path.Combine(m_dir, "levels.txt");
        // Level 3 is a bonus level: marked in the table and shaded in the plot.
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET {10 * i}\n{(i == 3 ? "BONUS\n" : "")}SPAWN GOOD 3\nSPAWN BAD\nSPAWN GOOD 3\n")));
        string csv = Path.Combine(m_dir, "table.csv");
        string plot = Path.Combine(m_dir, "table.png");
        var options = GameOptions.Parse(new[] { "simulate", "--runs", "2", "--seed", "4", "--level-script", script, "--csv", csv, "--plot", plot, "--data-dir", m_dir });
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Simulator.Run(options, Game(), output, errors);

        Assert.True(code == 0, $"simulate failed:\n{errors}\n{output}");
        var rows = output.ToString().Split('\n').Where(l => l.Length > 6 && char.IsDigit(l.TrimStart()[0]) && !l.Contains("runs")).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, rows.Select(r => int.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0])));
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, rows.Select(r => int.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])));
        Assert.Equal(new[] { false, false, true, false, false }, rows.Select(r => r.EndsWith(" yes", StringComparison.Ordinal)));
        // Progress went to the error stream, a line at each tenth of the 10 runs, the last one done.
        var progress = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(10, progress.Length);
        Assert.StartsWith("[##############################] 10/10 runs, done in ", progress[^1]);
        // A PNG of the chart's size.
        var png = File.ReadAllBytes(plot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal((SimulationPlot.WIDTH, SimulationPlot.HEIGHT), (ReadBigEndian(png, 16), ReadBigEndian(png, 20)));
        var lines = File.ReadAllLines(csv);
        Assert.Equal(6, lines.Length);
        Assert.StartsWith("level,target,win_rate,", lines[0]);
        // Each level was won in both runs by the full-skill player, who reached the target before the finish.
        Assert.All(lines.Skip(1), l =>
        {
            var f = l.Split(',');
            Assert.Equal(("2", "0"), (f[7], f[8]));
            Assert.InRange(double.Parse(f[9], System.Globalization.CultureInfo.InvariantCulture), 0.01, 1.0);
            Assert.InRange(int.Parse(f[10], System.Globalization.CultureInfo.InvariantCulture), 1, 6);
        });
        // The temporary data folders are gone.
        Assert.Empty(Directory.GetDirectories(m_dir));
    }

    private static int ReadBigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    [Fact]
    public void The_table_lines_up_every_column_under_its_header()
    {
        var rows = new List<LevelStats> { new(1, 60), new(12, 1200, isBonus: true) };
        rows[0].AddRun(new[] { Attempt(won: false), Attempt(won: true) });
        rows[1].AddRun(new[] { Attempt(won: false) }); // never won: no attempts or seconds per win

        var lines = SimulationTable.Format(rows, runs: 1, skill: 0.6f).Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..4];
        // Each header's right edge is where every cell under it ends.
        string header = lines[0];
        foreach (var name in new[] { "level", "target", "win rate", "attempts/win", "seconds/win", "bombs/attempt", "bad/attempt", "target at", "peak x (mean)", "runs lost" })
        {
            int end = header.IndexOf(name, StringComparison.Ordinal) + name.Length;
            foreach (var row in lines[1..])
                Assert.True(row[end - 1] != ' ' && (end == row.Length || row[end] == ' '), $"'{name}' is not aligned in:\n{header}\n{row}");
        }
        Assert.Contains(" 50.0% ", lines[1]);
        Assert.Contains("  -  ", lines[2]);
        Assert.EndsWith("yes", lines[2]);
        Assert.False(lines[1].EndsWith(' '));
    }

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

    private static AttemptReport Attempt(bool won) => AttemptReport.Parse(
        $"{{\"displayLevel\":1,\"level\":0,\"loopedLevel\":0,\"result\":\"{(won ? "won" : "bomb")}\",\"score\":1,\"goodPieces\":1,\"badPieces\":1,\"maxMultiplier\":1,\"seconds\":10,\"frames\":600,\"wallMs\":1,\"frameMsMedian\":1,\"frameMsP99\":1,\"bytesAllocated\":0,\"collections\":0}}")!;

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
        var progress = new SimulationProgress(output, total: 3, terminal: true);
        for (int i = 0; i < 3; i++) progress.RunDone();
        progress.Finish();
        string text = output.ToString();
        Assert.StartsWith("\r[", text);
        Assert.EndsWith("3/3 runs, done in 0:00" + Environment.NewLine, text);
        Assert.DoesNotContain("\n", text.TrimEnd());
    }
}
