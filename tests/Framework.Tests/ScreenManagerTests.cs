/*
 * Checks that ScreenManager keeps its stack of screens in step with the children of the root
 * canvas. xUnit builds a new instance for each test case, so the constructor resets the singletons
 * and the log, registers four screen templates and gives the manager a canvas. A test then pushes,
 * replaces or pops by template path, runs a frame, and compares Stack(), the screens from bottom
 * to top, with Alive(), the canvas children in drawing order.
 */
using Platform;
using UI;
using ZQCore.Utils;

namespace Framework.Tests;

public sealed class ScreenManagerTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly ScreenManager m_screens;
    private readonly Canvas m_canvas;

    public ScreenManagerTests()
    {
        // The reset must come before ScreenManager.Instance is read below, so that the stack
        // starts empty. Clearing the log lets tests count errors and warnings exactly.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_host = new HeadlessHost();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var t = SceneObject.CreateDetached(name);
            t.AddComponent<RectTransform>();
            t.AddComponent<UI.Screen>();
            m_host.Engine.Templates.Register("Screens/" + name, t);
        }
        var canvasObject = new SceneObject("Canvas");
        m_canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        m_screens = ScreenManager.Instance!;
        m_screens.SetRootCanvas(m_canvas);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// GetScreenStack() yields the top screen first, so it is reversed: D on top of A reads "A,D".
    /// </summary>
    private string Stack() => string.Join(",", m_screens.GetScreenStack().Reverse().Select(s => s.Name));

    private string[] Alive() => Enumerable.Range(0, m_canvas.Transform.ChildCount)
        .Select(i => m_canvas.Transform.GetChild(i).SceneObject)
        .Select(o => o.Name + (o.ActiveSelf ? "" : "(hidden)")).ToArray();

    /// <summary>
    /// Needs at least one name, since names[0] is read unconditionally. The frame runs once, after
    /// the last push.
    /// </summary>
    private void Build(params string[] names)
    {
        m_screens.PushScreen("Screens/" + names[0], false);
        foreach (var n in names.Skip(1)) m_screens.PushScreen("Screens/" + n, false);
        m_host.Step();
    }

    [Fact]
    public void Push_onto_an_empty_stack_and_push_behind()
    {
        Assert.Null(m_screens.GetCurrentScreen());
        var a = m_screens.PushScreen("Screens/A", false)!;
        Assert.Same(a, m_screens.GetCurrentScreen());
        var b = m_screens.PushScreen("Screens/B", true)!;
        m_host.Step();
        Assert.Same(b, m_screens.GetCurrentScreen());
        Assert.Equal(new[] { "B", "A(hidden)" }, Alive()); // B drawn behind A
    }

    [Fact]
    public void Replace_hides_and_destroys_the_top()
    {
        Build("A");
        m_screens.ReplaceScreen("Screens/B", false);
        m_host.Step();
        Assert.Equal("B", Stack());
        Assert.Equal(new[] { "B" }, Alive());
    }

    /// <summary>
    /// The level is the number of screens kept from the bottom. With A,B,C, level 1 keeps A and
    /// drops B and C, level 0 drops all three, and level 5 lies above the stack, so D simply lands
    /// on top.
    /// </summary>
    [Theory]
    [InlineData(1, "A,D", new[] { "A(hidden)", "D" })]
    [InlineData(0, "D", new[] { "D" })]
    [InlineData(5, "A,B,C,D", new[] { "A(hidden)", "B(hidden)", "C(hidden)", "D" })]
    public void Replace_at_a_stack_level(int level, string stack, string[] alive)
    {
        Build("A", "B", "C");
        m_screens.ReplaceScreenAtStackLevel("Screens/D", level);
        m_host.Step();
        Assert.Equal(stack, Stack());
        Assert.Equal(alive, Alive());
    }

    /// <summary>
    /// A suggestion ignores case and tolerates small differences: "Dxy" is two letters longer than
    /// "D". "E" is equally far from all four names and gets A, while "Nope" is too far from any.
    /// </summary>
    [Theory]
    [InlineData("Screens/Nope", "Screen template 'Screens/Nope' does not exist.")]
    [InlineData("Screens/Dd", "Screen template 'Screens/Dd' does not exist; did you mean 'Screens/D'?")]
    [InlineData("screens/b", "Screen template 'screens/b' does not exist; did you mean 'Screens/B'?")]
    [InlineData("Screens/Dxy", "Screen template 'Screens/Dxy' does not exist; did you mean 'Screens/D'?")]
    [InlineData("Screens/E", "Screen template 'Screens/E' does not exist; did you mean 'Screens/A'?")]
    public void A_missing_template_changes_nothing_and_names_the_path(string path, string error)
    {
        Build("A");
        Assert.Null(m_screens.ReplaceScreen(path, false));
        Assert.Equal("A", Stack());
        Assert.Equal(error, Assert.Single(GameLog.Recent(), e => e.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void Popping_uncovers_the_screen_below_and_the_last_screen_is_never_popped()
    {
        Build("A", "B");
        m_screens.PopScreen();
        m_host.Step();
        Assert.Equal("A", Stack());
        Assert.Equal(new[] { "A" }, Alive());

        m_screens.PopScreen();
        m_host.Step();
        Assert.Equal("A", Stack());
        Assert.Equal(new[] { "A" }, Alive());
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "The last screen stays"));
    }

    /// <summary>
    /// Overlay is added last, so the children are A, B, Overlay. In front, C goes to the end;
    /// behind, it takes B's slot under Overlay.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A(hidden)", "Overlay", "C" })]
    [InlineData(true, new[] { "A(hidden)", "C", "Overlay" })]
    public void Replacing_behind_puts_the_new_screen_where_the_old_one_was_drawn(bool behind, string[] alive)
    {
        Build("A", "B");
        new SceneObject("Overlay", m_canvas.Transform);
        m_screens.ReplaceScreen("Screens/C", behind);
        m_host.Step();
        Assert.Equal("A,C", Stack());
        Assert.Equal(alive, Alive());
    }
}
