using System.Numerics;
using Platform;
using ZQGameplay;
using static Showcase.ShowcaseUi;

namespace Showcase;

/// <summary>
/// Runs the showcase's scenes one at a time in one window: each is an engine scene of its own name, so
/// switching unloads everything the last one made. A tab per scene along the top switches (after the
/// frame, never inside the click), and a caption along the bottom says what the open scene shows.
/// Every scene starts from the same seed, so it looks the same whether it was opened first or later.
/// </summary>
public static class ShowcaseStage
{
    public const int SEED = 7;

    /// <summary>Height of the tab strip and of the caption strip, in canvas units: scenes keep clear of them.</summary>
    public const float TABS_HEIGHT = 40f, CAPTION_HEIGHT = 30f;

    private static readonly Color s_strip = new(0.05f, 0.07f, 0.14f, 0.92f);
    private static readonly Color s_tab = new(1f, 1f, 1f, 0.08f);
    private static readonly Color s_open = new(1f, 0.82f, 0.25f, 1f);

    /// <summary>Registers every scene, starts the services they share and opens the first one.</summary>
    public static void Open(Engine engine, IReadOnlyList<IShowcaseScene> scenes, string first)
    {
        ShowcaseServices.Start();
        foreach (var scene in scenes)
        {
            var s = scene;
            engine.Scenes.Register(s.Name, _ => Build(engine, s, scenes));
        }
        var switcher = new SceneObject("Scene switcher");
        SceneObject.DontDestroyOnLoad(switcher);
        switcher.AddComponent<SceneSwitcher>();
        engine.Scenes.Load(first);
    }

    /// <summary>Asks for another scene; it opens at the end of this frame's updates.</summary>
    public static void Request(string name) => SceneSwitcher.Pending = name;

    private static void Build(Engine engine, IShowcaseScene scene, IReadOnlyList<IShowcaseScene> all)
    {
        // What a scene leaves in process-wide places would leak into the next one.
        GameplayAudio.Service = null;
        DebugDraw.Visible = false;
        Ranking.Clear();
        Chunks.ResetToDefaults();
        GameRandom.InitState(SEED);
        ShowcaseBucket.RecordVisit(scene.Name);
        scene.Build(engine);
        BuildStrips(scene, all);
    }

    private static void BuildStrips(IShowcaseScene open, IReadOnlyList<IShowcaseScene> all)
    {
        var canvas = MakeCanvas();
        canvas.SortOrder = 50; // above the scene's own canvases, below the pop-ups
        canvas.SceneObject.Name = "Showcase menu";
        var top = new Vector2(0.5f, 1f);
        UI.UiBuild.Box(canvas.Transform, "Tabs", top, new Vector2(0f, -TABS_HEIGHT / 2f), new Vector2(540f, TABS_HEIGHT), s_strip, raycastTarget: false);
        float width = 540f / all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            var scene = all[i];
            bool isOpen = ReferenceEquals(scene, open);
            var tab = UI.UiBuild.Box(canvas.Transform, "Tab " + scene.Name, new Vector2(0f, 1f), new Vector2(width * (i + 0.5f), -TABS_HEIGHT / 2f),
                new Vector2(width - 6f, TABS_HEIGHT - 8f), isOpen ? s_open : s_tab, 8f);
            Label(tab.Transform, "Name", scene.Name, 15, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 6f, TABS_HEIGHT - 8f),
                color: isOpen ? s_strip : Color.White);
            if (!isOpen) tab.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Request(scene.Name));
        }
        var bottom = new Vector2(0.5f, 0f);
        Box(canvas.Transform, "Caption strip", bottom, new Vector2(0f, CAPTION_HEIGHT / 2f), new Vector2(540f, CAPTION_HEIGHT), s_strip);
        Label(canvas.Transform, "Scene caption", open.Caption, 13, bottom, new Vector2(0f, CAPTION_HEIGHT / 2f), new Vector2(530f, CAPTION_HEIGHT),
            color: new Color(1f, 1f, 1f, 0.85f));
    }
}

/// <summary>Opens a requested scene after the frame's updates, outside the click that asked for it.</summary>
public sealed class SceneSwitcher : Component
{
    public static string? Pending;

    protected override void LateUpdate()
    {
        var name = Pending;
        if (name is null) return;
        Pending = null;
        Engine.Current.Scenes.Load(name);
    }
}
