using Box = Klondike.Desktop.DirtyRegion.Box;

namespace Klondike.Desktop.Tests;

public class DirtyRegionTests
{
    private const int Width = 1000;
    private const int Height = 800;

    // A small table: the background's look never changes; two cards, a text.
    private static readonly object Background = new();
    private static readonly object Ace = new();
    private static readonly object King = new();
    private static readonly object Clock = new();
    private static readonly Box Window = new(0, 0, Width, Height);
    private static readonly Box AceHome = new(100, 100, 80, 120);
    private static readonly Box KingHome = new(600, 400, 80, 120);
    private static readonly Box ClockBox = new(850, 20, 100, 30);

    private static DirtyRegion Settled(DirtyRegion? region = null)
    {
        region ??= new DirtyRegion();
        Frame(region, AceHome, look: 1);
        return region;
    }

    /// <summary>One frame of the table: background, the ace where given, the king at home, the clock.</summary>
    private static bool Frame(DirtyRegion region, Box ace, int look = 1, int clock = 0, bool aceLast = false, bool withKing = true)
    {
        region.Begin();
        region.Add(Background, 0, Window, 7);
        if (!aceLast) region.Add(Ace, 0, ace, look);
        if (withKing) region.Add(King, 0, KingHome, 1);
        region.Add(Clock, 1, ClockBox, clock);
        if (aceLast) region.Add(Ace, 0, ace, look);
        return region.Finish(Width, Height);
    }

    private static bool Redrawn(DirtyRegion region, float x, float y) => region.Boxes.Any(b => x >= b.X && x < b.Right && y >= b.Y && y < b.Bottom);

    private static bool Covers(DirtyRegion region, Box box)
        => Redrawn(region, box.X, box.Y) && Redrawn(region, box.Right - 1, box.Bottom - 1) && Redrawn(region, box.X + box.Width / 2, box.Y + box.Height / 2);

    [Fact]
    public void The_first_frame_is_drawn_whole_and_an_unchanged_one_redraws_nothing()
    {
        var region = new DirtyRegion();
        Assert.True(Frame(region, AceHome));
        Assert.False(Frame(region, AceHome));
        Assert.Empty(region.Boxes);
    }

