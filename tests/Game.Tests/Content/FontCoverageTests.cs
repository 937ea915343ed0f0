/*
 * Loads every registered template that resolves and checks that the typeface each label is drawn
 * with has all the characters of its text. Registering the game scene and loading it come first,
 * because the walk covers the paths the engine's template store then holds.
 */
using Platform;
using ZQCore.Utils;

namespace Game.Tests.Content;

public sealed class FontCoverageTests
{
    [Fact]
    public void Every_label_of_every_template_can_be_drawn_by_the_shipped_fonts()
    {
        SingletonState.ResetAllForTesting();
        using var host = new HeadlessHost(new EngineOptions { InMemory = true });
        GameScene.Register(host.Engine, LevelScriptFile.Load(null));
        host.Engine.Scenes.Load(GameScene.NAME);
        var labels = new List<Text>();
        int checkedLabels = 0;
        foreach (var path in host.Engine.Templates.Paths.ToList())
        {
            var root = host.Engine.Templates.Load(path);
            if (root == null) continue;
            labels.Clear();
            root.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var t in labels)
            {
                checkedLabels++;
                var face = UiFontsFaceOf(t);
                Assert.True(FontCoverage.MissingCharacters(t.Value, face) == "", $"{path}/{t.Name}: \"{t.Value}\" lacks \"{FontCoverage.MissingCharacters(t.Value, face)}\"");
            }
        }
        // Guards against an empty pass: with no labels found, the loop above would assert nothing.
        Assert.True(checkedLabels > 20, $"only {checkedLabels} labels found");
    }

    /// <summary>
    /// Auto becomes Display from size 60 up, so an Auto label of 59 is checked against Text.
    /// </summary>
    private static Typeface UiFontsFaceOf(Text t) =>
        t.Typeface == Typeface.Display || (t.Typeface == Typeface.Auto && t.FontSize >= 60) ? Typeface.Display : Typeface.Text;
}
