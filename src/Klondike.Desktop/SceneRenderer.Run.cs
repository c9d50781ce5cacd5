using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// A pile of cards carried over the table, drawn last of all (a dragged run, or a lone dragged card under its star
/// trail), is copied instead of drawn again: it is drawn once into a picture of its own, and while it only moves by
/// whole pixels the picture's opaque body is copied to its new place and only its four rounded corners, which show
/// what lies under them, are drawn, from the picture, blended. Any change to it (another card, another look, a move
/// between pixels) draws it and keeps it anew.
/// </summary>
public sealed partial class SceneRenderer
{
    private StillCopy? _runPicture;
    private readonly List<(object Key, int Look, Rectangle Rect)> _runHeld = new();
    private bool _runValid;

    // The card under the pile that carries something drawn over it and under the pile (the star trail that follows
    // a dragged card), kept in a picture of its own; whether the kept pile was taken with one.
    private StillCopy? _carrierPicture;
    private bool _runHeldCarrier;

    // How many pieces the frame's record counted: the run must be the last of them.
    private int _recordedCount;

    /// <summary>Frames that copied a carried pile of cards to its new place instead of drawing it.</summary>
    public long RunCopies { get; private set; }

    /// <summary>Frames that copied a lone carried card (under what it carries) to its new place instead of drawing it.</summary>
    public long CardCopies { get; private set; }

    /// <summary>
    /// The first card (its index among the frame's pictures) of the pile of opaque cards on whole pixels, one on
    /// another as in a column, that ends the frame's draw order, counted from the first changed piece; -1 if none.
    /// </summary>
    private int FindRun(int first)
    {
        var pieces = CollectionsMarshal.AsSpan(_pieces);
        if (pieces.Length == 0 || pieces[^1].Order != _recordedCount - 1 || !Liftable(pieces[^1])) return -1;
        var i = pieces.Length - 1;
        while (i > 0 && pieces[i - 1].Order >= first && pieces[i - 1].Order == pieces[i].Order - 1 && Liftable(pieces[i - 1])
               && CoverClip.Stacks(pieces[i - 1].Rect, pieces[i].Rect))
            i--;
        return pieces[i].Order >= first ? i : -1;
    }

    private static bool Liftable(in Piece p) => p.Opaque && p.WholePixels;

    /// <summary>
    /// The card (its index among the frame's pictures) that ends the frame's pictures when it carries the one piece
    /// that ends the draw order (a lone dragged card and its star trail), counted from the first changed piece; -1 if
    /// none. It is copied as a pile is and leaves only that piece to be drawn.
    /// </summary>
    private int FindLoneCarrier(int first)
    {
        var pieces = CollectionsMarshal.AsSpan(_pieces);
        if (pieces.Length == 0) return -1;
        ref readonly var card = ref pieces[^1];
        return card.Order >= first && card.Order == _recordedCount - 2 && Liftable(card) ? pieces.Length - 1 : -1;
    }

    /// <summary>
    /// The card (its index among the frame's pictures) that the pile from <paramref name="run"/> lies on when one
    /// piece that is no picture of a card (the star trail a dragged card carries) is drawn between them; -1 if none.
    /// Copied like the pile, it leaves only that piece to be drawn.
    /// </summary>
    private int FindCarrier(int run, int first)
    {
        if (run < 1) return -1;
        var pieces = CollectionsMarshal.AsSpan(_pieces);
        ref readonly var card = ref pieces[run - 1];
        ref readonly var next = ref pieces[run];
        return card.Order >= first && card.Order == next.Order - 2 && Liftable(card) && CoverClip.Stacks(card.Rect, next.Rect) ? run - 1 : -1;
    }

    /// <summary>
    /// Whether the kept pictures show the pile from <paramref name="start"/> on (and the card under it that carries
    /// something, where <paramref name="carrier"/> is one; the carrying card alone where there is no pile, -1) as it
    /// is now, moved by whole pixels.
    /// </summary>
    private bool RunHeld(int start, int carrier)
    {
        var (dx, dy) = (0, 0);
        var pieces = CollectionsMarshal.AsSpan(_pieces)[(carrier >= 0 ? carrier : start)..];
        if (!_runValid || _runHeldCarrier != carrier >= 0 || pieces.Length != _runHeld.Count) return false;
        for (var k = 0; k < pieces.Length; k++)
        {
            var (key, look, rect) = _runHeld[k];
            ref readonly var p = ref pieces[k];
            if (!ReferenceEquals(p.Key, key) || p.Look != look || p.Rect.Width != rect.Width || p.Rect.Height != rect.Height) return false;
            var ex = (int)(p.Rect.X - rect.X);
            var ey = (int)(p.Rect.Y - rect.Y);
            if (k == 0) (dx, dy) = (ex, ey);
            else if (ex != dx || ey != dy) return false;
        }
        return true;
    }

