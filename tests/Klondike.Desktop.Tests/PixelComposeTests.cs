using System.Numerics;

namespace Klondike.Desktop.Tests;

/// <summary>
/// A frame composed in memory must come out as the GL draws it: the carried cards' pictures laid over the still
/// table with their corners blended by their own cover, and the star quads sampled and blended as the GL does.
/// </summary>
public sealed unsafe class PixelComposeTests
{
    private const int Width = 12;
    private const int Height = 10;
    private const int Stride = Width * 4;

    /// <summary>A window-shaped buffer of one colour.</summary>
    private static byte[] Window(byte b, byte g, byte r)
    {
        var pixels = new byte[Stride * Height];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (b, g, r, 255);
        return pixels;
    }

    private static (int B, int G, int R) At(byte[] pixels, int x, int y)
    {
        var i = y * Stride + x * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    /// <summary>
    /// A 6 × 6 picture whose corner squares of 2 are clear but for one half-covered pixel each, and whose body is
    /// opaque white but for one pixel whose cover is low (the body is copied whatever its cover says).
    /// </summary>
    private static byte[] Picture()
    {
        var pixels = new byte[6 * 6 * 4];
        for (var y = 0; y < 6; y++)
        {
            for (var x = 0; x < 6; x++)
            {
                var corner = (x < 2 || x >= 4) && (y < 2 || y >= 4);
                var i = (y * 6 + x) * 4;
                if (!corner) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (250, 250, 250, 255);
            }
        }
        foreach (var (x, y) in new[] { (1, 1), (4, 1), (1, 4), (4, 4) })
        {
            var i = (y * 6 + x) * 4;
            // Half a white pixel, its colour carrying its cover.
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (128, 128, 128, 128);
        }
        var body = (3 * 6 + 3) * 4;
        (pixels[body], pixels[body + 1], pixels[body + 2], pixels[body + 3]) = (10, 20, 30, 40);
        return pixels;
    }

    // The still table is (40, 80, 20); the picture is laid at (3, 2).
    private static readonly (int B, int G, int R) Felt = (40, 80, 20);
    private static readonly (int B, int G, int R) Half = (128 + PixelCompose.Scale(40, 127), 128 + PixelCompose.Scale(80, 127), 128 + PixelCompose.Scale(20, 127));

    public static TheoryData<string, int, int, int, int, int, int> Laid() => new()
    {
        // What, rows laid, then a window pixel and the blue, green and red it must show.
        { "a clear corner shows the table", 6, 3, 2, Felt.B, Felt.G, Felt.R },
        { "a half-covered top corner is blended", 6, 4, 3, Half.B, Half.G, Half.R },
        { "a half-covered bottom corner is blended when laid whole", 6, 7, 6, Half.B, Half.G, Half.R },
        { "the body is copied", 6, 5, 2, 250, 250, 250 },
        { "the body is copied whatever its cover", 6, 6, 5, 10, 20, 30 },
        { "the side between the corners is copied", 6, 3, 4, 250, 250, 250 },
        { "outside the picture the table stays", 6, 9, 2, Felt.B, Felt.G, Felt.R },
        // The carrying card laid down to the pile's top corners: its foot is the pile's to cover.
        { "below the rows laid the table stays", 4, 5, 6, Felt.B, Felt.G, Felt.R },
        { "a bottom corner of a card laid in part is copied, not blended", 5, 3, 6, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Laid))]
    public void A_picture_s_body_is_copied_and_its_corners_blended_over_the_table(string what, int rows, int x, int y, int b, int g, int r)
    {
        var window = Window((byte)Felt.B, (byte)Felt.G, (byte)Felt.R);
        var picture = Picture();
        fixed (byte* into = window)
        fixed (byte* from = picture)
            PixelCompose.PutPicture(into, Stride, new PixelCompose.Edges(0, 0, Width, Height), from, 6 * 4, 3, 2, 6, 6, rows, 2);
        Assert.True((b, g, r) == At(window, x, y), $"{what}: {At(window, x, y)}");
    }

