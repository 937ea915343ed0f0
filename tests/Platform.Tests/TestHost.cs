using Platform;

namespace Platform.Tests;

/// <summary>Tests that seed or read the one process-wide random generator run alone, after the parallel ones.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SharedRandom
{
    public const string NAME = "Shared random generator";
}

/// <summary>A headless engine for one test, stepped by hand (each test's engine runs on its own thread).</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string? dataDir = null, int seed = 1)
    {
        GameLog.Clear();
        Backend = new HeadlessBackend();
        Engine = new Engine(Backend, new EngineOptions { DataDir = dataDir, InMemory = dataDir is null, Seed = seed });
    }

    public HeadlessBackend Backend { get; }
    public Engine Engine { get; }

    public void Step(float dt = 1f / 60f) => Engine.Frame(dt);

    public void Steps(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(dt);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string>? Journal;
    public string Tag = "r";
    public Action<Recorder>? OnCreateAction;
    public Action<Recorder>? OnUpdateAction;

    private void Log(string what) => Journal?.Add($"{Tag}:{what}");

    protected internal override void OnCreate() { Log("create"); OnCreateAction?.Invoke(this); }
    protected internal override void OnEnable() => Log("enable");
    protected internal override void OnStart() => Log("start");
    protected internal override void Update() { Log("update"); OnUpdateAction?.Invoke(this); }
    protected internal override void FixedUpdate() => Log("fixed");
    protected internal override void LateUpdate() => Log("late");
    protected internal override void OnDisable() => Log("disable");
    protected internal override void OnDestroy() => Log("destroy");
}
