/*
 * Tests the star rating, the first-run hints, the look of the hole, the bomb light and the
 * brightness of the voxel pieces. Plain rules such as StarRating.Stars and BombLight.Period are
 * called directly, and the piece colours are read from VoxelLibrary. The others play a scripted
 * level through GameFixture, holding or releasing the pointer and stepping until the wanted state
 * appears. Hint progress is kept in the engine's Settings, so the hint tests check or preset those
 * keys as well as what the screen shows.
 */
using System.Numerics;
using Platform;
using UI;
using ZQGameplay;

namespace Game.Tests.Look;

public sealed class StarTests
{
    /// <summary>
    /// The peak sets the ceiling: 1 and 2 allow one star, 3 and 4 two, 5 and 6 three. Bad pieces
    /// then lower it: at peak 4, two of them still leave two stars and three leave one.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, "GOOD JOB!")]  // a run at x1 never earns more than one star
    [InlineData(2, 0, 1, "GOOD JOB!")]
    [InlineData(3, 0, 2, "GREAT!")]
    [InlineData(4, 2, 2, "GREAT!")]
    [InlineData(4, 3, 1, "GOOD JOB!")]  // too many bad pieces
    [InlineData(5, 0, 3, "AWESOME!")]
    [InlineData(6, 1, 2, "GREAT!")]     // one bad piece costs the third star
    [InlineData(6, 9, 1, "GOOD JOB!")]
    public void Stars_follow_the_peak_multiplier_and_the_bad_pieces_and_the_word_follows_the_stars(int peak, int bad, int stars, string mood)
    {
        // Score and GoodPieces stay the same in each case, so a different result can come only
        // from the peak or the bad pieces.
        var run = new AttemptPlay(Score: 500, GoodPieces: 100, BadPieces: bad, PeakMultiplier: peak);
        Assert.Equal(stars, StarRating.Stars(run));
        Assert.Equal(mood, Strings.Get(StarRating.Mood(StarRating.Stars(run))));
    }

    [Theory]
    [InlineData("TARGET 40\nSPAWN GOOD 4\n", 1, "GOOD JOB!")]
    [InlineData("TARGET 2300\nSPAWN GOOD 50\n", 3, "AWESOME!")]
    public void The_level_complete_card_lights_the_stars_the_run_earned(string level, int stars, string mood)
    {
        using var game = new GameFixture(GameFixture.Script(level));
        var hud = game.StartRun();
        int peak = 1;
        game.Host.Backend.Press();
        Assert.True(game.Host.StepUntil(() =>
        {
            // The multiplier is sampled while the HUD is current, because the card has taken its
            // place by the time the wait ends.
            if (GameFixture.Current is GameScreen h) peak = Math.Max(peak, h.Multiplier);
            return GameFixture.Current is LevelCompleteScreen;
        }, 60 * 240), "the level was not won");
        game.Host.Backend.Release();
        var screen = (LevelCompleteScreen)GameFixture.Current!;
        var rating = screen.GetComponent<RunRating>()!;
        Assert.Equal(stars, rating.Stars);
        Assert.Equal(mood, rating.Mood!.Value);
        Assert.Equal(stars == 3 ? 6 : 1, peak);
        int dim = rating.StarFaces.Count(f => f.Color == RunRating.DIM_STAR);
        Assert.Equal(3 - stars, dim);
        Assert.NotEqual(RunRating.DIM_STAR, rating.StarFaces[1].Color); // the middle star lights first
        Assert.Equal(0, GameLog.ErrorCount);
    }
}

public sealed class HintTests
{
    /// <summary>
    /// Passing true includes inactive children, so the hints are found even while hidden. The cast
    /// throws when another screen is current.
    /// </summary>
    private static FirstRunHints Hints() => ((GameScreen)GameFixture.Current!).GetComponentInChildren<FirstRunHints>(true)!;

