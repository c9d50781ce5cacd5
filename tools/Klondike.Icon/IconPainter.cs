using System.Numerics;
using Raylib_cs;

namespace Klondike.Icon;

/// <summary>
/// Paints the game's icon on the CPU (raylib's image functions need no window): two cards fanned apart, a black
/// spade behind a red heart. It is drawn four times larger and scaled down, which smooths the edges the image
/// functions leave hard.
/// </summary>
public static class IconPainter
{
    private const int Supersample = 4;
    private static readonly Color Face = new(250, 248, 240, 255);
    private static readonly Color Edge = new(70, 70, 80, 255);
    private static readonly Color Red = new(200, 30, 40, 255);
    private static readonly Color Black = new(25, 25, 30, 255);

    /// <summary>Writes the icon, <paramref name="size"/> pixels square, as a PNG; false when it cannot be written.</summary>
    public static bool Write(string path, int size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var big = size * Supersample;
        var icon = Raylib.GenImageColor(big, big, Color.Blank);
        var cardW = (int)(big * 0.50f);
        var cardH = (int)(big * 0.70f);
        DrawCard(ref icon, cardW, cardH, -14, new Vector2(big * 0.34f, big * 0.48f), new Vector2(0.30f, 0.36f), 0.22f, Spade);
        DrawCard(ref icon, cardW, cardH, 12, new Vector2(big * 0.64f, big * 0.53f), new Vector2(0.5f, 0.5f), 0.30f, Heart);
        Raylib.ImageResize(ref icon, size, size);
        var written = Raylib.ExportImage(icon, path);
        Raylib.UnloadImage(icon);
        return written;
    }

    /// <summary>One card, its suit at <paramref name="at"/> (a share of its width and height), turned by <paramref name="degrees"/> and centred on <paramref name="centre"/>.</summary>
    private static void DrawCard(ref Image target, int w, int h, int degrees, Vector2 centre, Vector2 at, float suitSize, Action<Image[], Vector2, float> suit)
    {
        var pad = w / 8;
        var card = Raylib.GenImageColor(w + 2 * pad, h + 2 * pad, Color.Blank);
        var border = Math.Max(2, w / 40);
        RoundedRectangle(ref card, pad, pad, w, h, w / 9, Edge);
        RoundedRectangle(ref card, pad + border, pad + border, w - 2 * border, h - 2 * border, w / 9 - border, Face);
        var holder = new[] { card };
        suit(holder, new Vector2(pad + w * at.X, pad + h * at.Y), w * suitSize);
        card = holder[0];
        Raylib.ImageRotate(ref card, degrees);
        var source = new Rectangle(0, 0, card.Width, card.Height);
        var place = new Rectangle(centre.X - card.Width / 2f, centre.Y - card.Height / 2f, card.Width, card.Height);
        Raylib.ImageDraw(ref target, card, source, place, Color.White);
        Raylib.UnloadImage(card);
    }

    private static void RoundedRectangle(ref Image image, int x, int y, int w, int h, int r, Color color)
    {
        Raylib.ImageDrawRectangle(ref image, x + r, y, w - 2 * r, h, color);
        Raylib.ImageDrawRectangle(ref image, x, y + r, w, h - 2 * r, color);
        Raylib.ImageDrawCircle(ref image, x + r, y + r, r, color);
        Raylib.ImageDrawCircle(ref image, x + w - r - 1, y + r, r, color);
        Raylib.ImageDrawCircle(ref image, x + r, y + h - r - 1, r, color);
        Raylib.ImageDrawCircle(ref image, x + w - r - 1, y + h - r - 1, r, color);
    }

    // A heart: two lobes above a point; s is its half width.
    private static void Heart(Image[] image, Vector2 c, float s)
    {
        var r = s * 0.52f;
        Raylib.ImageDrawCircleV(ref image[0], c + new Vector2(-s * 0.48f, -s * 0.25f), (int)r, Red);
        Raylib.ImageDrawCircleV(ref image[0], c + new Vector2(s * 0.48f, -s * 0.25f), (int)r, Red);
        Triangle(ref image[0], c + new Vector2(-s * 0.98f, -s * 0.08f), c + new Vector2(s * 0.98f, -s * 0.08f), c + new Vector2(0, s * 1.05f), Red);
    }

    // A spade: a heart upside down on a flared stem.
    private static void Spade(Image[] image, Vector2 c, float s)
    {
        var r = s * 0.50f;
        Raylib.ImageDrawCircleV(ref image[0], c + new Vector2(-s * 0.48f, s * 0.25f), (int)r, Black);
        Raylib.ImageDrawCircleV(ref image[0], c + new Vector2(s * 0.48f, s * 0.25f), (int)r, Black);
        Triangle(ref image[0], c + new Vector2(-s * 0.96f, s * 0.12f), c + new Vector2(s * 0.96f, s * 0.12f), c + new Vector2(0, -s * 1.05f), Black);
        Triangle(ref image[0], c + new Vector2(0, s * 0.35f), c + new Vector2(-s * 0.35f, s * 1.1f), c + new Vector2(s * 0.35f, s * 1.1f), Black);
    }

    // The image triangle fills one winding only; drawing both leaves the order of the corners free.
    private static void Triangle(ref Image image, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Raylib.ImageDrawTriangle(ref image, a, b, c, color);
        Raylib.ImageDrawTriangle(ref image, a, c, b, color);
    }
}
