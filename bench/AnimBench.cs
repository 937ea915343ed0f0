/*
 * Times the animator pass alone by calling the module's OnAfterUpdate directly, so engine frames,
 * physics and drawing stay out of the figure. Run builds one looping clip and one controller,
 * shares them among 200 objects, and runs the same loop twice: first untimed, then between a
 * stopwatch and this thread's allocation counter. The Beat components receive the clip's event.
 */
using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>Cost of the animator pass: 200 animators looping a clip on position, scale and rotation with an event per pass.</summary>
public sealed class AnimBench : ICustomBench
{
    private const int ANIMATORS = 200;
    private const int WARMUP = 300;
    private const int FRAMES = 5000;

    public string Name => "anim";

    private sealed class Beat : Component
    {
        public int Count;
        public void OnBeat() => Count++;
    }

    public int Run(string[] args)
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true, Seed = 1 });
        var clip = new AnimationClip("Bob") { Length = 0.5f, Loop = true }
            .SetCurve<Transform>("", "localPosition.x", AnimationCurve.EaseInOut(0f, 0f, 0.5f, 1f))
            .SetCurve<Transform>("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 0.5f, 2f))
            .SetCurve<Transform>("", "localPosition.z", AnimationCurve.Constant(0f, 0.5f, 3f))
            .SetCurve<Transform>("", "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 1.2f), new Keyframe(0.5f, 1f)))
            .SetCurve<Transform>("Child", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 0.5f, 180f))
            .AddEvent(0.25f, "OnBeat");
        var controller = new AnimatorController();
        controller.AddState("Bob", clip);
        var beats = new List<Beat>();
        for (int i = 0; i < ANIMATORS; i++)
        {
            var obj = new SceneObject("a" + i);
            // The rotation curve in the clip addresses the path "Child", so each animated object
            // needs a child of exactly this name.
            _ = new SceneObject("Child", obj.Transform);
            beats.Add(obj.AddComponent<Beat>());
            obj.AddComponent<Animator>().Controller = controller;
        }
        var module = AnimatorModule.Of(engine);
        const float DT = 1f / 60f;
        // 300 passes of 1/60 s play 5 s, ten rounds of the 0.5 s clip, so first-use costs fall
        // before the measurement.
        for (int i = 0; i < WARMUP; i++) module.OnAfterUpdate(DT, DT);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FRAMES; i++) module.OnAfterUpdate(DT, DT);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double nsPerFrame = watch.Elapsed.TotalNanoseconds / FRAMES;
        // The event total includes the warm-up, because the counters are not reset. The 5 is
        // written by hand and must follow the number of SetCurve calls above.
        Console.WriteLine($"animators: {module.Count}, frames: {FRAMES}, curves per animator: 5, events fired: {beats.Sum(b => b.Count)}");
        Console.WriteLine($"animator pass: {nsPerFrame / 1000:F1} us per frame, {nsPerFrame / ANIMATORS:F0} ns per animator");
        Console.WriteLine($"allocated: {(double)allocated / FRAMES:F1} bytes per frame");
        return 0;
    }
}