    [Fact]
    public void A_picture_is_laid_only_inside_the_box_and_read_from_where_it_lies_there()
    {
        var window = Window(1, 2, 3);
        var picture = Picture();
        // The box takes the picture's right half and its top four rows only.
        var box = new PixelCompose.Edges(6, 0, Width, 6);
        fixed (byte* into = window)
        fixed (byte* from = picture)
            PixelCompose.PutPicture(into, Stride, box, from, 6 * 4, 3, 2, 6, 6, 6, 2);
        Assert.Equal((1, 2, 3), At(window, 5, 3));
        Assert.Equal((10, 20, 30), At(window, 6, 5));
        Assert.Equal((250, 250, 250), At(window, 7, 4));
        Assert.Equal((1, 2, 3), At(window, 7, 6));
    }

    [Fact]
    public void A_colour_scaled_by_a_cover_rounds_to_the_nearest_as_the_GL_does()
    {
        for (var a = 0; a <= 255; a++)
        {
            for (var b = 0; b <= 255; b++)
            {
                var expected = (int)Math.Round(a * b / 255.0, MidpointRounding.AwayFromZero);
                if (PixelCompose.Scale(a, b) != expected) Assert.Fail($"{a} × {b} ÷ 255 gave {PixelCompose.Scale(a, b)}, not {expected}");
            }
        }
    }

    /// <summary>A 4 × 4 sheet: its left half opaque white, its right half clear.</summary>
    private static byte[] Sheet()
    {
        var pixels = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 2; x++) Array.Fill(pixels, (byte)255, (y * 4 + x) * 4, 4);
        }
        return pixels;
    }

    [Fact]
    public void A_quad_fills_the_pixels_whose_centres_lie_in_it_with_its_tinted_tile_blended_by_cover()
    {
        var window = Window(0, 0, 0);
        var sheet = Sheet();
        fixed (byte* into = window)
        fixed (byte* tile = sheet)
        {
            // Window pixels 2..5 across, 1..4 down, showing the sheet's first column: opaque white, tinted red at half cover.
            PixelCompose.DrawQuad(into, Stride, new PixelCompose.Edges(0, 0, Width, Height), tile, 4, 4,
                new Vector2(2, 1), new Vector2(2, 5), new Vector2(6, 1), 0f, 0f, 0.25f, 1f, (255, 0, 0, 128));
            // The sheet's clear half, elsewhere: nothing shows.
            PixelCompose.DrawQuad(into, Stride, new PixelCompose.Edges(0, 0, Width, Height), tile, 4, 4,
                new Vector2(7, 1), new Vector2(7, 5), new Vector2(11, 1), 0.75f, 0f, 1f, 1f, (255, 255, 255, 255));
        }
        Assert.Equal((0, 0, 128), At(window, 2, 1));
        Assert.Equal((0, 0, 128), At(window, 5, 4));
        Assert.Equal((0, 0, 0), At(window, 6, 2));
        Assert.Equal((0, 0, 0), At(window, 1, 2));
        Assert.Equal((0, 0, 0), At(window, 3, 5));
        Assert.Equal((0, 0, 0), At(window, 9, 3));
    }

    [Fact]
    public void A_turned_quad_reaches_only_the_pixels_inside_it_and_only_inside_the_box()
    {
        var window = Window(0, 0, 0);
        var sheet = new byte[4 * 4 * 4];
        Array.Fill(sheet, (byte)255);
        fixed (byte* into = window)
        fixed (byte* tile = sheet)
        {
            // A diamond round (6, 5): its corners 3 pixels up, left, down and right; the box stops at column 7.
            PixelCompose.DrawQuad(into, Stride, new PixelCompose.Edges(0, 0, 7, Height), tile, 4, 4,
                new Vector2(6, 2), new Vector2(3, 5), new Vector2(9, 5), 0f, 0f, 1f, 1f, (255, 255, 255, 255));
        }
        Assert.Equal((255, 255, 255), At(window, 5, 4));
        Assert.Equal((255, 255, 255), At(window, 6, 6));
        // Corners of the diamond's bounding square lie outside it.
        Assert.Equal((0, 0, 0), At(window, 3, 2));
        Assert.Equal((0, 0, 0), At(window, 3, 7));
        // Inside the diamond but outside the box.
        Assert.Equal((0, 0, 0), At(window, 7, 5));
    }
}
