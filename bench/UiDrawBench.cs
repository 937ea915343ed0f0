/*
 * Measures what one UI frame costs in time and managed memory. Run fills a canvas with a fixed mix
 * of images and labels, plays 60 unmeasured frames, then times each measured frame and prints the
 * sorted results with the allocation totals. The scene does not change between frames, so the
 * figures describe steady drawing, not building. Without a display it returns 2 and measures
 * nothing.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;
using UI;

namespace Bench;

/// <summary>"ui-draw [FRAMES] [empty]": frame time and managed bytes allocated per frame for a canvas of 200 texts and 200 images (needs a display: xvfb-run -a).</summary>
public sealed class UiDrawBench : ICustomBench
{
    public string Name => "ui-draw";

    public int Run(string[] args)
    {
        // A missing, unreadable or non-positive count becomes 600, so there is at least one time
        // to report. "empty" is read only as the second argument, so a frame count must come
        // before it.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 600;
        int count = args.Length > 1 && args[1] == "empty" ? 0 : 200; // "empty": the window's own cost, for comparison
        DesktopBackend backend;
        try
        {
            // With vsync on, the times would include waiting for the display.
            backend = new DesktopBackend(540, 960, vsync: false, targetFps: 0);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"ui-draw: {e.Message} (run it under xvfb-run -a)");
            return 2;
        }
        using var engine = new Engine(backend, new EngineOptions { InMemory = true, TargetFrameRate = 0 });
        var canvas = UiBuild.MakeCanvas();
        var root = canvas.Transform;
        var ring = Sprite.Ring(64, 10);
        var colors = new[] { "#41E0A3", "#5DF588", "#FFE978", "#F79048", "#F75320", "#FF006D" };
        for (int i = 0; i < count; i++)
        {
            // Ten columns by twenty rows. Item 137 is column 7, row 13, at (374, -621); the last
            // cell ends at 528 across and 947 down.
            int col = i % 10, row = i / 10;
            var pos = new Vector2(10 + col * 52, -10 - row * 47);
            var img = UiBuild.Box(root, $"Img{i}", new Vector2(0f, 1f), pos + new Vector2(25, -22), new Vector2(50, 44),
                ColorUtility.ParseHtmlString(colors[i % colors.Length]), i % 3 == 0 ? 8 : 0);
            // Of every four images one is a radial ring, one a partial fill and two are plain, so
            // several drawing paths are covered. Ring amounts run from 1/8 to 7/8, never empty or
            // full.
            if (i % 4 == 1)
            {
                img.Sprite = ring;
                img.Type = ImageType.Filled;
                img.FillMethod = FillMethod.Radial360;
                img.FillAmount = (i % 7 + 1) / 8f;
            }
            else if (i % 4 == 2)
            {
                img.Type = ImageType.Filled;
                img.FillAmount = 0.6f;
            }
            UiBuild.Label(root, $"Txt{i}", i % 5 == 0 ? $"<b>x{i % 6 + 1}</b> <color=#FFFFFF80>{i}</color>" : $"Item {i}", 12 + i % 4 * 2,
                new Vector2(0f, 1f), pos + new Vector2(25, -22), new Vector2(50, 44), color: Color.Black);
        }

        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f); // warm up: font, sprite upload, layouts, JIT

        var times = new double[frames];
        // Clears the garbage of set-up and warm-up, so it does not trigger a collection in the
        // measured part. The baselines are read afterwards to leave this collection out.
        GC.Collect();
        long gcBefore = GC.CollectionCount(0);
        // Counts this thread only; allocations on worker threads do not show in the result.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            engine.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        long gcs = GC.CollectionCount(0) - gcBefore;
        // Sorting in place loses the frame order but turns percentiles into plain indexes: with
        // 600 frames the median is times[300] and p95 is times[570].
        Array.Sort(times);
        Console.WriteLine($"ui-draw: {count} texts + {count} images, {frames} frames (software GL under Xvfb, no vsync)");
        Console.WriteLine($"  frame time: median {times[frames / 2]:F3} ms, p95 {times[(int)(frames * 0.95)]:F3} ms, min {times[0]:F3} ms");
        Console.WriteLine($"  allocated: {bytes} bytes in {frames} frames = {(double)bytes / frames:F1} bytes/frame; gen0 collections {gcs}");
        return 0;
    }
}
