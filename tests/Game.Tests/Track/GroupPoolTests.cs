using System.Globalization;
using System.Numerics;
using Game.Tests.Look;
using Platform;

namespace Game.Tests.Track;

/// <summary>Groups the tracks are done with are laid out again: on the real content, a kept group is a fresh clone to the game.</summary>
public sealed class GroupPoolTests : IDisposable
{
    private readonly GameFixture m_fx = new(LevelScriptFile.Load(null));
    private readonly List<(bool Positive, float Damage)> m_eaten = new();

    public GroupPoolTests()
    {
        Assert.True(m_fx.Host.StepUntil(() => GameFixture.Current is StartScreen, 60 * 10), "no start screen");
        // The tracks stand still, so only the test's groups come and go.
        GameManager.Instance!.CurrentMoveSpeed = 0f;
        Pool.Clear();
        GameplayEvents.BlockAteEvent += OnEaten;
    }

    public void Dispose()
    {
        GameplayEvents.BlockAteEvent -= OnEaten;
        m_fx.Dispose();
    }

    private void OnEaten(bool positive, float damage) => m_eaten.Add((positive, damage));

    private static GroupPool Pool => GameManager.Instance!.Groups!;

    private static VeggieSpawner Track => Engine.Current.Scenes.FindActiveComponent<VeggieSpawner>()!;

    private static SceneObject Template(string kind)
    {
        var track = Track;
        return kind switch
        {
            "good" => track.Levels[0].m_chunkVegetables[0],
            "bad" => track.m_badPrefab!,
            "bonus" => track.Levels.SelectMany(l => l.m_chunkVegetables).First(g => g.GetComponent<VoxelPrefab>()!.m_isBonus),
            "sway" or "hop" or "circle" => Engine.Current.Templates.Load(MovingGroups.BadPath(MovingModel, Enum.Parse<MovingGroups.Motion>(kind, ignoreCase: true)))!,
            _ => track.m_bombPrefab!,
        };
    }

    // A bad model the moving groups are made of.
    private static string MovingModel => VoxelLibrary.Default.Models.First(m => m.Kind == VoxelKind.Bad).Name;

    // Beside the lane, away from the hole's trigger.
    private static Transform Lane(float x)
    {
        var lane = new SceneObject("Test lane " + x.ToString(CultureInfo.InvariantCulture));
        lane.Transform.Position = new Vector3(x, 0f, 0f);
        return lane.Transform;
    }

    private static void MoveTo(SceneObject group, float z) => group.Transform.LocalPosition = new Vector3(0f, 0.5f, z);

    /// <summary>What a player (or the rules) can tell of a group, in its own frame: nothing of where it stands on the lane.</summary>
    private static string Describe(SceneObject group)
    {
        var g = group.GetComponent<VoxelPrefab>()!;
        var lines = new List<string> { $"{group.Name} active={group.ActiveInHierarchy} shown={g.IsRendered} physics={g.HasPhysics} bomb={g.IsBomb} pieces={g.Pieces.Count} standIns={g.StandIns.OrNull()?.Count ?? 0} standInsShown={g.StandIns.OrNull() is { Visible: true, IsActiveAndEnabled: true }}" };
        foreach (var p in g.Pieces)
        {
            var body = p.GetComponent<RigidBody>()!;
            // A swallowed piece of a moving group lands where its mover stood when it was caught, and the two groups'
            // pieces are caught two seconds apart: where it fell is left out, its state is not.
            bool fell = p.InHoleTrigger && group.Transform.Find(MovingGroups.MOVER) != null;
            string at = fell ? "(fallen)" : $"{p.Transform.LocalPosition} rot={p.Transform.LocalRotation}";
            lines.Add($"piece {p.Name} active={p.SceneObject.ActiveSelf} layer={p.SceneObject.Layer} at={at} " +
                $"updates={p.Enabled && p.SceneObject.ActiveInHierarchy} caught={p.InHoleTrigger} counted={p.Consumed} kinematic={body.IsKinematic} material={p.GetComponent<MeshRenderer>()!.SharedMaterial?.Name}");
        }
        for (int i = 0; i < (g.StandIns.OrNull()?.Count ?? 0); i++)
            lines.Add($"stand-in under={g.StandIns!.ParentOf(i).SceneObject.Name} at={g.StandIns.LocalPositionOf(i)} scale={g.StandIns.LocalScaleOf(i)} mesh={g.StandIns.MeshOf(i).Name} material={g.StandIns.MaterialOf(i)?.Name}");
        // A moving group: where its mover is and where each movement and its pattern stand.
        if (group.Transform.Find(MovingGroups.MOVER).OrNull() is { } mover)
            lines.Add($"mover at={mover.LocalPosition} rot={mover.LocalRotation}");
        var movements = new List<ZQGameplay.PatternMovement>();
        group.GetComponents(movements);
        foreach (var m in movements)
            lines.Add($"movement {m.PatternType} active={m.IsActive} timer={m.Timer} loops={m.CurrentLoops} reversed={m.IsRunningReversed} offset={m.m_timeOffset} playAtStart={m.PlayAtStart}");
        if (group.GetComponent<ZQGameplay.Pattern>().OrNull() is { } pattern)
            lines.Add($"pattern current={pattern.Current} backwards={pattern.IsRunningBackwards} offset={pattern.m_timeOffset}");
        return string.Join("\n", lines);
    }

