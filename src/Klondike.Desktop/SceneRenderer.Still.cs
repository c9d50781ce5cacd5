using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// The still part of the table kept in a copy of the window (<see cref="StillCopy"/>): in a frame where something
/// moves, what is drawn before the first piece that changed (the felt, the piles, everything under a dragged run)
/// is put back from the copy, and only that piece and what is drawn after it are drawn again. Where the copy no
/// longer shows those pieces as the frame has them (a card lifted off a pile, one laid down), it is first drawn
/// anew there from them alone.
/// </summary>
public sealed partial class SceneRenderer
{
    private StillCopy? _still;
    private bool _keptValid;
    private bool _takenOnce;

    // A pixel put back from the copy costs about a twentieth of one drawn, but what moves in it is drawn all the
    // same: a tenth, measured on the drag (every pixel weighed as drawn cost the most; at a fifth the star trail
    // stayed apart from the carried run's box more often, and a twelve-card drag took 14.8 % of a core against 13.5 %).
    private const float KeptPixelWeight = 0.1f;

    // A frame draws the pieces whose place in draw order lies in [_drawFrom, _drawTo); the record counts them all.
    private int _order;
    private int _drawFrom;
    private int _drawTo = int.MaxValue;

    /// <summary>Frames that put the still table back from the kept copy and drew only what moved over it.</summary>
    public long KeptFrames { get; private set; }

    /// <summary>
    /// While set, no copy is taken and frames are drawn as without one: the game sets it until the player's first press
    /// or key, so that a game left waiting at its start holds no copy of its window.
    /// </summary>
    public bool HoldStillCopy { get; set; }

    /// <summary>Whether the still table is kept in a copy of the window (from its first taking on, once it comes back exactly).</summary>
    public bool KeepsStillTable => _still != null;

    /// <summary>Counts the piece met now in draw order; true when this pass does not draw it.</summary>
    private bool Skipped()
    {
        var skipped = OutsidePass;
        _order++;
        return skipped;
    }

    /// <summary>Whether the piece met next in draw order lies outside what this pass draws.</summary>
    private bool OutsidePass => !_recording && (_order < _drawFrom || _order >= _drawTo);

    /// <summary>
    /// Finds whether the window's copy can be kept where the window keeps its frames (off where
    /// KLONDIKE_NO_STILL_COPY=1). Nothing is made yet: the copy is made, and shown to come back exactly, when it is
    /// first taken.
    /// </summary>
    private void ChooseStillCopy()
    {
        _still?.Dispose();
        _still = null;
        _keptValid = false;
        _stillChecked = false;
        if (!PartialRedraw || Environment.GetEnvironmentVariable("KLONDIKE_NO_STILL_COPY") == "1") return;
        _still = StillCopy.TryCreate(out var why);
        if (_still == null) StillCopyRefused = why;
    }

    private bool _stillChecked;

    /// <summary>Why the window's copy is not kept, when it is not.</summary>
    public string StillCopyRefused { get; private set; } = "";

    private const int CheckSide = 32;
    private readonly byte[] _checkBefore = new byte[3 * CheckSide * CheckSide * 4];
    private readonly byte[] _checkAfter = new byte[3 * CheckSide * CheckSide * 4];

    /// <summary>
    /// Whether the frame just drawn, copied, painted over in three places and put back reads there as it was drawn:
    /// the felt's shading runs down the table, so a copy turned over, or with its colours in another order, reads
    /// otherwise. The frame is as drawn afterwards when it does.
    /// </summary>
    private bool CopyComesBack(StillCopy copy)
    {
        Span<(int X, int Y)> at = [(_width / 8, _height / 8), (_width / 2 - CheckSide / 2, _height / 2 - CheckSide / 2), (_width * 7 / 8 - CheckSide, _height * 7 / 8 - CheckSide)];
        var part = CheckSide * CheckSide * 4;
        for (var i = 0; i < at.Length; i++)
        {
            if (!ScreenPixels.TryRead(at[i].X, at[i].Y, CheckSide, CheckSide, _height, _checkBefore.AsSpan(i * part, part))) return false;
        }
        copy.Take(0, 0, _width, _height);
        for (var i = 0; i < at.Length; i++) Raylib.DrawRectangle(at[i].X, at[i].Y, CheckSide, CheckSide, Color.Black);
        copy.Restore(0, 0, _width, _height);
        for (var i = 0; i < at.Length; i++) ScreenPixels.TryRead(at[i].X, at[i].Y, CheckSide, CheckSide, _height, _checkAfter.AsSpan(i * part, part));
        return _checkBefore.AsSpan().SequenceEqual(_checkAfter);
    }

