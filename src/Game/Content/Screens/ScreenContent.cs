using System.Numerics;
using Platform;

/// <summary>The game's screen templates, built in code, and the root canvas they open on.</summary>
public static class ScreenContent
{
    /// <summary>The layout's design size: a 9:16 portrait phone.</summary>
    public static Vector2 ReferenceResolution => new(1080f, 1920f);

    /// <summary>
    /// The smallest letters, in window pixels, any screen shows: a small window (a 297 x 528 one on an 800 x 600
    /// screen) would draw the hint lines at 10 pixels; they keep this size instead.
    /// </summary>
    public const float MIN_TEXT_PIXELS = 12f;

    /// <summary>Registers the five screen templates under their resource paths.</summary>
    public static void Register(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        // The start screen shows in the first frame; the others are built in the frames after it (or when first
        // asked for), off the way to the first frame.
        templates.Register(Path(GameScreenManager.ScreenID.START_SCREEN), StartScreenTemplate.Build());
        templates.RegisterLazy(Path(GameScreenManager.ScreenID.GAMEPLAY_SCREEN), GameScreenTemplate.Build);
        templates.RegisterLazy(Path(GameScreenManager.ScreenID.LEVEL_COMPLETE), LevelCompleteTemplate.Build);
        templates.RegisterLazy(Path(GameScreenManager.ScreenID.GAME_OVER), GameOverTemplate.Build);
        templates.RegisterLazy(Path(GameScreenManager.ScreenID.LEVEL_SELECT), LevelSelectTemplate.Build);
        templates.RegisterLazy(Path(GameScreenManager.ScreenID.STATS), StatsTemplate.Build);
        templates.RegisterLazy(Path(GameScreenManager.ScreenID.SHOP), ShopTemplate.Build);
    }

    /// <summary>A root canvas in the active scene, scaled from the reference resolution (width and height weighed evenly).</summary>
    public static Canvas CreateRootCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.MinTextPixels = MIN_TEXT_PIXELS;
        return canvas;
    }

    private static string Path(GameScreenManager.ScreenID id) => GameScreenManager.GetScreenName(id);
}
