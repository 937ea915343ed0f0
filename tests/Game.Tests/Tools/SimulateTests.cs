namespace Game.Tests.Tools;

/// <summary>The designer's table, played for real by child processes of the built game.</summary>
public sealed class SimulateTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test instances apart, so files left by one cannot be taken for another's.
    /// </summary>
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
        // Fails here with the path, rather than later with a child process that could not start.
        Assert.True(File.Exists(dll), $"the built game is missing at {dll}");
        return ChildCommand.ForDll(dll);
    }

    [Fact]
    public void Every_level_of_a_five_level_script_gets_a_row_in_the_table_and_the_csv()
    {
        string script = Path.Combine(m_dir, "levels.txt");
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET {10 * i}\nSPAWN GOOD 3\nSPAWN BAD\nSPAWN GOOD 3\n")));
        string csv = Path.Combine(m_dir, "table.csv");
        var options = GameOptions.Parse(new[] { "simulate", "--runs", "2", "--seed", "4", "--level-script", script, "--csv", csv, "--data-dir", m_dir });
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = Simulator.Run(options, Game(), output, errors);

        Assert.True(code == 0, $"simulate failed:\n{errors}\n{output}");
        var rows = output.ToString().Split('\n').Where(l => l.Length > 6 && char.IsDigit(l.TrimStart()[0]) && !l.Contains("runs")).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, rows.Select(r => int.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[0])));
        Assert.Equal(new[] { 10, 20, 30, 40, 50 }, rows.Select(r => int.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])));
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
}