    /// <summary>The pile's box: the first card's top to the last card's foot.</summary>
    private Rectangle RunBox(int start)
    {
        var top = _pieces[start].Rect;
        var last = _pieces[^1].Rect;
        return new Rectangle(top.X, top.Y, top.Width, last.Y + last.Height - top.Y);
    }

    /// <summary>The rounded corners' reach, in whole pixels, of a pile as wide as that.</summary>
    private static int CornerReach(float width) => (int)MathF.Ceiling(width * CoverClip.CornerShare + CoverClip.Margin);

    /// <summary>
    /// Draws the pile whole into a picture of its own box, its corners on nothing, and the card that carries
    /// something under it (where <paramref name="carrier"/> is one) into another, and keeps them with what they show.
    /// </summary>
    private void TakeRun(Platform.Scene scene, int start, int carrier)
    {
        _runValid = false;
        if (_offset != System.Numerics.Vector2.Zero) return;
        _runPicture ??= StillCopy.TryCreate(out _);
        // Made with the pile's, before any frame of a drag: a frame makes nothing on the heap.
        _carrierPicture ??= StillCopy.TryCreate(out _);
        if (start >= 0)
        {
            var box = RunBox(start);
            var (w, h) = ((int)box.Width, (int)box.Height);
            if (h <= 2 * CornerReach(w) || _runPicture == null || !_runPicture.Fit(w, h)) return;
            _runPicture.BeginDrawingInto(box.X, box.Y);
            // Every card whole (the strips the frame's record found are window clippings), only the pile's.
            _clipsReady = false;
            _drawFrom = _pieces[start].Order;
            DrawWhole(scene);
            _clipsReady = true;
            _runPicture.EndDrawingInto(_width, _height);
        }
        if (carrier >= 0)
        {
            var card = _pieces[carrier].Rect;
            if (card.Height <= 2 * CornerReach(card.Width) || _carrierPicture == null || !_carrierPicture.Fit((int)card.Width, (int)card.Height)) return;
            _carrierPicture.BeginDrawingInto(card.X, card.Y);
            // The card alone, whole: not what it carries, nor the pile on it.
            _clipsReady = false;
            _drawFrom = _pieces[carrier].Order;
            _drawTo = _drawFrom + 1;
            DrawWhole(scene);
            _drawTo = int.MaxValue;
            _clipsReady = true;
            _carrierPicture.EndDrawingInto(_width, _height);
        }
        _runHeld.Clear();
        for (var i = carrier >= 0 ? carrier : start; i < _pieces.Count; i++) _runHeld.Add((_pieces[i].Key, _pieces[i].Look, _pieces[i].Rect));
        _runHeldCarrier = carrier >= 0;
        _runValid = true;
    }

    /// <summary>
    /// Copies the kept carrying card to where it is now, down to the pile's top corners (below them the pile's body
    /// covers it; whole where no pile lies on it, -1), and draws its own corners there from its picture, blended: what
    /// it carries is drawn over it next.
    /// </summary>
    private void PutCarrier(int carrier, int start)
    {
        var card = _pieces[carrier].Rect;
        var (x, y, w, h) = ((int)card.X, (int)card.Y, (int)card.Width, (int)card.Height);
        if (start < 0) CardCopies++;
        var rows = start < 0 ? h : Math.Min(h, (int)(_pieces[start].Rect.Y - card.Y) + CornerReach(w));
        PutRows(_carrierPicture!, x, y, w, h, rows);
    }

    /// <summary>Copies the kept pile's body to where the pile is now and draws its corners there over what lies under them.</summary>
    private void PutRun(int start)
    {
        RunCopies++;
        var box = RunBox(start);
        var (w, h) = ((int)box.Width, (int)box.Height);
        PutRows(_runPicture!, (int)box.X, (int)box.Y, w, h, h);
    }

    /// <summary>
    /// Copies the top <paramref name="rows"/> of a kept picture of <paramref name="w"/> × <paramref name="h"/> to
    /// (x, y), its opaque body copied and its top corners (and its bottom ones, when it is put whole) drawn there
    /// from it, blended as the cards are: one draw instead of the cards' corners drawn again in two passes.
    /// </summary>
    private void PutRows(StillCopy picture, int x, int y, int w, int h, int rows)
    {
        var c = CornerReach(w);
        var whole = rows == h;
        var sides = whole ? h - 2 * c : rows - c;
        picture.Put(c, 0, w - 2 * c, rows, _width, _height, x + c, y);
        picture.Put(0, c, c, sides, _width, _height, x, y + c);
        picture.Put(w - c, c, c, sides, _width, _height, x + w - c, y + c);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        picture.Blend(0, 0, c, c, x, y);
        picture.Blend(w - c, 0, c, c, x + w - c, y);
        if (whole)
        {
            picture.Blend(0, h - c, c, c, x, y + h - c);
            picture.Blend(w - c, h - c, c, c, x + w - c, y + h - c);
        }
        Raylib.EndBlendMode();
    }
}
