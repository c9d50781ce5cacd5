/*
 * Checks ExactFilter.TexelForTexel with a picture of 110 by 154 against placements that keep or
 * break its size, whole-pixel position and zero rotation.
 */
using Raylib_cs;

namespace Klondike.Desktop.Tests;

/// <summary>A picture is sampled plainly only where that gives exactly what smoothing gives: texel for pixel.</summary>
public class ExactFilterTests
{
    /// <summary>
    /// Each row after the first breaks one condition: 300.5 and 199.25 fall between pixels, 60 is
    /// narrower than 110, and 121 by 169.4 is 1.1 times the size.
    /// </summary>
    [Theory]
    [InlineData("its own size at a whole pixel", 300f, 200f, 110f, 154f, 0f, true)]
    [InlineData("between pixels, as a scaled table places it", 300.5f, 200f, 110f, 154f, 0f, false)]
    [InlineData("a fraction down", 300f, 199.25f, 110f, 154f, 0f, false)]
    [InlineData("narrowed as it turns over", 300f, 200f, 60f, 154f, 0f, false)]
    [InlineData("grown by an opening layer", 300f, 200f, 121f, 169.4f, 0f, false)]
    [InlineData("turned", 300f, 200f, 110f, 154f, 12f, false)]
    public void A_picture_is_drawn_texel_for_texel_only_at_its_own_size_upright_at_a_whole_pixel(string placement, float x, float y, float w, float h, float rotation, bool plain)
        => Assert.True(ExactFilter.TexelForTexel(110, 154, new Rectangle(x, y, w, h), rotation) == plain, placement);
}