    public static TheoryData<string, Box, int, int, bool, bool, Box[]> Changes => new()
    {
        // name, ace's box, ace's look, clock's look, ace drawn last, king drawn; boxes that must be redrawn
        { "a dragged card", new Box(300, 250, 80, 120), 1, 0, true, true, [AceHome, new Box(300, 250, 80, 120)] },
        { "a card nudged by a pixel", new Box(101, 100, 80, 120), 1, 0, false, true, [new Box(100, 100, 81, 120)] },
        { "a card turned face up", AceHome, 2, 0, false, true, [AceHome] },
        { "the clock's text", AceHome, 1, 1, false, true, [ClockBox] },
        { "a card lifted where it lies", AceHome, 1, 0, true, true, [AceHome] },
        { "a card taken off the table", AceHome, 1, 0, false, false, [KingHome] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_redraws_the_boxes_it_touched_before_and_after_and_nothing_else(string change, Box ace, int look, int clock, bool aceLast, bool withKing, Box[] touched)
    {
        var region = Settled();
        Assert.False(Frame(region, ace, look, clock, aceLast, withKing), change);
        Assert.All(touched, t => Assert.True(Covers(region, t), $"{change}: {t} is not redrawn"));
        // Untouched pieces are left as they are: the margin round a box is all that reaches past it.
        var untouched = new[] { AceHome, KingHome, ClockBox }.Where(b => !touched.Any(t => t.Overlaps(b)));
        Assert.All(untouched, u => Assert.False(Redrawn(region, u.X + u.Width / 2, u.Y + u.Height / 2), $"{change}: {u} is redrawn"));
        Assert.False(Redrawn(region, 500, 700), $"{change}: the bare background far off is redrawn");
        var area = region.Boxes.Sum(b => b.Width * b.Height);
        Assert.True(area < touched.Sum(t => (t.Width + 8) * (t.Height + 8)) + 1, $"{change}: {area} pixels redrawn");
    }

    [Fact]
    public void A_drag_redraws_each_frame_where_the_card_was_and_where_it_is_now()
    {
        var region = Settled();
        var at = AceHome;
        for (var f = 1; f <= 5; f++)
        {
            var next = at with { X = at.X + 30, Y = at.Y + 10 };
            Assert.False(Frame(region, next, aceLast: true));
            Assert.True(Covers(region, at) && Covers(region, next), $"frame {f}");
            Assert.False(Redrawn(region, KingHome.X + 40, KingHome.Y + 60));
            at = next;
        }
        // Let go and put back: its last place and its home again.
        Assert.False(Frame(region, AceHome));
        Assert.True(Covers(region, at) && Covers(region, AceHome));
    }

    [Fact]
    public void A_card_turned_about_its_centre_reaches_past_its_rectangle_only_as_far_as_the_box_given()
    {
        var region = Settled();
        var turned = new Box(AceHome.X - 20, AceHome.Y, AceHome.Width + 40, AceHome.Height);
        Assert.False(Frame(region, turned, look: 3));
        Assert.True(Covers(region, turned));
    }

    [Fact]
    public void An_invalidated_frame_a_piece_drawn_twice_and_a_region_over_most_of_the_window_are_drawn_whole()
    {
        var region = Settled();
        region.Invalidate();
        Assert.True(Frame(region, AceHome));
        Assert.False(Frame(region, AceHome));

        region.Begin();
        region.Add(Ace, 0, AceHome, 1);
        region.Add(Ace, 0, AceHome, 1);
        Assert.True(region.Finish(Width, Height));

        region = Settled();
        Assert.True(Frame(region, new Box(0, 0, 900, 700)));
    }

    [Fact]
    public void Boxes_are_merged_where_they_overlap_clipped_to_the_window_and_at_most_the_limit_in_number()
    {
        var region = new DirtyRegion { MaxBoxes = 3 };
        region.Begin();
        region.Finish(Width, Height);
        region.Begin();
        region.Add(Ace, 0, new Box(10, 10, 50, 50), 1);
        region.Add(King, 0, new Box(40, 40, 50, 50), 1);
        region.Add(Clock, 0, new Box(970, 780, 100, 100), 1);
        Assert.False(region.Finish(Width, Height));
        Assert.Equal(2, region.Boxes.Count);
        Assert.Contains(new Box(7, 7, 86, 86), region.Boxes);
        Assert.Contains(new Box(967, 777, 33, 23), region.Boxes);

        // Six small pieces far apart, each moved down a little: more boxes than the limit become one.
        var pieces = Enumerable.Range(0, 6).Select(_ => new object()).ToArray();
        region.Begin();
        for (var i = 0; i < 6; i++) region.Add(pieces[i], 0, new Box(i * 150, 300, 20, 20), 1);
        region.Finish(Width, Height);
        region.Begin();
        for (var i = 0; i < 6; i++) region.Add(pieces[i], 0, new Box(i * 150, 303, 20, 20), 1);
        Assert.False(region.Finish(Width, Height));
        Assert.Equal(new Box(0, 297, 773, 29), Assert.Single(region.Boxes));
    }

    [Fact]
    public void Overlapping_boxes_stay_apart_where_their_union_would_redraw_more_and_the_nearest_are_joined_past_the_limit()
    {
        // A tall dragged run and the stars trailing beside it: one box round both would be three times their pixels.
        var run = new object();
        var stars = new object();
        var region = new DirtyRegion { Margin = 0 };
        region.Begin();
        region.Finish(Width, Height);
        region.Begin();
        region.Add(run, 0, new Box(100, 100, 120, 600), 1);
        region.Add(stars, 0, new Box(150, 300, 300, 80), 1);
        Assert.False(region.Finish(Width, Height));
        Assert.Equal([new Box(100, 100, 120, 600), new Box(150, 300, 300, 80)], region.Boxes.OrderBy(b => b.X));

        // Over a kept copy a box's pixels are mostly put back, not drawn: stars close beside the run join its box.
        var kept = new DirtyRegion { Margin = 0 };
        foreach (var weight in new[] { 1f, 0.2f })
        {
            kept.PixelWeight = weight;
            kept.Begin();
            kept.Add(run, 0, new Box(100, 100, 120, 600), weight == 1f ? 1 : 2);
            kept.Add(stars, 0, new Box(150, 300, 150, 80), weight == 1f ? 1 : 2);
            Assert.False(kept.Finish(Width, Height));
            Assert.Equal(weight == 1f ? 2 : 1, kept.Boxes.Count);
        }

        // A card moved a few pixels: its old and new places are one box.
        region.Begin();
        region.Add(run, 0, new Box(104, 102, 120, 600), 1);
        region.Add(stars, 0, new Box(150, 300, 300, 80), 1);
        Assert.False(region.Finish(Width, Height));
        Assert.Equal(new Box(100, 100, 124, 602), Assert.Single(region.Boxes));

        // Five large pieces too far apart to be worth joining, with a limit of three: the two pairs closest together
        // are joined, the far one stays.
        var pieces = Enumerable.Range(0, 5).Select(_ => new object()).ToArray();
        Box Piece(int i) => new(new[] { 0f, 260, 600, 860, 400 }[i], i == 4 ? 600 : 0, 200, 200);
        region = new DirtyRegion { Margin = 0, MaxBoxes = 3 };
        region.Begin();
        region.Finish(Width, Height);
        region.Begin();
        for (var i = 0; i < 5; i++) region.Add(pieces[i], 0, Piece(i), 1);
        Assert.False(region.Finish(Width, Height));
        Assert.Equal([new Box(0, 0, 460, 200), new Box(400, 600, 200, 200), new Box(600, 0, 400, 200)], region.Boxes.OrderBy(b => b.X));
    }

    /// <summary>The table as kept in the copy of the window once a settled frame is taken whole.</summary>
    private static DirtyRegion Kept()
    {
        var region = new DirtyRegion { Margin = 0 };
        Frame(region, AceHome);
        Frame(region, AceHome);
        region.KeepAll();
        return region;
    }

    [Theory]
    // name, ace's box, ace's look, clock's look, ace drawn last, king drawn; the first changed piece's place in
    // draw order (background 0, then ace, king, clock, or king, clock, ace when the ace is drawn last)
    [InlineData("nothing", 100, 1, 0, false, true, int.MaxValue)]
    [InlineData("the ace moved", 300, 1, 0, false, true, 1)]
    [InlineData("the ace turned over", 100, 2, 0, false, true, 1)]
    [InlineData("the clock ticked", 100, 1, 1, false, true, 3)]
    [InlineData("the ace lifted over everything", 300, 1, 0, true, true, 3)]
    [InlineData("the king gone, nothing drawn changed", 100, 1, 0, false, false, int.MaxValue)]
    public void The_first_changed_piece_is_the_first_drawn_that_appeared_moved_changed_or_was_reordered(string change, float aceX, int look, int clock, bool aceLast, bool withKing, int first)
    {
        var region = Kept();
        Frame(region, AceHome with { X = aceX }, look, clock, aceLast, withKing);
        Assert.True(first == region.FirstChanged, $"{change}: {region.FirstChanged}");
    }

    [Fact]
    public void The_copy_is_drawn_anew_only_where_it_shows_a_piece_it_no_longer_holds_or_lacks_one_it_is_to_hold()
    {
        var region = Kept();
        var dragged = new Box(300, 250, 80, 120);

        // Lifted and dragged: the copy is to hold what lies before the ace, so its home is drawn without it.
        Frame(region, dragged, aceLast: true);
        Assert.False(region.FindStillChanges(region.FirstChanged, Width, Height));
        Assert.Equal([AceHome], region.StillBoxes);
        // Dragged on: the copy holds the table under it already.
        Frame(region, dragged with { X = 320 }, aceLast: true);
        Assert.False(region.FindStillChanges(region.FirstChanged, Width, Height));
        Assert.Empty(region.StillBoxes);

        // Laid down, and a later change drawn after it: the copy is to hold it now, where it lies.
        Frame(region, dragged with { X = 320 }, aceLast: true);
        region.Begin();
        region.Add(Background, 0, Window, 7);
        region.Add(King, 0, KingHome, 1);
        region.Add(Clock, 1, ClockBox, 0);
        region.Add(Ace, 0, dragged with { X = 320 }, 1);
        var tip = new object();
        region.Add(tip, 0, new Box(700, 700, 50, 20), 1);
        region.Finish(Width, Height);
        Assert.Equal(4, region.FirstChanged);
        Assert.False(region.FindStillChanges(region.FirstChanged, Width, Height));
        Assert.Equal([dragged with { X = 320 }], region.StillBoxes);

        // A piece the copy holds goes: its place is drawn anew without it.
        region.Begin();
        region.Add(Background, 0, Window, 7);
        region.Add(Clock, 1, ClockBox, 0);
        region.Add(Ace, 0, dragged with { X = 320 }, 1);
        region.Finish(Width, Height);
        Assert.False(region.FindStillChanges(region.FirstChanged, Width, Height));
        Assert.Equal([KingHome], region.StillBoxes);
    }

    [Fact]
    public void A_copy_that_is_lost_holds_nothing_and_drawing_it_anew_everywhere_is_over_the_share_for_a_whole_frame()
    {
        var region = Kept();
        region.ForgetKept();
        Frame(region, AceHome, clock: 1);
        Assert.True(region.FindStillChanges(region.FirstChanged, Width, Height));
        Assert.Contains(Window, region.StillBoxes);
    }

    /// <summary>
    /// Many pieces at once, scattered and overlapping as a dragged run and its stars are: the boxes come out as joining,
    /// each round, the first cheapest pair of a plain scan of the list would make them.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 1f)]
    [InlineData(2, 12, 1f)]
    [InlineData(3, 40, 0.2f)]
    [InlineData(4, 2, 1f)]
    public void Many_boxes_join_as_the_cheapest_pair_each_round_would_join_them(int seed, int count, float pixelWeight)
    {
        var random = new Random(seed);
        var region = new DirtyRegion { Margin = 0, PixelWeight = pixelWeight };
        region.Begin();
        region.Finish(Width, Height);
        region.Begin();
        var boxes = new List<Box>();
        for (var i = 0; i < count; i++)
        {
            // Whole pixels inside the window, so that snapping leaves them as they are; some in a column, like a run.
            var box = i % 3 == 0
                ? new Box(300, 100 + i * 12, 110, 154)
                : new Box(random.Next(0, Width - 120), random.Next(0, Height - 120), random.Next(4, 120), random.Next(4, 120));
            boxes.Add(box);
            region.Add(new object(), 0, box, 1);
        }
        region.Finish(Width, Height);
        Assert.Equal(ReferenceJoin(boxes, region.MaxBoxes, region.PerBoxCost, pixelWeight), region.Boxes);
    }

    private static List<Box> ReferenceJoin(List<Box> boxes, int maxBoxes, float perBoxCost, float pixelWeight)
    {
        static float Area(Box b) => b.Width * b.Height;
        boxes = [.. boxes];
        while (boxes.Count > 1)
        {
            var (a, b, extra) = (-1, -1, float.MaxValue);
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    var cost = pixelWeight * (Area(Box.Union(boxes[i], boxes[j])) - Area(boxes[i]) - Area(boxes[j])) - perBoxCost;
                    if (cost < extra) (a, b, extra) = (i, j, cost);
                }
            }
            if (extra > 0 && boxes.Count <= maxBoxes) break;
            boxes[a] = Box.Union(boxes[a], boxes[b]);
            boxes.RemoveAt(b);
        }
        return boxes;
    }
}
