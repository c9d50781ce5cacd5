using Klondike.Platform;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Cards hidden under the cards on them: a card covered as <see cref="CoverClip"/> finds is drawn only in the
/// strip left to be seen. A tall run otherwise has every one of its cards filled whole in every frame it moves,
/// three times the pixels it shows. The frame's record finds the strips; the drawing passes that follow it in the
/// same frame draw in them.
/// </summary>
public sealed partial class SceneRenderer
{
    private struct Piece
    {
        public Rectangle Rect;
        public bool Opaque;
        public bool Clippable;
        public Rectangle Clip;

        /// <summary>Its place in the frame's draw order, as the region records it.</summary>
        public int Order;

        /// <summary>The object drawn and the fingerprint of its look, as the region records them.</summary>
        public object Key;
        public int Look;

        /// <summary>Whether it lies on whole pixels and is a whole number of pixels in size.</summary>
        public bool WholePixels;
    }

    private readonly List<Piece> _pieces = new();
    private int _pieceIndex;
    private bool _clipsReady;

    /// <summary>How many masks the record is inside: what a mask clips may not be drawn where its rectangle says.</summary>
    private int _masksRecorded;

    /// <summary>
    /// Notes a picture as the frame's record sees it: where it lies and whether it hides what lies under it (a card
    /// upright, unfaded, not turning (its corners are narrowed then) and not clipped by a mask).
    /// </summary>
    private void RecordPiece(Rectangle rect, SpriteKind kind, Color tint, float rotation, bool turning, object key, int look)
    {
        var card = kind is SpriteKind.Face or SpriteKind.Back;
        _pieces.Add(new Piece
        {
            Rect = rect,
            Opaque = card && rotation == 0f && tint.A == 255 && !turning && _masksRecorded == 0,
            Clippable = card && rotation == 0f,
            Clip = rect,
            Order = _order - 1,
            Key = key,
            Look = look,
            WholePixels = rect.X == MathF.Floor(rect.X) && rect.Y == MathF.Floor(rect.Y) && rect.Width == MathF.Floor(rect.Width) && rect.Height == MathF.Floor(rect.Height),
        });
    }

    /// <summary>
    /// Finds, once the frame is recorded, the part of each card that the cards drawn after it leave to be seen:
    /// of the cards drawn before place <paramref name="end"/> in draw order, where only those are drawn.
    /// </summary>
    private void FindClips(int end = int.MaxValue)
    {
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        for (var i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            if (!p.Clippable) continue;
            var clip = p.Rect;
            for (var j = i + 1; j < pieces.Length && pieces[j].Order < end; j++)
            {
                if (pieces[j].Opaque) clip = CoverClip.Shrink(p.Rect, clip, pieces[j].Rect);
            }
            p.Clip = clip;
        }
    }

    /// <summary>
    /// The part of the picture being drawn that is to be drawn (its whole rectangle unless the frame's record found
    /// it covered) and the rectangle within it that a pile of cards drawn after it hides most of the present
    /// clipping in (none: zero width). Called once for every picture, in the order the record met them.
    /// </summary>
    private (Rectangle Visible, Rectangle Hidden) VisiblePart(Rectangle rect)
    {
        var index = _pieceIndex++;
        if (!_clipsReady || index >= _pieces.Count) return (rect, default);
        ref readonly var p = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces)[index];
        // A record of another frame's pieces would clip the wrong cards: it must be this picture's own.
        if (!CoverClip.Same(p.Rect, rect)) return (rect, default);
        var within = _scissor is { } s ? Intersect(p.Clip, s) : p.Clip;
        var hidden = default(Rectangle);
        var best = MinHiddenArea;
        foreach (var (first, interior) in _stacks)
        {
            if (first <= index) continue;
            var part = Intersect(within, interior);
            if (part.Width * part.Height <= best) continue;
            best = part.Width * part.Height;
            hidden = part;
        }
        return (p.Clip, hidden);
    }

    /// <summary>A hidden part smaller than this is drawn over all the same: the three draws more cost more than its pixels.</summary>
    private const float MinHiddenArea = 4_000f;

    /// <summary>
    /// Piles of opaque cards drawn one after another, each lying on the one before as in a column, by the first
    /// one's place in the draw order and the rectangle they hide whole: their width, from a corner below the top
    /// card's top to a corner above the last card's foot. Whatever is drawn before the pile is hidden there.
    /// </summary>
    private readonly List<(int First, Rectangle Interior)> _stacks = new();

    /// <summary>The piles, of the cards drawn before place <paramref name="end"/> in draw order where only those are drawn.</summary>
    private void FindStacks(int end = int.MaxValue)
    {
        _stacks.Clear();
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        var count = 0;
        while (count < pieces.Length && pieces[count].Order < end) count++;
        pieces = pieces[..count];
        var start = -1;
        for (var i = 0; i <= pieces.Length; i++)
        {
            if (i < pieces.Length && start >= 0 && pieces[i].Opaque && CoverClip.Stacks(pieces[i - 1].Rect, pieces[i].Rect)) continue;
            if (start >= 0 && CoverClip.Interior(pieces[start].Rect, pieces[i - 1].Rect) is { } interior) _stacks.Add((start, interior));
            start = i < pieces.Length && pieces[i].Opaque ? i : -1;
        }
    }

    /// <summary>The parts of <paramref name="clip"/> outside <paramref name="hole"/> (which lies within it), as at most four rectangles.</summary>
    private static int Around(Rectangle clip, Rectangle hole, Span<Rectangle> parts)
    {
        var n = 0;
        var top = hole.Y - clip.Y;
        var foot = clip.Y + clip.Height - (hole.Y + hole.Height);
        var left = hole.X - clip.X;
        var right = clip.X + clip.Width - (hole.X + hole.Width);
        if (top > 0) parts[n++] = new Rectangle(clip.X, clip.Y, clip.Width, top);
        if (foot > 0) parts[n++] = new Rectangle(clip.X, hole.Y + hole.Height, clip.Width, foot);
        if (left > 0) parts[n++] = new Rectangle(clip.X, hole.Y, left, hole.Height);
        if (right > 0) parts[n++] = new Rectangle(hole.X + hole.Width, hole.Y, right, hole.Height);
        return n;
    }
}
