using System.Numerics;
using Platform;

/// <summary>Builds the piece-group templates and the two visual templates from the voxel models.</summary>
internal static class GroupTemplates
{
    /// <summary>Spacing of the cubes of a model.</summary>
    public const float CUBE = 0.4f;
    /// <summary>Drawn size of a cube: a hairline gap keeps neighbours reading as separate cubes.</summary>
    public const float CUBE_DRAWN = 0.37f;
    /// <summary>Heavy enough that the hole's throw (40000 for one step) leaves at 20 units per second.</summary>
    public const float PIECE_MASS = 40f;
    public const float PIECE_DRAG = 0.4f;
    /// <summary>The throw's torque spins a cube hard; this calms it within a second.</summary>
    public const float PIECE_ANGULAR_DRAG = 8f;
    public const int BONUS_SCORE = 3;
    /// <summary>The bomb is built of finer cubes than the pieces, so it reads as round.</summary>
    public const float BOMB_CELL = 0.26f;
    private const float CHARACTER_CELL = 0.16f;

    private static readonly Vector3[] s_bonusLayout =
    {
        new(-0.75f, 0f, 0.55f), new(0.75f, 0f, 0.55f), new(0f, 0f, 0f), new(-0.75f, 0f, -0.55f), new(0.75f, 0f, -0.55f),
    };

    public static SceneObject VisualCube()
    {
        var root = SceneObject.CreateDetached("VisualCube");
        root.Transform.LocalScale = new Vector3(CUBE_DRAWN);
        root.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        return root;
    }

    public static SceneObject VisualCharacter(VoxelModel character, CubeMaterials materials)
    {
        var root = SceneObject.CreateDetached("VisualCharacter");
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = CharacterMesh(character);
        r.SharedMaterial = materials.VertexColoured;
        return root;
    }

    /// <summary>A group with one piece per cube of the model.</summary>
    public static SceneObject CubeGroup(VoxelModel model, CubeMaterials materials, bool bad)
    {
        var root = GroupRoot(model.Name, model.Size.X * CUBE, model.Size.Y * CUBE, model.Size.Z * CUBE);
        foreach (var cell in model.Cells)
        {
            var piece = Piece(bad ? "BadCube" : "Cube", root.Transform, model.CellPosition(cell, CUBE), new Vector3(CUBE_DRAWN), Vector3.One);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube;
            r.SharedMaterial = materials.For(model.Palette[cell.Key]);
            piece.GetComponent<WorldObject>()!.m_canDamage = bad;
        }
        return root;
    }

    /// <summary>A bonus group: a few little characters, each one piece worth more than a cube.</summary>
    public static SceneObject BonusGroup(VoxelModel character, CubeMaterials materials)
    {
        var mesh = CharacterMesh(character);
        var size = CharacterSize(character);
        var root = GroupRoot(character.Name, 1.5f + size.X, size.Y, 1.1f + size.Z);
        root.GetComponent<VoxelPrefab>()!.m_isBonus = true;
        foreach (var at in s_bonusLayout)
        {
            // Voxel meshes are centred on their grid, so the piece stands at half its height.
            var piece = Piece("Bonus", root.Transform, at + new Vector3(0f, size.Y * 0.5f, 0f), Vector3.One, size);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = materials.VertexColoured;
            piece.GetComponent<WorldObject>()!.m_score = BONUS_SCORE;
        }
        return root;
    }

