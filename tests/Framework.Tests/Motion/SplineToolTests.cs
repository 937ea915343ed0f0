/*
 * Checks the components that use a Spline to draw lines, place copies of an object or move one
 * along the path. A test puts the components on scene objects, sets their fields, and then steps
 * the host, because the tools do their work during the engine's frames and not when they are
 * added. Results are read back from the child objects, the line positions or the log. Many of the
 * paths are moved, turned or scaled, to separate the path's own axes from those of the world.
 */
using System.Numerics;
using Platform;
using ZQGameplay;

namespace Framework.Tests.Motion;

public sealed class SplineToolTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// The log is static and shared between tests, and the tests count entries exactly. Field
    /// initialisers run before this body, so lines written while the host started are cleared as
    /// well.
    /// </summary>
    public SplineToolTests() => GameLog.Clear();

    public void Dispose() => m_host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The template is not made a child of the path, so ChildCount there counts the copies alone.
    /// </summary>
    private static SceneObject Box()
    {
        var box = SceneObject.CreateDetached("Box");
        box.AddComponent<MeshRenderer>().Mesh = Primitives.Cube;
        return box;
    }

    /// <summary>
    /// The second placer lacks both references yet reports only the spline, so the spline is
    /// checked first and ends the work. That makes two spline errors, from the drawer and that
    /// placer, and one object error from the placer that has a spline.
    /// </summary>
    [Fact]
    public void Tools_missing_a_reference_log_their_line_and_create_nothing()
    {
        var drawer = new SceneObject("Drawer").AddComponent<SplineDrawer>();
        var placerWithout = new SceneObject("Placer").AddComponent<SplinePlacer>();
        var placer = new SceneObject("Placer2").AddComponent<SplinePlacer>();
        placer.m_spline = placer.SceneObject.AddComponent<Spline>();
        // Two frames with a single error per tool show that the complaint is not repeated each
        // frame.
        m_host.Steps(2);

        Assert.Equal(0, drawer.Transform.ChildCount);
        Assert.Equal(0, placerWithout.Transform.ChildCount);
        Assert.Equal(0, placer.Transform.ChildCount);
        Assert.Equal(2, GameLog.Count(LogLevel.Error, "Spline is null"));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "Object to spawn on spline is null"));
        Assert.Contains(GameLog.Recent(), e => e.Message.Contains("Spline is null") && e.Message.Contains("'Drawer'"));
    }

    /// <summary>
    /// Accuracy counts steps here, and the start is a sample too: 100 gives 101 points, 2.5 gives 3
    /// and 0 leaves only the start. A negative value gives no points, yet the line object is still
    /// created.
    /// </summary>
    [Theory]
    [InlineData(100f, 101)]
    [InlineData(0f, 1)]
    [InlineData(2.5f, 3)]
    [InlineData(-1f, 0)]
    public void The_drawer_samples_the_spline_once_per_step_of_its_accuracy(float accuracy, int points)
    {
        var obj = new SceneObject("Path");
        obj.Transform.Position = new Vector3(0, 0, 5);
        var spline = obj.AddComponent<Spline>();
        var drawer = obj.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_accuracy = accuracy;
        var material = new Material("Line", Color.Red);
        drawer.m_lineMat = material;
        m_host.Steps(3);

        // After three frames there is still one child, so the line is built once.
        Assert.Equal(1, obj.Transform.ChildCount);
        var lineObj = obj.Transform.GetChild(0).SceneObject;
        Assert.Equal("LineRender", lineObj.Name);
        var line = lineObj.GetComponent<LineRenderer>()!;
        Assert.Equal(points, line.PositionCount);
        Assert.Same(material, line.Material);
        // Line positions are stored in the line object's own space and are taken to the world
        // here; z = 5 comes from the path object's position.
        if (points > 0) Near(new Vector3(1, 0, 5), lineObj.Transform.TransformPoint(line.GetPosition(0)));
        if (points == 101) Near(new Vector3(4, 0, 5), lineObj.Transform.TransformPoint(line.GetPosition(100)), 1e-3f);
    }

    /// <summary>
    /// The drawer's material is for lines it makes itself. When a template is given, the copy's
    /// material and width win over m_lineMat.
    /// </summary>
    [Fact]
    public void A_line_template_keeps_its_own_material_and_width()
    {
        var template = SceneObject.CreateDetached("Line");
        var templateLine = template.AddComponent<LineRenderer>();
        var own = new Material("Own", Color.Blue);
        templateLine.Material = own;
        templateLine.WidthCurve = WidthCurve.Constant(0.7f);
        var obj = new SceneObject("Path");
        var drawer = obj.AddComponent<SplineDrawer>();
        drawer.m_spline = obj.AddComponent<Spline>();
        drawer.m_lineRenderPrefab = template;
        drawer.m_lineMat = new Material("Other", Color.Red);
        m_host.Step();

        var line = obj.Transform.GetChild(0).SceneObject.GetComponent<LineRenderer>()!;
        Assert.Same(own, line.Material);
        Assert.Equal(0.7f, line.WidthAt(0.5f));
        Assert.Equal(101, line.PositionCount);
        // The points must be written to the copy; filling the template would carry them into later
        // copies made from it.
        Assert.Equal(0, templateLine.PositionCount);
    }

    /// <summary>
    /// Copies stand at t = i / density for as long as t is below 1: a density of 2.5 gives 0, 0.4
    /// and 0.8, while 1 gives only the start. A density of 0 places nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f })]
    [InlineData(3f, new[] { 0f, 1f / 3f, 2f / 3f })]
    [InlineData(2.5f, new[] { 0f, 0.4f, 0.8f })]
    [InlineData(0f, new float[0])]
    public void The_placer_puts_copies_at_even_steps_of_t_and_none_at_the_end(float density, float[] ts)
    {
        var obj = new SceneObject("Path");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var spline = obj.AddComponent<Spline>();
        var placer = obj.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_objectToSpawn = Box();
        placer.m_density = density;
        m_host.Step();

        Assert.Equal(ts.Length, obj.Transform.ChildCount);
        for (int i = 0; i < ts.Length; i++)
        {
            var copy = obj.Transform.GetChild(i);
            // The spline is not in world space, so GetPoint answers in local axes and the object's
            // offset of 2 along y has to be applied to compare it with a world position.
            Near(obj.Transform.TransformPoint(spline.GetPoint(ts[i])), copy.Position);
            Assert.Equal(Quaternion.Identity, copy.Rotation);
        }
    }

    [Fact]
    public void Placed_copies_can_face_along_the_spline()
    {
        var obj = new SceneObject("Path");
        var spline = obj.AddComponent<Spline>();
        // The first handle lies straight along z, so the path leaves along +z. At t = 0.5 the
        // derivative is 0.75 * (3, 0, 3), halfway between +z and +x.
        spline.Points = new List<Vector3> { Vector3.Zero, new(0, 0, 1), new(1, 0, 2), new(2, 0, 2) };
        var placer = obj.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_objectToSpawn = Box();
        placer.m_density = 2;
        placer.m_faceDirection = true;
        m_host.Step();

        Near(Vector3.UnitZ, obj.Transform.GetChild(0).Forward, 1e-3f);
        var mid = Vector3.Normalize(spline.GetVelocity(0.5f));
        Near(mid, obj.Transform.GetChild(1).Forward, 1e-3f);
        // The path is flat, so turning along it must leave the copy upright.
        Near(Vector3.UnitY, obj.Transform.GetChild(1).Up, 1e-3f);
    }

    /// <summary>
    /// The world-space flag changes what GetPoint returns but not GetVelocity, so the placer has to
    /// turn the velocity into the world in both cases. The stretch along z is there to show that
    /// scale does not disturb the facing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copies_on_a_turned_path_face_along_it_in_the_world(bool worldSpace)
    {
        var obj = new SceneObject("Path");
        obj.Transform.Rotation = MathUtil.Euler(0, 90, 0); // the path's +z runs along world +x
        obj.Transform.LocalScale = new Vector3(1, 1, 3);
        var spline = obj.AddComponent<Spline>();
        spline.Points = new List<Vector3> { Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3) };
        spline.m_isInWorldSpace = worldSpace;
        var placer = obj.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_objectToSpawn = Box();
        placer.m_density = 2;
        placer.m_faceDirection = true;
        m_host.Step();

        Near(Vector3.UnitZ * 3, spline.GetVelocity(0.5f)); // not turned by the object
        for (int i = 0; i < 2; i++) Near(Vector3.UnitX, obj.Transform.GetChild(i).Forward, 1e-3f);
    }

    [Fact]
    public void A_mover_on_a_world_space_path_of_a_turned_object_faces_along_the_path_in_the_world()
    {
        var path = new SceneObject("Path");
        path.Transform.Position = new Vector3(0, 0, 10);
        path.Transform.Rotation = MathUtil.Euler(0, 90, 0); // the path's +x runs along world -z
        var spline = path.AddComponent<Spline>();
        spline.Points = new List<Vector3> { Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0) };
        spline.m_isInWorldSpace = true;
        var mover = new SceneObject("Mover");
        var m = mover.AddComponent<PatternMovement>();
        m.m_type = PatternMovement.TYPE.SPLINE;
        m.m_duration = 1f;
        m.m_spline = spline;
        m.Orientate = true;
        m.Play(null, 0f, 1f);
        // Half a second longer than the movement lasts, so the mover is checked at rest at the end
        // of the path.
        m_host.Seconds(1.5f);

        // The local end (3, 0, 0) turns to (0, 0, -3), and the object's position brings it to z =
        // 7.
        Near(new Vector3(0, 0, 7), mover.Transform.Position, 1e-3f);
        Near(-Vector3.UnitZ, mover.Transform.Forward, 1e-3f);
        Near(Vector3.UnitX, spline.GetVelocity(0.5f) / 3f); // the velocity itself is not turned
    }

    /// <summary>
    /// The rotation movement in the middle gets no line, so three movements leave two children, in
    /// the order the components were added.
    /// </summary>
    [Fact]
    public void The_pattern_drawer_draws_one_line_per_position_movement_where_it_runs_in_the_world()
    {
        var parent = new SceneObject("Track");
        parent.Transform.Position = new Vector3(0, 0, 10);
        var obj = new SceneObject("Sway", parent.Transform);
        foreach (var (type, x) in new[] { (PatternMovement.TYPE.POSITION, 1f), (PatternMovement.TYPE.ROTATION, 2f), (PatternMovement.TYPE.POSITION, 3f) })
        {
            var m = obj.AddComponent<PatternMovement>();
            m.m_type = type;
            m.m_duration = 1f;
            m.m_initial = new Vector3(-x, 0, 0);
            m.m_end = new Vector3(x, 0, 0);
        }
        obj.AddComponent<Pattern>();
        obj.AddComponent<PatternDrawer>();
        m_host.Steps(10);

        Assert.Equal(2, obj.Transform.ChildCount);
        var first = obj.Transform.GetChild(0).SceneObject.GetComponent<LineRenderer>()!;
        var second = obj.Transform.GetChild(1).SceneObject.GetComponent<LineRenderer>()!;
        Assert.True(first.UseWorldSpace);
        // A movement's positions are relative to the parent, so the track's z = 10 is added. The
        // line holds world positions and so does not shift with the object that carries it.
        Assert.Equal(new Vector3(-1, 0, 10), first.GetPosition(0));
        Assert.Equal(new Vector3(1, 0, 10), first.GetPosition(1));
        Assert.Equal(new Vector3(3, 0, 10), second.GetPosition(1));
    }
}
