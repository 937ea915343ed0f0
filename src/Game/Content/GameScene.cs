using Platform;
using UI;
using ZQCore;
using ZQCore.UI;
using ZQGameplay;

/// <summary>The game's scene, built in code: content templates, the world, the finish, the canvas and the managers.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    public static string PalettePath => Path.Combine(AppContext.BaseDirectory, "Content", "Palettes", "palettes.txt");

    public static string WorldPath => Path.Combine(AppContext.BaseDirectory, "Content", "Worlds", "worlds.txt");

    /// <summary>Registers the scene to play a level script (already checked by <see cref="LevelScriptFile"/>).</summary>
    /// <param name="scriptFile">Where the script was read from, named in the errors its lines cause in play.</param>
    public static void Register(Engine engine, string levelScript, string? scriptFile = null)
    {
        var palettes = LoadPalettes();
        var worlds = LoadWorlds(palettes);
        engine.Scenes.Register(NAME, scene => Build(scene, levelScript, scriptFile, palettes, worlds));
    }

    /// <summary>Reads the shipped worlds over the palettes; a missing, unreadable or malformed file is a <see cref="UsageException"/> naming the file and line.</summary>
    public static List<GameWorld> LoadWorlds(List<ProjectPalette> palettes)
    {
        string path = WorldPath;
        try
        {
            return GameWorld.ParseList(ReadContent("world file", path), path, palettes);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }

    private static string ReadContent(string what, string path)
    {
        try
        {
            return Utf8File.ReadAllText(path);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new UsageException($"{what} {path} cannot be read: it is not UTF-8 text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"{what} {path} cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads the shipped palettes; a missing, unreadable or malformed file is a <see cref="UsageException"/> naming the file and line.</summary>
    public static List<ProjectPalette> LoadPalettes() => LoadPalettes(PalettePath);

    /// <summary>Reads a palette file as <see cref="LoadPalettes()"/> does the shipped one.</summary>
    public static List<ProjectPalette> LoadPalettes(string path)
    {
        string text = ReadContent("palette file", path);
        try
        {
            return ProjectPalette.ParseList(text, path);
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }

    private static void Build(Scene scene, string levelScript, string? scriptFile, List<ProjectPalette> palettes, List<GameWorld> worlds)
    {
        var templates = Engine.Current.Templates;
        WorldContent.RegisterTemplates(templates);
        TrackContent.RegisterTemplates(templates);
        // The finish and the track are cloned at the end of this build: building their templates first lets
        // their copiers compile on a worker while the screens and the world are built.
        templates.Load(TrackContent.FINISH_PATH);
        templates.Load(TrackContent.TRACK_PATH);
        ScreenContent.Register(templates);
        PopUpTemplates.Register(templates);

        // The bootstrap comes first: it builds the core services, then brings up everything else in the
        // order the services need: palettes and progress first, then the world's materials, the canvas and
        // screen stack, the game manager, the rest.
        var bootstrap = new SceneObject("Bootstrap").AddComponent<Bootstrap>();
        bootstrap.m_coreUIInterface = BuildCoreCanvas(templates);
        bootstrap.m_saveDataInterface = bootstrap.SceneObject.AddComponent<GameSaveData>();
        var order = bootstrap.m_sceneExecutionOrder;

        // The bootstrap makes the audio manager from the scene's audio; the game's sound comes up first.
        var audio = AudioContent.Build();
        bootstrap.m_audioInterface = audio;
        var audioObject = Inactive(audio.SceneObject, order);
        audioObject.AddComponent<ZQAudio.AudioAutoButton>();
        audioObject.AddComponent<GameAudio>();
        audioObject.AddComponent<PlayerSettingsApplier>().m_mixer = audio.m_audioMixer;

        var paletteManager = Inactive(new SceneObject("ProjectPaletteManager"), order);
        var paletteComponent = paletteManager.AddComponent<ProjectPaletteManager>();
        paletteComponent.m_palettes.AddRange(palettes);
        paletteComponent.m_worlds.AddRange(worlds);
        Inactive(new SceneObject("GameProgressManager"), order).AddComponent<GameProgressManager>();

        int before = scene.RootCount;
        var hole = WorldContent.BuildWorld(scene);
        new SceneObject("Scenery").AddComponent<WorldScenery>();
        var world = new List<SceneObject>();
        for (int i = before; i < scene.RootCount; i++) world.Add(scene.GetRoot(i));
        AddRecolours(hole);
        var materials = world.Find(o => o.GetComponent<MaterialManager>() != null);
        if (materials != null) Inactive(materials, order);

        var canvas = ScreenContent.CreateRootCanvas();
        Inactive(canvas.SceneObject, order);
        Inactive(new SceneObject("ScreenManager"), order).AddComponent<ScreenManager>();

        // Follows each attempt for the level-complete card; it only listens, so it can start with the scene.
        new SceneObject("RunTracker").AddComponent<RunTracker>();
        new SceneObject("GameCounts").AddComponent<GameCounts>();
        PauseMenuTemplate.Build();
        SettingsMenuTemplate.Build();
        var managerObject = Inactive(new SceneObject("GameManager"), order);
        managerObject.AddComponent<DamageNotice>();
        var gm = managerObject.AddComponent<GameManager>();
        gm.m_canvas = canvas;
        gm.m_veggieTrack = templates.Load(TrackContent.TRACK_PATH);
        gm.m_chunkData = levelScript;
        gm.m_scriptFile = scriptFile;

        foreach (var obj in world)
            if (obj != materials) Inactive(obj, order);
        var finish = TrackContent.BuildFinish(scene);
        if (finish != null) Inactive(finish.SceneObject, order);
        // Templates registered lazily are built one a frame once the first frame is out.
        new SceneObject("TemplateWarmer").AddComponent<TemplateWarmer>();
    }

    /// <summary>The canvas pop-ups open on, above the screens, fitted to the safe area.</summary>
    private static CoreUIInterface BuildCoreCanvas(TemplateLibrary templates)
    {
        var canvas = ScreenContent.CreateRootCanvas("CoreCanvas", CORE_CANVAS_SORT_ORDER);
        var root = canvas.SceneObject;
        var safeArea = new SceneObject("SafeArea", root.Transform);
        var fitted = root.AddComponent<TovaliCanvas>();
        fitted.rect = safeArea.AddComponent<RectTransform>();
        var ui = root.AddComponent<CoreUIInterface>();
        ui.m_canvas = canvas;
        ui.m_prefabInfoPopUp = templates.Load(PopUpTemplates.INFO_PATH);
        ui.m_prefabForceConnectionPopUp = templates.Load(PopUpTemplates.FORCE_CONNECTION_PATH);
        return ui;
    }

    /// <summary>Pop-ups draw over every screen.</summary>
    public const int CORE_CANVAS_SORT_ORDER = 500;

    private static SceneObject Inactive(SceneObject obj, List<SceneObject> order)
    {
        obj.SetActive(false);
        order.Add(obj);
        return obj;
    }

    // The level's palette colours the sky, the ground and the road (the lanes carry their own), the hole's
    // pit and rim and its sparkles.
    private static void AddRecolours(PlayerHole hole)
    {
        var scene = Engine.Current.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.Name == HoleBuilder.GROUND) Add(root.Transform, Recolour.Type.Ground);
            else if (root.Name == HoleBuilder.ROAD) Add(root.Transform, Recolour.Type.Road);
            if (root.GetComponent<BackgroundGradient>() == null) continue;
            root.AddComponent<Recolour>().m_recolourType = Recolour.Type.TopGradient;
            root.AddComponent<Recolour>().m_recolourType = Recolour.Type.BottomGradient;
        }
        Add(hole.Transform.Find("Pit"), Recolour.Type.PlayerHole);
        Add(hole.Transform.Find("Rim"), Recolour.Type.HoleRim);
        if (hole.m_psSparkleTrail != null) Add(hole.m_psSparkleTrail.Transform, Recolour.Type.Particles);
    }

    private static void Add(Transform? target, Recolour.Type type)
    {
        if (target == null) return;
        target.SceneObject.AddComponent<Recolour>().m_recolourType = type;
    }
}
