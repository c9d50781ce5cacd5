using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// The fonts of the faces: loading them at a packable size, measuring and placing glyphs by their ink.
public sealed partial class CardArt
{
    private void LoadFonts(int cardHeightPx)
    {
        UnloadFonts();
        // The largest glyph (an ace's centre symbol) is about 0.6 of the card height; one and a half times
        // that gives the atlas enough detail for the supersampled painting without huge atlases at 4K.
        int wanted = Math.Clamp((int)MathF.Ceiling(cardHeightPx * 0.9f), 40, 360);
        int[] codepoints = [.. "0123456789AJQK".Select(c => (int)c), .. SuitCodepoints];
        regular = Raylib.LoadFontEx(fontPath, PackableSize(fontPath, wanted, codepoints), codepoints, codepoints.Length);
        bold = Raylib.LoadFontEx(boldFontPath, PackableSize(boldFontPath, wanted, codepoints), codepoints, codepoints.Length);
        Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
        fontsLoaded = true;
    }

    /// <summary>
    /// A font size close to <paramref name="wanted"/> whose glyphs fit raylib's atlas. LoadFontEx (raylib 5.5)
    /// guesses the atlas size from the glyph widths; with a set as small as ours the guess is sometimes a row
    /// short, and the glyph that does not fit is left with an uninitialised rectangle that crashes the load.
    /// Replaying its packing arithmetic (slightly stricter) on the rasterised glyph sizes avoids those sizes;
    /// the base size only sets the atlas detail, so a few pixels either way change nothing visible.
    /// </summary>
    internal static int PackableSize(string path, int wanted, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        for (int delta = 0; delta < 48; delta++)
        {
            if (AtlasFits(data, wanted + delta, codepoints)) return wanted + delta;
            if (delta > 0 && wanted - delta >= 16 && AtlasFits(data, wanted - delta, codepoints)) return wanted - delta;
        }

        return wanted;
    }