    /// <summary>
    /// A group holding one bomb: round and black, its fuse lit and sparking, a red light on its side that
    /// blinks faster as it nears the hole, and its fizz at the fuse.
    /// </summary>
    public static SceneObject BombGroup(VoxelModel bomb, CubeMaterials materials)
    {
        var size = new Vector3(bomb.Size.X, bomb.Size.Y, bomb.Size.Z) * BOMB_CELL;
        var root = GroupRoot(bomb.Name, size.X, size.Y, size.Z);
        var half = new Vector3(0f, size.Y * 0.5f, 0f);
        var piece = Piece("Bomb", root.Transform, half, Vector3.One, size);
        var r = piece.AddComponent<MeshRenderer>();
        r.Mesh = VoxelMesh.Build(Grid(bomb), BOMB_CELL, "Bomb");
        r.SharedMaterial = materials.VertexColoured;
        piece.GetComponent<WorldObject>()!.m_isBomb = true;

        var fuse = bomb.Points.TryGetValue(VoxelModel.FUSE_TIP, out var tip) ? bomb.ToLocal(tip, BOMB_CELL) - half : half;
        var fizz = new SceneObject("Fizz", piece.Transform);
        fizz.Transform.LocalPosition = fuse;
        var bombComponent = piece.AddComponent<Bomb>();
        bombComponent.m_psBomb = HoleEffects.Fizz(fizz);
        var spark = new SceneObject("FuseSpark", piece.Transform);
        spark.Transform.LocalPosition = fuse;
        HoleEffects.FuseSpark(spark);

        // The warning light sits on the front of the round body (as wide as the model), where the camera sees it.
        float radius = size.X * 0.5f;
        var centre = new Vector3(0f, radius - half.Y, 0f);
        var light = new SceneObject("WarningLight", piece.Transform);
        light.Transform.LocalPosition = centre + Vector3.Normalize(new Vector3(0.45f, 0.45f, -0.77f)) * radius;
        light.Transform.LocalScale = new Vector3(0.6f);
        var lr = light.AddComponent<MeshRenderer>();
        lr.Mesh = Primitives.Sphere;
        lr.SharedMaterial = new Material("BombLight", BombLight.OFF) { Lit = false };
        light.AddComponent<BombLight>();
        return root;
    }

    /// <summary>The track stands every group's pivot this high above the ground, so a group's contents start this far below it.</summary>
    public const float PIVOT_HEIGHT = 0.5f;

    private static SceneObject GroupRoot(string name, float width, float height, float depth)
    {
        var root = SceneObject.CreateDetached(name);
        root.Layer = WorldLayers.PIECE_GROUP;
        // The box rides with the track: a kinematic body moves it by velocity instead of re-placing a static collider every step.
        root.AddComponent<RigidBody>().IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, depth);
        box.Center = new Vector3(0f, height * 0.5f - PIVOT_HEIGHT, 0f);
        root.AddComponent<VoxelPrefab>();
        return root;
    }

    private static SceneObject Piece(string name, Transform parent, Vector3 position, Vector3 scale, Vector3 colliderSize)
    {
        var piece = new SceneObject(name, parent);
        piece.Layer = WorldLayers.PIECE;
        piece.Transform.LocalPosition = position - new Vector3(0f, PIVOT_HEIGHT, 0f);
        piece.Transform.LocalScale = scale;
        var body = piece.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = PIECE_MASS;
        body.Drag = PIECE_DRAG;
        body.AngularDrag = PIECE_ANGULAR_DRAG;
        piece.AddComponent<BoxCollider>().Size = colliderSize;
        piece.AddComponent<WorldObject>();
        return piece;
    }

    private static readonly Dictionary<VoxelModel, Mesh> s_characterMeshes = new();

    private static Mesh CharacterMesh(VoxelModel character)
    {
        // The bonus pieces and their visuals draw the same mesh, so they batch together.
        if (!s_characterMeshes.TryGetValue(character, out var mesh))
        {
            mesh = VoxelMesh.Build(Grid(character), CHARACTER_CELL, character.Name);
            s_characterMeshes[character] = mesh;
        }
        return mesh;
    }

    private static Vector3 CharacterSize(VoxelModel character) =>
        new Vector3(character.Size.X, character.Size.Y, character.Size.Z) * CHARACTER_CELL;

    private static VoxelGrid Grid(VoxelModel model)
    {
        var grid = new VoxelGrid(model.Size.X, model.Size.Y, model.Size.Z);
        foreach (var c in model.Cells) grid.Set(c.X, c.Y, c.Z, c.Color);
        return grid;
    }
}
