/*
 * Runs the hole and its world content without a window so tests can step frames and read what
 * happened. The constructor clears shared state, registers screen and world templates, brings up
 * the manager, builds the hole and takes one step. Handlers on the static gameplay events then
 * record eaten pieces, drains, resets and level completions in public fields that tests read after
 * stepping. Dispose must run, because those subscriptions and the static counting flag outlive the
 * instance.
 */
using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;

namespace Game.Tests.Hole;

/// <summary>The real world content in a headless engine at 60 frames per second, with a game manager that builds no tracks.</summary>
public sealed class WorldFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly PlayerHole Hole;
    public readonly GameManager Manager;
    public readonly List<(bool Positive, float Damage)> Eaten = new();
    public int Drains;
    public int Resets;
    public int LevelCompletes;

    public WorldFixture()
    {
        // Statics carry over from the previous test, so they are reset before the host exists and
        // anything can read them.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        WorldObject.CanTriggerDeduction = true;
        Host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 3 });
        var templates = Host.Engine.Templates;
        foreach (var id in new[] { GameScreenManager.ScreenID.START_SCREEN, GameScreenManager.ScreenID.LEVEL_COMPLETE })
        {
            var screen = SceneObject.CreateDetached(id.ToString());
            screen.AddComponent<RectTransform>();
            screen.AddComponent<UI.Screen>();
            templates.Register(GameScreenManager.GetScreenName(id), screen);
        }
        WorldContent.RegisterTemplates(templates);

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var gmObject = new SceneObject("GameManager");
        // The object stays inactive while its fields are filled in, so the manager comes alive
        // with its canvas, empty track and one-level script already set.
        gmObject.SetActive(false);
        Manager = gmObject.AddComponent<GameManager>();
        Manager.m_canvas = canvas;
        Manager.m_veggieTrack = SceneObject.CreateDetached("EmptyTrack");
        Manager.m_chunkData = "LEVEL 1\nTARGET 10\n";
        gmObject.SetActive(true);

        Hole = WorldContent.BuildWorld(Host.Engine.Scenes.ActiveScene);
        GameplayEvents.BlockAteEvent += OnEaten;
        GameplayEvents.IdleComboDrainEvent += OnDrain;
        GameplayEvents.ResetGameScreenEvent += OnReset;
        GameplayEvents.LevelComplete += OnLevelComplete;
        Host.Step();
    }

    private void OnEaten(bool positive, float damage) => Eaten.Add((positive, damage));
    private void OnDrain() => Drains++;
    private void OnReset() => Resets++;
    private void OnLevelComplete() => LevelCompletes++;

    public SphereCheck Trigger => Hole.m_sphereCheck!;

    /// <summary>Starts the run and holds the hole open until it is fully open.</summary>
    public void StartHeld()
    {
        GameplayEvents.SendGameStartedEvent();
        Host.Backend.Press();
        // Thirty steps are half a second at 60 frames per second; the pointer stays pressed
        // afterwards, so the hole remains open.
        Host.Steps(30);
    }

    /// <summary>Clones a group template at a world position, as a track would.</summary>
    public VoxelPrefab Group(string path, Vector3 position)
    {
        var template = Host.Engine.Templates.Load(path) ?? throw new InvalidOperationException($"no template {path}");
        var group = SceneObject.Instantiate(template, position, Quaternion.Identity);
        return group.GetComponent<VoxelPrefab>()!;
    }

    public void Dispose()
    {
        // The events are static: a handler left behind would keep this fixture reachable and go on
        // counting during later tests.
        GameplayEvents.BlockAteEvent -= OnEaten;
        GameplayEvents.IdleComboDrainEvent -= OnDrain;
        GameplayEvents.ResetGameScreenEvent -= OnReset;
        GameplayEvents.LevelComplete -= OnLevelComplete;
        Host.Dispose();
        // A test or an eaten bad piece may have left this static flag false, which would stop
        // pieces counting in the next test.
        WorldObject.CanTriggerDeduction = true;
    }
}
