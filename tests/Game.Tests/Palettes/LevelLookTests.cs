/*
 * Loads the shipped game scene on a headless host and samples the colours a player would see as
 * levels advance. The constructor resets the singletons and the log before it builds the host,
 * then steps three frames before a test reads the scene. Look takes one sample; one test compares
 * samples across LevelCompleted, ResetScene and three steps, the other across a retry without a
 * win. Both end by requiring no logged errors, so the log has to start empty.
 */
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Palettes;

/// <summary>What the camera shows of each level on the shipped content: the field, the road and the lane.</summary>
public sealed class LevelLookTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public LevelLookTests()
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
    /// Shares its index with the array Look returns, so the order here must match the order there.
    /// </summary>
    private static readonly string[] s_seen = { "ground", "road", "lane" };

    /// <summary>The colour each surface is drawn in now (a lane: its first band), and that both tracks' lanes agree.</summary>
    private static Color[] Look()
    {
        var scene = Engine.Current.Scenes.ActiveScene;
        Color Surface(string name)
        {
            for (int i = 0; i < scene.RootCount; i++)
                if (scene.GetRoot(i).Name == name) return scene.GetRoot(i).GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
            throw new Xunit.Sdk.XunitException($"no {name} in the scene");
        }
        var lanes = new List<TrackLane>();
        Engine.Current.Scenes.FindActiveComponents(lanes);
        Assert.Equal(2, lanes.Count);
        var drawn = lanes.Select(l =>
        {
            // The first band's colour tints the material channel by channel: a material red of 0.5
            // under a ColourA red of 0.8 counts as 0.4.
            var m = l.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
            return new Color(m.R * l.ColourA.R, m.G * l.ColourA.G, m.B * l.ColourA.B);
        }).ToList();
        Assert.Equal(drawn[0], drawn[1]);
        return new[] { Surface("Ground"), Surface("Road"), drawn[0] };
    }

    /// <summary>
    /// The largest gap in a single channel, not a sum: (0.2, 0.5, 0.1) against (0.3, 0.1, 0.1)
    /// gives 0.4. One clearly changed channel is therefore enough to pass the 20/255 threshold.
    /// </summary>
    private static float Difference(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    [Fact]
    public void Each_level_shows_its_ground_road_and_lane_in_colours_clearly_unlike_the_level_before()
    {
        var manager = GameManager.Instance!;
        var previous = Look();
        // Past every palette once, so the last one meets the first again.
        int count = ProjectPaletteManager.Instance!.m_palettes.Count;
        for (int level = 2; level <= count + 1; level++)
        {
            manager.LevelCompleted();
            manager.ResetScene();
            m_host.Steps(3);
            var look = Look();
            for (int i = 0; i < s_seen.Length; i++)
                Assert.True(Difference(look[i], previous[i]) >= 20f / 255f, $"level {level}'s {s_seen[i]} {look[i]} is too like level {level - 1}'s {previous[i]}");
            previous = look;
        }
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_retry_keeps_its_levels_look()
    {
        var manager = GameManager.Instance!;
        manager.LevelCompleted();
        manager.ResetScene();
        m_host.Steps(3);
        var look = Look();
        GameplayEvents.SendResetGameScreenEvent(); // what a bomb does
        // The start screen may take a while to return after the event, so the wait allows up to
        // 600 steps before the look is sampled again.
        Assert.True(m_host.StepUntil(() => UI.ScreenManager.Instance?.GetCurrentScreen() is StartScreen, 600));
        m_host.Steps(3);
        Assert.Equal(look, Look());
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
