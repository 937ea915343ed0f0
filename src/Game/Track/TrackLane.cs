using System.Numerics;
using Platform;

/// <summary>
/// The strip of ground a track's groups ride on: bands across it move with the track, so the run reads as
/// motion even where nothing rides. It is rebuilt over each layout and cuts the hole's opening out of itself.
/// </summary>
public sealed partial class TrackLane : Component
{
    public float Width { get; set; } = 5.2f;
    // Clear of the static road below even with a coarse depth buffer.
    public float Height { get; set; } = 0.02f;
    public float BandLength { get; set; } = 2f;
    public Color ColourA { get; set; } = Color.FromBytes(0xFF, 0xD9, 0xB8);
    public Color ColourB { get; set; } = Color.FromBytes(0xFF, 0xC8, 0x9C);
    [NoClone] private HoleGround? m_cut;
    [NoClone] private MeshRenderer? m_renderer;
    [NoClone] private Mesh? m_mesh;

    /// <summary>Length of the strip along z after the last fit.</summary>
    public float Length { get; private set; }

    protected override void OnCreate()
    {
        m_cut = GetComponent<HoleGround>();
        m_renderer = GetComponent<MeshRenderer>();
        // Each lane draws its own bands: the template's mesh is only the look before the first layout.
        m_mesh = new Mesh("TrackLane");
        if (m_renderer != null) m_renderer.Mesh = m_mesh;
        FindHole();
    }

    protected override void OnEnable() => FindHole();

    // The first track after launch is laid out inside the game manager's start-up, before the hole has
    // registered: the strip picks the hole up on its first frame, before anything is drawn.
    protected override void Update()
    {
        if (m_cut != null && m_cut.Hole == null) FindHole();
    }

    private void FindHole()
    {
        if (m_cut == null || m_cut.Hole != null) return;
        var player = GameManager.Instance.OrNull()?.Player;
        if (player != null) m_cut.Hole = player.Transform;
    }

    /// <summary>Spans the strip from one world z to another along the track, in bands of alternating colour.</summary>
    public void Fit(float startZ, float endZ)
    {
        var parent = Transform.Parent;
        // Tracks after the first stand at group height; the strip stays on the ground.
        var at = parent != null ? parent.Position : Vector3.Zero;
        Transform.LocalPosition = new Vector3(0f, Height - at.Y, startZ - at.Z);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        Length = MathF.Max(endZ - startZ, 0f);
        FindHole();
        if (m_mesh != null) Build(m_mesh, Length);
    }

    private void Build(Mesh mesh, float length)
    {
        float band = MathF.Max(BandLength, 0.1f);
        int bands = Math.Max((int)MathF.Ceiling(length / band), 1);
        bands = Math.Min(bands, Mesh.MAX_VERTICES / 4);
        var vertices = new Vector3[bands * 4];
        var normals = new Vector3[bands * 4];
        var colours = new Color[bands * 4];
        var triangles = new int[bands * 6];
        float half = Width * 0.5f;
        for (int i = 0; i < bands; i++)
        {
            float z0 = i * band, z1 = MathF.Min((i + 1) * band, MathF.Max(length, 0.01f));
            int v = i * 4;
            vertices[v] = new Vector3(-half, 0f, z0);
            vertices[v + 1] = new Vector3(-half, 0f, z1);
            vertices[v + 2] = new Vector3(half, 0f, z1);
            vertices[v + 3] = new Vector3(half, 0f, z0);
            var colour = (i & 1) == 0 ? ColourA : ColourB;
            for (int k = 0; k < 4; k++)
            {
                normals[v + k] = Vector3.UnitY;
                colours[v + k] = colour;
            }
            // Clockwise seen from above: our front faces.
            int t = i * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 2;
            triangles[t + 2] = v + 1;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 3;
            triangles[t + 5] = v + 2;
        }
        mesh.SetData(vertices, normals, colours, triangles);
    }

    protected override void OnDestroy() => m_mesh?.Dispose();
}
