using Platform;
using UI;
using ZQGameplay;

/// <summary>
/// The designer's live loop (--watch): polls the level script, the palettes and the voxel models on the engine's
/// clock, and once a changed file has stopped changing re-reads it with the start-up checks, swaps it in and
/// restarts the attempt through the game's own reset. A file that fails its checks keeps its old content playing
/// and its error (file and line) on the panel until it is saved again. Page Up and Page Down change level.
/// </summary>
public sealed class LiveLoop : Component
{
    /// <summary>Seconds between two looks at the files; a change is taken once two looks in a row agree.</summary>
    public const float POLL_SECONDS = 0.3f;

    private const int SCRIPT = 0, PALETTES = 1, MODELS = 2, KINDS = 3;

    [NoClone] private WatchedContent m_files = WatchedContent.Shipped(null);
    [NoClone] private readonly long[] m_seen = new long[KINDS];
    [NoClone] private readonly long[] m_taken = new long[KINDS];
    [NoClone] private readonly string?[] m_errors = new string?[KINDS];
    [NoClone] private float m_untilPoll;
    [NoClone] private bool m_restartPending;
    [NoClone] private int m_reloads;
    [NoClone] private WatchPanel? m_panel;

    /// <summary>The first file's error now on show, or null when all the watched content is in play.</summary>
    public string? Error
    {
        get
        {
            foreach (var e in m_errors)
                if (e is not null) return e;
            return null;
        }
    }

    /// <summary>How many times new content was swapped in.</summary>
    public int Reloads => m_reloads;

    /// <summary>An attempt restart is owed to new content, waiting for a moment the attempt can be thrown away.</summary>
    public bool RestartPending => m_restartPending;

    public WatchPanel? Panel => m_panel;

    public WatchedContent Files => m_files;

    /// <summary>
    /// Starts watching <paramref name="files"/> in the running game; the panel survives scene loads.
    /// <paramref name="readAt"/> is what <see cref="WatchedContent.Look"/> saw before the game read them, so a save
    /// made while the game was being built still counts as a change; without it, what is there now is taken as read.
    /// </summary>
    public static LiveLoop Attach(Engine engine, WatchedContent files, long[]? readAt = null)
    {
        var existing = engine.Scenes.FindActiveComponent<LiveLoop>();
        if (existing != null) return existing;
        var root = new SceneObject("LiveLoop");
        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(false);
        var loop = root.AddComponent<LiveLoop>();
        loop.m_files = files;
        loop.m_panel = WatchPanel.Build(root);
        (readAt ?? files.Look()).CopyTo(loop.m_taken, 0);
        loop.m_taken.CopyTo(loop.m_seen, 0);
        loop.m_untilPoll = POLL_SECONDS;
        root.SetActive(true);
        return loop;
    }

    protected override void OnCreate() => GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;

    protected override void OnDestroy() => GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;

    // Any spawn after a swap lays out the new content: the restart it was owed has happened.
    private void GameplayEvents_RestartedGame() => m_restartPending = false;

    protected override void Update()
    {
        if (Input.PageUpPressed) StepLevel(-1);
        if (Input.PageDownPressed) StepLevel(+1);
        m_untilPoll -= Time.UnscaledDeltaTime;
        if (m_untilPoll <= 0f)
        {
            m_untilPoll = POLL_SECONDS;
            Poll();
        }
        if (m_restartPending && TryRestart()) m_restartPending = false;
        m_panel.OrNull()?.Show(Error);
    }

    /// <summary>One look at the files: what changed and has held still since the last look is read again.</summary>
    public void Poll()
    {
        var now = m_files.Look();
        bool swapped = false;
        for (int k = 0; k < KINDS; k++)
        {
            // Editors write in steps: a file is read only once two looks in a row see it the same.
            bool settled = now[k] == m_seen[k];
            m_seen[k] = now[k];
            if (!settled || now[k] == m_taken[k]) continue;
            m_taken[k] = now[k];
            swapped |= Reload(k);
        }
        if (!swapped) return;
        m_reloads++;
        m_restartPending = true;
        if (TryRestart()) m_restartPending = false;
    }

