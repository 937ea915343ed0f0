using System.Numerics;
using Platform;

/// <summary>Builds the world around the hole: ground with the opening, the hole, its effects, camera, light and sky.</summary>
internal static class HoleBuilder
{
    public static readonly Vector3 HOLE_START = Vector3.Zero;
    public static readonly Vector3 CAMERA_POSITION = new(0f, 13f, -11f);
    public static readonly Vector3 CAMERA_TARGET = new(0f, 0f, 8f);
    public const string GROUND = "Ground", ROAD = "Road";
    // Wide enough to reach the sides of a full-screen window, where the camera sees past the lane.
    public const float GROUND_WIDTH = 400f;

    private static readonly Color s_sky = Color.FromBytes(0x6E, 0xC6, 0xFF);
    private static readonly Color s_horizon = Color.FromBytes(0xFD, 0xE2, 0xF3);
    private static readonly Color s_grass = Color.FromBytes(0xB4, 0xEC, 0xA8);
    private static readonly Color s_road = Color.FromBytes(0x86, 0xD4, 0x8C);
    private static readonly Color s_kerb = Color.FromBytes(0xFF, 0xFF, 0xFF);
    private static readonly Color s_pit = Color.FromBytes(0x3A, 0x22, 0x66);
    private static readonly Color s_rim = Color.White;
    private static readonly Color s_blastRing = Color.FromBytes(0xFF, 0x8A, 0x2A);
    private static readonly Color s_blastCore = Color.FromBytes(0xFF, 0xF4, 0xD6);

    /// <summary>
    /// Copies the materials in the order of CubeMaterials.All: the vertex-coloured one at index 0,
    /// then the palette colours. The materials created elsewhere in this class are not in the list.
    /// </summary>
    public static void MaterialList(CubeMaterials materials)
    {
        var obj = new SceneObject("MaterialManager");
        var list = new Material[materials.All.Count];
        for (int i = 0; i < list.Length; i++) list[i] = materials.All[i];
        obj.AddComponent<MaterialManager>().m_matewriaList = list;
    }

