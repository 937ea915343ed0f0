/*
 * Checks the finish, its crowds and cannons, and the track template as the game's own content
 * registers them, stepping a headless engine frame by frame. Start builds a running game with a
 * hole and a finish; the tests then send gameplay events, step the host and inspect the scene. The
 * crowd arrives with the all-cubes-eaten event and leaves on restart, while the cannons answer the
 * level-complete event. ConfettiCannon's clock is static and outlives a test, so the constructor
 * sets it back to zero.
 */
using System.Numerics;
using Platform;
using ZQCore.UI;

namespace Game.Tests.Track;

/// <summary>The shipped finish, crowds and track template, in a headless engine.</summary>
public sealed class FinishContentTests : IDisposable
{
    private readonly TrackFixture m_fx = new();

    public FinishContentTests()
    {
        // Templates are looked up by path in this engine's registry, so both sets must be
        // registered before a test loads one or builds a finish.
        WorldContent.RegisterTemplates(m_fx.Host.Engine.Templates);
        TrackContent.RegisterTemplates(m_fx.Host.Engine.Templates);
        ConfettiCannon.time = 0f;
    }

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Builds the manager, the hole and the finish in the active scene, then steps one frame so
    /// that all of them have been through an update before a test sends its first event.
    /// </summary>
    private (GameManager gm, EndGoal goal, EndSpawner spawner) Start(float speed = 20f)
    {
        var gm = m_fx.StartManager(TrackFixture.Script("SPAWN GOOD 1"), speed: speed);
        new SceneObject("PlayerHole").AddComponent<PlayerHole>();
        var goal = TrackContent.BuildFinish(m_fx.Host.Engine.Scenes.ActiveScene)!;
        m_fx.Host.Step();
        return (gm, goal, goal.GetComponentInChildren<EndSpawner>()!);
    }

