/*
 * Plays the whole game headless through GameBenchDriver and sorts the bytes of each frame in play
 * into steady, switching or changing frames. The driver calls the AfterFrame callback once per
 * frame, and the callback compares the live object, body and collider counts with those of the
 * last frame it counted. The level loop only drives the game and sets inLevel and levelNow, which
 * the callback reads to know whether and how to count. AllocationTypes listens to the runtime's
 * own allocation samples beside this. The report is made at the end from the sorted lists and
 * sums.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Platform;

namespace Bench;

/// <summary>
/// "game-alloc [--levels N] [--level-script FILE] [--autoplay]": bytes allocated per frame in play, headless
/// (the hole held open on all-good levels, or the built-in player on the shipped ones, every frame counted). Frames in
/// which no object is made or destroyed and no body or collider switches on or off are steady play; the others lay out
/// tracks, switch a group's real pieces on or caught ones off, bring the finish in or change screens. Also names the
/// types the runtime sampled allocating (about one sample per 100 KB) while the run was on.
/// </summary>
public sealed class GameAllocBench : ICustomBench
{
    public string Name => "game-alloc";

    public int Run(string[] args)
    {
        int levels = 3;
        string? scriptFile = null;
        bool autoplay = false;
        for (int i = 0; i < args.Length; i++)
        {
            // NumberStyles.None refuses signs and spaces. A missing, zero or unreadable number
            // fails this test and falls through to the usage message with exit code 1.
            if (args[i] == "--levels" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) { levels = n; i++; }
            else if (args[i] == "--level-script" && i + 1 < args.Length) scriptFile = args[++i];
            else if (args[i] == "--autoplay") autoplay = true;
            else
            {
                Console.Error.WriteLine("usage: game-alloc [--levels N] [--level-script FILE] [--autoplay]");
                return 1;
            }
        }
        // A script file wins over both defaults, with or without --autoplay.
        string script = scriptFile is not null ? LevelScriptFile.Load(scriptFile) : autoplay ? GameBenchDriver.ShippedScript : GameBenchDriver.EasyScript();
        using var driver = new GameBenchDriver(new HeadlessBackend(GameBenchDriver.DT), script, autoplay);
        // Only the held pointer needs this start; the built-in player is left to get through the
        // start screen itself. AfterFrame is not set yet, so these frames go uncounted.
        if (!autoplay && !driver.StartRun()) return 1;

        // Room for 65,536 frames, about 18 minutes at 60 frames a second, before the list has to
        // grow.
        var steady = new List<long>(1 << 16);
        long worstBytes = 0, warmWorstBytes = 0;
        double worstMs = 0, warmWorstMs = 0;
        int levelNow = 0;
        var frameMs = new List<double>(1 << 16);
        var physics = PhysicsWorld.Of(driver.Engine);
        long changingBytes = 0, switchingBytes = 0;
        // The starting counts give the first counted frame something to be compared with.
        int changingFrames = 0, switchingFrames = 0, lastObjects = driver.Engine.Scenes.CountObjects();
        int lastBodies = physics.RigidBodyCount, lastColliders = physics.ColliderCount;
        bool inLevel = false;
        // The driver fixes LastFrameBytes and the time before it calls this, so what the counting
        // itself allocates is not charged to the frame being counted.
        driver.AfterFrame = ms =>
        {
            if (!inLevel) return;
            worstBytes = Math.Max(worstBytes, driver.LastFrameBytes);
            worstMs = Math.Max(worstMs, ms);
            // With --levels 1 this never holds, and both warm figures are reported as 0.
            if (levelNow > 0)
            {
                // After the first level: start-up's compiling and first clones are behind.
                warmWorstBytes = Math.Max(warmWorstBytes, driver.LastFrameBytes);
                warmWorstMs = Math.Max(warmWorstMs, ms);
            }
            frameMs.Add(ms);
            int objects = driver.Engine.Scenes.CountObjects();
            int bodies = physics.RigidBodyCount, colliders = physics.ColliderCount;
            // The object count is tested first, so each frame lands in exactly one group. If
            // objects go from 200 to 203 and bodies from 40 to 43 in one frame, its bytes go to
            // the changing frames and not to the switching ones.
            if (objects != lastObjects)
            {
                changingBytes += driver.LastFrameBytes;
                changingFrames++;
            }
            else if (bodies != lastBodies || colliders != lastColliders)
            {
                switchingBytes += driver.LastFrameBytes;
                switchingFrames++;
            }
            else steady.Add(driver.LastFrameBytes);
            lastObjects = objects;
            lastBodies = bodies;
            lastColliders = colliders;
        };
        // Both baselines are taken together, so collections and simulated minutes cover the same
        // span, including the screens between levels that the byte figures leave out in held play.
        int gen0 = GC.CollectionCount(0);
        int frames0 = driver.FramesRun;
        using var ticks = new AllocationTypes();
        for (int level = 0; level < levels; level++)
        {
            inLevel = true;
            levelNow = level;
            if (autoplay)
            {
                if (!driver.AutoplayUntilWon()) return 1;
                // Skips the lines that clear inLevel: the built-in player goes through the screens
                // between levels by itself, and those frames are counted too.
                continue;
            }
            if (!driver.HoldUntilWon()) return 1;
            // Cleared before StartRun, so the level-complete card and the start screen stay out of
            // the held-open figures.
            inLevel = false;
            if (!driver.StartRun()) return 1;
        }
        // Simulated time, not wall time: 7,200 frames of 1/60 s make 2 minutes, however quickly
        // they ran.
        double minutes = (driver.FramesRun - frames0) * (double)GameBenchDriver.DT / 60;
        // The median, p99 and worst are read by position, so the list must be sorted first. With
        // 200 frames they are entries 100, 198 and 199.
        steady.Sort();
        int zero = steady.Count(b => b == 0);
        long steadySum = steady.Sum();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"headless, {levels} levels {(autoplay ? "by the built-in player" : "held open")}; frames in play: {steady.Count + changingFrames + switchingFrames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady frames (no object made or destroyed, no body or collider switched on or off): {steady.Count}, {zero} allocate nothing, mean {steadySum / (double)Math.Max(1, steady.Count):0.0} B/frame, median {steady[steady.Count / 2]} B, p99 {steady[(int)(steady.Count * 0.99)]} B, worst {steady[^1]} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames that switch bodies or colliders on or off: {switchingFrames}, mean {switchingBytes / (double)Math.Max(1, switchingFrames):0} B/frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames that add or remove objects: {changingFrames}, mean {changingBytes / (double)Math.Max(1, changingFrames):0} B/frame"));
        frameMs.Sort();
        long allBytes = steadySum + switchingBytes + changingBytes;
        int allFrames = steady.Count + changingFrames + switchingFrames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all frames in play: mean {allBytes / (double)Math.Max(1, allFrames):0} B/frame, worst {worstBytes} B; frame time median {frameMs[frameMs.Count / 2]:0.00} ms, p99 {frameMs[(int)(frameMs.Count * 0.99)]:0.00} ms, worst {worstMs:0.00} ms; after the first level worst {warmWorstBytes} B, {warmWorstMs:0.00} ms"));
        if (GameManager.Instance?.Groups is { } pool)
            Console.WriteLine($"group pool: {pool.CreatedCount} groups cloned, {pool.ReusedCount} laid out again, {pool.IdleCount} idle at the end");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gen0 collections: {GC.CollectionCount(0) - gen0} in {minutes:0.00} minutes of simulated play ({(GC.CollectionCount(0) - gen0) / minutes:0.0} per minute)"));
        Console.WriteLine("sampled allocating types (whole run, samples of ~100 KB):");
        foreach (var (type, count) in ticks.Top(25)) Console.WriteLine($"  {count,5}  {type}");
        return 0;
    }

    /// <summary>Counts the runtime's allocation samples by type name.</summary>
    private sealed class AllocationTypes : EventListener
    {
        /// <summary>
        /// Guarded by its own lock, because events can arrive on other threads while Top reads. The
        /// initializer runs before the base constructor, which may already call the overrides
        /// below.
        /// </summary>
        private readonly Dictionary<string, int> m_counts = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The base class reports every event source in the process, including those that
            // existed before the listener, so the runtime's is picked by name.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            // Payload values stand in the same order as their names, so the position is looked up
            // by name and does not depend on the event's version.
            int i = e.PayloadNames!.IndexOf("TypeName");
            if (i < 0) return;
            string type = e.Payload[i] as string ?? "?";
            lock (m_counts) m_counts[type] = m_counts.GetValueOrDefault(type) + 1;
        }

        public List<(string, int)> Top(int n)
        {
            // ToList runs the query while the lock is held; returning the lazy query would read
            // the dictionary after its release.
            lock (m_counts) return m_counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
        }
    }
}