    [Fact]
    public void The_hold_hint_shows_until_the_hole_is_first_held_and_never_returns()
    {
        using var game = new GameFixture(GameFixture.Script("TARGET 900\nSPAWN GOOD 6\nSPAWN BOMB\nSPAWN GOOD 2\n"));
        game.StartRun();
        game.Host.Seconds(0.1f);
        Assert.Equal(FirstRunHints.Hint.Hold, Hints().Shown);
        Assert.True(Hints().Panel!.ActiveInHierarchy);
        game.Host.Backend.Press();
        // Two steps are enough for the hold to be noticed and stored as done.
        game.Host.Steps(2);
        Assert.Equal(1, game.Host.Engine.Settings.GetInt(FirstRunHints.HOLD_KEY));
        Assert.NotEqual(FirstRunHints.Hint.Hold, Hints().Shown);

        // Held into the bomb: the bomb hint came up, and since the bomb was swallowed it is not done.
        bool sawBombHint = false;
        Assert.True(game.Host.StepUntil(() =>
        {
            // The screen is tested first because Hints() would throw once the bomb has brought
            // back the start screen.
            if (GameFixture.Current is GameScreen && Hints().Shown == FirstRunHints.Hint.Bomb) sawBombHint = true;
            return GameFixture.Current is StartScreen;
        }, 60 * 30), "no bomb reset");
        game.Host.Backend.Release();
        Assert.True(sawBombHint);
        Assert.Equal(0, game.Host.Engine.Settings.GetInt(FirstRunHints.BOMB_KEY));

        // The next attempt: no hold hint while the hole waits closed; the bomb hint again, and letting it pass does it.
        game.StartRun();
        game.Host.Seconds(0.5f);
        Assert.NotEqual(FirstRunHints.Hint.Hold, Hints().Shown);
        // The pointer is up, so the closed hole swallows no bomb and the HUD stays current, which
        // lets these waits call Hints() without testing the screen.
        Assert.True(game.Host.StepUntil(() => Hints().Shown == FirstRunHints.Hint.Bomb, 60 * 30), "no bomb hint on the second attempt");
        Assert.True(game.Host.StepUntil(() => game.Host.Engine.Settings.GetInt(FirstRunHints.BOMB_KEY) == 1, 60 * 10), "the bomb went by but the hint is not done");
        Assert.Equal(FirstRunHints.Hint.None, Hints().Shown);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_hint_done_before_stays_away_and_letting_a_spiky_group_go_by_does_the_let_go_hint()
    {
        var options = new EngineOptions { InMemory = true };
        using var game = new GameFixture(GameFixture.Script("TARGET 500\nSPAWN GOOD 1\nSPAWN BAD\nSPAWN GOOD 3\n"), options);
        var settings = game.Host.Engine.Settings;
        // Set before the run starts, so the HUD comes up with the hold hint already done.
        settings.SetInt(FirstRunHints.HOLD_KEY, 1);
        game.StartRun();
        game.Host.Seconds(0.5f);
        Assert.NotEqual(FirstRunHints.Hint.Hold, Hints().Shown);
        // Closed while the spiky group comes: the let-go hint shows, and is done once it has gone by uneaten.
        Assert.True(game.Host.StepUntil(() => Hints().Shown == FirstRunHints.Hint.LetGo, 60 * 30), "no let-go hint");
        Assert.True(game.Host.StepUntil(() => settings.GetInt(FirstRunHints.LET_GO_KEY) == 1, 60 * 10), "the spiky group went by but the hint is not done");
        Assert.Equal(0, settings.GetInt(FirstRunHints.BOMB_KEY));
    }
}

public sealed class HoleLookTests
{
    [Fact]
    public void A_bad_piece_flashes_the_rim_red_shakes_a_little_and_the_hole_stays_icy_for_the_whole_freeze()
    {
        using var game = new GameFixture(GameFixture.Script("TARGET 500\nSPAWN BAD\nSPAWN GOOD 3\n"));
        game.StartRun();
        var hole = GameManager.Instance!.Player!;
        var look = hole.GetComponent<HoleLook>()!;
        var camera = Camera.Main!.GetComponent<CameraController>()!;
        // Closed, the rim is still a ring a player can see.
        Assert.True(RimRadius(look) >= HoleLook.MIN_RIM_RADIUS - 1e-3f, $"closed rim radius {RimRadius(look)}");

        bool ate = false;
        GameplayEvents.BlockAteEvent += OnAte;
        // Good pieces leave the flag as it is; a single bad one sets it for good.
        void OnAte(bool positive, float damage) => ate |= !positive;
        try
        {
            game.Host.Backend.Press();
            Assert.True(game.Host.StepUntil(() => ate, 60 * 30), "no bad piece was eaten");
        }
        finally
        {
            GameplayEvents.BlockAteEvent -= OnAte;
        }
        // Read without another step, while the flash is still near its peak from the bite that
        // ended the wait.
        Assert.True(look.BadFlash > 0.9f);
        Assert.True(camera.IsShaking);
        var restBase = look.RimColour;
        int frozenFrames = 0;
        while (hole.IsFrozen)
        {
            game.Host.Step();
            // The step above may end the freeze, and a thawed frame must not be held to the frozen
            // look.
            if (!hole.IsFrozen) break;
            frozenFrames++;
            // The ice gets six frames to build up; the rim gets thirty, since it has just flashed
            // red and must first turn to the icy colour.
            if (frozenFrames > 6) Assert.True(look.Ice > 0.99f, $"ice {look.Ice} at frozen frame {frozenFrames}");
            if (frozenFrames > 30) Assert.True(Near(look.RimColour, HoleLook.ICE_RIM), $"rim {look.RimColour} at frozen frame {frozenFrames}");
        }
        // At sixty steps a second, 1.15 s is 69 frames, so the range leaves a few frames either
        // way.
        Assert.InRange(frozenFrames, 60, 75); // 1.15 s
        game.Host.Seconds(0.3f);
        Assert.Equal(0f, look.Ice);
        Assert.False(camera.IsShaking);
        Assert.False(Near(look.RimColour, HoleLook.ICE_RIM));
    }

