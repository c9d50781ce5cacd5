namespace Klondike.Desktop;

/// <summary>
/// What a frame must redraw, found by comparing what it draws with what the last frame drew. Each drawn piece
/// is recorded, in draw order, under a key with its screen box and a fingerprint of its look (picture, tint,
/// text...). A piece that appeared, went, moved or changed its look dirties its old and its new box; a piece
/// drawn in another order relative to one drawn before it dirties its box, which covers every overlap whose
/// stacking changed. Pure bookkeeping: no drawing, so it is tested on its own.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>A screen rectangle in pixels, y downward.</summary>
    public readonly record struct Box(float X, float Y, float Width, float Height)
    {
        public float Right => X + Width;

        public float Bottom => Y + Height;

        public bool IsEmpty => Width <= 0 || Height <= 0;

        public bool Overlaps(Box o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

        public static Box Union(Box a, Box b)
        {
            var x0 = MathF.Min(a.X, b.X);
            var y0 = MathF.Min(a.Y, b.Y);
            return new Box(x0, y0, MathF.Max(a.Right, b.Right) - x0, MathF.Max(a.Bottom, b.Bottom) - y0);
        }
    }

    private sealed class Entry
    {
        public Box Box;
        public int Look;
        public int Order;
        public int Frame;

        // Whether the kept copy of the table holds this piece, and where and how it was drawn there.
        public bool Still;
        public Box StillBox;
        public int StillLook;
    }

    private readonly Dictionary<(object Key, int Part), Entry> _entries = new();
    private readonly List<(object Key, int Part)> _gone = new();
    private readonly Stack<Entry> _spare = new();
    private readonly List<Box> _dirty = new();
    private readonly List<Box> _boxes = new();
    private readonly List<Box> _goneStill = new();
    private readonly List<Box> _stillBoxes = new();
    private float[] _mergeCosts = [];
    private Box[] _mergeBoxes = [];
    private int[] _mergeAlive = [];
    private int _frame;
    private int _order;
    private int _highestOld;
    private bool _whole;

    /// <summary>Pixels added round every dirty box: anti-aliased edges and glyphs reach a little past their rectangles.</summary>
    public float Margin { get; set; } = 3;

    /// <summary>At most this many boxes are drawn: past it the two whose union costs least are joined, until within it.</summary>
    public int MaxBoxes { get; init; } = 4;

    /// <summary>
    /// What one more box costs beyond its pixels, in pixels: each box is one more walk of the scene and one more
    /// round of draws, about what filling a small card's area costs.
    /// </summary>
    public float PerBoxCost { get; init; } = 8_000;

    /// <summary>
    /// What a pixel of a box costs, against <see cref="PerBoxCost"/>: 1 where every pixel of a box is drawn, less
    /// where most of a box is put back from a kept copy of the window rather than drawn.
    /// </summary>
    public float PixelWeight { get; set; } = 1f;

    /// <summary>A region covering more than this share of the window is drawn whole instead.</summary>
    public float WholeShare { get; init; } = 0.6f;

    /// <summary>The boxes to redraw, merged and clipped to the window, once <see cref="Finish"/> returned false.</summary>
    public IReadOnlyList<Box> Boxes => _boxes;

    /// <summary>
    /// The place in draw order of the first piece this frame that appeared, moved, changed its look or was drawn in
    /// another order (int.MaxValue when none did): every piece drawn before it is as the last frame drew it.
    /// </summary>
    public int FirstChanged { get; private set; } = int.MaxValue;

    /// <summary>The boxes, merged and within the window, in which the kept copy is to be drawn anew (<see cref="FindStillChanges"/>).</summary>
    public IReadOnlyList<Box> StillBoxes => _stillBoxes;

    /// <summary>Starts a frame's record.</summary>
    public void Begin()
    {
        _frame++;
        _order = 0;
        FirstChanged = int.MaxValue;
        _highestOld = -1;
        _dirty.Clear();
    }

    /// <summary>The next frame is to be drawn whole whatever it records (a resize, new pictures, a window uncovered).</summary>
    public void Invalidate() => _whole = true;

    /// <summary>Records one piece drawn this frame, in draw order; <paramref name="part"/> tells apart the pieces of one key.</summary>
    public void Add(object key, int part, Box box, int look)
    {
        var order = _order++;
        if (!_entries.TryGetValue((key, part), out var entry))
        {
            // Entries are reused, so pieces that come and go (cards dealt out of the stock) allocate nothing.
            var fresh = _spare.Count > 0 ? _spare.Pop() : new Entry();
            fresh.Box = box;
            fresh.Look = look;
            fresh.Order = order;
            fresh.Frame = _frame;
            fresh.Still = false;
            _entries[(key, part)] = fresh;
            _dirty.Add(box);
            FirstChanged = Math.Min(FirstChanged, order);
            return;
        }
        if (entry.Frame == _frame)
        {
            // One piece drawn twice in a frame is beyond this bookkeeping: the frame is drawn whole.
            _whole = true;
            return;
        }
        var moved = entry.Box != box || entry.Look != look;
        // Drawn before a piece that used to be drawn before it: their overlap is stacked the other way now.
        var reordered = entry.Order < _highestOld;
        if (entry.Order > _highestOld) _highestOld = entry.Order;
        if (moved || reordered)
        {
            _dirty.Add(entry.Box);
            if (entry.Box != box) _dirty.Add(box);
            FirstChanged = Math.Min(FirstChanged, order);
        }
        entry.Box = box;
        entry.Look = look;
        entry.Order = order;
        entry.Frame = _frame;
    }

    /// <summary>
    /// Ends the frame's record. True when the window is to be drawn whole; otherwise <see cref="Boxes"/> holds
    /// what to redraw, empty when nothing changed.
    /// </summary>
    public bool Finish(int width, int height)
    {
        _gone.Clear();
        foreach (var (key, entry) in _entries)
        {
            if (entry.Frame == _frame) continue;
            _dirty.Add(entry.Box);
            _gone.Add(key);
            // The kept copy still shows a piece that went.
            if (entry.Still) _goneStill.Add(entry.StillBox);
        }
        foreach (var key in _gone)
        {
            if (_entries.Remove(key, out var entry)) _spare.Push(entry);
        }
        _boxes.Clear();
        var whole = _whole;
        _whole = false;
        if (whole || width <= 0 || height <= 0) return true;
        foreach (var box in _dirty) AddSnapped(_boxes, box, width, height);
        Merge(_boxes);
        var area = 0f;
        foreach (var b in _boxes) area += b.Width * b.Height;
        return area > WholeShare * width * height;
    }

    /// <summary>The window as this frame drew it is now the kept copy: it holds every piece recorded, where it was drawn.</summary>
    public void KeepAll()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Still = true;
            entry.StillBox = entry.Box;
            entry.StillLook = entry.Look;
        }
        _goneStill.Clear();
    }

    /// <summary>
    /// Once a frame is recorded, finds where the kept copy differs from the pieces drawn before place
    /// <paramref name="below"/> in draw order, which it is to hold from now on: the box of every piece it holds and
    /// is not to (one that went, moved, changed or comes at or after that place), and of every piece it is to hold
    /// and does not hold as drawn now. Each is redrawn in <see cref="StillBoxes"/> from the pieces before that place.
    /// True when those boxes cover more than <see cref="WholeShare"/> of the window.
    /// </summary>
    public bool FindStillChanges(int below, int width, int height)
    {
        _stillBoxes.Clear();
        foreach (var box in _goneStill) AddSnapped(_stillBoxes, box, width, height);
        _goneStill.Clear();
        foreach (var entry in _entries.Values)
        {
            var wanted = entry.Order < below;
            var heldAsDrawn = entry.Still && entry.StillBox == entry.Box && entry.StillLook == entry.Look;
            if (wanted ? heldAsDrawn : !entry.Still) continue;
            if (entry.Still) AddSnapped(_stillBoxes, entry.StillBox, width, height);
            if (wanted) AddSnapped(_stillBoxes, entry.Box, width, height);
            entry.Still = wanted;
            entry.StillBox = entry.Box;
            entry.StillLook = entry.Look;
        }
        Merge(_stillBoxes);
        var area = 0f;
        foreach (var b in _stillBoxes) area += b.Width * b.Height;
        return area > WholeShare * width * height;
    }

    private void AddSnapped(List<Box> into, Box box, int width, int height)
    {
        var clipped = Snap(box, width, height);
        if (!clipped.IsEmpty) into.Add(clipped);
    }

    /// <summary>The kept copy is gone (a window of another size): it holds no piece.</summary>
    public void ForgetKept()
    {
        foreach (var entry in _entries.Values) entry.Still = false;
        _goneStill.Clear();
    }

    /// <summary>Grown by the margin, out to whole pixels, within the window.</summary>
    private Box Snap(Box b, int width, int height)
    {
        var x0 = MathF.Max(0, MathF.Floor(b.X - Margin));
        var y0 = MathF.Max(0, MathF.Floor(b.Y - Margin));
        var x1 = MathF.Min(width, MathF.Ceiling(b.Right + Margin));
        var y1 = MathF.Min(height, MathF.Ceiling(b.Bottom + Margin));
        return new Box(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Two boxes become one where that costs less to draw than the two apart, and past <see cref="MaxBoxes"/> the
    /// two whose union costs least are joined until the number is within it. A box costs its area and
    /// <see cref="PerBoxCost"/>; two that overlap may stay apart (their overlap drawn twice), since one box round
    /// a tall run and the stars beside it would redraw far more of the table than both together.
    /// </summary>
    private void Merge(List<Box> boxes)
    {
        var n = boxes.Count;
        if (n < 2) return;
        // Every pair's cost is worked out once and again only for the box a join made: joining thirty boxes
        // pair by pair, each round costing every pair anew, took a twentieth of a drag frame.
        if (_mergeCosts.Length < n * n) _mergeCosts = new float[n * n];
        if (_mergeBoxes.Length < n) (_mergeBoxes, _mergeAlive) = (new Box[n], new int[n]);
        var (costs, slots, alive) = (_mergeCosts, _mergeBoxes, _mergeAlive);
        for (var i = 0; i < n; i++) (slots[i], alive[i]) = (boxes[i], i);
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++) costs[i * n + j] = JoinCost(slots[i], slots[j]);
        }
        // Slots stay in the boxes' order, so the first cheapest pair met is the one a scan of the list would meet.
        var count = n;
        while (count > 1)
        {
            var (pa, pb, extra) = (-1, -1, float.MaxValue);
            for (var i = 0; i < count; i++)
            {
                var row = alive[i] * n;
                for (var j = i + 1; j < count; j++)
                {
                    var cost = costs[row + alive[j]];
                    if (cost < extra) (pa, pb, extra) = (i, j, cost);
                }
            }
            if (extra > 0 && count <= MaxBoxes) break;
            var a = alive[pa];
            slots[a] = Box.Union(slots[a], slots[alive[pb]]);
            Array.Copy(alive, pb + 1, alive, pb, count - pb - 1);
            count--;
            for (var k = 0; k < count; k++)
            {
                var s = alive[k];
                if (s < a) costs[s * n + a] = JoinCost(slots[s], slots[a]);
                else if (s > a) costs[a * n + s] = JoinCost(slots[a], slots[s]);
            }
        }
        boxes.Clear();
        for (var k = 0; k < count; k++) boxes.Add(slots[alive[k]]);
    }

    /// <summary>What drawing two boxes as one costs beyond drawing them apart (less than nothing: join them).</summary>
    private float JoinCost(Box a, Box b) => PixelWeight * (Area(Box.Union(a, b)) - Area(a) - Area(b)) - PerBoxCost;

    private static float Area(Box b) => b.Width * b.Height;
}
