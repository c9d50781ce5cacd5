using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>
/// What each object's subtree drew in the frame's record: where it starts in the draw order, how many places and
/// pictures of it there are, and the box round all of it. A pass that draws only a part of the draw order, or only
/// within one box, steps over a subtree wholly outside them instead of walking it: a drag frame's passes walked the
/// whole table four times to draw one card and its stars.
/// </summary>
public sealed partial class SceneRenderer
{
    private struct Span
    {
        public int Record;
        public int Start;
        public int Orders;
        public int Pieces;
        public DirtyRegion.Box Box;
    }

    private Span[] _spans = [];
    private int _spanRecord;
    private bool _spansReady;

    // The box round what the subtree being recorded drew so far.
    private DirtyRegion.Box _subtreeBox;
    private bool _subtreeDrew;

    /// <summary>Records a piece in the frame's region, and its box as part of the subtree being recorded.</summary>
    private void Record(object key, int part, DirtyRegion.Box box, int look)
    {
        _region.Add(key, part, box, look);
        _subtreeBox = _subtreeDrew ? DirtyRegion.Box.Union(_subtreeBox, box) : box;
        _subtreeDrew = true;
    }

    /// <summary>Records an object's subtree, keeping what it drew; every piece of it went through <see cref="Record"/>.</summary>
    private void RecordObject(SceneObject obj, float alpha, Transform tf, float dim)
    {
        var (start, pieces) = (_order, _pieces.Count);
        var (outerBox, outerDrew) = (_subtreeBox, _subtreeDrew);
        _subtreeDrew = false;
        DrawOwnAndChildren(obj, alpha, tf, dim);
        if (obj.Id >= _spans.Length) Array.Resize(ref _spans, Math.Max(obj.Id + 1, _spans.Length * 2));
        _spans[obj.Id] = new Span { Record = _spanRecord, Start = start, Orders = _order - start, Pieces = _pieces.Count - pieces, Box = _subtreeBox };
        if (!_subtreeDrew) (_subtreeBox, _subtreeDrew) = (outerBox, outerDrew);
        else if (outerDrew) _subtreeBox = DirtyRegion.Box.Union(outerBox, _subtreeBox);
    }

    /// <summary>
    /// In a pass after the frame's record, counts past an object's subtree when none of it is drawn in this pass
    /// (all of it outside the part of the draw order drawn, or outside the box drawn in) and says so.
    /// </summary>
    private bool StepOver(SceneObject obj)
    {
        if (!_spansReady || obj.Id >= _spans.Length) return false;
        ref readonly var s = ref _spans[obj.Id];
        // Met at another place than the record met it, the record is not this walk's: it is walked.
        if (s.Record != _spanRecord || s.Start != _order) return false;
        var outside = s.Orders == 0 || s.Start + s.Orders <= _drawFrom || s.Start >= _drawTo
            || (_scissor is { } c && !s.Box.Overlaps(new DirtyRegion.Box(c.X, c.Y, c.Width, c.Height)));
        if (!outside) return false;
        _order += s.Orders;
        _pieceIndex += s.Pieces;
        return true;
    }
}
