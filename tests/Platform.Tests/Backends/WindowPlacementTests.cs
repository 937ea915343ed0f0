using Platform;

namespace Platform.Tests;

public sealed class WindowPlacementTests
{
    // Work areas as panels leave them; the window is the largest 9:16 that fits with room for a title bar.
    [Theory]
    [InlineData(0, 0, 1920, 1040, 540, 960)]   // full HD with a taskbar: the usual size
    [InlineData(0, 0, 1280, 1024, 531, 944)]   // 5:4, nearly the usual size
    [InlineData(0, 0, 1366, 728, 369, 656)]    // a common laptop: the whole hole shows
    [InlineData(0, 0, 1280, 720, 360, 640)]
    [InlineData(0, 0, 800, 570, 279, 496)]     // 800 x 600 with a panel
    [InlineData(0, 0, 640, 450, 207, 368)]     // tiny: below the usual smallest window
    [InlineData(0, 0, 400, 300, 162, 288)]     // smaller than the smallest: the smallest that fits, without its margin
    [InlineData(0, 0, 2560, 1400, 540, 960)]   // 1440p is not large: the usual size
    [InlineData(0, 0, 3840, 2120, 792, 1408)]  // 4K: larger than usual
    [InlineData(0, 0, 1080, 1880, 540, 960)]   // a portrait monitor
    [InlineData(0, 0, 500, 1900, 468, 832)]    // very narrow: width binds
    public void The_window_is_the_largest_portrait_that_fits(int x, int y, int w, int h, int ew, int eh)
    {
        var fit = WindowPlacement.Fit(new WindowRect(x, y, w, h));
        Assert.Equal((ew, eh), (fit.Width, fit.Height));
        Assert.Equal(fit.Width * 16, fit.Height * 9);
        Assert.True(fit.Width <= w && fit.Height <= h, "the window overflows its work area");
        Assert.Equal((w - fit.Width) / 2, fit.X - x);
        Assert.Equal((h - fit.Height) / 2, fit.Y - y);
    }

    [Fact]
    public void A_work_area_off_the_origin_centres_the_window_on_it()
    {
        // A second monitor to the right, its panel on top.
        var fit = WindowPlacement.Fit(new WindowRect(1920, 40, 1920, 1040));
        Assert.Equal(new WindowRect(1920 + 690, 40 + 40, 540, 960), fit);
    }

    private static readonly WindowRect[] s_twoMonitors = { new(0, 0, 1920, 1040), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(100, 50, 450, 800, true)]     // where it was
    [InlineData(2000, 10, 600, 1000, true)]   // on the second monitor
    [InlineData(1700, 50, 450, 800, true)]    // across the seam, mostly on the first
    [InlineData(5000, 50, 450, 800, false)]   // on a monitor that is gone
    [InlineData(100, -200, 450, 800, false)]  // title bar above the screen: it could not be grabbed
    [InlineData(100, 50, 1200, 2000, false)]  // larger than any work area now
    [InlineData(100, 50, 100, 150, false)]    // below the smallest window
    [InlineData(1900, 50, 450, 800, true)]    // mostly on the second, whose work area holds it
    public void A_stored_window_comes_back_only_where_it_can_be_used(int x, int y, int w, int h, bool kept)
    {
        var stored = new WindowRect(x, y, w, h);
        var restored = WindowPlacement.Restore(stored, s_twoMonitors, 270, 480);
        Assert.Equal(kept ? stored : null, restored);
    }

    public sealed class Stored : IDisposable
    {
        private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-window-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
        }

        [Fact]
        public void The_window_state_survives_a_restart_and_only_changes_are_written()
        {
            var store = new SettingsStore(m_dir);
            Assert.Null(WindowState.Load(store));
            var state = new WindowState(new WindowRect(-1200, 35, 495, 880), FullScreen: true);
            state.Save(store);
            store.Flush();

            var again = new SettingsStore(m_dir);
            Assert.Equal(state, WindowState.Load(again));
            state.Save(again);
            Assert.False(again.IsDirty); // the same state writes nothing
            (state with { FullScreen = false }).Save(again);
            Assert.True(again.IsDirty);
        }

        [Fact]
        public void A_partly_stored_window_is_no_window()
        {
            var store = new SettingsStore(m_dir);
            store.SetInt(WindowState.X_KEY, 10);
            store.SetInt(WindowState.WIDTH_KEY, 500);
            store.SetInt(WindowState.HEIGHT_KEY, 900);
            Assert.Null(WindowState.Load(store));
        }
    }
}
