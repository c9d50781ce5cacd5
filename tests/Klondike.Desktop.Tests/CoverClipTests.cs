using Raylib_cs;

namespace Klondike.Desktop.Tests;

/// <summary>What a card laid on another leaves of it: a strip where it is hidden for certain, else all of it.</summary>
public class CoverClipTests
{
    // A card of 110 × 154: its corner reaches 110 × 0.08 + 2 = 10.8 pixels.
    private static readonly Rectangle Card = new(100, 100, 110, 154);

    public static TheoryData<string, Rectangle, Rectangle> Cases => new()
    {
        // what lies on the card, and what is left of the card
        { "the next card of a column", new Rectangle(100, 144, 110, 154), new Rectangle(100, 100, 110, 54.8f) },
        { "the next card of the waste's fan", new Rectangle(161.6f, 100, 110, 154), new Rectangle(100, 100, 72.4f, 154) },
        { "a wider card lower down", new Rectangle(90, 144, 130, 154), new Rectangle(100, 100, 110, 56.4f) },
        { "a card a little to the side", new Rectangle(101, 144, 110, 154), Card },
        { "a narrower card", new Rectangle(105, 144, 100, 154), Card },
        { "a card lower by less than its corner", new Rectangle(100, 108, 110, 154), Card },
        { "a card that stops above the card's foot", new Rectangle(100, 144, 110, 100), Card },
        { "a card higher up", new Rectangle(100, 56, 110, 154), Card },
        { "a card off to the right", new Rectangle(300, 100, 110, 154), Card },
        { "a card just on the card", Card, Card },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_card_on_another_hides_it_only_where_it_is_sure_to(string what, Rectangle over, Rectangle left)
    {
        var visible = CoverClip.Shrink(Card, Card, over);
        Assert.True(Near(left, visible), $"{what}: left {visible.X},{visible.Y} {visible.Width}x{visible.Height}");
    }

    [Fact]
    public void A_run_leaves_each_covered_card_the_strip_above_the_next_and_never_grows_it_back()
    {
        // Three cards on it down a column: the first above it decides, the later ones lie wholly lower.
        var visible = Card;
        for (var k = 1; k <= 3; k++) visible = CoverClip.Shrink(Card, visible, Card with { Y = Card.Y + 44 * k });
        Assert.True(Near(new Rectangle(100, 100, 110, 54.8f), visible));
        // A card of the fan beside it then takes its right-hand part too.
        visible = CoverClip.Shrink(Card, visible, Card with { X = Card.X + 61.6f });
        Assert.True(Near(new Rectangle(100, 100, 72.4f, 54.8f), visible));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_cut_cards_edges_are_drawn_in_whole_pixels_that_overlap_nothing_else_drawn_of_it(bool footCut, bool rightCut)
    {
        // Between pixels, as a dragged card lies: a pixel drawn twice where the picture is smoothed would darken.
        var card = new Rectangle(100.4f, 100.6f, 110, 154);
        var visible = new Rectangle(100, 100, rightCut ? 73 : 111, footCut ? 55 : 155);
        Span<Rectangle> parts = stackalloc Rectangle[4];
        var count = CoverClip.Edges(card, visible, parts, 0);
        Assert.Equal(footCut && rightCut ? 3 : 2, count);
        var drawn = new List<Rectangle> { visible };
        foreach (var part in parts[..count])
        {
            Assert.True(part.X == MathF.Floor(part.X) && part.Y == MathF.Floor(part.Y) && part.Width == MathF.Floor(part.Width) && part.Height == MathF.Floor(part.Height), "not whole pixels");
            Assert.DoesNotContain(drawn, d => Overlap(d, part));
            drawn.Add(part);
        }
        // The card's outermost pixels are drawn at its four corners and along the edges the cut ran across.
        var edges = new List<(float X, float Y)> { (100.5f, 101.5f), (210.5f, 101.5f), (100.5f, 254.5f), (210.5f, 254.5f) };
        if (footCut) edges.AddRange([(100.5f, 200f), (210.5f, 200f)]);
        if (rightCut) edges.Add((190f, 101.5f));
        if (rightCut && !footCut) edges.Add((190f, 254.5f));
        foreach (var (x, y) in edges)
            Assert.True(drawn.Exists(d => x >= d.X && x < d.X + d.Width && y >= d.Y && y < d.Y + d.Height), $"the pixel at {x}, {y} is not drawn");
    }

    private static bool Overlap(Rectangle a, Rectangle b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static bool Near(Rectangle a, Rectangle b)
        => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
