/*
 * Checks how VeggieSpawner lays out groups, recycles its tracks and stops at the end of a level,
 * on a headless engine that the tests step by hand. A typical test starts the manager on a script,
 * spawns a track from the fixture's template and steps the host so that the layout exists before
 * anything is read. Tests with two tracks register them as partners, and the second takes its
 * place from the first one's end point, so the order of spawns and steps matters. Expected
 * positions are worked out from group depth plus a gap of 3, starting at z = 20.
 */
using System.Numerics;
using System.Reflection;
using Platform;

namespace Game.Tests.Track;

public sealed class VeggieSpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture, whose constructor resets the singletons and clears the log that the error counts
    /// are read from.
    /// </summary>
    private readonly TrackFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Mirrors the box depths set in TrackFixture.Track, chosen by name prefix; a name that matches
    /// none counts as a bomb, 0.5 deep. Change both together, or the expected positions drift.
    /// </summary>
    private static float Depth(SceneObject group) => group.Name.StartsWith("GoodA") ? 1f : group.Name.StartsWith("GoodB") ? 2f : group.Name.StartsWith("Bad") ? 1.5f : 0.5f;

    /// <summary>
    /// Reads a private field by its name, so renaming m_endGoalSpawn still compiles but makes
    /// GetField return null and the calling tests throw.
    /// </summary>
    private static Vector3 ReportedEndGoal(GameManager gm) =>
        (Vector3)typeof(GameManager).GetField("m_endGoalSpawn", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(gm)!;

    /// <summary>
    /// The numbers after BAD and BOMB change nothing, each such command giving one group. GOOD
    /// needs a count above zero, and an upper bound below the lower one (4 2) gives the lower
    /// count, 4.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("SPAWN GOOD 0", "")]
    [InlineData("SPAWN GOOD -3", "")]
    [InlineData("SPAWN GOOD", "")]
    [InlineData("SPAWN BOMB 4 7", "Bomb")]
    [InlineData("SPAWN BAD 2 3", "Bad")]
    [InlineData("SPAWN GOOD 2\nSPAWN BAD\nSPAWN BOMB\nSPAWN GOOD 1", "Good Good Bad Bomb Good")]
    [InlineData("SPAWN GOOD 4 2", "Good Good Good Good")]
    public void Lays_the_commands_out_in_one_file_spaced_by_depth_and_gap(string spawns, string expected)
    {
        // The start z of 20 used below is the template's m_startOffset. For one bomb the group
        // stands at 20 and the end point at 20 + 0.5 + 3 = 23.5; with no groups the end point
        // stays at 20.
        m_fx.StartManager(TrackFixture.Script(spawns));
        var track = m_fx.Spawn(TrackFixture.Track());
        m_fx.Host.Step();

        var groups = track.Vegetables;
        var kinds = string.Join(" ", groups.Select(g => g.Name.StartsWith("Good") ? "Good" : g.Name));
        Assert.Equal(expected, kinds);
        float z = 20f;
        foreach (var g in groups)
        {
            Assert.Equal(new Vector3(0f, 0.5f, z), g.Transform.Position);
            Assert.Same(track.Transform, g.Transform.Parent);
            // The gap follows the last group too, so after the loop z is the end point, where a
            // following track can join without a special case.
            z += Depth(g) + 3f;
        }
        Assert.Equal(new Vector3(0f, 0.5f, z), track.EndPoint);
        Assert.Equal(track.EndPoint, track.EndAttachPoint!.Transform.Position);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    /// <summary>
    /// The layout is random, so 60 draws are taken to make it practically certain that each count
    /// from 3 to 5 and both good groups turn up. The last of five groups starts at most at 20 + 4 x
    /// 5 = 40, and counting Vegetables as the whole layout relies on that being inside the
    /// make-ahead line.
    /// </summary>
    [Fact]
    public void A_good_run_with_a_range_is_drawn_anew_at_every_layout()
    {
        m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 3 5"));
        var track = m_fx.Spawn(TrackFixture.Track());
        m_fx.Host.Step();
        var counts = new HashSet<int>();
        var firsts = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            track.GenerateVegetables();
            counts.Add(track.Vegetables.Count);
            firsts.Add(track.Vegetables[0].Name);
        }
        Assert.Equal(new[] { 3, 4, 5 }, counts.Order());
        Assert.Equal(2, firsts.Count); // each group is its own draw from the set
        // Children are counted after one more step, which gives the groups dropped by the repeated
        // layouts a frame to leave the hierarchy.
        m_fx.Host.Step();
        Assert.Equal(track.Vegetables.Count, track.Transform.ChildCount - 1); // the old layouts are gone, the end marker stays
    }

    /// <summary>
    /// No step runs between the two spawns, so the first track has no layout yet. Two good groups
    /// could end at 20 + 2 x 5 = 30 at the furthest, so 110 can't come from a layout.
    /// </summary>
    [Fact]
    public void A_second_track_before_any_layout_starts_at_the_initial_end_point()
    {
        m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 2"));
        var first = m_fx.Spawn(TrackFixture.Track());
        var second = m_fx.Spawn(TrackFixture.Track(), first: false, partner: first);
        Assert.Equal(new Vector3(0f, 0f, 110f), second.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 20f), first.Transform.Position);
    }

    [Fact]
    public void Recycles_strictly_behind_the_threshold_and_reports_only_recycles()
    {
        var gm = m_fx.StartManager(TrackFixture.Script("SPAWN BAD\nSPAWN BAD"));
        var first = m_fx.Spawn(TrackFixture.Track());
        // The first track must be laid out before its partner is spawned, because the partner is
        // placed at its end point: 20 + 9 = 29, and its own end is then 29 + 9 = 38.
        m_fx.Host.Step();
        var second = m_fx.Spawn(TrackFixture.Track(), first: false, partner: first);
        m_fx.Host.Step();
        // Each layout is two bad groups: 2 x (1.5 + 3) deep.
        Assert.Equal(29f, first.EndPoint.Z);
        Assert.Equal(new Vector3(0f, 0.5f, 29f), second.Transform.Position); // the partner's end point, at group height
        Assert.Equal(38f, second.EndPoint.Z);
        // Both first layouts are done by now and the manager's goal is still zero, so a first
        // layout doesn't report an end point.
        Assert.Equal(Vector3.Zero, ReportedEndGoal(gm));

        // Threshold: -(D + start offset z) = -(9 + 20).
        first.Transform.Position = new Vector3(0f, 0f, -29f);
        // The speed is still 0, so this step tests the threshold at exactly -29 without moving the
        // track.
        m_fx.Host.Step();
        Assert.Equal(-29f, first.Transform.Position.Z);
        Assert.Equal(Vector3.Zero, ReportedEndGoal(gm));

        gm.CurrentMoveSpeed = 6f; // 0.1 per frame
        // One frame takes the track to about -29.1, just past the threshold, and it recycles
        // within the same step.
        m_fx.Host.Step();
        // The first track lands on the partner's end marker (the partner may take its own step after it).
        float partnerEnd = second.EndAttachPoint!.Transform.Position.Z;
        // If the partner moves its 0.1 after the first track has been placed, the difference is
        // 0.1, otherwise 0; the remaining 0.001 on both sides is for float rounding.
        Assert.InRange(first.Transform.Position.Z - partnerEnd, -0.001f, 0.101f);
        Assert.Equal(first.Transform.Position.Z, first.StartPosition.Z);
        Assert.Equal(first.EndPoint, ReportedEndGoal(gm));
        Assert.Equal(2, first.Vegetables.Count);
    }

    [Fact]
    public void A_pass_first_or_recycled_makes_its_groups_as_they_come_near_at_the_places_the_layout_gave_them()
    {
        // 100 groups of 1 + 3 or 2 + 3: a pass of 400 to 500 units, far more than is ever in view.
        var gm = m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 100"));
        var first = m_fx.Spawn(TrackFixture.Track());
        m_fx.Host.Step();
        var second = m_fx.Spawn(TrackFixture.Track(), first: false, partner: first);
        m_fx.Host.Step();
        // The first layout is made as it comes near, like every pass.
        Assert.True(first.PlannedGroups > 0, "the first pass was made whole");
        // Made and planned groups must add up to the scripted count at any moment, and
        // LayoutTemplates covers the whole pass however few groups exist yet.
        Assert.Equal(100, first.Vegetables.Count + first.PlannedGroups);
        Assert.Equal(100, first.LayoutTemplates.Count());
        Assert.All(first.Vegetables, g => Assert.True(g.Transform.Position.Z < VeggieSpawner.MAKE_AHEAD_Z));

        // Places the track half a unit past its recycle threshold of -(pass length + 20), so the
        // next step recycles it whatever length was drawn.
        first.Transform.Position = new Vector3(0f, 0f, -(first.EndPoint.Z - first.StartPosition.Z) - 20.5f);
        gm.CurrentMoveSpeed = 180f; // 3 units a frame
        m_fx.Host.Step();
        Assert.True(first.PlannedGroups > 0, "the recycled pass was made whole");
        Assert.Equal(100, first.Vegetables.Count + first.PlannedGroups);
        Assert.All(first.Vegetables, g => Assert.True(g.Transform.Position.Z < VeggieSpawner.MAKE_AHEAD_Z));

        // The recycled pass waits behind the partner's, so its last group can start near z = 1500.
        // 600 steps of 3 units cover 1800, enough to bring it in, and the bound keeps a failure
        // from looping for good.
        for (int i = 0; i < 600 && first.PlannedGroups > 0; i++) m_fx.Host.Step();
        Assert.Equal(0, first.PlannedGroups);
        // One file from the track's start, spaced by depth and gap, as a layout made at once.
        float z = first.Transform.Position.Z;
        foreach (var g in first.Vegetables)
        {
            // Groups made in different frames must still line up after many small moves, so
            // positions are compared to three decimals, starting from where the track stands now.
            Assert.Equal(z, g.Transform.Position.Z, 3);
            Assert.Equal(0.5f, g.Transform.Position.Y, 3);
            z += Depth(g) + 3f;
        }
        Assert.Equal(first.EndAttachPoint!.Transform.Position.Z, z, 3);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Once_the_target_is_reached_a_recycled_pass_makes_no_more_of_its_groups()
    {
        var gm = m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 100"));
        var first = m_fx.Spawn(TrackFixture.Track());
        m_fx.Host.Step();
        m_fx.Spawn(TrackFixture.Track(), first: false, partner: first);
        m_fx.Host.Step();
        first.Transform.Position = new Vector3(0f, 0f, -(first.EndPoint.Z - first.StartPosition.Z) - 20.5f);
        gm.CurrentMoveSpeed = 180f;
        m_fx.Host.Step();
        // Taken before the event as the baseline; it must be above zero, or the final comparison
        // would hold with nothing left to make.
        int planned = first.PlannedGroups;
        Assert.True(planned > 0);

        GameplayEvents.SendAllCubesAteEvent();
        first.Transform.Position = Vector3.Zero; // the pass's front now well inside the make-ahead line
        m_fx.Host.Steps(3);
        // Groups made now would show inside the finish: what is still ahead stays unmade.
        Assert.Equal(planned, first.PlannedGroups);
    }

    [Fact]
    public void After_all_cubes_are_eaten_the_tracks_keep_scrolling_but_never_recycle_and_level_complete_hides_them()
    {
        var gm = m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 1"), speed: 60f);
        var first = m_fx.Spawn(TrackFixture.Track());
        m_fx.Host.Step();
        var second = m_fx.Spawn(TrackFixture.Track(), first: false, partner: first);
        m_fx.Host.Step();
        int recycles = 0;
        float last = first.Transform.Position.Z;
        // At one unit a frame the track only moves down, so a rise in z marks a recycle. The first
        // comes after about 45 units (from 20 to -25 for a pass of 5) and later ones sooner, so
        // 120 frames give well over two.
        for (int i = 0; i < 120; i++)
        {
            m_fx.Host.Step();
            if (first.Transform.Position.Z > last) recycles++;
            last = first.Transform.Position.Z;
        }
        Assert.True(recycles >= 2);

        GameplayEvents.SendAllCubesAteEvent();
        float before = first.Transform.Position.Z;
        m_fx.Host.Steps(120);
        Assert.True(first.StopsRespawning && second.StopsRespawning);
        // A drop of the full 120 units in 120 frames proves both that scrolling went on and that
        // no recycle threw the track forward.
        Assert.Equal(before - 120f, first.Transform.Position.Z, 2);

        GameplayEvents.SendLevelCompleteEvent();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_piece_set_follows_the_looped_level_and_the_commands_the_level_counter()
    {
        m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 5"));
        var template = TrackFixture.Track();
        var spawner = template.GetComponent<VeggieSpawner>()!;
        // Changed on the template before it is instantiated, so the spawned track carries the new
        // set. Level 1 reads Levels[0] here, and the five groups come from the LEVEL 1 block, as
        // the fixture's LEVEL 2 block asks for one.
        spawner.Levels[0] = new LevelData(new[] { TrackFixture.Group("OnlyThis", 1f) });
        var track = m_fx.Spawn(template);
        m_fx.Host.Step();
        Assert.Equal(5, track.Vegetables.Count);
        Assert.All(track.Vegetables, g => Assert.Equal("OnlyThis", g.Name));
    }

    [Fact]
    public void A_missing_template_is_one_logged_line_and_the_layout_goes_on()
    {
        // Two bomb commands meet the missing template, yet a single error is expected, so the
        // message isn't repeated for each command.
        m_fx.StartManager(TrackFixture.Script("SPAWN BOMB\nSPAWN GOOD 2\nSPAWN BOMB"));
        var template = TrackFixture.Track();
        template.GetComponent<VeggieSpawner>()!.m_bombPrefab = null;
        var track = m_fx.Spawn(template);
        m_fx.Host.Step();
        Assert.Equal(2, track.Vegetables.Count);
        Assert.Equal(1, GameLog.ErrorCount);
    }

    [Fact]
    public void Destroying_a_track_unsubscribes_it()
    {
        m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 1"));
        // Counted after the manager has started, so the manager's own subscriptions are part of
        // the baseline and the difference comes from the track.
        var before = GameplayEvents.SubscriberCounts();
        var track = m_fx.Spawn(TrackFixture.Track());
        m_fx.Host.Step();
        Assert.Equal(before["LevelComplete"] + 1, GameplayEvents.SubscriberCounts()["LevelComplete"]);
        SceneObject.Destroy(track.SceneObject);
        // The step lets the destruction be carried out before the counts are compared with the
        // baseline.
        m_fx.Host.Step();
        Assert.Equal(before, GameplayEvents.SubscriberCounts());
    }
}
