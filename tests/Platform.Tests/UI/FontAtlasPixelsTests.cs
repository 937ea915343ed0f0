namespace Platform.Tests;

public class FontAtlasPixelsTests
{
    [Fact]
    public void A_grey_and_alpha_atlas_becomes_rgba_byte_for_byte()
    {
        // Every grey and alpha value once, grey rising while alpha falls.
        const int n = 256;
        var greyAlpha = new byte[n * 2];
        for (int i = 0; i < n; i++) (greyAlpha[2 * i], greyAlpha[2 * i + 1]) = ((byte)i, (byte)(255 - i));
        var rgba = new byte[n * 4];
        UiFont.GreyAlphaToRgba(greyAlpha, rgba);
        for (int i = 0; i < n; i++)
            Assert.Equal(((byte)i, (byte)i, (byte)i, (byte)(255 - i)), (rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3]));
    }
}
