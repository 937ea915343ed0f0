using System.Numerics;
using Platform;

namespace Platform.Tests;

public class EnginesSideBySideTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed record Seen(int Updates, bool CubeFell, float ViewWidth, int Cameras, int Errors, bool HasTheOthersLine, int ErrorsAfterwards = 0);

    // One engine's run: its own layer matrix, window size, camera, clones and log lines.
    private static Seen Run(int id, Barrier together)
    {
        GameLog.Clear();
        GameLog.Error($"before engine {id}");
        Seen seen;
        using (var engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true }))
        {
            const int CUBE = 9, GROUND = 10;
            if (id == 1) Physics.IgnoreLayerCollision(CUBE, GROUND);
            Screen.SetSize(id == 1 ? new Vector2(1080, 1920) : new Vector2(540, 960));
            new SceneObject("cam").AddComponent<Camera>();
            PhysicsScene.Ground().Layer = GROUND;
            var (cube, _) = PhysicsScene.Cube("Cube", new Vector3(0, 1, 0));
            cube.Layer = CUBE;
            var template = SceneObject.CreateDetached("t");
            template.AddComponent<Counter>();
            for (int i = 0; i < 3 + id; i++) SceneObject.Instantiate(template);
            GameLog.Error($"engine {id} line");

            together.SignalAndWait(); // both engines exist and step at once from here
            for (int f = 0; f < 120; f++)
            {
                engine.Frame(0.02f);
                if (f % 20 == 0) together.SignalAndWait();
            }
            seen = new Seen(
                Updates: FindCounters(engine).Sum(c => c.Updates),
                CubeFell: cube.Transform.Position.Y < -1f,
                ViewWidth: Screen.View.Width,
                Cameras: engine.Render.Cameras.Count,
                Errors: GameLog.ErrorCount,
                HasTheOthersLine: GameLog.Count(LogLevel.Error, $"engine {3 - id} line") > 0);
        }
        // The engine's lines are the thread's again once it is gone.
        return seen with { ErrorsAfterwards = GameLog.ErrorCount };
    }

    private static IEnumerable<Counter> FindCounters(Engine engine)
    {
        var roots = new List<SceneObject>();
        engine.Scenes.ActiveScene.GetRoots(roots);
        foreach (var root in roots)
            if (root.GetComponent<Counter>() is { } c) yield return c;
    }

    [Fact]
    public void Two_engines_on_two_threads_keep_their_own_physics_layers_screen_cameras_clones_and_log()
    {
        using var together = new Barrier(2);
        var results = new Seen[3];
        var threads = new[] { 1, 2 }.Select(id => new Thread(() => results[id] = Run(id, together))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        // Engine 1 let its cube fall through its ground; engine 2 did not.
        Assert.True(results[1].CubeFell);
        Assert.False(results[2].CubeFell);
        Assert.Equal(4 * 120, results[1].Updates);
        Assert.Equal(5 * 120, results[2].Updates);
        Assert.Equal(1080f, results[1].ViewWidth);
        Assert.Equal(540f, results[2].ViewWidth);
        Assert.All(results.Skip(1), r => Assert.Equal(1, r.Cameras));
        // Each log holds its thread's line from before the engine and its own line, not the other's,
        // and hands both back to the thread when the engine is disposed.
        Assert.All(results.Skip(1), r => Assert.Equal((2, 2), (r.Errors, r.ErrorsAfterwards)));
        Assert.All(results.Skip(1), r => Assert.False(r.HasTheOthersLine));
    }
}
