using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// A pile of cards carried over the table, drawn last of all (a dragged run), is copied instead of drawn again: it is
/// drawn once into a picture of its own, and while it only moves by whole pixels the picture's opaque body is
/// copied to its new place and only its four rounded corners, which show what lies under them, are drawn, from the
/// picture, blended. Any change to it (another card, another look, a move between pixels) draws it and keeps it anew.
/// </summary>
public sealed partial class SceneRenderer
{
    private StillCopy? _runPicture;
    private readonly List<(object Key, int Look, Rectangle Rect)> _runHeld = new();
    private bool _runValid;

    // How many pieces the frame's record counted: the run must be the last of them.
    private int _recordedCount;

    /// <summary>Frames that copied a carried pile of cards to its new place instead of drawing it.</summary>
    public long RunCopies { get; private set; }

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

    /// <summary>Whether the kept picture shows the pile from <paramref name="start"/> on as it is now, moved by whole pixels.</summary>
    private bool RunHeld(int start)
    {
        var (dx, dy) = (0, 0);
        var pieces = CollectionsMarshal.AsSpan(_pieces)[start..];
        if (!_runValid || pieces.Length != _runHeld.Count) return false;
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

    /// <summary>Draws the pile whole into a picture of its own box, its corners on nothing, and keeps it with what it shows.</summary>
    private void TakeRun(Platform.Scene scene, int start)
    {
        _runValid = false;
        var box = RunBox(start);
        var (w, h) = ((int)box.Width, (int)box.Height);
        if (h <= 2 * CornerReach(w) || _offset != System.Numerics.Vector2.Zero) return;
        _runPicture ??= StillCopy.TryCreate(out _);
        if (_runPicture == null || !_runPicture.Fit(w, h)) return;
        _runPicture.BeginDrawingInto(box.X, box.Y);
        // Every card whole (the strips the frame's record found are window clippings), only the pile's.
        _clipsReady = false;
        _drawFrom = _pieces[start].Order;
        DrawWhole(scene);
        _clipsReady = true;
        _runPicture.EndDrawingInto(_width, _height);
        _runHeld.Clear();
        for (var i = start; i < _pieces.Count; i++) _runHeld.Add((_pieces[i].Key, _pieces[i].Look, _pieces[i].Rect));
        _runValid = true;
    }

    /// <summary>Copies the kept pile's body to where the pile is now and draws its corners there over what lies under them.</summary>
    private void PutRun(int start)
    {
        RunCopies++;
        var box = RunBox(start);
        var (x, y, w, h) = ((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        var c = CornerReach(w);
        var picture = _runPicture!;
        picture.Put(c, 0, w - 2 * c, h, _width, _height, x + c, y);
        picture.Put(0, c, c, h - 2 * c, _width, _height, x, y + c);
        picture.Put(w - c, c, c, h - 2 * c, _width, _height, x + w - c, y + c);
        // The four corners from the picture too, blended as the cards are: one draw instead of the cards' corners
        // drawn again in two passes over the scene.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        picture.Blend(0, 0, c, c, x, y);
        picture.Blend(w - c, 0, c, c, x + w - c, y);
        picture.Blend(0, h - c, c, c, x, y + h - c);
        picture.Blend(w - c, h - c, c, c, x + w - c, y + h - c);
        Raylib.EndBlendMode();
    }
}
