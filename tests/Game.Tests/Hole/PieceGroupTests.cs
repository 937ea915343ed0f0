using System.Numerics;
using Platform;

namespace Game.Tests.Hole;

public sealed class PieceGroupTests : IDisposable
{
    private readonly WorldFixture m_world = new();

    public void Dispose() => m_world.Dispose();

    // Stand-ins drawn now: the group's instance set is visible, active and enabled.
    private static int Shown(VoxelPrefab g) =>
        g.StandIns.OrNull() is { Visible: true, IsActiveAndEnabled: true } s ? s.Count : 0;

    private static int StandIns(VoxelPrefab g) => g.StandIns.OrNull()?.Count ?? 0;

    /// <summary>
    /// Asks each piece for its own active flag, so the result does not depend on whether the group
    /// above it is active.
    /// </summary>
    private static int ActivePieces(VoxelPrefab g)
    {
        int n = 0;
        foreach (var p in g.Pieces) if (p.SceneObject.ActiveSelf) n++;
        return n;
    }

    private void MoveTo(VoxelPrefab group, float z)
    {
        group.Transform.Position = new Vector3(0f, 0f, z);
        m_world.Host.Step();
    }

    /// <summary>
    /// Both limits are strict: at exactly 130 nothing is drawn and at 129.9 everything is; at
    /// exactly 5 there is still no physics.
    /// </summary>
    [Fact]
    public void A_group_shows_visuals_below_130_real_pieces_below_5_and_goes_below_minus_25()
    {
        var group = m_world.Group(WorldContent.GoodGroupPaths[0], new Vector3(0f, 0f, 200f));
        int pieces = group.Pieces.Count;
        Assert.Equal(pieces, StandIns(group));
        m_world.Host.Step();
        Assert.Equal((0, 0), (Shown(group), ActivePieces(group)));
        MoveTo(group, 130f);
        Assert.Equal(0, Shown(group));
        MoveTo(group, 129.9f);
        Assert.Equal((pieces, 0), (Shown(group), ActivePieces(group)));
        MoveTo(group, 5f);
        Assert.False(group.HasPhysics);
        // Physics and removal in the same frame are not possible: first the real pieces, then the next frame removal.
        MoveTo(group, -30f);
        Assert.Equal((0, pieces, true), (Shown(group), ActivePieces(group), group.HasPhysics));
        Assert.False(group.SceneObject.IsDestroyed);
        m_world.Host.Step();
        Assert.True(group.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Compares by reference, because only shared meshes and materials can be drawn together. Equal
    /// copies would look right and still break the batching.
    /// </summary>
    [Fact]
    public void Visual_cubes_share_the_material_list_and_no_physics()
    {
        var group = m_world.Group(WorldContent.GoodGroupPaths[1], new Vector3(0f, 0f, 100f));
        m_world.Host.Step();
        var list = MaterialManager.Instance!.m_matewriaList;
        for (int i = 0; i < group.Pieces.Count; i++)
        {
            var piece = group.Pieces[i].GetComponent<MeshRenderer>()!.SharedMaterial!;
            var shared = group.StandIns!.MaterialOf(i);
            Assert.Same(piece, shared);
            Assert.Contains(shared, list);
            Assert.Same(Primitives.Cube, group.StandIns.MeshOf(i));
            Assert.Equal(new Vector3(GroupTemplates.CUBE_DRAWN), group.StandIns.LocalScaleOf(i));
            Assert.Equal(group.Pieces[i].Transform.Position, group.StandIns.PositionOf(i));
        }
        // No object, body or collider of their own: the group's objects are its pieces.
        Assert.Equal(group.Pieces.Count, group.Transform.ChildCount);
    }

    [Fact]
    public void A_piece_material_with_the_instance_suffix_is_looked_up_without_it()
    {
        var template = m_world.Host.Engine.Templates.Load(WorldContent.GoodGroupPaths[0])!;
        var copy = SceneObject.Instantiate(template);
        // The copy is altered while inactive and switched on afterwards, so the group meets the
        // changed material when it comes to life.
        copy.SetActive(false);
        var first = copy.GetComponentInChildren<WorldObject>(true)!.GetComponent<MeshRenderer>()!;
        var shared = first.SharedMaterial!;
        var own = first.Material; // "<name> (Instance)"
        Assert.EndsWith(Material.INSTANCE_SUFFIX, own.Name);
        copy.SetActive(true);
        var group = copy.GetComponent<VoxelPrefab>()!;
        Assert.Same(shared, group.StandIns!.MaterialOf(0));
    }

    [Fact]
    public void A_bomb_group_skips_visuals_and_shows_its_real_pieces_at_130()
    {
        var group = m_world.Group(WorldContent.BOMB_PATH, new Vector3(0f, 0f, 200f));
        m_world.Host.Step();
        Assert.True(group.IsBomb);
        Assert.Equal(0, StandIns(group));
        Assert.Equal(0, ActivePieces(group));
        MoveTo(group, 129f);
        Assert.Equal(group.Pieces.Count, ActivePieces(group));
        MoveTo(group, -26f);
        m_world.Host.Step();
        Assert.True(group.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_bonus_group_shows_characters_and_never_switches_on_a_bomb_piece()
    {
        var template = m_world.Host.Engine.Templates.Load(WorldContent.BonusGroupPaths[0])!;
        var copy = SceneObject.Instantiate(template);
        copy.SetActive(false);
        var bombPiece = copy.GetComponentInChildren<WorldObject>(true)!;
        bombPiece.m_isBomb = true;
        copy.SetActive(true);
        var group = copy.GetComponent<VoxelPrefab>()!;
        Assert.False(group.IsBomb);
        Assert.Equal(group.Pieces.Count, StandIns(group));
        // The characters' stand-ins draw the pieces' own mesh and material, so they batch with them.
        for (int i = 0; i < StandIns(group); i++)
        {
            var piece = group.Pieces[i].GetComponent<MeshRenderer>()!;
            Assert.Same(piece.Mesh, group.StandIns!.MeshOf(i));
            Assert.Same(piece.SharedMaterial, group.StandIns.MaterialOf(i));
        }
        MoveTo(group, 100f);
        MoveTo(group, 4f);
        Assert.False(bombPiece.SceneObject.ActiveSelf);
        Assert.Equal(group.Pieces.Count - 1, ActivePieces(group));
    }

    /// <summary>
    /// When the target is reached, far and bomb are still beyond 130 and near is already drawn. The
    /// first two must then stay hidden at 100, where they would normally show, while near goes on
    /// to get its physics.
    /// </summary>
    [Fact]
    public void After_the_target_a_far_group_stays_hidden_but_a_shown_one_carries_on()
    {
        var far = m_world.Group(WorldContent.GoodGroupPaths[0], new Vector3(0f, 0f, 150f));
        var near = m_world.Group(WorldContent.GoodGroupPaths[0], new Vector3(0f, 0f, 100f));
        var bomb = m_world.Group(WorldContent.BOMB_PATH, new Vector3(0f, 0f, 150f));
        m_world.Host.Step();
        GameplayEvents.SendAllCubesAteEvent();
        MoveTo(far, 100f);
        // The bomb group is moved without a step of its own; the two steps below serve both
        // groups.
        bomb.Transform.Position = new Vector3(0f, 0f, 100f);
        m_world.Host.Steps(2);
        Assert.Equal(0, Shown(far));
        Assert.Equal(0, ActivePieces(bomb));
        MoveTo(far, 4f);
        Assert.Equal(far.Pieces.Count, ActivePieces(far)); // the real pieces still come on before the hole
        MoveTo(near, 4f);
        Assert.True(near.HasPhysics);
    }
}
