using System.Diagnostics;

namespace Simulate.Tests;

/// <summary>A game child kept for many runs: the same table as a child per run, and every way a child can fail.</summary>
public sealed class BatchTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-batch-" + Guid.NewGuid().ToString("N"));

    public BatchTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string Script()
    {
        string script = Path.Combine(m_dir, "levels.txt");
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET {8 * i}\nSPAWN GOOD 3\nSPAWN BAD\nSPAWN GOOD 3\n")));
        return script;
    }

    [Fact]
    public void One_child_playing_every_run_gives_the_table_of_a_child_per_run()
    {
        string script = Script();
        string Table(int workers)
        {
            string csv = Path.Combine(m_dir, $"w{workers}.csv");
            var output = new StringWriter();
            var errors = new StringWriter();
            var options = SimulateOptions.Parse(new[] { "--runs", "2", "--skill", "0.5", "--seed", "9", "--level-script", script, "--csv", csv, "--data-dir", m_dir, "--workers", workers.ToString() });
            int code = Simulator.Run(options, SimulateTool.GameIn(AppContext.BaseDirectory), output, errors);
            Assert.True(code == 0, $"simulate failed:\n{errors}\n{output}");
            Assert.Contains($"10 runs in ", output.ToString());
            Assert.Contains(workers == 1 ? " on 1 worker\n" : $" on {workers} workers\n", output.ToString().ReplaceLineEndings("\n"));
            // What the children used, as they told it: one line under the timing.
            var use = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"\nchildren: (\d+) used (\d+\.\d) s of CPU; their JIT compiled for (\d+\.\d) s\r?\n");
            Assert.True(use.Success, $"no line of the children's CPU in:\n{output}");
            Assert.Equal(workers, int.Parse(use.Groups[1].Value));
            Assert.True(double.Parse(use.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, use.Value);
            Assert.True(double.Parse(use.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, use.Value);
            return File.ReadAllText(csv);
        }

        // Ten runs on one child, then ten children of one run each: every seed plays as it does in a process of its own.
        Assert.Equal(Table(10), Table(1));
    }

    [Theory]
    [InlineData("not json", 2, "gulp-lane: --batch reads one run a line, each a JSON array of strings")]
    [InlineData("[\"--headless\", 3]", 2, "gulp-lane: --batch reads one run a line")]
    [InlineData("[\"--batch\"]", 2, "gulp-lane: a run in --batch cannot be a batch itself")]
    [InlineData("[\"--frames\", \"0\"]", 2, "gulp-lane: --frames needs a number of at least 1, not 0")]
    [InlineData("[\"--headless\", \"--frames\", \"3\", \"--data-dir\", \"DATA\"]", 0, "")]
    public void The_built_game_answers_every_batch_line_and_plays_on_after_a_bad_one(string line, int exitCode, string errors)
    {
        // The bad line first, then a good run: the child answers both and ends when its input does.
        string good = "[\"--headless\", \"--frames\", \"3\", \"--data-dir\", \"DATA\"]";
        string data = Path.Combine(m_dir, "data").Replace("\\", "\\\\");
        var replies = Batch(line.Replace("DATA", data), good.Replace("DATA", data + "2"), out int code);

        Assert.Equal(0, code);
        Assert.Equal(2, replies.Count);
        Assert.Equal(exitCode, replies[0].ExitCode);
        if (errors.Length == 0) Assert.Equal("", replies[0].Errors);
        else Assert.StartsWith(errors, replies[0].Errors);
        Assert.Equal((0, ""), (replies[1].ExitCode, replies[1].Errors));
        // Each answer carries the process's CPU so far and its JIT's time so far: never less at a later answer.
        Assert.True(replies[1].CpuSeconds > 0 && replies[1].JitSeconds > 0, $"the good run's answer: {replies[1]}");
        Assert.True(replies[1].CpuSeconds >= replies[0].CpuSeconds && replies[1].JitSeconds >= replies[0].JitSeconds);
    }

    [Theory]
    [InlineData("missing", "could not run")]
    [InlineData("dies", "exit code 3: boom")]
    public void A_child_that_cannot_start_or_ends_without_answering_fails_every_run_and_the_table(string kind, string message)
    {
        var child = kind == "missing"
            ? new ChildCommand(Path.Combine(m_dir, "no-such-game"), Array.Empty<string>())
            : new ChildCommand("/bin/sh", new[] { "-c", "echo boom >&2; exit 3" });
        var options = SimulateOptions.Parse(new[] { "--runs", "2", "--level-script", Script(), "--data-dir", m_dir, "--workers", "1" });
        var errors = new StringWriter();

        Assert.Equal(1, Simulator.Run(options, child, TextWriter.Null, errors));

        // Each run tried a child of its own: the one that failed the first is not handed the second.
        var lines = errors.ToString().Split('\n').Where(l => l.StartsWith("gulp-lane:", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, lines.Count);
        Assert.All(lines, l => Assert.Contains(message, l));
        Assert.StartsWith("gulp-lane: simulate: level 5 run 2: ", lines[^1]);
        Assert.DoesNotContain(Directory.GetDirectories(m_dir), d => Path.GetFileName(d).StartsWith("gulp-lane-simulate", StringComparison.Ordinal));
    }

    private static List<RunBatch.RunReply> Batch(string first, string second, out int exitCode)
    {
        var command = SimulateTool.GameIn(AppContext.BaseDirectory);
        var info = command.StartInfo(new[] { "--batch" });
        info.RedirectStandardInput = true;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardInput.WriteLine(first);
        p.StandardInput.WriteLine(second);
        p.StandardInput.Close();
        var replies = new List<RunBatch.RunReply>();
        while (p.StandardOutput.ReadLine() is { } line) replies.Add(RunBatch.ParseReply(line) ?? throw new Xunit.Sdk.XunitException($"not a reply: {line}"));
        p.WaitForExit();
        Assert.Equal("", stderr.GetAwaiter().GetResult());
        exitCode = p.ExitCode;
        return replies;
    }
}
