using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// How much of a card another opaque card laid on it leaves to be seen. The one on top hides all of the one under
/// it below its own top edge (or right of its left edge) when it is as wide (as tall) and reaches past it by more
/// than a rounded corner; what is left is the strip above (left of) that edge and the corner's reach into the top
/// card, where the rounded corner shows what lies under it. Any other overlap leaves the part as it was. A card's
/// body is painted out to its picture's border, so its straight edges hide what lies under them to the last pixel.
/// </summary>
public static class CoverClip
{
    /// <summary>A corner's radius as a share of the card's width, with room to spare.</summary>
    public const float CornerShare = 0.08f;

    /// <summary>Pixels kept past the corner, for the filtering of a picture drawn between pixels.</summary>
    public const float Margin = 2f;

    /// <summary>The part of <paramref name="visible"/> (the part of a card of rectangle <paramref name="card"/> not hidden yet) left once <paramref name="over"/> lies on it.</summary>
    public static Rectangle Shrink(Rectangle card, Rectangle visible, Rectangle over)
    {
        var corner = over.Width * CornerShare + Margin;
        var bottom = visible.Y + visible.Height;
        var right = visible.X + visible.Width;
        if (over.X <= card.X && over.X + over.Width >= card.X + card.Width && over.Y > card.Y && over.Y + corner < bottom
            && over.Y + over.Height >= card.Y + card.Height + corner)
            bottom = over.Y + corner;
        else if (over.Y <= card.Y && over.Y + over.Height >= card.Y + card.Height && over.X > card.X && over.X + corner < right
            && over.X + over.Width >= card.X + card.Width + corner)
            right = over.X + corner;
        return new Rectangle(visible.X, visible.Y, right - visible.X, bottom - visible.Y);
    }

    /// <summary>
    /// Whether <paramref name="next"/> lies on <paramref name="card"/> as the next card of a column does: as wide, at
    /// the same place across, lower by more than a corner and by less than the card's height less two corners, so
    /// that each one's rounded corners lie over or under the other's opaque body.
    /// </summary>
    public static bool Stacks(Rectangle card, Rectangle next)
    {
        var corner = card.Width * CornerShare + Margin;
        return MathF.Abs(next.X - card.X) < 0.01f && MathF.Abs(next.Width - card.Width) < 0.01f && MathF.Abs(next.Height - card.Height) < 0.01f
            && next.Y >= card.Y + corner && next.Y + 2 * corner <= card.Y + card.Height;
    }

    /// <summary>
    /// The rectangle a pile of cards from <paramref name="top"/> down to <paramref name="last"/> (each on the one
    /// before, as <see cref="Stacks"/> says) hides whole: inside its straight edges by a pixel, from a corner below the
    /// top card's top to a corner above the last card's foot; null for a pile too small to hide anything.
    /// </summary>
    public static Rectangle? Interior(Rectangle top, Rectangle last)
    {
        var corner = top.Width * CornerShare + Margin;
        var y0 = top.Y + corner;
        var y1 = last.Y + last.Height - corner;
        var x0 = top.X + 1;
        var x1 = top.X + top.Width - 1;
        return y1 > y0 && x1 > x0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : null;
    }

    /// <summary>Whether two rectangles are the same (the rectangle type's own Equals boxes both, on every call).</summary>
    public static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
}
