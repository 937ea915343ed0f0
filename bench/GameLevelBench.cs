/*
 * Plays levels one after another on the calling thread and prints a table row for each, then
 * totals. Run picks a script and a way of playing: the driver's own player, or a held pointer with
 * --held. Around each level it takes the driver's running counts, the thread's allocated bytes and
 * the collection counts, and prints the differences. A callback sums body counts over frames for
 * the closing physics line. A level that is not won in time ends the run with 1 and no totals.
 */
using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Bench;

/// <summary>
/// "game-level [--levels N] [--level-script FILE] [--held]": whole levels played headless on one thread by the
/// built-in player (skill 1) on the shipped levels, each from the win before to its own win (bombed attempts
/// included); wall time per simulated second, speed against real time, bytes allocated per frame, collections.
/// With --held, a pointer held open plays a script of all-good levels instead.
/// </summary>
public sealed class GameLevelBench : ICustomBench
{
    public string Name => "game-level";

    public int Run(string[] args)
    {
        int levels = 5;
        string? scriptFile = null;
        bool held = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The value must be plain digits above zero; anything else, such as "--levels 0",
            // falls to the usage error.
            if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) { levels = n; i++; }
            else if (args[i] == "--level-script" && i + 1 < args.Length) scriptFile = args[++i];
            else if (args[i] == "--held") held = true;
            else
            {
                Console.Error.WriteLine("usage: game-level [--levels N] [--level-script FILE] [--held]");
                return 1;
            }
        }
        // A script file wins over --held for what is played, but --held still decides how: the
        // pointer plays the file's levels.
        string script = scriptFile is not null ? LevelScriptFile.Load(scriptFile) : held ? GameBenchDriver.EasyScript() : GameBenchDriver.ShippedScript;
        using var driver = new GameBenchDriver(new HeadlessBackend(GameBenchDriver.DT), script, autoplay: !held);
        var physics = PhysicsWorld.Of(driver.Engine);
        long bodySum = 0, activeSum = 0;
        driver.AfterFrame = _ =>
        {
            bodySum += physics.BodyCount;
            activeSum += physics.ActiveBodyCount;
        };
        Console.WriteLine($"headless, one thread, {(scriptFile ?? (held ? "all-good script" : "shipped levels"))}, {(held ? "hole held open" : "built-in player, skill 1")}; one row per level won");
        Console.WriteLine("level  bombs  frames  sim s   wall ms  ms/sim s  x real time  B/frame  gen0  gen1  gen2");
        double totalWall = 0, totalSim = 0;
        long totalBytes = 0;
        int totalFrames = 0, totalGen0 = 0;
        // With the built-in player off, the first run has to be started here. It happens before
        // the first baseline, so its frames are in no row.
        if (held && !driver.StartRun()) return Fail("the first run did not start");
        for (int level = 0; level < levels; level++)
        {
            // The driver and the runtime keep running totals, so a row is the difference from
            // these baselines. The byte count covers this thread alone, which suits a
            // single-threaded run.
            int frames0 = driver.FramesRun, bombs0 = driver.Bombs;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            var watch = Stopwatch.StartNew();
            if (held)
            {
                if (!driver.HoldUntilWon()) return Fail($"level {level + 1} was not won within two minutes");
                // Starting the next run falls inside this level's time, frames and bytes.
                if (!driver.StartRun()) return Fail($"no start screen after level {level + 1}");
            }
            else if (!driver.AutoplayUntilWon()) return Fail($"level {level + 1} was not won within ten simulated minutes");
            // The clock and the byte count are read before the row is formatted, so printing is
            // not charged to the level.
            double wall = watch.Elapsed.TotalMilliseconds;
            int frames = driver.FramesRun - frames0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double sim = frames * (double)GameBenchDriver.DT;
            int d0 = GC.CollectionCount(0) - g0;
            // With 60 simulated seconds played in 1500 ms of wall time, the row shows 1500 / 60 =
            // 25 ms per simulated second and 60 * 1000 / 1500 = 40 times real time. The runtime's
            // gen 0 count includes collections of the older generations.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level + 1,5}  {driver.Bombs - bombs0,5}  {frames,6}  {sim,5:0.0}  {wall,8:0.0}  {wall / sim,8:0.00}  {sim * 1000 / wall,11:0}  {bytes / (double)frames,7:0}  {d0,4}  {GC.CollectionCount(1) - g1,4}  {GC.CollectionCount(2) - g2,4}"));
            totalWall += wall;
            totalSim += sim;
            totalBytes += bytes;
            totalFrames += frames;
            totalGen0 += d0;
        }
        // The rates come from the summed times and are not averages of the rows. Six gen 0
        // collections in 120 simulated seconds print as 3.0 per minute.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all    {driver.Bombs,5}  {totalFrames,6}  {totalSim,5:0.0}  {totalWall,8:0.0}  {totalWall / totalSim,8:0.00}  {totalSim * 1000 / totalWall,11:0}  {totalBytes / (double)totalFrames,7:0}  gen0 per minute of play: {totalGen0 / (totalSim / 60):0.0}"));
        // The sums also take in frames outside the rows, such as those of the first held start, so
        // they are divided by the driver's own frame count and not by totalFrames.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics, mean over frames: {bodySum / (double)driver.FramesRun:0} bodies, {activeSum / (double)driver.FramesRun:0} awake; settings keys stored: {driver.Engine.Settings.Count}; errors logged: {GameLog.ErrorCount}"));
        return GameLog.ErrorCount == 0 ? 0 : 1;
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine($"game-level: {why}");
        return 1;
    }
}
