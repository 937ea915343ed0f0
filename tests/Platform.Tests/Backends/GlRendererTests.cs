/*
 * Pins two decisions: whether a renderer name means software rendering, and how such a flag,
 * together with the anti-aliasing mode, settles multisampling.
 */
namespace Platform.Tests;

public class GlRendererTests
{
    /// <summary>
    /// Mentioning LLVM proves nothing: the radeonsi row has it and is still hardware. Null and
    /// empty names count as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_name(string? renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));

    /// <summary>
    /// On keeps multisampling even on software, so the flag decides only under Auto.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, false, true)]
    [InlineData(AntiAliasing.Auto, true, false)]
    [InlineData(AntiAliasing.On, true, true)]
    [InlineData(AntiAliasing.Off, false, false)]
    public void The_automatic_mode_leaves_multisampling_off_on_software(AntiAliasing mode, bool software, bool multisample) =>
        Assert.Equal(multisample, GlRenderer.Multisample(mode, software));
}
