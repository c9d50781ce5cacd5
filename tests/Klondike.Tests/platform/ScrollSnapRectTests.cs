/*
 * Drives a ScrollSnapRect through simulated pointer input and frame steps and checks which page it
 * picks and where the content comes to rest. Each test builds its own Pager, which wires a
 * three-page view and runs one frame; the test then drags or calls the paging methods, and steps
 * on when it needs the glide finished. With pages 400 wide, the content stands at x = 400, 0 and
 * -400 for pages 0, 1 and 2, and the expected numbers follow from that.
 */
using System.Numerics;
using Klondike.Platform;

namespace Klondike.Tests.Platform;

public class ScrollSnapRectTests
{
    /// <summary>A viewport 400 wide at (600, 400) with three pages, on a scene of its own.</summary>
    private sealed class Pager
    {
        /// <summary>
        /// The view, its content, the pages and the arrow are all assigned before the first step,
        /// so the components find them in place when that frame runs.
        /// </summary>
        public Pager(bool horizontal = true, bool vertical = false)
        {
            Log = new DebugLog();
            Scene = new Scene(new SceneServices(new MemoryPreferences(), new Resources(), Log, new RandomSource(new Random(1))));
            var viewport = Scene.Create("View");
            viewport.LocalPosition = new Vector3(600, 400, 0);
            viewport.Rect.Size = new Vector2(400, 200);
            Scene.Add<RectMask>(viewport);
            View = Scene.Add<ScrollView>(viewport);
            var content = Scene.Create("Content", viewport);
            View.Content = content.Rect;
            View.Horizontal = horizontal;
            View.Vertical = vertical;
            for (var i = 0; i < 3; i++) Scene.Create("Page" + i, content).Rect.Size = new Vector2(400, 200);
            Snap = Scene.Add<ScrollSnapRect>(viewport);
            Snap._scrollRectComponent = View;
            Arrow = Scene.Create("Arrow");
            Snap.RightArrow = Arrow;
            Driver = new HeadlessDriver(Scene);
            Driver.Step();
        }

        public Scene Scene { get; }
        public DebugLog Log { get; }
        public ScrollView View { get; }
        public ScrollSnapRect Snap { get; }
        public SceneObject Arrow { get; }
        public HeadlessDriver Driver { get; }
        public float ContentX => View.Content.AnchoredPosition.X;

        /// <summary>A drag that moves the content by <paramref name="dx"/> over about <paramref name="seconds"/>.</summary>
        public void Drag(float dx, float seconds)
        {
            // Starts at the middle of the viewport. The move is split into six equal parts, so
            // -150 over 0.2 s is 25 units every 1/30 s. The frames after pressing and releasing
            // add a little to the time asked for.
            var from = new Vector2(600, 400);
            Driver.PointerDown(from);
            Driver.Step();
            const int steps = 6;
            for (var i = 1; i <= steps; i++)
            {
                Driver.PointerMove(from + new Vector2(dx * i / steps, 0));
                Driver.Step(seconds / steps);
            }
            Driver.PointerUp(from + new Vector2(dx, 0));
            Driver.Step();
        }

        public void Settle() => Driver.Step(2f);
    }

    [Fact]
    public void Pages_stand_side_by_side_in_whole_units_and_the_start_shows_the_first()
    {
        var p = new Pager();
        Assert.Equal(new Vector2(1200, 0), p.View.Content.Size);
        Assert.Equal(new Vector2[] { new(400, 0), new(0, 0), new(-400, 0) }, p.Snap.PagePositions);
        Assert.Equal([-400f, 0f, 400f], p.View.Content.Owner.Children.Select(c => c.Rect.AnchoredPosition.X));
        Assert.Equal((0, 400f), (p.Snap.CurrentPage, p.ContentX));
    }