    // The group's whole life: shown, switched on, half its pieces swallowed and counted, the target reached, gone behind the hole.
    private void Live(SceneObject group)
    {
        var g = group.GetComponent<VoxelPrefab>()!;
        MoveTo(group, 100f);
        m_fx.Host.Step();
        MoveTo(group, 0f);
        m_fx.Host.Step();
        for (int i = 0; i < g.Pieces.Count; i += 2) g.Pieces[i].OnHoleEnter(i % 4 == 0);
        m_fx.Host.Seconds(2f);
        g.GameplayEvents_AllCubesAteEvent();
        MoveTo(group, -30f);
        m_fx.Host.Step();
        m_fx.Host.Step();
    }

    [Theory]
    [InlineData("good")]
    [InlineData("bad")]
    [InlineData("bonus")]
    [InlineData("sway")]
    [InlineData("hop")]
    [InlineData("circle")]
    public void A_kept_group_laid_out_again_is_a_fresh_clone_through_its_whole_life(string kind)
    {
        var template = Template(kind);
        var first = Pool.Take(template, new Vector3(40f, 0.5f, 200f), Lane(40f));
        m_fx.Host.Step();
        Live(first);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(1, Pool.IdleCount);

        var again = Pool.Take(template, new Vector3(40f, 0.5f, 200f), Lane(40f));
        var fresh = Component.Instantiate(template, new Vector3(60f, 0.5f, 200f), Quaternion.Identity, Lane(60f));
        Assert.Same(first, again);
        Assert.Equal(new Vector3(40f, 0.5f, 200f), again.Transform.Position);
        m_fx.Host.Step();

        // Side by side through the thresholds: hidden, shown, switched on, eaten.
        Assert.Equal(Describe(fresh), Describe(again));
        foreach (float z in new[] { 100f, 0f })
        {
            MoveTo(again, z);
            MoveTo(fresh, z);
            m_fx.Host.Step();
            Assert.Equal(Describe(fresh), Describe(again));
        }
        int before = m_eaten.Count;
        var pieces = new[] { again.GetComponent<VoxelPrefab>()!.Pieces, fresh.GetComponent<VoxelPrefab>()!.Pieces };
        foreach (var set in pieces)
        {
            // A bad piece closes counting until the hole's freeze ends: one at a time.
            WorldObject.CanTriggerDeduction = true;
            set[0].OnHoleEnter(false);
            m_fx.Host.Seconds(2f);
        }
        Assert.Equal(2, m_eaten.Count - before);
        Assert.Equal(m_eaten[^1], m_eaten[^2]);
        Assert.Equal(Describe(fresh), Describe(again));
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void A_group_that_leaves_goes_at_the_end_of_the_frame_and_its_track_lets_go_of_it_at_once()
    {
        var track = Track;
        int index = track.Vegetables.ToList().FindIndex(g => g != null && g.GetComponent<VoxelPrefab>() is { IsBomb: false });
        var group = track.Vegetables[index];
        var prefab = group.GetComponent<VoxelPrefab>()!;
        var template = prefab.m_template!;

        prefab.Remove();
        Assert.Null(track.Vegetables[index]);
        Assert.True(prefab.HasLeft);
        // Still where it was for the rest of the frame, as a destroyed group would be; not handed out before it is put away.
        Assert.True(group.ActiveInHierarchy);
        Assert.Same(track.Transform, group.Transform.Parent);
        Assert.NotSame(group, Pool.Take(template, new Vector3(40f, 0.5f, 200f), Lane(40f)));

        m_fx.Host.Step();
        Assert.False(group.ActiveInHierarchy);
        Assert.Same(Pool.IdleRoot!.Transform, group.Transform.Parent);

        // Laid out again elsewhere, the track's next layout leaves it alone: only what is on the track is the track's.
        var lane = Lane(60f);
        Assert.Same(group, Pool.Take(template, new Vector3(60f, 0.5f, 200f), lane));
        Assert.False(prefab.HasLeft);
        track.GenerateVegetables();
        m_fx.Host.Step();
        Assert.True(group.ActiveInHierarchy);
        Assert.Same(lane, group.Transform.Parent);
    }

    [Fact]
    public void Bombs_are_not_kept_a_group_that_leaves_twice_is_kept_once_and_a_track_torn_down_gives_its_groups_back()
    {
        var bomb = Pool.Take(Template("bomb"), new Vector3(40f, 0.5f, 200f), Lane(40f));
        m_fx.Host.Step();
        bomb.GetComponent<VoxelPrefab>()!.Remove();
        m_fx.Host.Step();
        Assert.True(bomb == null);

        var good = Pool.Take(Template("good"), new Vector3(40f, 0.5f, 200f), Lane(40f));
        m_fx.Host.Step();
        good.GetComponent<VoxelPrefab>()!.Remove();
        good.GetComponent<VoxelPrefab>()!.Remove();
        m_fx.Host.Step();
        Assert.Equal(1, Pool.IdleCount);

        int made = Track.Vegetables.Count(g => g != null && g.GetComponent<VoxelPrefab>() is { IsBomb: false });
        GameManager.Instance!.ResetScene();
        m_fx.Host.Step();
        Assert.True(Pool.IdleCount + Pool.ReusedCount >= made + 1, $"{made} groups torn down, {Pool.IdleCount} idle, {Pool.ReusedCount} laid out again");
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void Laying_a_kept_group_out_again_allocates_next_to_nothing()
    {
        var template = Template("good");
        var lane = Lane(40f);
        var group = Pool.Take(template, new Vector3(40f, 0.5f, 200f), lane);
        m_fx.Host.Step();
        Live(group);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Pool.Take(template, new Vector3(40f, 0.5f, 200f), lane);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(group, again);
        // A clone of the same group is tens of kilobytes.
        Assert.True(bytes < 1024, $"laying a kept group out again allocated {bytes} bytes");
    }
}
