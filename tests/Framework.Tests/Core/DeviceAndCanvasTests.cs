/*
 * Checks how DeviceSettings divides a pair of cultures into a language and a region, and how
 * TovaliCanvas lays out its rectangle and background once it becomes active. The first test is a
 * pure lookup with no set-up. The second resets singleton state, builds a small scene by hand
 * under a headless host and steps it before reading the results.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using ZQCore;
using ZQCore.UI;
using ZQCore.Utils;

namespace Framework.Tests.Core;

public sealed class DeviceAndCanvasTests
{
    /// <summary>
    /// With "fr" and "fr-CA" the region is CA, which only the second culture holds. In the "pt-BR"
    /// row BR can only come from the first.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en-GB", "en", "GB")]
    [InlineData("de-AT", "de-AT", "de", "AT")]
    [InlineData("fr", "fr-CA", "fr", "CA")]
    [InlineData("pt-BR", "", "pt", "BR")]
    [InlineData("", "", "en", "")]
    public void Language_and_region_come_from_the_operating_systems_culture(string ui, string format, string language, string region)
    {
        var settings = DeviceSettings.FromCulture(CultureInfo.GetCultureInfo(ui), CultureInfo.GetCultureInfo(format));
        Assert.Equal(language, settings.LanguageCode);
        Assert.Equal(region, settings.Region);
    }

    [Fact]
    public void The_canvas_fits_the_game_view_and_hides_a_background_without_a_picture()
    {
        SingletonState.ResetAllForTesting();
        using var host = new HeadlessHost();
        var root = new SceneObject("CoreCanvas");
        // The root stays inactive until rect and m_backgroundImage are assigned, so TovaliCanvas
        // is never active without them.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var area = new SceneObject("SafeArea", root.Transform).AddComponent<RectTransform>();
        // Starting from a centred point makes the later zero and one anchors proof that the
        // component rewrote them.
        area.AnchorMin = area.AnchorMax = new Vector2(0.5f, 0.5f);
        area.SizeDelta = new Vector2(10, 10);
        var background = new SceneObject("Background", root.Transform).AddComponent<Image>();
        var fitted = root.AddComponent<TovaliCanvas>();
        fitted.rect = area;
        fitted.m_backgroundImage = background;
        root.SetActive(true);
        host.Step();
        Assert.Equal(Vector2.Zero, area.AnchorMin);
        Assert.Equal(Vector2.One, area.AnchorMax);
        Assert.False(background.SceneObject.ActiveSelf);
        // The desktop's safe area is the whole view: no inset.
        Assert.Equal(area.SizeDelta, new Vector2(10, 10));
    }
}
