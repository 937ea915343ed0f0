using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;

namespace Game.Tests.Track;

/// <summary>A headless engine with a game manager on a given level script, and small group templates.</summary>
internal sealed class TrackFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public GameManager Manager = null!;

    public TrackFixture()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        Host = new HeadlessHost();
        var start = SceneObject.CreateDetached("StartScreen");
        start.AddComponent<RectTransform>();
        start.AddComponent<UI.Screen>();
        Host.Engine.Templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.START_SCREEN), start);
    }

    /// <summary>Starts the game manager; without a track template it builds no tracks of its own.</summary>
    public GameManager StartManager(string script, SceneObject? trackTemplate = null, float speed = 0f)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("GameManager");
        obj.SetActive(false);
        Manager = obj.AddComponent<GameManager>();
        Manager.m_canvas = canvas;
        Manager.m_veggieTrack = trackTemplate ?? SceneObject.CreateDetached("NoTrack");
        Manager.m_chunkData = script;
        obj.SetActive(true);
        Manager.CurrentMoveSpeed = speed;
        return Manager;
    }

    /// <summary>A group template: a root box of the given depth around its pivot.</summary>
    public static SceneObject Group(string name, float depth)
    {
        var root = SceneObject.CreateDetached(name);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, depth);
        box.Center = new Vector3(0f, 0.5f, 0f);
        return root;
    }

    /// <summary>A track template with good groups of depths 1 and 2, a bad group of depth 1.5 and a bomb of depth 0.5.</summary>
    public static SceneObject Track(int levels = 2)
    {
        var root = SceneObject.CreateDetached("TestTrack");
        var spawner = root.AddComponent<VeggieSpawner>();
        spawner.m_startOffset = new Vector3(0f, 0f, 20f);
        spawner.m_badPrefab = Group("Bad", 1.5f);
        spawner.m_bombPrefab = Group("Bomb", 0.5f);
        spawner.m_endAttach = new SceneObject("EndAttach", root.Transform);
        var sets = new LevelData[levels];
        for (int i = 0; i < levels; i++) sets[i] = new LevelData(new[] { Group("GoodA", 1f), Group("GoodB", 2f) });
        spawner.Levels = sets;
        return root;
    }

    public static string Script(string spawns) => "LEVEL 1\nTARGET 10\n" + spawns + "\nLEVEL 2\nTARGET 20\nSPAWN GOOD 1\n";

    public VeggieSpawner Spawn(SceneObject template, bool first = true, VeggieSpawner? partner = null)
    {
        var spawner = SceneObject.Instantiate(template).GetComponent<VeggieSpawner>()!;
        if (partner != null)
        {
            spawner.RegisterAltTrack(partner);
            partner.RegisterAltTrack(spawner);
        }
        spawner.Initialise(first);
        return spawner;
    }

    public void Dispose() => Host.Dispose();
}