    // Reads one kind of content with the checks start-up runs; swaps it in when they pass.
    private bool Reload(int kind)
    {
        var gm = GameManager.Instance;
        try
        {
            switch (kind)
            {
                case SCRIPT:
                {
                    string text = LevelScriptFile.Load(m_files.LevelScript, out string? warning);
                    if (warning is not null) GameLog.Warning(warning);
                    gm.OrNull()?.UseLevelScript(text, m_files.LevelScript);
                    break;
                }
                case PALETTES:
                {
                    var palettes = GameScene.LoadPalettes(m_files.Palettes);
                    // The worlds name their palettes: found again in the edited file (a name it lost is refused).
                    var worlds = GameScene.LoadWorlds(palettes);
                    var manager = ProjectPaletteManager.Instance;
                    if (manager == null) break;
                    manager.m_palettes.Clear();
                    manager.m_palettes.AddRange(palettes);
                    manager.m_worlds.Clear();
                    manager.m_worlds.AddRange(worlds);
                    break;
                }
                default:
                {
                    var library = VoxelLibrary.LoadFolder(m_files.VoxelFolder, logProblems: false);
                    StartupChecks.Models(library, m_files.VoxelFolder);
                    SwapModels(library);
                    break;
                }
            }
        }
        catch (UsageException e)
        {
            m_errors[kind] = e.Message;
            GameLog.Warning($"live loop: {e.Message}; the old content plays on");
            return false;
        }
        m_errors[kind] = null;
        GameLog.Info($"live loop: {Describe(kind)} reloaded");
        return true;
    }

    private string Describe(int kind) => kind switch
    {
        SCRIPT => m_files.LevelScript,
        PALETTES => m_files.Palettes,
        _ => "the voxel models in " + m_files.VoxelFolder,
    };

    // New group, crowd and track templates from the new models; tracks on the lane keep theirs until the reset.
    private static void SwapModels(VoxelLibrary library)
    {
        var templates = Engine.Current.Templates;
        WorldContent.RegisterTemplates(templates, library);
        TrackContent.RegisterTemplates(templates, library);
        var materials = MaterialManager.Instance;
        if (materials != null)
        {
            var all = WorldContent.Materials.All;
            var list = new Material[all.Count];
            for (int i = 0; i < list.Length; i++) list[i] = all[i];
            materials.m_matewriaList = list;
        }
        var track = templates.Load(TrackContent.TRACK_PATH);
        if (track != null) GameManager.Instance.OrNull()?.UseTrack(track);
    }

    /// <summary>Page Up and Page Down: the previous or next script level, started afresh (only while an attempt can be thrown away).</summary>
    public bool StepLevel(int by)
    {
        var gm = GameManager.Instance;
        if (gm == null || !CanRestartNow()) return false;
        int level = Math.Clamp(GameProgressManager.Level + by, 0, Math.Max(gm.LevelCount - 1, 0));
        if (level == GameProgressManager.Level) return false;
        gm.GoToLevel(level);
        return TryRestart();
    }

    // The start screen before its run, or a HUD whose attempt can still be lost: the moments a restart is the game's own.
    private static bool CanRestartNow()
    {
        var screen = ScreenManager.Instance.OrNull()?.GetCurrentScreen();
        var hud = screen as GameScreen;
        if (hud != null) return hud.CanRestart;
        var start = screen as StartScreen;
        return start != null && !start.HasStarted;
    }

    // As a bomb or the pause menu's restart: the HUD's cover and reset, or a fresh spawn under the start screen.
    // Won levels and resets on their way finish as they are; the next spawn takes the new content anyway.
    private static bool TryRestart()
    {
        if (!CanRestartNow()) return false;
        var hud = ScreenManager.Instance.OrNull()?.GetCurrentScreen() as GameScreen;
        if (hud != null) return hud.RestartLevel();
        var gm = GameManager.Instance;
        if (gm == null) return false;
        gm.ResetScene();
        return true;
    }
}
