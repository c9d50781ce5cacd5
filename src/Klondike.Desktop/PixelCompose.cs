using System.Numerics;

namespace Klondike.Desktop;

/// <summary>
/// Composes a frame's box in memory as the GL would draw it: the still table's pixels, a kept picture of carried
/// cards (its opaque body copied, its rounded corners laid over what lies under them, as a picture drawn on nothing
/// and blended with its own cover) and star quads (a sheet's tile, tinted, blended by its cover). Pixels are blue,
/// green, red and a fourth byte, four bytes each, in rows of a stride; every buffer but a picture is laid out as the
/// window is, so a box is the same rows and columns in each.
/// </summary>
public static unsafe class PixelCompose
{
    /// <summary>A box of window pixels, as its edges: columns [X0, X1), rows [Y0, Y1).</summary>
    public readonly record struct Edges(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public Edges Intersect(Edges o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    }

    /// <summary>Copies the box from one window-shaped buffer into another.</summary>
    public static void Copy(byte* into, byte* from, int stride, Edges box)
    {
        if (box.IsEmpty) return;
        var bytes = (box.X1 - box.X0) * 4;
        for (var y = box.Y0; y < box.Y1; y++)
        {
            var at = (long)y * stride + box.X0 * 4;
            Buffer.MemoryCopy(from + at, into + at, bytes, bytes);
        }
    }

    /// <summary>
    /// Lays the top <paramref name="rows"/> of a picture of <paramref name="width"/> × <paramref name="height"/>
    /// (rows <paramref name="pictureStride"/> bytes apart, colours carrying their own cover) at window pixel
    /// (<paramref name="x"/>, <paramref name="y"/>), within <paramref name="box"/>: its body copied, the squares of
    /// <paramref name="corner"/> pixels at its top corners (and its bottom ones when it is laid whole) blended over
    /// what lies there.
    /// </summary>
    public static void PutPicture(byte* into, int stride, Edges box, byte* picture, int pictureStride, int x, int y, int width, int height, int rows, int corner)
    {
        var whole = rows >= height;
        var area = box.Intersect(new Edges(x, y, x + width, y + Math.Min(rows, height)));
        if (area.IsEmpty) return;
        // The middle columns, between the corners, are copied in every row.
        var mid0 = Math.Max(area.X0, x + corner);
        var mid1 = Math.Min(area.X1, x + width - corner);
        for (var wy = area.Y0; wy < area.Y1; wy++)
        {
            var py = wy - y;
            var row = picture + (long)py * pictureStride - x * 4;
            var target = into + (long)wy * stride;
            var cornerRow = py < corner || (whole && py >= height - corner);
            if (!cornerRow)
            {
                var bytes = (area.X1 - area.X0) * 4;
                Buffer.MemoryCopy(row + area.X0 * 4, target + area.X0 * 4, bytes, bytes);
                continue;
            }
            if (mid1 > mid0) Buffer.MemoryCopy(row + mid0 * 4, target + mid0 * 4, (mid1 - mid0) * 4, (mid1 - mid0) * 4);
            for (var wx = area.X0; wx < Math.Min(area.X1, x + corner); wx++) Over(target + wx * 4, row + wx * 4);
            for (var wx = Math.Max(area.X0, x + width - corner); wx < area.X1; wx++) Over(target + wx * 4, row + wx * 4);
        }
    }

    /// <summary>A colour that carries its own cover over what lies under it: c + under × (1 − cover), rounded as the GL rounds.</summary>
    private static void Over(byte* under, byte* c)
    {
        var keep = 255 - c[3];
        under[0] = (byte)Math.Min(255, c[0] + Scale(under[0], keep));
        under[1] = (byte)Math.Min(255, c[1] + Scale(under[1], keep));
        under[2] = (byte)Math.Min(255, c[2] + Scale(under[2], keep));
        under[3] = 255;
    }

    /// <summary>a × b ÷ 255, rounded to the nearest.</summary>
    public static int Scale(int a, int b)
    {
        var t = a * b + 128;
        return (t + (t >> 8)) >> 8;
    }

    /// <summary>
    /// Draws a quad of a sheet into the box: window points <paramref name="p0"/>, <paramref name="p1"/>,
    /// <paramref name="p2"/>, <paramref name="p3"/> in turn, the first at the sheet point (<paramref name="s0"/>,
    /// <paramref name="t0"/>), the second at (s0, t1), the fourth at (s1, t0), in the sheet's own coordinates (0 to 1,
    /// its rows from the first in memory). Each pixel whose centre lies in it takes the sheet's colour there
    /// (between its four nearest texels), times <paramref name="tint"/>, blended by its cover over what lies under it.
    /// </summary>
    public static void DrawQuad(byte* into, int stride, Edges box, byte* sheet, int sheetWidth, int sheetHeight,
        Vector2 p0, Vector2 p1, Vector2 p3, float s0, float t0, float s1, float t1, (byte R, byte G, byte B, byte A) tint)
    {
        if (tint.A == 0) return;
        var across = p3 - p0;
        var down = p1 - p0;
        var det = across.X * down.Y - across.Y * down.X;
        if (MathF.Abs(det) < 1e-6f) return;
        var far = p1 + across;
        var minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p3.X, far.X));
        var maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p3.X, far.X));
        var minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p3.Y, far.Y));
        var maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p3.Y, far.Y));
        var area = box.Intersect(new Edges((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX) + 1, (int)MathF.Ceiling(maxY) + 1));
        if (area.IsEmpty) return;
        var (tr, tg, tb, ta) = (tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        for (var y = area.Y0; y < area.Y1; y++)
        {
            var target = into + (long)y * stride;
            for (var x = area.X0; x < area.X1; x++)
            {
                var d = new Vector2(x + 0.5f - p0.X, y + 0.5f - p0.Y);
                var a = (d.X * down.Y - d.Y * down.X) / det;
                var b = (across.X * d.Y - across.Y * d.X) / det;
                if (a < 0f || a >= 1f || b < 0f || b >= 1f) continue;
                // The texel centres lie half a texel in from the sheet's edges; the edges are held.
                var u = (s0 + a * (s1 - s0)) * sheetWidth - 0.5f;
                var v = (t0 + b * (t1 - t0)) * sheetHeight - 0.5f;
                var ux = (int)MathF.Floor(u);
                var vy = (int)MathF.Floor(v);
                var fx = u - ux;
                var fy = v - vy;
                var x0 = Math.Clamp(ux, 0, sheetWidth - 1);
                var x1 = Math.Clamp(ux + 1, 0, sheetWidth - 1);
                var y0 = Math.Clamp(vy, 0, sheetHeight - 1);
                var y1 = Math.Clamp(vy + 1, 0, sheetHeight - 1);
                var r0 = sheet + (long)y0 * sheetWidth * 4;
                var r1 = sheet + (long)y1 * sheetWidth * 4;
                var w00 = (1 - fx) * (1 - fy);
                var w10 = fx * (1 - fy);
                var w01 = (1 - fx) * fy;
                var w11 = fx * fy;
                var a00 = r0 + x0 * 4;
                var a10 = r0 + x1 * 4;
                var a01 = r1 + x0 * 4;
                var a11 = r1 + x1 * 4;
                var cover = Tap(a00, a10, a01, a11, 3, w00, w10, w01, w11) / 255f * ta;
                if (cover <= 0f) continue;
                var px = target + x * 4;
                px[0] = Mix(Tap(a00, a10, a01, a11, 0, w00, w10, w01, w11) * tb, px[0], cover);
                px[1] = Mix(Tap(a00, a10, a01, a11, 1, w00, w10, w01, w11) * tg, px[1], cover);
                px[2] = Mix(Tap(a00, a10, a01, a11, 2, w00, w10, w01, w11) * tr, px[2], cover);
            }
        }
    }

    private static float Tap(byte* a00, byte* a10, byte* a01, byte* a11, int c, float w00, float w10, float w01, float w11)
        => a00[c] * w00 + a10[c] * w10 + a01[c] * w01 + a11[c] * w11;

    private static byte Mix(float colour, byte under, float cover) => (byte)Math.Clamp(MathF.Round(colour * cover + under * (1 - cover)), 0, 255);
}
