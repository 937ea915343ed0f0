using System.Numerics;
using Platform;
using ZQCore.UI;

/// <summary>
/// Builds one crowd figure from a voxel figure model: a catchable piece on the root, and one kinematic body
/// per body part that the animator poses and that turns into a ragdoll when the hole catches the figure.
/// </summary>
internal static class FigureBuilder
{
    public const float CELL = 0.22f;
    /// <summary>Heavy parts: the crowd's huge scatter force leaves them at a few units per second.</summary>
    public const float PART_MASS = 15000f;
    /// <summary>The hole's throw (40000 for one step) leaves the figure at about 13 units per second.</summary>
    public const float FIGURE_MASS = 60f;

    private static readonly Dictionary<(VoxelModel, string), Mesh> s_meshes = new();

    /// <summary>The figure's root stands at its torso's centre, so the pinned torso never jumps when it ragdolls.</summary>
    public static SceneObject Build(VoxelModel model, Transform parent, Vector3 position, float yaw, CrowdPose pose)
    {
        var torsoPart = model.Parts["torso"];
        var centre = torsoPart.Centre;
        var root = new SceneObject("Fan_" + model.Name, parent);
        root.Tag = WorldObject.CHAR_TAG;
        root.Layer = WorldLayers.PIECE;
        root.Transform.LocalPosition = position + new Vector3(0f, centre.Y * CELL, 0f);
        root.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);

        var rootBody = root.AddComponent<RigidBody>();
        rootBody.IsKinematic = true;
        rootBody.Mass = FIGURE_MASS;
        var catchBox = root.AddComponent<BoxCollider>();
        catchBox.Size = new Vector3(model.Size.X, model.Size.Y, model.Size.Z) * CELL;
        catchBox.Center = new Vector3(0f, (model.Size.Y * 0.5f - centre.Y) * CELL, 0f);
        root.AddComponent<WorldObject>();

        var animator = root.AddComponent<Animator>();
        animator.Controller = CrowdAnimations.Controller;
        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.AddState(CrowdMan.ANIM_CLAPLOOP);
        ui.AddState(CrowdMan.ANIM_WINLOOP);
        ui.AddState(CrowdMan.ANIM_RUNARMS);

        var body = new SceneObject(CrowdAnimations.BODY, root.Transform);
        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        // The torso first: it is the body pinned to the figure while it flies.
        foreach (var name in new[] { "torso", "head", "arm_l", "arm_r", "leg_l", "leg_r" })
        {
            if (!model.Parts.TryGetValue(name, out var part)) continue;
            var pivot = Pivot(name, part);
            var partObject = new SceneObject(name, body.Transform);
            partObject.Layer = WorldLayers.PIECE;
            partObject.Transform.LocalPosition = (pivot - centre) * CELL;
            var rb = partObject.AddComponent<RigidBody>();
            rb.IsKinematic = true;
            rb.Mass = PART_MASS;
            rb.AngularDrag = 2f;
            var box = partObject.AddComponent<BoxCollider>();
            box.Size = new Vector3(part.Size.X, part.Size.Y, part.Size.Z) * CELL;
            box.Center = (part.Centre - pivot) * CELL;
            bodies.Add(rb);
            colliders.Add(box);

            var mesh = new SceneObject("Mesh", partObject.Transform);
            mesh.Transform.LocalPosition = (part.Centre - pivot) * CELL;
            var r = mesh.AddComponent<MeshRenderer>();
            r.Mesh = PartMesh(model, name, part);
            r.SharedMaterial = CrowdAnimations.VertexColoured;
        }

        var man = root.AddComponent<CrowdMan>();
        man.m_rigidbodies = bodies.ToArray();
        man.m_colliders = colliders.ToArray();
        man.m_clapping = pose == CrowdPose.Clap;
        man.m_cheering = pose == CrowdPose.Cheer;
        man.m_running = pose == CrowdPose.Run;
        return root;
    }

    // Limbs turn at the shoulder or hip, the head at the neck.
    private static Vector3 Pivot(string name, VoxelPart part)
    {
        var c = part.Centre;
        return name switch
        {
            "head" => new Vector3(c.X, part.Offset.Y, c.Z),
            "torso" => c,
            _ => new Vector3(c.X, part.Offset.Y + part.Size.Y - 0.5f, c.Z),
        };
    }

    private static Mesh PartMesh(VoxelModel model, string name, VoxelPart part)
    {
        if (s_meshes.TryGetValue((model, name), out var mesh)) return mesh;
        var grid = new VoxelGrid(part.Size.X, part.Size.Y, part.Size.Z);
        foreach (var cell in part.Cells) grid.Set(cell.X - part.Offset.X, cell.Y - part.Offset.Y, cell.Z - part.Offset.Z, cell.Color);
        mesh = VoxelMesh.Build(grid, CELL, model.Name + "_" + name);
        s_meshes[(model, name)] = mesh;
        return mesh;
    }
}

/// <summary>Which animation a crowd figure is set to; Any leaves it to chance.</summary>
internal enum CrowdPose
{
    Any,
    Clap,
    Cheer,
    Run,
}
