/*
 * Checks that a VeggieSpawner draws its bad and bomb groups from a level's own sets, first on a
 * small hand-built track and then on the real templates and tables. The test class gets a new
 * TrackFixture per test, whose constructor resets the singletons and clears the log, so a zero
 * error count speaks for one test alone.
 */
using Platform;

namespace Game.Tests.Track;

public sealed class HazardSetTests : IDisposable
{
    private readonly TrackFixture m_fx = new();

    public void Dispose() => m_fx.Dispose();

    [Fact]
    public void A_level_with_hazard_sets_draws_its_bad_groups_and_bombs_from_them()
    {
        m_fx.StartManager(TrackFixture.Script("SPAWN BAD\nSPAWN BOMB\nSPAWN BAD\nSPAWN BAD\nSPAWN BOMB"));
        var template = TrackFixture.Track();
        var spawner = template.GetComponent<VeggieSpawner>()!;
        // The sets must be filled before Spawn, which instantiates the template and initialises
        // the copy. Their names differ from the fixture's "Bad" and "Bomb" prefabs, so a group
        // made from those would fail below.
        spawner.Levels[0].BadGroups.AddRange(new[] { TrackFixture.Group("Sway", 1.5f), TrackFixture.Group("Hop", 1.5f) });
        spawner.Levels[0].BombGroups.Add(TrackFixture.Group("MovingBomb", 0.5f));
        var track = m_fx.Spawn(template);
        m_fx.Host.Step();

        var names = track.Vegetables.Select(g => g.Name).ToArray();
        Assert.Equal(5, names.Length);
        Assert.All(new[] { names[0], names[2], names[3] }, n => Assert.True(n is "Sway" or "Hop", n));
        Assert.Equal("MovingBomb", names[1]);
        Assert.Equal("MovingBomb", names[4]);
        Assert.Equal(0, GameLog.ErrorCount);
    }

    [Fact]
    public void The_real_sets_name_templates_that_exist_and_moving_ones_start_at_level_6()
    {
        var templates = m_fx.Host.Engine.Templates;
        WorldContent.RegisterTemplates(templates);
        // The start-up check's list of group templates is the one the world registers.
        Assert.Equal(templates.Paths.Where(p => p.StartsWith("Prefabs/Groups/", StringComparison.Ordinal)).Order(),
            WorldContent.GroupPaths(VoxelLibrary.Default).Order());
        var spawner = TrackTemplate.Build(m_fx.Host.Engine.Templates).GetComponent<VeggieSpawner>()!;
        Assert.Equal(0, GameLog.ErrorCount);
        Assert.Equal(PieceSets.Good.Length, HazardSets.Bad.Length);
        Assert.Equal(PieceSets.Good.Length, HazardSets.Bombs.Length);

        for (int level = 0; level < spawner.Levels.Length; level++)
        {
            var set = spawner.Levels[level];
            Assert.Equal(HazardSets.Bad[level].Length, set.BadGroups.Count);
            Assert.Equal(HazardSets.Bombs[level].Length, set.BombGroups.Count);
            bool moving = set.BadGroups.Concat(set.BombGroups).Any(g => g.GetComponent<ZQGameplay.PatternMovement>() != null);
            // The index counts from zero, so 5 is level 6. The comparison works both ways: a
            // moving group in an earlier level fails as surely as none in a later one.
            Assert.Equal(level >= 5, moving);
        }
    }
}