    private static List<CrowdMan> Figures(SceneObject crowd)
    {
        var list = new List<CrowdMan>();
        crowd.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void The_crowd_comes_with_the_finish_cheers_and_is_gone_once_after_two_restarts()
    {
        var (_, goal, spawner) = Start();
        // The finish starts without a crowd; the all-cubes-eaten event creates it at once, with no
        // frame in between.
        Assert.Null(spawner.People);
        GameplayEvents.SendAllCubesAteEvent();
        var crowd = spawner.People!;
        Assert.Same(spawner.Transform, crowd.Transform.Parent);
        Assert.Equal(Vector3.Zero, crowd.Transform.LocalPosition);
        var figures = Figures(crowd);
        Assert.True(figures.Count >= 8);
        foreach (var man in figures)
        {
            Assert.Equal(WorldObject.CHAR_TAG, man.SceneObject.Tag);
            Assert.NotNull(man.GetComponent<WorldObject>());
            Assert.Equal(6, man.m_rigidbodies.Length);
            Assert.All(man.m_rigidbodies, b => Assert.True(b.IsKinematic));
        }

        // The arms really move: sample an arm of every figure over a few frames.
        m_fx.Host.Step();
        // Each figure's left arm is found by body name. The frame stepped just before gives the
        // animators a pose to sample, and nine more frames follow before the comparison.
        var arms = figures.Select(f => f.m_rigidbodies.First(b => b.SceneObject.Name == "arm_l").Transform).ToList();
        var before = arms.Select(a => a.LocalRotation).ToList();
        m_fx.Host.Steps(9);
        // The dot product of two unit quaternions is 1 for equal rotations, so a value below
        // 0.9999 means that the arm has turned.
        for (int i = 0; i < arms.Count; i++)
            Assert.True(Quaternion.Dot(before[i], arms[i].LocalRotation) < 0.9999f, $"{figures[i].Name} stands still");
        var states = figures.Select(f => f.GetComponent<Animator>()!.CurrentStateName()).Distinct().ToList();
        Assert.All(states, s => Assert.Contains(s, new[] { CrowdMan.ANIM_CLAPLOOP, CrowdMan.ANIM_WINLOOP, CrowdMan.ANIM_RUNARMS }));

        // The second restart finds the crowd already on its way out and must neither log an error
        // nor destroy it again.
        GameplayEvents.SendRestartGameEvent();
        GameplayEvents.SendRestartGameEvent();
        m_fx.Host.Step();
        // The local variable still holds a reference, so this relies on the engine's == treating a
        // destroyed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(crowd == null);
        Assert.Null(spawner.People);
        Assert.Equal(Vector3.Zero, goal.Transform.Position);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Every_crowd_template_can_be_chosen()
    {
        var (_, _, spawner) = Start();
        Assert.Equal(3, spawner.m_endPrefabPaths.Length);
        var seen = new HashSet<string>();
        // The crowd is picked at random, so the test repeats the round. If the three were equally
        // likely, one given crowd would be missed in all 40 rounds with a chance of (2/3)^40,
        // about one in ten million.
        for (int i = 0; i < 40; i++)
        {
            GameplayEvents.SendAllCubesAteEvent();
            // Clones may carry a "(Clone)" suffix; stripping it leaves the template's name, so the
            // set counts templates and not instances.
            seen.Add(spawner.People!.Name.Replace("(Clone)", "").Trim());
            GameplayEvents.SendRestartGameEvent();
            m_fx.Host.Step();
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_crowd_path_that_names_no_template_is_reported_and_the_others_still_play()
    {
        var (_, _, spawner) = Start();
        // The paths are swapped after Start has already stepped a frame, so the test depends on
        // them being loaded when the event arrives. The bad path must cost one logged error and be
        // left out of m_endPrefabs, leaving one crowd to choose.
        spawner.m_endPrefabPaths = new[] { "Prefabs/Finish/Crowd/Nobody", spawner.m_endPrefabPaths[0] };
        GameplayEvents.SendAllCubesAteEvent();
        Assert.Equal(1, GameLog.ErrorCount);
        Assert.Single(spawner.m_endPrefabs);
        Assert.NotNull(spawner.People);
    }

    /// <summary>
    /// Two rows set two flags to pin the precedence: clapping beats cheering, and cheering beats
    /// running. With no flag set, the figure picks between the clap and win loops and never the
    /// running one.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, "random")]
    [InlineData(true, true, false, CrowdMan.ANIM_CLAPLOOP)]
    [InlineData(false, true, true, CrowdMan.ANIM_WINLOOP)]
    [InlineData(false, false, true, CrowdMan.ANIM_RUNARMS)]
    public void A_figure_plays_the_state_its_flags_choose(bool clap, bool cheer, bool run, string expected)
    {
        Start();
        var template = m_fx.Host.Engine.Templates.Load(TrackContent.CROWD_PREFIX + "Ring")!;
        // The flags are written to the template's own figure, so each clone made below starts with
        // them. The search includes inactive objects so that a figure in an inactive template is
        // found as well.
        var man = template.GetComponentInChildren<CrowdMan>(includeInactive: true)!;
        (man.m_clapping, man.m_cheering, man.m_running) = (clap, cheer, run);
        var seen = new HashSet<string>();
        // One clone would show only one outcome of the random row. Thirty make it very unlikely
        // that either of its two states is missed, and they also show that a flagged figure never
        // strays from its state.
        for (int i = 0; i < 30; i++)
        {
            var clone = SceneObject.Instantiate(man.SceneObject);
            m_fx.Host.Step();
            seen.Add(clone.GetComponent<Animator>()!.CurrentStateName());
            SceneObject.Destroy(clone);
        }
        var want = expected == "random" ? new[] { CrowdMan.ANIM_CLAPLOOP, CrowdMan.ANIM_WINLOOP } : new[] { expected };
        Assert.Equal(want.Order(), seen.Order());
    }

    [Fact]
    public void A_caught_figure_turns_into_a_ragdoll_pinned_by_its_torso()
    {
        var (_, _, spawner) = Start();
        GameplayEvents.SendAllCubesAteEvent();
        m_fx.Host.Step();
        var man = Figures(spawner.People!)[0];
        // The change to a ragdoll happens inside this call: the animator stops so that it no
        // longer poses the limbs, the bodies become dynamic, and the colliders become triggers.
        man.GetComponent<WorldObject>()!.OnHoleEnter(true);
        Assert.True(man.IsRagdolling);
        Assert.False(man.GetComponent<Animator>()!.Enabled);
        Assert.All(man.m_rigidbodies, b => Assert.False(b.IsKinematic));
        Assert.All(man.m_colliders, c => Assert.True(c.IsTrigger));
        m_fx.Host.Steps(20);
        // The torso must be the first entry of m_rigidbodies; the limb check below skips that
        // entry. After 20 frames it must still be within 0.5 units of the figure, while at least
        // one limb moves faster than 1.
        var torso = man.m_rigidbodies[0];
        Assert.Equal("torso", torso.SceneObject.Name);
        Assert.True(Vector3.Distance(torso.Position, man.Transform.Position) < 0.5f);
        // The scatter force sends the limbs off.
        Assert.Contains(man.m_rigidbodies.Skip(1), b => b.Velocity.Length() > 1f);
    }

    [Fact]
    public void The_cannons_fire_confetti_when_the_level_is_won()
    {
        var (_, goal, _) = Start();
        var cannons = new List<ConfettiCannon>();
        goal.GetComponentsInChildren(cannons);
        Assert.Equal(2, cannons.Count);
        // The confetti must be idle until the win, or the check after the event would prove
        // nothing. Unscaled time keeps the particles independent of the game's time scale.
        Assert.All(cannons, c => Assert.False(c.m_confetti!.IsPlaying));
        GameplayEvents.SendLevelCompleteEvent();
        Assert.All(cannons, c => Assert.True(c.m_confetti!.IsPlaying && c.m_confetti.ParticleCount > 0 && c.m_confetti.Main.UseUnscaledTime));
    }

    /// <summary>
    /// The rows fit a height of 0.1 - 0.1 * sin(clock) above the cannon's placed height: 0.1 at
    /// clock 0, 0 at a quarter turn and 0.2 at three quarters. Each cannon adds the frame time to
    /// the clock, so two cannons reach a quarter turn after PI/4 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0.1f)]
    [InlineData(1, MathF.PI / 2f, 0f)]
    [InlineData(1, MathF.PI * 1.5f, 0.2f)]
    [InlineData(2, MathF.PI / 4f, 0f)] // two cannons: the shared clock runs twice as fast
    [InlineData(2, MathF.PI * 0.75f, 0.2f)]
    public void The_cannons_bob_on_one_shared_clock(int count, float seconds, float above)
    {
        var cannons = new List<ConfettiCannon>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Cannon");
            obj.Transform.LocalPosition = new Vector3(i, 2f, 0f);
            cannons.Add(obj.AddComponent<ConfettiCannon>());
        }
        ConfettiCannon.time = 0f;
        const int STEPS = 30;
        // A single frame of zero length lets the cannon set its height while the clock stays at 0.
        if (seconds == 0f) m_fx.Host.Step(0f);
        else for (int i = 0; i < STEPS; i++) m_fx.Host.Step(seconds / STEPS);
        // With two cannons, the first to update lags one frame's share behind the full clock. The
        // rows for two sit at the lowest and highest points of the wave, where so small a lag
        // changes the height by far less than the tolerance.
        Assert.Equal(seconds * count, ConfettiCannon.time, 4);
        // The last cannon to update has seen the whole clock.
        Assert.Equal(2f + above, cannons.Max(c => c.Transform.LocalPosition.Y), 3);
    }

    [Fact]
    public void The_game_manager_runs_two_tracks_of_the_shipped_template_with_a_lane_over_each_layout()
    {
        var template = m_fx.Host.Engine.Templates.Load(TrackContent.TRACK_PATH)!;
        var levels = template.GetComponent<VeggieSpawner>()!.Levels;
        Assert.Equal(16, levels.Length);
        Assert.All(levels, l => Assert.True(l.m_chunkVegetables.Count >= 3));
        // Index 4 is the fifth level. Group names are compared with the last segment of the
        // template path.
        Assert.Contains(WorldContent.BonusGroupPaths[0].Split('/')[^1], levels[4].m_chunkVegetables.Select(g => g.Name));

        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "levels.txt"));
        var gm = m_fx.StartManager(script, template, speed: 15f);
        new SceneObject("PlayerHole").AddComponent<PlayerHole>();
        m_fx.Host.Steps(3);
        var tracks = new List<VeggieSpawner>();
        var roots = new List<SceneObject>();
        // Tracks are looked for among the scene's root objects only, and the checks below rely on
        // the list holding the first track before the second.
        m_fx.Host.Engine.Scenes.ActiveScene.GetRoots(roots);
        foreach (var root in roots)
            if (root.GetComponent<VeggieSpawner>() is { } t) tracks.Add(t);
        Assert.Equal(2, tracks.Count);
        Assert.True(tracks[0].Vegetables.Count >= 9);
        var lane = tracks[0].GetComponentInChildren<TrackLane>()!;
        // The first track's strip reaches back past the hole; the second's starts where the first's ends, so
        // the two never overlap (coplanar strips would flicker).
        Assert.Equal(tracks[0].EndPoint.Z - tracks[0].StartPosition.Z + VeggieSpawner.LANE_LEAD_IN, lane.Length, 3);
        // With the start moved back by the lead-in and the length extended by the same amount, the
        // first strip still ends exactly where its layout does, which is where the second begins.
        Assert.Equal(tracks[0].Transform.Position.Z - VeggieSpawner.LANE_LEAD_IN, lane.Transform.Position.Z, 3);
        Assert.True(lane.Transform.Position.Z < VoxelPrefab.REMOVE_Z, "the strip ends inside the view");
        var second = tracks[1].GetComponentInChildren<TrackLane>()!;
        Assert.Equal(tracks[1].EndPoint.Z - tracks[1].StartPosition.Z, second.Length, 3);
        Assert.True(second.Transform.Position.Z >= lane.Transform.Position.Z + lane.Length - 0.01f, "the strips overlap");
        Assert.Equal(0.02f, lane.Transform.Position.Y, 4);
        // The second starts where the first's layout ends, wherever the first has scrolled to by then.
        Assert.Equal(tracks[0].EndPoint.Z - tracks[0].StartPosition.Z, tracks[1].Transform.Position.Z - tracks[0].Transform.Position.Z, 3);
        m_fx.Host.Seconds(20f);
        Assert.Equal(0, GameLog.ErrorCount);
    }
}
