using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Bench;

/// <summary>
/// "physics-scene [GROUPS ... | shipped]": the game's own scene (real content, headless, one thread) played by the
/// built-in player, with levels of GROUPS good groups, a bad one and GROUPS good ones again (default 4, 16 and 64),
/// or the shipped levels. Per fixed step: our layer's share (the sync before the step, poses, triggers, and the
/// pass after the frame's updates) against Jitter's own step, and the bodies in play.
/// </summary>
public sealed class PhysicsSceneBench : ICustomBench
{
    private const int WARM_FRAMES = 120;
    private const int FRAMES = 1800;
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    public string Name => "physics-scene";

    public int Run(string[] args)
    {
        var sizes = args.Length > 0 ? args : new[] { "4", "16", "64" };
        if (sizes.Any(a => a != "shipped" && !int.TryParse(a, NumberStyles.None, s_c, out _)))
        {
            Console.Error.WriteLine("usage: physics-scene [GROUPS ... | shipped]");
            return 1;
        }
        // The game's managers are one per process: each row runs in a child of this bench.
        if (sizes.Length > 1) return RunChildren(sizes);
        string script = sizes[0] == "shipped"
            ? GameBenchDriver.ShippedScript
            : string.Concat(Enumerable.Range(1, GameBenchDriver.LEVELS_IN_EASY_SCRIPT)
                .Select(i => $"LEVEL {i}\nTARGET 100000\nSPAWN GOOD {sizes[0]} {sizes[0]}\nSPAWN BAD\nSPAWN GOOD {sizes[0]} {sizes[0]}\n"));
        using var driver = new GameBenchDriver(new HeadlessBackend(GameBenchDriver.DT), script, autoplay: true);
        var physics = PhysicsWorld.Of(driver.Engine);
        for (int i = 0; i < WARM_FRAMES; i++) driver.Frame();
        double step = 0, jitter = 0, after = 0;
        long bodies = 0, awake = 0, parked = 0;
        int steps = 0, frames = 0;
        long stepsBefore = physics.StepCount;
        driver.AfterFrame = _ =>
        {
            frames++;
            after += physics.LastAfterUpdateMilliseconds;
            if (physics.StepCount == stepsBefore) return; // no fixed step in this frame
            stepsBefore = physics.StepCount;
            step += physics.LastStepMilliseconds;
            jitter += physics.LastJitterMilliseconds;
            bodies += physics.BodyCount;
            awake += physics.ActiveBodyCount;
            parked += physics.ParkedBodyCount;
            steps++;
        };
        for (int i = 0; i < FRAMES; i++) driver.Frame();
        driver.AfterFrame = null;
        double ours = (step - jitter + after) / steps;
        Console.WriteLine($"headless, one thread, built-in player (skill 1); {FRAMES} frames after {WARM_FRAMES} of warm-up per row; ms per fixed step");
        Console.WriteLine("  groups  bodies  awake  parked  jitter ms  ours ms  ours/jitter");
        Console.WriteLine(string.Create(s_c, $"{sizes[0],8}  {(double)bodies / steps,6:0}  {(double)awake / steps,5:0}  {(double)parked / steps,6:0}  {jitter / steps,9:0.0000}  {ours,7:0.0000}  {ours / (jitter / steps),10:0.00}x"));
        return 0;
    }

    private int RunChildren(string[] sizes)
    {
        string exe = Environment.ProcessPath!;
        var prefix = Path.GetFileNameWithoutExtension(exe) == "dotnet" ? new[] { typeof(PhysicsSceneBench).Assembly.Location } : Array.Empty<string>();
        var rows = new List<string[]>();
        foreach (var size in sizes)
        {
            var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in prefix) info.ArgumentList.Add(a);
            info.ArgumentList.Add(Name);
            info.ArgumentList.Add(size);
            using var p = Process.Start(info)!;
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit();
            if (p.ExitCode != 0 || lines.Length < 3) return p.ExitCode != 0 ? p.ExitCode : 1;
            if (rows.Count == 0)
            {
                Console.WriteLine(lines[0]);
                Console.WriteLine(lines[1]);
            }
            Console.WriteLine(lines[2]);
            rows.Add(lines[2].Split(' ', StringSplitOptions.RemoveEmptyEntries));
        }
        double P(int row, int column) => double.Parse(rows[row][column].TrimEnd('x'), s_c);
        for (int i = 1; i < rows.Count; i++)
        {
            Console.WriteLine(string.Create(s_c,
                $"from {sizes[0]} to {sizes[i]}: bodies x{P(i, 1) / P(0, 1):0.00}, awake x{P(i, 2) / P(0, 2):0.00}, Jitter x{P(i, 4) / P(0, 4):0.00}, ours x{P(i, 5) / P(0, 5):0.00}"));
        }
        return 0;
    }
}
