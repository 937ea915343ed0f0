using System.Numerics;
using Platform;
using UI;

namespace Game.Tests.Look;

/// <summary>The shipped game in windows of other shapes than the portrait view: wide full screens and the smallest fitted window.</summary>
public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    public void A_wide_window_shows_the_scene_from_edge_to_edge_not_bars(int w, int h)
    {
        using var game = new GameFixture(LevelScriptFile.Load(null));
        Platform.Screen.SetSize(new Vector2(w, h));
        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        var camera = Camera.Main!;
        Assert.Equal(new PixelRect(0, 0, w, h), camera.PixelRect); // the sky gradient fills this, then the world

        var ground = Engine.Current.Scenes.ActiveScene;
        Transform? field = null;
        for (int i = 0; i < ground.RootCount; i++)
            if (ground.GetRoot(i).Name == "Ground") field = ground.GetRoot(i).Transform;
        Assert.NotNull(field);
        float halfWidth = field.LocalScale.X / 2f, near = field.Position.Z - field.LocalScale.Z / 2f, far = field.Position.Z + field.LocalScale.Z / 2f;
        // Down both sides of the window (the bars of the portrait view), every pixel the camera looks down through meets the field.
        for (int y = 0; y < h; y += h / 12)
        {
            foreach (float x in new[] { 0.5f, w - 0.5f })
            {
                var (origin, dir) = camera.ScreenPointToRay(new Vector2(x, y + 0.5f));
                if (dir.Y >= 0f) continue; // above the horizon: the sky
                var hit = origin + dir * (-origin.Y / dir.Y);
                Assert.True(MathF.Abs(hit.X) < halfWidth && hit.Z > near && hit.Z < far, $"pixel ({x}, {y}) sees past the field at {hit}");
            }
        }
    }

    [Fact]
    public void The_smallest_fitted_window_draws_no_text_below_twelve_pixels()
    {
        // On an 800 x 600 screen the window is 297 x 528: the layout's hint lines would be 11 pixels tall.
        var window = WindowPlacement.Fit(new WindowRect(0, 0, 800, 600));
        using var game = new GameFixture(LevelScriptFile.Load(null));
        Platform.Screen.SetSize(new Vector2(window.Width, window.Height));
        var seen = new List<string>();

        void AssertReadable(string where)
        {
            game.Host.Steps(2);
            var texts = new List<Text>();
            Engine.Current.Scenes.FindActiveComponents(texts);
            foreach (var t in texts)
            {
                if (t.Value.Length == 0 || !t.Enabled) continue;
                float pixels = t.LaidFontSize * t.RectTransform.FindCanvas()!.ScaleFactor;
                Assert.True(pixels >= 12f - 0.01f, $"{where}: '{t.Value}' is {pixels:0.0} pixels tall");
                seen.Add(t.Value);
            }
        }

        Assert.True(game.Host.StepUntil(() => GameFixture.Current is StartScreen, 600));
        game.Host.Seconds(1.5f);
        AssertReadable("start screen");
        game.StartRun();
        game.Host.Seconds(1f);
        AssertReadable("play");
        Engine.Current.Scenes.FindActiveComponent<PauseMenu>()!.Open();
        AssertReadable("pause menu");
        Assert.Contains(Strings.Get(FirstRunHints.HOLD_TEXT), seen);
    }
}