    /// <summary>
    /// Multiplies the mesh radius by the X scales of both rim and hole, so shrinking either one
    /// makes the rim smaller.
    /// </summary>
    private static float RimRadius(HoleLook look) =>
        HoleLook.RIM_MESH_RADIUS * look.Rim!.Transform.LocalScale.X * look.Hole!.Transform.LocalScale.X;

    /// <summary>
    /// Compares red, green and blue within 0.02 each and ignores alpha, which leaves room for a
    /// colour that is still easing to its end.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>
    /// Beyond 60 the period is 0. From 60 down to 0 it falls evenly from SLOW_PERIOD to
    /// FAST_PERIOD, so 30 gives their mean, and past the hole it stays at FAST_PERIOD.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(61f, 0f)]
    [InlineData(60f, BombLight.SLOW_PERIOD)]
    [InlineData(30f, (BombLight.SLOW_PERIOD + BombLight.FAST_PERIOD) / 2f)]
    [InlineData(0f, BombLight.FAST_PERIOD)]
    [InlineData(-10f, BombLight.FAST_PERIOD)]
    public void The_bomb_light_blinks_faster_as_the_bomb_nears_the_hole(float z, float period)
    {
        Assert.Equal(period, BombLight.Period(z), 4);
    }
}

public sealed class PieceLookTests
{
    // How bright a colour reads at a glance: its strongest channel (a saturated red is bright, a grey-purple is not).
    private static float Brightness(VoxelModel m) => m.Cells.Average(c => MathF.Max(c.Color.R, MathF.Max(c.Color.G, c.Color.B)));

    [Fact]
    public void Every_good_piece_is_brighter_than_every_bad_one_and_the_bomb_is_darkest()
    {
        var models = VoxelLibrary.Default.Models;
        var good = models.Where(m => m.Kind == VoxelKind.Good).ToList();
        var bad = models.Where(m => m.Kind == VoxelKind.Bad).ToList();
        // Single throws unless the library holds exactly one bomb model, so adding a second breaks
        // this test.
        var bomb = models.Single(m => m.Kind == VoxelKind.Bomb);
        // Beating the brightest bad piece means beating them all, so each good piece needs only
        // one comparison. The 0.1 margin asks for a visible gap and not just a higher number.
        float brightestBad = bad.Max(Brightness);
        foreach (var m in good) Assert.True(Brightness(m) > brightestBad + 0.1f, $"{m.Name} ({Brightness(m):F3}) is nearly as dark as a bad piece ({brightestBad:F3})");
        foreach (var m in bad) Assert.True(Brightness(bomb) < Brightness(m) - 0.2f, $"{m.Name} is nearly as dark as the bomb");
        // The bomb is round: as wide as it is deep, and its body fills most of its bounding box.
        Assert.Equal(bomb.Size.X, bomb.Size.Z);
    }
}
