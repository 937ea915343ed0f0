/*
 * Checks the lazy template queue by stepping an engine by hand: factories that log their name show
 * when TemplateWarmer has them run, and that an early Load takes a template out of the queue.
 */
using Platform;

namespace Platform.Tests;

public class TemplateWarmerTests
{
    [Fact]
    public void Lazy_templates_are_built_one_a_frame_after_the_first_frame_and_each_only_once()
    {
        using var host = new TestHost();
        var templates = host.Engine.Templates;
        var built = new List<string>();
        SceneObject Make(string name)
        {
            built.Add(name);
            return SceneObject.CreateDetached(name);
        }
        templates.RegisterLazy("A", () => Make("A"));
        templates.RegisterLazy("B", () => Make("B"));
        templates.RegisterLazy("C", () => Make("C"));
        new SceneObject("Warmer").AddComponent<TemplateWarmer>();

        host.Step();
        Assert.Empty(built);
        Assert.NotNull(templates.Load("B")); // asked for before its turn: built now, and not again
        host.Step();
        host.Step();
        // Only A and C are still pending, so three frames leave one to spare for catching a second
        // build of B.
        host.Step();
        Assert.Equal(new[] { "B", "A", "C" }, built);
        Assert.False(templates.BuildOnePending());
    }
}