    public static void CameraAndLight()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MAIN_TAG };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 400f;
        // A window wider or taller than the portrait view shows more of the field around it, not bars.
        cam.FillWindow = true;
        camera.Transform.Position = CAMERA_POSITION;
        camera.Transform.LookAt(CAMERA_TARGET);
        camera.AddComponent<CameraController>();
        var sky = camera.AddComponent<BackgroundGradient>();
        sky.Top = s_sky;
        sky.Bottom = s_horizon;

        var sun = new SceneObject("Directional Light");
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.7f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        sun.Transform.Rotation = MathUtil.Euler(58f, 32f, 0f);
        RenderSettings.AmbientColor = new Color(0.52f, 0.52f, 0.6f);
    }

    public static PlayerHole Hole()
    {
        var hole = new SceneObject("PlayerHole");
        hole.Transform.Position = HOLE_START;

        var pit = new SceneObject("Pit", hole.Transform);
        var pitRenderer = pit.AddComponent<MeshRenderer>();
        pitRenderer.Mesh = Primitives.Pit;
        pitRenderer.SharedMaterial = new Material("PlayerHole", s_pit);

        var rim = new SceneObject("Rim", hole.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, 0.006f, 0f);
        rim.Transform.LocalScale = new Vector3(1.1f, 1f, 1.1f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = Primitives.Ring(0.455f);
        rimRenderer.SharedMaterial = new Material("HoleRim", s_rim) { Lit = false };
        // The same ring again, faint and over everything: the rim shows through the pieces that cross it.
        var through = new SceneObject("RimThrough", rim.Transform);
        var throughRenderer = through.AddComponent<MeshRenderer>();
        throughRenderer.Mesh = rimRenderer.Mesh;
        throughRenderer.SharedMaterial = new Material("HoleRimThrough", s_rim.WithAlpha(HoleLook.THROUGH_ALPHA)) { Lit = false, Overlay = true, Transparent = true };

        // The trigger sits under the hole so it grows with it: radius 2 when open, its top just over the ground.
        var check = new SceneObject("SphereCheck", hole.Transform);
        check.Layer = WorldLayers.HOLE_TRIGGER;
        var capsule = check.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.48f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, -0.5f, 0f);
        var sphereCheck = check.AddComponent<SphereCheck>();

        // The effects follow the hole's position but not its scale: the hole sets the scale it wants.
        var effects = new SceneObject("HoleEffects");
        effects.AddComponent<FollowPosition>().Target = hole.Transform;
        var sparkle = new SceneObject("SparkleTrail", effects.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var combo = new SceneObject("ComboGlow", effects.Transform);
        combo.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        var vomit = new SceneObject("CubeVomit", effects.Transform);
        vomit.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        var frozen = new SceneObject("FrozenGlow", effects.Transform);
        frozen.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var blast = effects.AddComponent<BlastRing>();
        blast.Ring = Flat(effects.Transform, "BlastRing", Primitives.Ring(0.3f), s_blastRing, 0.04f, overlay: true);
        blast.Core = Flat(effects.Transform, "BlastCore", Primitives.Disc, s_blastCore, 0.03f, overlay: false);
        // Hidden before their effects exist, so they play only when the hole shows them.
        vomit.SetActive(false);
        frozen.SetActive(false);

        var player = hole.AddComponent<PlayerHole>();
        player.m_sphereCheck = sphereCheck;
        player.m_psSparkleTrail = HoleEffects.SparkleTrail(sparkle);
        player.m_psComboGlow = HoleEffects.ComboGlow(combo);
        player.m_psCubeVomit = HoleEffects.CubeVomit(vomit);
        player.m_psFrozenGlow = HoleEffects.FrozenGlow(frozen);
        var look = hole.AddComponent<HoleLook>();
        look.Hole = player;
        look.Rim = rimRenderer;
        look.Pit = pitRenderer;
        look.RimThrough = throughRenderer;
        var skin = hole.AddComponent<HoleSkinLook>();
        skin.Rim = rimRenderer;
        skin.Trail = player.m_psSparkleTrail;
        skin.Burst = player.m_psCubeVomit;
        return player;
    }

    // A flat unlit shape on the ground around the hole, seen through the pieces when it is an overlay.
    private static MeshRenderer Flat(Transform parent, string name, Mesh mesh, Color colour, float y, bool overlay)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(0f, y, 0f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name, colour) { Lit = false, Transparent = true, Overlay = overlay };
        return r;
    }

    public static void Ground(Transform hole)
    {
        var ground = new SceneObject(GROUND);
        ground.Layer = WorldLayers.GROUND;
        ground.Transform.Position = new Vector3(0f, -0.001f, 150f);
        ground.Transform.LocalScale = new Vector3(GROUND_WIDTH, 1f, 400f);
        Surface(ground, GROUND, s_grass, hole);
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.5f, 0f);

        // The lane the groups ride on, edged with white kerbs; each needs the same opening.
        Strip(ROAD, 0f, 7f, 0.002f, s_road, hole);
        Strip("KerbLeft", -3.65f, 0.3f, 0.004f, s_kerb, hole);
        Strip("KerbRight", 3.65f, 0.3f, 0.004f, s_kerb, hole);
    }

    private static void Strip(string name, float x, float width, float y, Color colour, Transform hole)
    {
        var strip = new SceneObject(name);
        strip.Layer = WorldLayers.GROUND;
        strip.Transform.Position = new Vector3(x, y, 150f);
        strip.Transform.LocalScale = new Vector3(width, 1f, 400f);
        Surface(strip, name, colour, hole);
    }

    private static void Surface(SceneObject obj, string name, Color colour, Transform hole)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane;
        r.SharedMaterial = new Material(name, colour);
        var cut = obj.AddComponent<HoleGround>();
        cut.Hole = hole;
        // The same value for all surfaces, so that their openings line up; a surface with a
        // smaller one would stick out over the pit.
        cut.Radius = 0.5f;
    }
}
