/*
 * Checks that a generated sprite reports its size, stores the function's colours as four bytes per
 * pixel, and refuses a zero width.
 */
using Platform;

namespace Platform.Tests;

public class SpriteTests
{
    [Fact]
    public void A_generated_sprite_has_its_size_at_once_and_the_pixels_its_function_gives()
    {
        var sprite = Sprite.Generate("gradient", 3, 2, (x, y) => new Color(x / 2f, y, 0f, 1f));
        Assert.Equal((3, 2), (sprite.Width, sprite.Height));
        var px = sprite.Pixels.ToArray();
        Assert.Equal(24, px.Length);
        // With x / 2f the reds are 0, 0.5 and 1, and 0.5 is stored as 128.
        Assert.Equal(new byte[] { 0, 0, 0, 255, 128, 0, 0, 255, 255, 0, 0, 255 }, px[..12]); // top row
        Assert.Equal(new byte[] { 255, 255, 0, 255 }, px[20..]);                              // bottom right
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Generate("empty", 0, 4, (_, _) => Color.Clear));
    }
}
