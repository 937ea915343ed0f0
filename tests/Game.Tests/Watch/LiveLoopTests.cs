using Game.Tests.Look;
using Platform;
using UI;
using ZQGameplay;

namespace Game.Tests.Watch;

/// <summary>
/// The designer's live loop on the real game, headless: the watched files are copies in a folder of the test's
/// own, edited between frames as an editor would save them.
/// </summary>
public sealed class LiveLoopTests : IDisposable
{
    private const string FIRST_TARGET = "TARGET 40";
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-live-" + Guid.NewGuid().ToString("N"));
    private readonly GameFixture m_game;
    private readonly LiveLoop m_loop;
    private int m_saves;

    public LiveLoopTests()
    {
        Directory.CreateDirectory(m_dir);
        string content = StartupChecks.ContentFolder;
        File.Copy(Path.Combine(content, "Palettes", "palettes.txt"), Palettes);
        Directory.CreateDirectory(Voxels);
        foreach (var file in Directory.GetFiles(Path.Combine(content, "Voxels"), "*.txt"))
            File.Copy(file, Path.Combine(Voxels, Path.GetFileName(file)));
        File.WriteAllText(Script, Levels(FIRST_TARGET));
        m_game = new GameFixture(File.ReadAllText(Script));
        m_loop = LiveLoop.Attach(m_game.Host.Engine, new WatchedContent(Script, Palettes, Voxels));
    }

