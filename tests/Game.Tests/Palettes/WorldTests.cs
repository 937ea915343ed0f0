/*
 * Checks which world a looped level belongs to, how world lines are parsed, and what the loaded
 * scene shows and plays for each world. The constructor resets the singletons and the log, then
 * loads the shipped scene and steps it three frames, so every test begins on the start screen.
 * Look reads the world, palette and props back out of the live scene, and the long test compares
 * that with what the world list says for the same looped level, before and after a retry. Props
 * move only once the game has been started by its event.
 */
using Platform;
using ZQCore.Utils;
using ZQCore;
using ZQGameplay;

namespace Game.Tests.Palettes;

/// <summary>Worlds of five levels on the shipped content: chosen by the looped level, with their palettes, props and song.</summary>
public sealed class WorldTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public WorldTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 7 });
        GameScene.Register(m_host.Engine, LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        m_host.Steps(3);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The expected values follow whole division by five, then the remainder by the number of
    /// worlds: 31 / 5 is 6, and 6 over 3 worlds leaves 0. A single world takes every level, and a
    /// negative level is expected in world 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(4, 3, 0)]
    [InlineData(5, 3, 1)]
    [InlineData(9, 3, 1)]
    [InlineData(10, 3, 2)]
    [InlineData(14, 3, 2)]
    [InlineData(15, 3, 0)] // round again
    [InlineData(31, 3, 0)]
    [InlineData(7, 1, 0)]
    [InlineData(-3, 3, 0)]
    public void A_looped_level_belongs_to_the_world_of_its_five(int looped, int worlds, int expected) =>
        Assert.Equal(expected, GameWorld.IndexFor(looped, worlds));

    [Theory]
    [InlineData("a: sky | | 0\na: sky | | 0\n", "w.txt line 2: a second world named 'a'")]
    [InlineData("a: | | 0\n", "w.txt line 1: the world 'a' names no palette")]
    [InlineData("a: sky | | -1\n", "w.txt line 1: the song must be 0 to 2, not '-1'")]
    [InlineData("a sky | | 0\n", "w.txt line 1: expected \"name: palettes | props | song\"")]
    [InlineData("# only notes\n", "w.txt: no worlds")]
    public void A_malformed_world_line_names_the_file_and_line(string text, string message)
    {
        var palettes = GameScene.LoadPalettes();
        Assert.Equal(message, Assert.Throws<FormatException>(() => GameWorld.ParseList(text, "w.txt", palettes)).Message);
    }

    [Fact]
    public void Each_world_plays_its_own_variation_of_the_in_play_song()
    {
        var songs = Enumerable.Range(0, GameWorld.SONGS).Select(v => MusicTracks.InPlay(v)).ToList();
        Assert.Equal(GameWorld.SONGS, songs.Select(s => s.Name).Distinct().Count());
        Assert.Equal(GameWorld.SONGS, songs.Select(s => s.Bpm).Distinct().Count());
        Assert.Equal("MusicMain", songs[0].Name); // the song as it always was
        var worlds = ProjectPaletteManager.Instance!.m_worlds;
        // Equal counts mean that no two worlds share a song.
        Assert.Equal(worlds.Count, worlds.Select(w => w.Song).Distinct().Count());
        // Valid variations run from 0 to SONGS - 1, so SONGS itself is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicTracks.InPlay(GameWorld.SONGS));
    }

    /// <summary>
    /// Looked up again at each use, so the tests hold no reference of their own across a reset.
    /// </summary>
    private static WorldScenery Scenery => Engine.Current.Scenes.FindActiveComponent<WorldScenery>()!;

    private static (string Ground, GameWorld World, string[] Props) Look()
    {
        var scene = Engine.Current.Scenes.ActiveScene;
        Color ground = default;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Name == HoleBuilder.GROUND) ground = scene.GetRoot(i).GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        var world = Scenery.World!;
        // Single throws unless exactly one palette of this world has the ground's exact colour. A
        // ground left over from another world therefore fails here, before any assertion compares
        // names. The tuple's Ground is that palette's name, not the colour.
        var palette = world.Palettes.Single(p => p.Ground == ground);
        // A prop kind stands in many places, so names are made distinct, then sorted the same way
        // as the expected list so that placement order doesn't matter.
        return (palette.name, world, Scenery.Props.Select(p => p.SceneObject.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void Each_world_of_the_loop_shows_its_palettes_props_and_song_and_a_retry_keeps_it()
    {
        var manager = GameManager.Instance!;
        var worlds = ProjectPaletteManager.Instance!.m_worlds;
        Assert.True(worlds.Count >= 3);
        var audio = Engine.Current.Scenes.FindActiveComponent<GameAudio>()!;
        var seen = new HashSet<GameWorld>();
        // Through the script and round the loop of its last five.
        for (int step = 0; step < manager.LevelCount + 6; step++)
        {
            int looped = manager.LoopedLevel;
            var expected = worlds[GameWorld.IndexFor(looped, worlds.Count)];
            var (palette, world, props) = Look();
            Assert.Same(expected, world);
            Assert.Equal(expected.PaletteFor(looped).name, palette);
            // Look's names hold no duplicates, so this also needs a world to list each prop only
            // once.
            Assert.Equal(expected.Props.OrderBy(n => n, StringComparer.Ordinal), props);
            Assert.True(Scenery.Props.Count >= 20, $"{Scenery.Props.Count} props");
            Assert.All(Scenery.Props, p => Assert.True(MathF.Abs(p.Position.X) > 4f, $"{p.SceneObject.Name} at {p.Position} stands on the lane"));
            // Song 0 must be the very MusicMain object from the sound list, while any other song
            // must be a different object.
            if (expected.Song == 0) Assert.Same(Umbrella.Instance.Audio!.AudioSoundList!.MusicMain, audio.PlaySong());
            else Assert.NotSame(Umbrella.Instance.Audio!.AudioSoundList!.MusicMain, audio.PlaySong());
            seen.Add(world);

            // A bomb's retry: the same looped level, the same world, the very same props.
            var before = Scenery.Props.ToArray();
            // The array copied into before keeps the old props for comparison, even if the retry
            // refills the live list.
            GameplayEvents.SendResetGameScreenEvent();
            Assert.True(m_host.StepUntil(() => UI.ScreenManager.Instance?.GetCurrentScreen() is StartScreen, 600));
            m_host.Steps(3);
            Assert.Equal(looped, manager.LoopedLevel);
            Assert.Same(world, Scenery.World);
            Assert.Equal(palette, Look().Ground);
            Assert.Equal(before, Scenery.Props);

            // The win comes only after the retry has been checked, because it is what moves the
            // looped level on for the next pass.
            manager.LevelCompleted();
            manager.ResetScene();
            m_host.Steps(3);
        }
        Assert.Equal(worlds.Count, seen.Count);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Props_ride_toward_the_hole_with_the_run_and_come_round_again_at_the_far_end()
    {
        var prop = Scenery.Props[0];
        float z = prop.Position.Z;
        m_host.Steps(30);
        Assert.Equal(z, prop.Position.Z); // the start screen: nothing moves yet
        GameplayEvents.SendGameStartedEvent();
        float seconds = 0f;
        float last = z;
        bool wrapped = false;
        while (seconds < 30f && !wrapped)
        {
            m_host.Steps(1);
            seconds += 1f / 60f;
            // A riding prop's Z falls from frame to frame, so a rise can only be the jump back to
            // the far end. Stepping one frame at a time keeps that jump visible.
            wrapped = prop.Position.Z > last;
            last = prop.Position.Z;
        }
        Assert.True(wrapped, "the prop never came round");
        // The prop need not land exactly on FAR_Z; anywhere within 30 units short of it is
        // accepted.
        Assert.InRange(last, WorldScenery.FAR_Z - 30f, WorldScenery.FAR_Z);
    }
}
