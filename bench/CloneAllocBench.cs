using System.Numerics;
using Platform;

namespace Bench;

/// <summary>
/// "clone-alloc": bytes one group clone allocates, in the real game scene on the first shipped level's templates.
/// Per group: the whole clone as the track makes it (placed and switched on), then its parts: the objects and
/// components as constructed, their fields copied, and what placing and switching on adds (creation hooks, the
/// light stand-ins' set, registration), and what switching the real pieces on later allocates. The first clone of each template compiles or looks up its copiers and is left out.
/// </summary>
public sealed class CloneAllocBench : ICustomBench
{
    public string Name => "clone-alloc";

    public int Run(string[] args)
    {
        using var driver = new GameBenchDriver(new HeadlessBackend(GameBenchDriver.DT), GameBenchDriver.ShippedScript, autoplay: false);
        for (int i = 0; i < 30; i++) driver.Frame();
        var roots = new List<SceneObject>();
        driver.Engine.Scenes.ActiveScene.GetRoots(roots);
        var track = roots.Select(r => r.GetComponent<VeggieSpawner>()).First(t => t != null)!;
        var templates = new List<SceneObject>();
        foreach (var t in track.LayoutTemplates)
            if (!templates.Contains(t)) templates.Add(t);
        Console.WriteLine($"{"template",-34} {"objects",7} {"comps",6} {"clone B",9} {"B/object",9} {"ctor B",8} {"copy B",8} {"rest B",8}");
        long allClone = 0, allObjects = 0;
        foreach (var template in templates)
        {
            var at = track.Transform.Position + new Vector3(0, 0, 500);
            SceneObject.DestroyImmediate(SceneObject.Instantiate(template, at, Quaternion.Identity, track.Transform));
            const int N = 5;
            long clone = 0;
            for (int i = 0; i < N; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                var made = SceneObject.Instantiate(template, at, Quaternion.Identity, track.Transform);
                clone += GC.GetAllocatedBytesForCurrentThread() - b0;
                SceneObject.DestroyImmediate(made);
            }
            clone /= N;
            var (objects, comps, ctor, copy) = Parts(template);
            allClone += clone;
            allObjects += objects;
            Console.WriteLine($"{template.Name,-34} {objects,7} {comps,6} {clone,9} {clone / objects,9} {ctor,8} {copy,8} {clone - ctor - copy,8}");
            {
                // The real pieces switched on, as at the hole's reach: bodies and colliders join physics.
                var made = SceneObject.Instantiate(template, at, Quaternion.Identity, track.Transform);
                var pieces = made.GetComponent<VoxelPrefab>()!.Pieces;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                foreach (var piece in pieces) piece.SceneObject.SetActive(true);
                long on = GC.GetAllocatedBytesForCurrentThread() - b0;
                b0 = GC.GetAllocatedBytesForCurrentThread();
                PhysicsWorld.Of(driver.Engine).Step(0.02f);
                long step = GC.GetAllocatedBytesForCurrentThread() - b0;
                Console.WriteLine($"{"",-34} its {pieces.Count} pieces switched on: {on} B ({on / Math.Max(1, pieces.Count)} B a piece; the first group's include the world's lists growing), the next step {step} B");
                SceneObject.DestroyImmediate(made);
            }
        }
        {
            // The pieces' light stand-ins are copies in one set on the group, not objects: what a set of 64 costs.
            var probe = SceneObject.CreateDetached("Probe");
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var set = probe.AddComponent<MeshInstances>();
            set.Reserve(64);
            long made = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine($"the light stand-ins (part of the group's rest): a set with room for 64 copies {made} B, {made / 64} B a piece");
            SceneObject.DestroyImmediate(probe);
        }
        Console.WriteLine($"all templates: {allClone} B for {allObjects} objects, {allClone / Math.Max(1, allObjects)} B/object");
        Console.WriteLine("constructed size by type (B, one each):");
        foreach (var (type, bytes) in s_typeBytes.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  {bytes,6}  {type}");
        return 0;
    }

    private static readonly Dictionary<string, long> s_typeBytes = new();

    // The template's objects and components constructed and copied on their own, outside the cloner.
    private static (int objects, int comps, long ctor, long copy) Parts(SceneObject template)
    {
        int objects = 0, comps = 0;
        long ctor = 0, copy = 0;
        var remap = new Remapper(Array.Empty<EngineObject>(), -1);
        void Walk(SceneObject src)
        {
            objects++;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var dst = SceneObject.CreateDetached(src.Name, src.ComponentCount);
            long made = GC.GetAllocatedBytesForCurrentThread() - b0;
            ctor += made;
            s_typeBytes[$"SceneObject + Transform ({src.ComponentCount} components)"] = made;
            for (int i = 0; i < src.ComponentCount; i++)
            {
                var sc = src.GetComponentAt(i);
                var tc = TypeCloner.For(sc.GetType());
                comps++;
                b0 = GC.GetAllocatedBytesForCurrentThread();
                var dc = tc.Create();
                made = GC.GetAllocatedBytesForCurrentThread() - b0;
                ctor += made;
                s_typeBytes[sc.GetType().Name] = made;
                b0 = GC.GetAllocatedBytesForCurrentThread();
                tc.Copy(sc, dc, remap);
                long copied = GC.GetAllocatedBytesForCurrentThread() - b0;
                copy += copied;
                s_typeBytes[sc.GetType().Name + " (copy)"] = copied;
            }
            for (int i = 0; i < src.Transform.ChildCount; i++) Walk(src.Transform.GetChild(i).SceneObject);
        }
        Walk(template);
        return (objects, comps, ctor, copy);
    }
}
