using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// How much of a card another opaque card laid on it leaves to be seen. The one on top hides all of the one under
/// it below its own top edge (or right of its left edge) when it is as wide (as tall) and reaches past it by more
/// than a rounded corner; what is left is the strip above (left of) that edge and the corner's reach into the top
/// card, where the rounded corner shows what lies under it. Any other overlap leaves the part as it was.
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
}
