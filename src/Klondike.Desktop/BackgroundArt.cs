using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The table backgrounds, painted by our own code into textures once per size (the table at the window's size,
/// the chooser's thumbnails at theirs) and then only copied: felts of several colours, a wood grain, a linen and
/// a dark theme.
/// </summary>
public sealed class BackgroundArt : IDisposable
{
    private readonly Dictionary<(string Name, int W, int H), RenderTexture2D> _textures = new();
    private readonly ExactFilter _filter = new();

    /// <summary>The backgrounds this painter knows.</summary>
    public static readonly string[] Names = ["green", "blue", "red", "purple", "wood", "linen", "dark", "teal"];

    public bool Has(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// Draws the background into the rectangle (pixels, y down); false for a name it does not know. A size not
    /// painted yet is painted first (call <see cref="Prepare"/> before, to draw in a target of one's own after it).
    /// </summary>
    /// <param name="size">The size in pixels to paint at: the picture's size at rest, whatever a tween makes of it now.</param>
    public bool Draw(string name, Rectangle dest, Vector2 size, Color tint, float rotationDegrees)
    {
        if (!Has(name)) return false;
        Prepare(name, size);
        var key = Key(name, size);
        var texture = _textures[key];
        // A felt is painted as a strip narrower than the table and repeated across it: the source runs the table's
        // whole width over the strip.
        var source = new Rectangle(0, 0, key.W, -key.H);
        // Sized as painted (a strip's repeats included), at a whole pixel, it is drawn texel for texel.
        _filter.For(texture.Texture, dest with { Width = dest.Width == key.W ? texture.Texture.Width : dest.Width }, rotationDegrees);
        if (rotationDegrees == 0f && tint.A == 255)
        {
            // Opaque over whatever lay there: nothing to blend with, which the software GL fills at far less cost.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0f, tint);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else if (rotationDegrees == 0f)
        {
            Raylib.DrawTexturePro(texture.Texture, source, dest, Vector2.Zero, 0f, tint);
        }
        else
        {
            var centre = new Vector2(dest.Width / 2, dest.Height / 2);
            Raylib.DrawTexturePro(texture.Texture, source, new Rectangle(dest.X + centre.X, dest.Y + centre.Y, dest.Width, dest.Height), centre, -rotationDegrees, tint);
        }
        return true;
    }

    /// <summary>
    /// Paints the background at that size now if it is not painted yet; true when it did. Painting leaves the target
    /// being drawn in: a caller drawing into a picture of its own enters it again before it draws.
    /// </summary>
    public bool Prepare(string name, Vector2 size)
    {
        if (!Has(name)) return false;
        var key = Key(name, size);
        if (_textures.ContainsKey(key)) return false;
        _textures[key] = Paint(name, key.W, key.H);
        return true;
    }

    private static (string Name, int W, int H) Key(string name, Vector2 size) =>
        (name, Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));

    /// <summary>Forgets the painted sizes (after a resize the table's size changes).</summary>
    public void Clear()
    {
        if (Raylib.IsWindowReady())
        {
            foreach (var t in _textures.Values) Raylib.UnloadRenderTexture(t);
        }
        _textures.Clear();
        _filter.Clear();
    }

    public void Dispose() => Clear();

    private static RenderTexture2D Paint(string name, int w, int h)
    {
        if (FeltColours(name) is { } felt)
        {
            // The nap is fine and faint: a strip of it repeated across the table cannot be told from one made for
            // the whole width, and it keeps megabytes out of the texture memory (the table's picture at 1280×800
            // alone is 4 MB).
            var strip = ColorTarget.Load(Math.Min(w, FeltStripWidth), h);
            Raylib.SetTextureFilter(strip.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(strip.Texture, TextureWrap.Repeat);
            // Repeated across only: 0x2803 is the wrap down the picture, 0x812F clamping to its edge.
            Rlgl.TextureParameters(strip.Texture.Id, 0x2803, 0x812F);
            Felt(strip, strip.Texture.Width, h, felt.Top, felt.Bottom);
            return strip;
        }
        var target = ColorTarget.Load(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Painted in the middle of a frame, perhaps under a mask: the clipping must not reach the texture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(target);
        // Colour blends as usual, coverage adds up: a background stays opaque wherever it is painted over.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        switch (name)
        {
            case "wood": Wood(w, h); break;
            case "linen": Linen(w, h); break;
            default: Dark(w, h); break;
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return target;
    }

    /// <summary>The width of the strip of felt repeated across a wider table.</summary>
    public const int FeltStripWidth = 256;

    private static (Color Top, Color Bottom)? FeltColours(string name) => name switch
    {
        "green" => (new Color(22, 112, 70, 255), new Color(10, 70, 44, 255)),
        "blue" => (new Color(30, 86, 150, 255), new Color(14, 44, 92, 255)),
        "red" => (new Color(140, 30, 38, 255), new Color(80, 14, 22, 255)),
        "purple" => (new Color(92, 52, 130, 255), new Color(48, 24, 76, 255)),
        "teal" => (new Color(20, 120, 120, 255), new Color(8, 66, 70, 255)),
        _ => null,
    };

    /// <summary>
    /// A felt: a soft fall of light from the top and a fine nap of lighter and darker specks. Made pixel by pixel
    /// and put into the texture a band of rows at a time: drawn as thousands of one-pixel squares, the specks alone
    /// kept a software renderer busy for a large part of the first frame, and a band is a small buffer where the
    /// whole picture would be megabytes more at the start.
    /// </summary>
    private static unsafe void Felt(RenderTexture2D target, int w, int h, Color top, Color bottom)
    {
        // The specks first, in the order they are laid: where two fall on one pixel, the later lies on top.
        var random = new Random(7);
        var specks = new (int X, int Y, bool Light)[w * h / 180];
        for (var i = 0; i < specks.Length; i++)
        {
            var light = random.Next(2) == 0;
            var x = random.Next(w);
            specks[i] = (x, random.Next(h), light);
        }
        // By row, keeping the order within a row (a sort by row alone may swap two specks on one pixel).
        var order = new int[specks.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => specks[a].Y != specks[b].Y ? specks[a].Y.CompareTo(specks[b].Y) : a.CompareTo(b));
        specks = Array.ConvertAll(order, i => specks[i]);
        const int Band = 32;
        var pixels = (Color*)NativeMemory.Alloc((nuint)w * Band, (nuint)sizeof(Color));
        try
        {
            var next = 0;
            for (var y0 = 0; y0 < h; y0 += Band)
            {
                var rows = Math.Min(Band, h - y0);
                for (var r = 0; r < rows; r++)
                {
                    var t = (y0 + r + 0.5f) / h;
                    var c = new Color(Mix(top.R, bottom.R, t), Mix(top.G, bottom.G, t), Mix(top.B, bottom.B, t), (byte)255);
                    new Span<Color>(pixels + (long)r * w, w).Fill(c);
                }
                for (; next < specks.Length && specks[next].Y < y0 + rows; next++)
                {
                    var (x, y, light) = specks[next];
                    ref var p = ref pixels[(long)(y - y0) * w + x];
                    // White at 10/255 or black at 14/255 over the felt, as alpha blending lays it.
                    p = light ? new Color(Over(255, p.R, 10), Over(255, p.G, 10), Over(255, p.B, 10), (byte)255)
                        : new Color(Over(0, p.R, 14), Over(0, p.G, 14), Over(0, p.B, 14), (byte)255);
                }
                // A render texture's rows run from the foot up: the band's top row goes highest. Its rows are
                // written in memory from the top down, so the band goes in upside down, then reads right when drawn.
                FlipRows(pixels, w, rows);
                Raylib.UpdateTextureRec(target.Texture, new Rectangle(0, h - y0 - rows, w, rows), pixels);
            }
        }
        finally
        {
            NativeMemory.Free(pixels);
        }

        static byte Mix(byte a, byte b, float t) => (byte)MathF.Round(a + (b - a) * t);
        static byte Over(int src, byte dst, int alpha) => (byte)MathF.Round((src * alpha + dst * (255 - alpha)) / 255f);
    }

    private static unsafe void FlipRows(Color* pixels, int w, int rows)
    {
        for (int a = 0, b = rows - 1; a < b; a++, b--)
        {
            var top = new Span<Color>(pixels + (long)a * w, w);
            var foot = new Span<Color>(pixels + (long)b * w, w);
            for (var x = 0; x < w; x++) (top[x], foot[x]) = (foot[x], top[x]);
        }
    }

    /// <summary>Planks of warm brown with a wavy grain and the seams between them.</summary>
    private static void Wood(int w, int h)
    {
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(128, 82, 46, 255), new Color(92, 56, 30, 255));
        var plank = Math.Max(8, h / 6);
        var random = new Random(3);
        for (var y0 = 0; y0 < h; y0 += plank)
        {
            var phase = (float)random.NextDouble() * 10f;
            for (var line = 0; line < plank; line += Math.Max(2, plank / 10))
            {
                var shade = new Color(60, 34, 16, 40 + random.Next(40));
                var prev = new Vector2(0, y0 + line);
                for (var x = 8; x <= w; x += 8)
                {
                    var y = y0 + line + MathF.Sin((x + phase * 40) / (w / 7f)) * plank * 0.08f;
                    var next = new Vector2(x, y);
                    Raylib.DrawLineV(prev, next, shade);
                    prev = next;
                }
            }
            Raylib.DrawRectangle(0, y0, w, Math.Max(1, plank / 30), new Color(40, 22, 10, 160));
        }
    }

    /// <summary>A light linen: a woven cross of fine threads.</summary>
    private static void Linen(int w, int h)
    {
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(214, 204, 180, 255), new Color(184, 172, 146, 255));
        var step = Math.Max(2, w / 240);
        for (var x = 0; x < w; x += step) Raylib.DrawLine(x, 0, x, h, new Color(120, 104, 80, (x / step) % 3 == 0 ? 40 : 18));
        for (var y = 0; y < h; y += step) Raylib.DrawLine(0, y, w, y, new Color(255, 255, 255, (y / step) % 3 == 0 ? 40 : 16));
    }

    /// <summary>A dark theme: near black, lighter at the middle.</summary>
    private static void Dark(int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new Color(16, 18, 22, 255));
        Raylib.DrawCircleGradient(w / 2, h / 2, MathF.Max(w, h) * 0.6f, new Color(44, 48, 56, 255), new Color(16, 18, 22, 255));
    }
}
