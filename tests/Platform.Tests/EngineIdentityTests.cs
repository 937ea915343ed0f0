/*
 * Checks how EngineOptions shapes an engine as it is built: the data folder comes from an explicit
 * name or else from the title, and the view from the reference resolution and orientation. Options
 * that cannot give a usable folder or view must make the Engine constructor throw. A headless
 * backend stands in for the window, and InMemory is set where the data folder is not under test.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>An engine is the game's that starts it: its data folder and its view come from the game's options.</summary>
public class EngineIdentityTests
{
    [Theory]
    [InlineData("Hold to Fill", null, "hold-to-fill")]
    [InlineData("  Tap & Go! 2 ", null, "tap-go-2")]
    [InlineData("Hold to Fill", "fill-it", "fill-it")]
    [InlineData(null, "fill-it", "fill-it")]
    public void The_data_folder_is_the_one_the_game_names(string? title, string? folder, string expected)
    {
        var options = new EngineOptions { Title = title, DataFolderName = folder };
        Assert.Equal(expected, Path.GetFileName(options.ResolveDataDir()));
        // A name that has been resolved must pass through DefaultDataDir unchanged, so both routes
        // end in the same folder.
        Assert.Equal(expected, Path.GetFileName(EngineOptions.DefaultDataDir(expected)));
    }

    [Theory]
    [InlineData(null, null, "DataFolderName")]
    [InlineData("!!!", null, "DataFolderName")]
    [InlineData(null, "..", "not a plain folder name")]
    [InlineData("Game", "a/b", "not a plain folder name")]
    public void An_engine_that_would_keep_files_without_knowing_its_game_is_refused(string? title, string? folder, string error)
    {
        var e = Assert.Throws<InvalidOperationException>(() => new Engine(new HeadlessBackend(), new EngineOptions { Title = title, DataFolderName = folder }));
        Assert.Contains(error, e.Message);
        // The refused constructor must not leave a half-built engine behind as the current one.
        Assert.Null(Engine.CurrentOrNull);
    }

    [Fact]
    public void An_unnamed_engine_that_keeps_nothing_runs_and_says_it_has_no_folder()
    {
        using var engine = new Engine(new HeadlessBackend(), new EngineOptions { InMemory = true });
        engine.Frame(1f / 60f);
        Assert.Contains("no data folder", Assert.Throws<InvalidOperationException>(() => Application.PersistentDataPath).Message);
    }

    [Theory]
    // resolution, orientation, window -> the view in it
    [InlineData(540, 960, ScreenOrientation.Portrait, 1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(960, 540, ScreenOrientation.Portrait, 1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(540, 960, ScreenOrientation.Landscape, 1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, ScreenOrientation.Landscape, 720, 1280, 0, 437, 720, 405)]
    [InlineData(600, 600, ScreenOrientation.Portrait, 1000, 800, 100, 0, 800, 800)]
    public void The_view_stands_as_the_game_asks(int w, int h, ScreenOrientation orientation, int windowW, int windowH,
        int x, int y, int viewW, int viewH)
    {
        var options = new EngineOptions { InMemory = true, ReferenceResolution = new Vector2(w, h), Orientation = orientation };
        using var engine = new Engine(new HeadlessBackend(screenSize: new Vector2(windowW, windowH)), options);
        // The view is the largest rectangle of the design's shape that fits the window, centred.
        // For 1280x720 in a 720x1280 window the scale is 720/1280 = 0.5625, so the height is 405
        // and the top is (1280 - 405) / 2 = 437.5, cut to 437. The 960x540 portrait case shows
        // that the orientation decides which side is the longer one.
        Assert.Equal(options.ViewSize, Screen.DesignSize);
        Assert.Equal(new PixelRect(x, y, viewW, viewH), Screen.View);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, float.NaN)]
    [InlineData(float.PositiveInfinity, 960)]
    public void A_view_without_a_size_is_refused(float w, float h)
    {
        // InMemory lets the engine do without a name, so the resolution is what gets refused.
        var options = new EngineOptions { InMemory = true, ReferenceResolution = new Vector2(w, h) };
        Assert.Contains("reference resolution", Assert.Throws<InvalidOperationException>(() => new Engine(new HeadlessBackend(), options)).Message);
    }
}
