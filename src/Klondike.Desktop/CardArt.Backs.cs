using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// The card backs and the pictures of empty piles.
public sealed partial class CardArt
{
    private void PaintBack(Color baseColor, Color lineColor)
    {
        PaintCardBody();
        float margin = cw * 0.065f;
        var panel = Inset(new Rectangle(0, 0, cw, ch), margin);
        float radius = cw * 0.04f;
        FillRounded(panel, radius, baseColor);

        // A plain band, a thin frame line, then the lattice inside it.
        float thick = MathF.Max(superSample * 0.9f, cw * 0.011f);
        float bandWidth = cw * 0.05f;
        var field = Inset(panel, bandWidth);
        float fieldRadius = MathF.Max(radius * 0.8f, cw * 0.015f);

        Raylib.BeginScissorMode((int)MathF.Floor(field.X), (int)MathF.Floor(field.Y),
            (int)MathF.Ceiling(field.Width) + 1, (int)MathF.Ceiling(field.Height) + 1);
        var centre = new Vector2(cw / 2, ch / 2);
        float step = cw * 0.15f;
        float slope = 1.4f;
        var shade = Mix(baseColor, lineColor, 0.22f);
        // Alternate diamonds get a slightly lighter fill, giving the lattice some depth. Lattice points sit
        // at (a·step/2, b·slope·step/2) from the centre; cells centred on even a and odd b form a checkerboard.
        int across = (int)(cw / step) + 3;
        int down = (int)(ch / (step * slope)) + 3;
        for (int a = -2 * across; a <= 2 * across; a += 2)
        {
            for (int b = -2 * down - 1; b <= 2 * down + 1; b += 2)
            {
                var c = centre + new Vector2(a * step / 2, b * step * slope / 2);
                Diamond(c, step / 2, step * slope / 2, shade);
            }
        }

        float reach = ch + cw;
        int span = (int)((cw + ch / slope) / step) + 2;
        var dir = Vector2.Normalize(new Vector2(1, slope));
        var dir2 = Vector2.Normalize(new Vector2(-1, slope));
        var lattice = Mix(baseColor, lineColor, 0.7f);
        for (int k = -span; k <= span; k++)
        {
            // Both line families pass through lattice points on the centre row.
            var offset = new Vector2(k * step, 0);
            Raylib.DrawLineEx(centre + offset - dir * reach, centre + offset + dir * reach, thick * 0.8f, lattice);
            Raylib.DrawLineEx(centre + offset - dir2 * reach, centre + offset + dir2 * reach, thick * 0.8f, lattice);
        }

        Raylib.EndScissorMode();

        // The band in the base colour also hides the lattice ends poking past the field's rounded corners.
        OutlineRounded(field, fieldRadius, bandWidth * 0.9f, baseColor);
        OutlineRounded(field, fieldRadius, thick, lineColor);

        // Medallion in the middle so the back reads as designed rather than as wallpaper.
        float medal = cw * 0.16f;
        Raylib.DrawCircleV(centre, medal + thick * 2.4f, lineColor);
        Raylib.DrawCircleV(centre, medal, baseColor);
        Diamond(centre, medal * 0.6f, medal * 0.8f, lineColor);
        Diamond(centre, medal * 0.34f, medal * 0.46f, baseColor);
    }

    /// <summary>The white card edge and a coloured panel inside it, the field of every back design.</summary>
    private (Rectangle Panel, float Radius) BackPanel(Color baseColor)
    {
        PaintCardBody();
        var panel = Inset(new Rectangle(0, 0, cw, ch), cw * 0.065f);
        float radius = cw * 0.04f;
        FillRounded(panel, radius, baseColor);
        return (panel, radius);
    }

    private void BeginClip(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(r.Height) + 1);

