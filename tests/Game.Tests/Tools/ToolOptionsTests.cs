/*
 * Checks how the command line refuses bad options and what a run with a report leaves behind.
 * Mistakes in the options are tested on GameOptions.Parse, exit codes by calling Program.Main
 * inside the test process, and write failures on ReportWriter directly. Because Main shares this
 * process, tests that capture the error stream must put the real one back.
 */
namespace Game.Tests.Tools;

/// <summary>The measuring options: their mistakes, a report that cannot be written, and a headless run with a report.</summary>
public sealed class ToolOptionsTests : IDisposable
{
    /// <summary>
    /// Only a path: tests that need the folder create it, so Dispose has to cope with its absence.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-tools-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// Lines are split at single spaces, so no argument here can contain one. Level 0 comes with a
    /// data folder so that the lower limit is what fails, not the missing folder.
    /// </summary>
    [Theory]
    [InlineData("--headless --autoplay --start-level 2", "--start-level overwrites the stored progress, so it needs --data-dir")]
    [InlineData("--headless --levels 2", "--levels without a window needs --autoplay")]
    [InlineData("--start-level 0 --data-dir d", "--start-level needs a number of at least 1")]
    [InlineData("--headless --plot p.png", "unknown option '--plot'")]
    public void Mistakes_name_the_option(string line, string message)
    {
        var e = Assert.Throws<UsageException>(() => GameOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each pair is added to an otherwise complete command. On Unix /dev/null is a device and can't
    /// hold a folder, and 99999999999 is beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--report", "/dev/null/sub/r.jsonl")]
    [InlineData("--start-level", "99")]
    [InlineData("--frames", "99999999999")]
    public void A_run_that_cannot_start_exits_with_code_2_before_playing(string option, string value)
    {
        Assert.Equal(2, Program.Main(new[] { "--headless", "--autoplay", "--levels", "1", "--data-dir", m_dir, option, value }));
        Assert.False(File.Exists(Path.Combine(m_dir, "settings.txt")), "the game started");
    }

    /// <summary>
    /// The second row carries an unknown option, yet the whole output must be the one message:
    /// simulate is answered before the rest is judged.
    /// </summary>
    [Theory]
    [InlineData("simulate")]
    [InlineData("simulate --runs 1 --plot p.png")]
    public void The_game_tells_a_designer_asking_for_simulate_where_the_tool_is(string line)
    {
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, Program.Main(line.Split(' ')));
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.Equal("gulp-lane: " + GameOptions.SIMULATE_MOVED, errors.ToString().TrimEnd());
        Assert.Contains("--project tools/Simulate", GameOptions.SIMULATE_MOVED);
    }

    [Fact]
    public void A_headless_autoplay_run_from_a_start_level_reports_its_attempts_as_json_lines()
    {
        Directory.CreateDirectory(m_dir);
        string report = Path.Combine(m_dir, "report.jsonl");
        // Program.Main runs as a fresh process would; singletons of earlier tests' engines are forgotten first.
        ZQCore.Utils.SingletonState.ResetAllForTesting();
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            // The report goes beside the data folder: a path inside it is refused.
            code = Program.Main(new[] { "--headless", "--autoplay", "--levels", "1", "--start-level", "2", "--seed", "3", "--data-dir", Path.Combine(m_dir, "data"), "--report", report });
        }
        finally
        {
            Console.SetError(stderr);
        }
        Assert.True(code == 0, errors.ToString());
        var attempts = File.ReadAllLines(report).Select(AttemptReport.Parse).ToList();
        Assert.NotEmpty(attempts);
        // The run ends once its one level is won, so the win is the last line and lost attempts
        // may come before it. Display level 2 is level 1 counted from zero.
        var last = attempts[^1]!;
        Assert.Equal((2, 1, 1, "won"), (last.DisplayLevel, last.Level, last.LoopedLevel, last.Result));
        Assert.True(last.Frames > 0 && last.WallMs > 0 && last.FrameMsP99 >= last.FrameMsMedian && last.BytesAllocated > 0);
        // Pins the property name in the raw text, since a renamed property could still survive
        // Parse.
        Assert.Contains("\"frameMsP99\":", File.ReadAllText(report));
    }

    [Fact]
    public void A_report_that_cannot_be_made_in_play_is_one_error_and_the_run_goes_on_unreported()
    {
        Directory.CreateDirectory(m_dir);
        // A plain file stands where the report's folder should be, so the report can't be created
        // beneath it.
        File.WriteAllText(Path.Combine(m_dir, "FILE"), "");
        Platform.GameLog.Clear();
        using var report = ReportWriter.Open(Path.Combine(m_dir, "FILE", "r.jsonl")); // its folder turned into a file after the checks

        report.Write(new AttemptReport { Result = AttemptReport.WON });
        report.Write(new AttemptReport { Result = AttemptReport.BOMB });

        // Two writes, one error: the first failure is logged and the second adds nothing.
        Assert.Equal(1, Platform.GameLog.ErrorCount);
        Assert.Equal(1, Platform.GameLog.Count(Platform.LogLevel.Error, "Could not write to the report"));
        Assert.Equal(new[] { "FILE" }, Directory.GetFileSystemEntries(m_dir).Select(Path.GetFileName).ToArray());
    }
}