    public void Dispose()
    {
        m_game.Dispose();
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string Script => Path.Combine(m_dir, "levels.txt");
    private string Palettes => Path.Combine(m_dir, "palettes.txt");
    private string Voxels => Path.Combine(m_dir, "Voxels");
    private HeadlessHost Host => m_game.Host;

    // Level 1 as given, four easy levels after it.
    private static string Levels(string firstTarget) =>
        $"LEVEL 1\n{firstTarget}\nSPAWN GOOD 6\nSPAWN BAD\nSPAWN GOOD 6\n" +
        string.Concat(Enumerable.Range(2, 4).Select(i => $"LEVEL {i}\nTARGET {10 * i}\nSPAWN GOOD 8\n"));

    // Saved as an editor saves: a new text, and a write time of its own so two saves in one tick still differ.
    private void Save(string path, string text)
    {
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++m_saves));
    }

    private void Edit(string path, string from, string to)
    {
        string text = File.ReadAllText(path);
        Assert.Contains(from, text);
        Save(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    private static int ScriptTarget => GameManager.Instance!.GetLevelCommandList(GameProgressManager.Level)[0] is TargetCommand t ? t.targetCubes : -1;

    private static UI.Screen? Current => GameFixture.Current;

    [Fact]
    public void A_saved_target_reloads_within_a_second_and_the_running_attempt_restarts_on_it()
    {
        var hud = m_game.StartRun();
        Host.Seconds(1f);
        Assert.Equal(40, hud.TargetCubes);
        Assert.Contains("TARGET 40", m_loop.Panel!.StatusText);
        Assert.True(m_loop.Panel.AttemptSeconds > 0.9f, m_loop.Panel.StatusText);

        Edit(Script, FIRST_TARGET, "TARGET 77");
        Host.Seconds(1f);
        Assert.Equal(1, m_loop.Reloads);
        Assert.Contains("TARGET 77", m_loop.Panel.StatusText);
        // The HUD's own reset: the cover closes and a fresh start screen comes up, the attempt's clock at zero.
        Assert.True(Host.StepUntil(() => Current is StartScreen, 60 * 3), "the attempt was not restarted");
        Assert.Equal(0f, m_loop.Panel.AttemptSeconds);
        Assert.Equal(77, m_game.StartRun().TargetCubes);
        Assert.Null(m_loop.Error);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    public static TheoryData<string, string, string, string> BrokenEdits => new()
    {
        // file, text replaced, its broken form, what the error must name
        { "levels.txt", FIRST_TARGET, "TARGET forty", "levels.txt: line 2: 'forty' is not a whole number" },
        { "levels.txt", "LEVEL 5\nTARGET 50\nSPAWN GOOD 8\n", "", "levels.txt: 4 levels, the game needs at least 5" },
        { "palettes.txt", "#8FD3FF #6EC6FF", "#8FD3FF", "palettes.txt line 5: 8 colours where a palette has 9" },
        // A palette a world names, renamed away.
        { "palettes.txt", "sky:", "skies:", "worlds.txt line 7: no palette named 'sky' in the palette file" },
        { "Voxels/apple.txt", "kind good", "kind juicy", "apple.txt line 9" },
        { "Voxels/apple.txt", "name apple", "name apricot", "apple.txt line 8: the model is named 'apricot'" },
    };

    [Theory]
    [MemberData(nameof(BrokenEdits))]
    public void A_broken_edit_shows_its_file_and_line_the_old_content_plays_on_and_the_restored_file_plays_again(string file, string from, string to, string error)
    {
        string path = Path.Combine(m_dir, file);
        string good = File.ReadAllText(path);
        var hud = m_game.StartRun();
        var palette = ProjectPaletteManager.Instance!.GetPalette(0);
        var apple = Host.Engine.Templates.Load(WorldContent.GOOD_PREFIX + "apple");

        Edit(path, from, to);
        Host.Seconds(1f);
        Assert.Contains(error, m_loop.Error);
        Assert.Contains(error, m_loop.Panel!.ErrorText);
        // Nothing was swapped and nothing restarted: the same attempt plays on the same content.
        Assert.Equal(0, m_loop.Reloads);
        Assert.Same(hud, Current);
        Assert.False(hud.IsResetting);
        Assert.Equal(40, ScriptTarget);
        Assert.Same(palette, ProjectPaletteManager.Instance!.GetPalette(0));
        Assert.Same(apple, Host.Engine.Templates.Load(WorldContent.GOOD_PREFIX + "apple"));
        Host.Seconds(2f);
        Assert.Same(hud, Current);
        Assert.Equal(0, GameLog.ErrorCount);

        Save(path, good);
        Host.Seconds(1f);
        Assert.Null(m_loop.Error);
        Assert.Null(m_loop.Panel.ErrorText);
        Assert.Equal(1, m_loop.Reloads);
        Assert.True(Host.StepUntil(() => Current is StartScreen, 60 * 3), "the restored content did not restart the attempt");
        var again = m_game.StartRun();
        Assert.Equal(40, again.TargetCubes);
        Host.Seconds(3f);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void New_palettes_and_models_are_what_the_restarted_attempt_shows()
    {
        m_game.StartRun();
        var oldApple = Host.Engine.Templates.Load(WorldContent.GOOD_PREFIX + "apple")!;
        Edit(Palettes, "sky:       #8FD3FF #6EC6FF #FDE2F3 #1B1035 #FFFFFF #FFE66D #B4ECA8", "sky:       #8FD3FF #6EC6FF #FDE2F3 #1B1035 #FFFFFF #FFE66D #FF0000");
        // An apple without the nine cubes of its bottom layer: fewer pieces in its group.
        Edit(Path.Combine(Voxels, "apple.txt"), "layer 0\n.....\n.ddd.\n.drd.\n.rrr.\n", "layer 0\n.....\n.....\n.....\n.....\n");
        Host.Seconds(1f);
        Assert.Null(m_loop.Error);
        Assert.True(m_loop.Reloads >= 1);
        Assert.Equal(new Color(1f, 0f, 0f), ProjectPaletteManager.Instance!.GetGroundColour(0));
        var newApple = Host.Engine.Templates.Load(WorldContent.GOOD_PREFIX + "apple")!;
        Assert.NotSame(oldApple, newApple);
        Assert.Equal(oldApple.Transform.ChildCount - 9, newApple.Transform.ChildCount);

        Assert.True(Host.StepUntil(() => Current is StartScreen, 60 * 3), "no restart");
        Host.Step();
        var ground = FindRoot(HoleBuilder.GROUND).GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(1f, 0f, 0f), ground.Material.Color);
        // The fresh tracks are laid out from the new apple's template.
        var tracks = new List<VeggieSpawner>();
        Host.Engine.Scenes.FindActiveComponents(tracks);
        var laid = tracks.SelectMany(t => t.LayoutTemplates).ToList();
        Assert.NotEmpty(laid);
        Assert.DoesNotContain(oldApple, laid);
        m_game.StartRun();
        Host.Seconds(4f);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    private SceneObject FindRoot(string name)
    {
        var scene = Host.Engine.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Name == name) return scene.GetRoot(i);
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void A_file_still_being_written_is_read_only_once_it_holds_still()
    {
        m_game.StartRun();
        // The editor's first step leaves a broken file; its last comes a poll later, before the file has held still.
        Edit(Script, FIRST_TARGET, "TARGET");
        Host.Seconds(LiveLoop.POLL_SECONDS * 1.2f);
        Edit(Script, "TARGET\n", "TARGET 55\n");
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            Assert.Null(m_loop.Error);
        }
        Assert.Equal(1, m_loop.Reloads);
        Assert.Equal(55, ScriptTarget);
    }

    [Fact]
    public void Page_keys_move_between_levels_and_start_each_afresh()
    {
        Assert.True(Host.StepUntil(() => Current is StartScreen, 600));
        Host.Backend.PressPage(up: true); // already at the first
        Host.Step();
        Assert.Equal(0, GameProgressManager.Level);

        Host.Backend.PressPage(up: false);
        Host.Step();
        Assert.Equal(1, GameProgressManager.Level);
        Assert.Equal(2, GameManager.Instance!.DisplayLevel);
        Assert.StartsWith("LEVEL 2/5   TARGET 20", m_loop.Panel!.StatusText);
        Assert.Equal(20, m_game.StartRun().TargetCubes);

        // In the middle of an attempt: thrown away behind the HUD's cover, the previous level starts.
        Host.Seconds(1f);
        Host.Backend.PressPage(up: true);
        Host.Step();
        Assert.Equal(0, GameProgressManager.Level);
        Assert.True(Host.StepUntil(() => Current is StartScreen, 60 * 3));
        Assert.Equal(40, m_game.StartRun().TargetCubes);
        Assert.StartsWith("LEVEL 1/5   TARGET 40", m_loop.Panel.StatusText);

        for (int i = 0; i < 8; i++)
        {
            Assert.True(Host.StepUntil(() => Current is StartScreen || (Current is GameScreen h && h.CanRestart), 60 * 3));
            Host.Backend.PressPage(up: false);
            Host.Step();
        }
        Assert.Equal(4, GameProgressManager.Level); // held at the script's last level
    }
}