    /// <summary>Rows of dots (or small diamonds), every other row shifted by half a step.</summary>
    private void PaintBackDots(Color baseColor, Color dotColor, bool round)
    {
        var (panel, radius) = BackPanel(baseColor);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        float step = cw * 0.12f;
        int row = 0;
        for (float y = field.Y + step / 2; y < field.Y + field.Height + step; y += step * 0.87f, row++)
        {
            for (float x = field.X + (row % 2 == 0 ? step / 2 : step); x < field.X + field.Width + step; x += step)
            {
                if (round) Raylib.DrawCircleV(new Vector2(x, y), step * 0.2f, dotColor);
                else Diamond(new Vector2(x, y), step * 0.14f, step * 0.22f, dotColor);
            }
        }
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), dotColor);
    }

    /// <summary>Broad diagonal stripes in two tones.</summary>
    private void PaintBackStripes(Color baseColor, Color stripeColor)
    {
        var (panel, radius) = BackPanel(baseColor);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        float step = cw * 0.16f;
        var dir = Vector2.Normalize(new Vector2(1, 1));
        for (float k = -ch; k < cw + ch; k += step)
        {
            var start = new Vector2(field.X + k, field.Y);
            Raylib.DrawLineEx(start - dir * ch * 2, start + dir * ch * 2, step * 0.42f, stripeColor);
        }
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), stripeColor);
    }

    /// <summary>Gingham: translucent bands across and down on a light field.</summary>
    private void PaintBackChecks(Color baseColor, Color bandColor)
    {
        var (panel, radius) = BackPanel(baseColor);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        float step = cw * 0.14f;
        var band = bandColor with { A = 110 };
        for (float x = field.X; x < field.X + field.Width; x += step * 2) Raylib.DrawRectangleRec(new Rectangle(x, field.Y, step, field.Height), band);
        for (float y = field.Y; y < field.Y + field.Height; y += step * 2) Raylib.DrawRectangleRec(new Rectangle(field.X, y, field.Width, step), band);
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), bandColor);
    }

    /// <summary>An evening sky from warm to deep, with a low sun and a frame.</summary>
    private void PaintBackSunset(Color top, Color bottom)
    {
        var (panel, radius) = BackPanel(bottom);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        Raylib.DrawRectangleGradientV((int)field.X, (int)field.Y, (int)MathF.Ceiling(field.Width), (int)MathF.Ceiling(field.Height), top, bottom);
        Raylib.DrawCircleV(new Vector2(field.X + field.Width / 2, field.Y + field.Height * 0.62f), cw * 0.2f, new Color(255, 226, 150, 220));
        for (int i = 0; i < 4; i++)
        {
            float y = field.Y + field.Height * (0.7f + i * 0.07f);
            Raylib.DrawRectangleRec(new Rectangle(field.X, y, field.Width, ch * 0.012f), bottom with { A = 200 });
        }
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), new Color(255, 226, 150, 255));
    }

    private void PaintOutline()
    {
        float line = MathF.Max(superSample * 1.6f, cw * 0.018f);
        var rect = Inset(new Rectangle(0, 0, cw, ch), line);
        OutlineRounded(rect, CornerRadius - line, line, Color.White);
    }

    private void PaintFoundationSlot()
    {
        PaintOutline();
        var faint = new Color(255, 255, 255, 120);
        DrawRankCentred("A", new Vector2(cw / 2, ch / 2), ch * 0.2f, faint);
    }

    private void PaintStockRedeal()
    {
        PaintOutline();
        var centre = new Vector2(cw / 2, ch / 2);
        float radius = cw * 0.23f;
        float stroke = cw * 0.06f;
        // A clockwise arrow round most of a circle, its head in the gap at the top.
        const float start = -48f;
        const float end = 236f;
        Ring(centre, radius - stroke / 2, radius + stroke / 2, start, end, Color.White);
        var startPoint = centre + radius * new Vector2(MathF.Cos(start * MathF.PI / 180), MathF.Sin(start * MathF.PI / 180));
        Raylib.DrawCircleV(startPoint, stroke / 2, Color.White);

        float a = end * MathF.PI / 180;
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var basePoint = centre + radius * normal;
        float halfWidth = stroke * 1.4f;
        float length = stroke * 2.3f;
        Raylib.DrawTriangle(basePoint + normal * halfWidth, basePoint - normal * halfWidth, basePoint + tangent * length, Color.White);
    }

    private void PaintStockEmpty()
    {
        PaintOutline();
        float radius = cw * 0.22f;
        float stroke = cw * 0.05f;
        Ring(new Vector2(cw / 2, ch / 2), radius - stroke / 2, radius + stroke / 2, 0, 360, Color.White);
    }
}