    /// <summary>The window as just drawn becomes the kept copy, with every piece the frame recorded.</summary>
    private void KeepWhole(Platform.Scene scene)
    {
        if (_still == null || HoldStillCopy || _width < 4 * CheckSide || _height < 4 * CheckSide) return;
        if (!_still.Fit(_width, _height))
        {
            _region.ForgetKept();
            _keptValid = false;
            return;
        }
        if (!_stillChecked)
        {
            _stillChecked = true;
            if (!CopyComesBack(_still))
            {
                _warn("No copy of the window is kept (a copy did not come back as it was drawn): what lies under a moving card is drawn again");
                StillCopyRefused = "a copy did not come back as it was drawn";
                _still.Dispose();
                _still = null;
                _region.ForgetKept();
                _keptValid = false;
                // Painted over where it was checked: drawn again, and put on screen, whole.
                DrawWhole(scene);
                _redrawnWhole = true;
                return;
            }
        }
        _still.Take(0, 0, _width, _height);
        if (!_takenOnce) _info("The still table is copied: frames from now on draw only what moves over it");
        _takenOnce = true;
        _region.KeepAll();
        _keptValid = true;
        // A frame drawn whole may have painted the pictures anew (another face style).
        _runValid = false;
    }

    /// <summary>
    /// Redraws the changed boxes over the kept copy: the copy made to hold what is drawn before the first changed
    /// piece, then in each box the copy put back and only that piece and those after it drawn. False (nothing drawn)
    /// where the copy would have to be drawn anew over most of the window: the frame is then drawn as without one.
    /// </summary>
    private bool RedrawOverKept(Platform.Scene scene)
    {
        var boxes = _region.Boxes;
        var first = _region.FirstChanged;
        if (_region.FindStillChanges(first, _width, _height)) return false;
        PartialFrames++;
        KeptFrames++;
        var still = _region.StillBoxes;
        if (still.Count > 0)
        {
            // Only what lies before the first change is drawn into the copy: what covers it there is not in it.
            FindClips(first);
            FindStacks(first);
            _drawTo = first;
            for (var i = 0; i < still.Count; i++) DrawClipped(scene, still[i], present: false);
            _drawTo = int.MaxValue;
            for (var i = 0; i < still.Count; i++)
            {
                var b = still[i];
                _still!.Take((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height);
            }
            FindClips();
            FindStacks();
        }
        // A carried pile of cards at the end of the draw order, kept as it was drawn, is copied rather than drawn.
        var run = FindRun(first);
        var carrier = run >= 0 ? FindCarrier(run, first) : FindLoneCarrier(first);
        var held = (run >= 0 || carrier >= 0) && RunHeld(run, carrier);
        // Only the carried cards moved: the frame is composed in memory and put on screen without the GL.
        if (held && still.Count == 0 && PutDirectly(run, carrier, first)) return true;
        _drawFrom = first;
        if (held) _drawTo = _pieces[carrier >= 0 ? carrier : run].Order;
        // Indexed: a list behind its interface would be walked by an enumerator made on the heap every frame.
        for (var i = 0; i < still.Count; i++) DrawClipped(scene, still[i], present: true);
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            _still!.Restore((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height);
            DrawClipped(scene, b, present: true);
        }
        _drawTo = int.MaxValue;
        if (held && carrier >= 0)
        {
            PutCarrier(carrier, run);
            // What the card carries, over it and under the pile, in every box the frame puts on screen.
            _drawFrom = _pieces[carrier].Order + 1;
            _drawTo = run >= 0 ? _pieces[run].Order : int.MaxValue;
            for (var i = 0; i < still.Count; i++) DrawClipped(scene, still[i], present: false);
            for (var i = 0; i < boxes.Count; i++) DrawClipped(scene, boxes[i], present: false);
            _drawTo = int.MaxValue;
        }
        if (held)
        {
            if (run >= 0) PutRun(run);
        }
        else if (run >= 0 || carrier >= 0) TakeRun(scene, run, carrier);
        else _runValid = false;
        _drawFrom = 0;
        RepairBackBuffer(scene);
        return true;
    }

    /// <summary>Draws the scene, as far as this pass draws it, clipped to one box, and notes the box as one to put on screen.</summary>
    private void DrawClipped(Platform.Scene scene, DirtyRegion.Box b, bool present)
    {
        var region = new Rectangle(b.X, b.Y, b.Width, b.Height);
        if (present) _redrawn.Add(region);
        _scissor = region;
        Scissor(region);
        DrawWhole(scene);
        Raylib.EndScissorMode();
        _scissor = null;
    }
}