    /// <summary>
    /// The content starts at 400. A slow -150 leaves it at 250, which is 150 from page 0 and 250
    /// from page 1, so it goes back; a slow -250 leaves it at 150, now nearer to page 1 at 0.
    /// </summary>
    public static TheoryData<string, float, float, int> Drags => new()
    {
        // what; content moved (negative: to the left); seconds; page after the glide
        { "a fast swipe of 150 turns the page", -150, 0.2f, 1 },
        { "the same drag over 0.35 s glides back to the nearest page", -150, 0.35f, 0 },
        { "a fast drag of 100 is no swipe", -100, 0.2f, 0 },
        { "a fast drag of a whole page is no swipe; the nearest page is the next", -400, 0.2f, 1 },
        { "a slow drag past half a page glides to the next", -250, 0.5f, 1 },
        { "a fast swipe back past the first page starts no glide", 150, 0.2f, 0 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_ends_in_a_page_turn_or_a_glide_to_the_nearest_page(string what, float dx, float seconds, int page)
    {
        var p = new Pager();
        p.Drag(dx, seconds);
        Assert.Equal(page, p.Snap.CurrentPage);
        p.Settle();
        // A drag to the right before the first page gets no glide, so the content stays where it
        // was let go: 400 + 150 = 550, compared to two decimals. The other drags must land on the
        // page position exactly.
        if (dx > 0) Assert.Equal(400 + dx, p.ContentX, 2);
        else Assert.Equal(p.Snap.PagePositions[page].X, p.ContentX);
        Assert.False(p.Snap.IsGliding, what);
    }

    [Fact]
    public void On_the_last_page_a_swipe_onward_does_nothing_and_the_arrow_hides_on_reaching_it()
    {
        var p = new Pager();
        p.Snap.SetPage(1);
        p.Snap.NextScreen();
        // Checked before Settle, so the arrow must hide as soon as the last page is chosen, while
        // the content is still gliding.
        Assert.False(p.Arrow.ActiveSelf);
        p.Settle();
        Assert.Equal((2, -400f), (p.Snap.CurrentPage, p.ContentX));
        p.Drag(-150, 0.2f);
        Assert.Equal(2, p.Snap.CurrentPage);
        Assert.False(p.Snap.IsGliding);
        p.Snap.NextScreen();
        Assert.Equal(2, p.Snap.CurrentPage);
    }

    [Fact]
    public void A_glide_follows_frame_time_and_lands_exactly_within_half_a_unit()
    {
        var p = new Pager();
        p.Snap.NextScreen();
        var seen = new List<float>();
        // The distance shrinks to five sixths each frame, so 400 falls below half a unit after
        // about 37 frames; the limit of 120 only keeps a glide that never ends from hanging the
        // test.
        for (var i = 0; i < 120 && p.Snap.IsGliding; i++)
        {
            p.Driver.Step();
            seen.Add(p.ContentX);
        }
        Assert.Equal(0f, seen[^1]);
        Assert.True(seen.Count > 5);
        // Each frame moves a sixth of the way (10 × 1/60) towards the page.
        Assert.Equal(400 - 400 / 6f, seen[0], 1);
        // The frame before the last must still be half a unit or more away, so the jump to the
        // exact position does not come early.
        Assert.True(Math.Abs(seen[^2]) >= 0.5f);
        Assert.Equal(Vector2.Zero, p.View.Velocity);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void SetPage_clamps_to_the_pages_there_are(int asked, int shown)
    {
        var p = new Pager();
        p.Snap.SetPage(asked);
        Assert.Equal(shown, p.Snap.CurrentPage);
        // No frame is stepped after SetPage, so the content must be in place at once, without a
        // glide.
        Assert.Equal(p.Snap.PagePositions[shown], p.View.Content.AnchoredPosition);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_view_that_scrolls_both_ways_or_neither_warns_once_and_pages_across(bool horizontal, bool vertical)
    {
        var p = new Pager(horizontal, vertical);
        Assert.Single(p.Log.Lines, "Confusing setting of horizontal/vertical direction. Default set to horizontal.");
        Assert.Equal(new Vector2(1200, 0), p.View.Content.Size);
    }

    [Fact]
    public void A_tie_between_two_pages_goes_to_the_lower()
    {
        var p = new Pager();
        // From 400 the content moves to 200, exactly 200 from both page 0 and page 1, and slowly
        // enough not to count as a swipe.
        p.Drag(-200, 0.5f);
        Assert.Equal(0, p.Snap.CurrentPage);
    }
}
