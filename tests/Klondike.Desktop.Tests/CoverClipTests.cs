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

    private static bool Near(Rectangle a, Rectangle b)
        => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