    private static unsafe bool AtlasFits(byte[] fileData, int fontSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = fileData)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, fileData.Length, fontSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null) return false;
        try
        {
            const int padding = 4; // raylib's default glyph padding for TTF fonts
            int totalWidth = 0;
            for (int i = 0; i < codepoints.Length; i++) totalWidth += glyphs[i].Image.Width + 2 * padding;
            float totalArea = totalWidth * (fontSize + 2 * padding) * 1.2f;
            float side = MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(totalArea)) / MathF.Log(2)));
            int width = (int)side;
            int height = totalArea < side * side / 2 ? (int)side / 2 : (int)side;

            int x = padding, y = padding;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var image = glyphs[i].Image;
                if (x >= width - image.Width - 2 * padding)
                {
                    x = padding;
                    y += fontSize + 2 * padding;
                    if (y > height - fontSize - padding) return false;
                }

                // Stricter than raylib: a glyph taller than the row would also write past the atlas.
                if (y + image.Height > height) return false;
                x += image.Width + 2 * padding;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private void UnloadFonts()
    {
        if (!fontsLoaded) return;
        fontsLoaded = false;
        // Without a GL context there is nothing left to free (and touching GL would crash).
        if (!Raylib.IsWindowReady()) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }

    private static unsafe (GlyphInfo Glyph, Rectangle Rec) GlyphOf(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        return (font.Glyphs[index], font.Recs[index]);
    }

    /// <summary>Ink box of a run of glyphs at <paramref name="fontSize"/>, relative to the pen origin.</summary>
    private static Rectangle InkBounds(Font font, string text, float fontSize, float spacing)
    {
        float scale = fontSize / font.BaseSize;
        float x = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (char c in text)
        {
            var (g, rec) = GlyphOf(font, c);
            float gx = x + g.OffsetX * scale;
            float gy = g.OffsetY * scale;
            minX = MathF.Min(minX, gx);
            minY = MathF.Min(minY, gy);
            maxX = MathF.Max(maxX, gx + rec.Width * scale);
            maxY = MathF.Max(maxY, gy + rec.Height * scale);
            x += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale + spacing;
        }

        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private static void DrawRun(Font font, string text, Vector2 pen, float fontSize, float spacing, Color color)
    {
        float scale = fontSize / font.BaseSize;
        foreach (char c in text)
        {
            var (g, rec) = GlyphOf(font, c);
            Raylib.DrawTextCodepoint(font, c, pen, fontSize, color);
            pen.X += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale + spacing;
        }
    }

    /// <summary>
    /// Font size at which a capital stands <paramref name="capHeight"/> tall. Every rank is sized by the
    /// same reference letter so "Q" (with its tail) or "J" do not shrink next to the others.
    /// </summary>
    private float RankFontSize(float capHeight)
    {
        var reference = InkBounds(bold, "K", bold.BaseSize, 0);
        return capHeight * bold.BaseSize / reference.Height;
    }

    /// <summary>Draws a rank at the capital size of <paramref name="capHeight"/>, its ink centred on a point.</summary>
    private void DrawRankCentred(string label, Vector2 centre, float capHeight, Color color)
    {
        float size = RankFontSize(capHeight);
        var ink = InkBounds(bold, label, size, 0);
        var pen = centre - new Vector2(ink.X + ink.Width / 2, ink.Y + ink.Height / 2);
        DrawRun(bold, label, pen, size, 0, color);
    }

    /// <summary>
    /// Draws a rank whose whole ink, the hook of a J and the tail of a Q included, fills a box of the given
    /// height from <paramref name="topLeft"/> down; returns that box. Capitals stand the box's full height and
    /// only a letter reaching below the baseline is pressed flatter, so no letter pokes out of an index strip
    /// that a covering card may cut right under it. <paramref name="squeeze"/> narrows the letters.
    /// </summary>
    private Rectangle DrawRankInBox(string label, Vector2 topLeft, float height, float squeeze, float tracking, Color color)
    {
        float size = RankFontSize(height);
        float spacing = tracking * size;
        var cap = InkBounds(bold, "K", size, 0);
        var ink = InkBounds(bold, label, size, spacing);
        float inkTop = MathF.Min(ink.Y, cap.Y);
        float inkBottom = MathF.Max(ink.Y + ink.Height, cap.Y + cap.Height);
        float press = height / (inkBottom - inkTop);

        Rlgl.PushMatrix();
        Rlgl.Translatef(topLeft.X, topLeft.Y, 0);
        Rlgl.Scalef(squeeze, press, 1);
        DrawRun(bold, label, new Vector2(-ink.X, -inkTop), size, spacing, color);
        Rlgl.PopMatrix();
        return new Rectangle(topLeft.X, topLeft.Y, ink.Width * squeeze, height);
    }

    /// <summary>Size of a single glyph's ink when fitted into a box, keeping its proportions.</summary>
    private static Vector2 GlyphFitSize(Font font, int codepoint, float maxWidth, float maxHeight)
    {
        var ink = InkBounds(font, char.ConvertFromUtf32(codepoint), font.BaseSize, 0);
        float k = MathF.Min(maxWidth / ink.Width, maxHeight / ink.Height);
        return new Vector2(ink.Width * k, ink.Height * k);
    }

    /// <summary>Draws one glyph with its ink centred on <paramref name="centre"/>, as large as fits the box.</summary>
    private static void DrawGlyphFit(Font font, int codepoint, Vector2 centre, float maxWidth, float maxHeight, Color color)
    {
        string text = char.ConvertFromUtf32(codepoint);
        var ink = InkBounds(font, text, font.BaseSize, 0);
        float k = MathF.Min(maxWidth / ink.Width, maxHeight / ink.Height);
        float size = font.BaseSize * k;
        var pen = centre - new Vector2(ink.X + ink.Width / 2, ink.Y + ink.Height / 2) * k;
        Raylib.DrawTextCodepoint(font, codepoint, pen, size, color);
    }
}
