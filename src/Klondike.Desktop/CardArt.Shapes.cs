/*
 * Turns sizes in canvas pixels into raylib shape calls for the card painters. Corner radii become
 * the relative roundness raylib expects, and segment counts follow the size of the curve, so large
 * curves stay smooth and small ones stay cheap. The helpers keep no state and draw into whichever
 * target and blend mode the caller has begun.
 */
using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// Drawing helpers shared by the painters: rounded boxes, rings, diamonds, colour mixing.
public sealed partial class CardArt
{
    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Blends all four channels, alpha included; t is not clamped, so 0 gives a and 1 gives b. Red
    /// 20 to 120 at 0.25 gives 45.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) => new(
        (int)MathF.Round(a.R + (b.R - a.R) * t),
        (int)MathF.Round(a.G + (b.G - a.G) * t),
        (int)MathF.Round(a.B + (b.B - a.B) * t),
        (int)MathF.Round(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Radius 60 gives 20 segments; below 27 the floor of 8 holds, from 144 the cap of 48.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 8, 48);

    private static void FillRounded(Rectangle r, float radius, Color c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || shorter <= 0)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }

        // Roundness is the radius as a share of half the shorter side: radius 10 on a side of 100
        // gives 0.2.
        Raylib.DrawRectangleRounded(r, Math.Min(1f, 2 * radius / shorter), Segments(radius), c);
    }

    /// <summary>An outline whose inner edge is <paramref name="r"/> (raylib grows rounded outlines outwards).</summary>
    private static void OutlineRounded(Rectangle r, float radius, float thickness, Color c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        float roundness = radius <= 0 || shorter <= 0 ? 0f : Math.Min(1f, 2 * radius / shorter);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, Segments(radius + thickness), thickness, c);
    }

    private static void Ring(Vector2 centre, float inner, float outer, float startDeg, float endDeg, Color c)
    {
        // Scales with the arc swept: outer radius 100 gives 60 for a full turn, but a quarter
        // turn's 15 is raised to 16.
        int segments = Math.Clamp((int)(outer * 0.6f * Math.Abs(endDeg - startDeg) / 360f), 16, 256);
        Raylib.DrawRing(centre, inner, outer, startDeg, endDeg, segments, c);
    }

    private static void Diamond(Vector2 c, float halfWidth, float halfHeight, Color color)
    {
        var top = c with { Y = c.Y - halfHeight };
        var bottom = c with { Y = c.Y + halfHeight };
        var left = c with { X = c.X - halfWidth };
        var right = c with { X = c.X + halfWidth };
        Raylib.DrawTriangle(top, left, bottom, color);
        Raylib.DrawTriangle(top, bottom, right, color);
    }
}
