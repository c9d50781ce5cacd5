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
    }

    private readonly List<Piece> _pieces = new();
    private int _pieceIndex;
    private bool _clipsReady;

    /// <summary>Notes a picture as the frame's record sees it: where it lies and whether it hides what lies under it.</summary>
    private void RecordPiece(Rectangle rect, SpriteKind kind, Color tint, float rotation)
    {
        var card = kind is SpriteKind.Face or SpriteKind.Back;
        _pieces.Add(new Piece
        {
            Rect = rect,
            Opaque = card && rotation == 0f && tint.A == 255,
            Clippable = card && rotation == 0f,
            Clip = rect,
        });
    }

    /// <summary>Finds, once the frame is recorded, the part of each card that the cards drawn after it leave to be seen.</summary>
    private void FindClips()
    {
        var pieces = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces);
        for (var i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            if (!p.Clippable) continue;
            var clip = p.Rect;
            for (var j = i + 1; j < pieces.Length; j++)
            {
                if (pieces[j].Opaque) clip = CoverClip.Shrink(p.Rect, clip, pieces[j].Rect);
            }
            p.Clip = clip;
        }
    }

    /// <summary>
    /// The part of the picture being drawn that is to be drawn: its whole rectangle unless the frame's record found
    /// it covered. Called once for every picture, in the order the record met them.
    /// </summary>
    private Rectangle VisiblePart(Rectangle rect)
    {
        var index = _pieceIndex++;
        if (!_clipsReady || index >= _pieces.Count) return rect;
        ref readonly var p = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pieces)[index];
        // A record of another frame's pieces would clip the wrong cards: it must be this picture's own.
        return p.Rect.Equals(rect) ? p.Clip : rect;
    }
}
