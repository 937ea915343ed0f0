/*
 * Adds the near-miss notice to a title block that is already built. It notes the title's present
 * children for SoCloseNotice, then builds a hidden panel beside them with the word, the percentage
 * and a bar. The notice sits on the screen's root, so it stays active while the panel is off.
 */
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The start screen's word after a bomb, built inside the title block so it comes and goes with it.</summary>
internal static class SoCloseParts
{
    public static void Add(Transform title, SceneObject screenRoot)
    {
        var notice = screenRoot.AddComponent<SoCloseNotice>();
        var parts = new List<SceneObject>();
        // Runs before the panel is made, or the panel would be listed among the parts it replaces.
        // Children added to the title after this call are not in the list.
        for (int i = 0; i < title.ChildCount; i++)
        {
            var child = title.GetChild(i).SceneObject;
            if (child.Name != "Backing") parts.Add(child); // the see-through panel stays behind the notice
        }
        notice.TitleParts = parts.ToArray();

        var panel = Node(title, "SoClose", Middle, Vector2.Zero, new Vector2(1000, 520));
        notice.Panel = panel;
        var t = panel.Transform;
        notice.Word = Label(t, "Word", Say(NearMiss.WORDS[0], NearMiss.WORDS), 150, Middle, new Vector2(0, 150), new Vector2(980, 170), ScreenPalette.Cream);
        notice.Percent = Label(t, "Percent", Say(SoCloseNotice.PERCENT, samples: new[] { "99" }), 190, Middle, new Vector2(0, -15), new Vector2(980, 200), ScreenPalette.Orange);
        Image(t, "BarTrack", Middle, new Vector2(0, -150), new Vector2(800, 48), ScreenPalette.Track, 24);
        notice.Bar = Bar(t, "Bar", new Vector2(0, -150), new Vector2(800, 48), ScreenPalette.Mint, 0f);
        // The bar ends at 400, so the star, reaching from 385 to 455, covers its tip.
        Image(t, "Flag", Middle, new Vector2(420, -150), new Vector2(70, 70), ScreenPalette.Gold, sprite: UiSprites.Star);
        Label(t, "Detail", Say(SoCloseNotice.DETAIL), 42, Middle, new Vector2(0, -228), new Vector2(980, 60), ScreenPalette.White);
        panel.SetActive(false);
    }
}
