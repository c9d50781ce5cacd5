/*
 * Drives the table through stock clicks, undos and a new deal, and compares the text of the count
 * label with the number of cards the stock should hold. Each test builds its own table through
 * Create, so no test depends on another. Clicks go through the driver at screen positions, while
 * undo is called directly on the performer.
 */
using Klondike.Cards;
using Klondike.Composition;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Table;

/// <summary>The number beside the stock: how many cards it holds after every step.</summary>
public class StockCountTests
{
    /// <summary>
    /// A disabled label reads as the empty string, so a hidden count and a blank one look alike
    /// here.
    /// </summary>
    private static string Shown(TableFixture f) => f.Table.StockCount.Count.Enabled ? f.Table.StockCount.Count.Text : "";

    [Theory]
    [InlineData(DeckRule.ONE_RULE, 1)]
    [InlineData(DeckRule.THREE_RULE, 3)]
    public void It_follows_the_draws_the_turn_over_and_the_undos(DeckRule rule, int perClick)
    {
        var f = Create(new TableOptions { Rule = rule, IsCountable = false });
        Assert.Equal("24", Shown(f));
        f.Driver.Click(At(f.Stock));
        Assert.Equal((24 - perClick).ToString(), Shown(f));
        f.Table.UndoPerformer.Undo();
        Assert.Equal("24", Shown(f));

        // Rounds up so that a short last draw would still get its click: 24 clicks at one card
        // each, (24 + 2) / 3 = 8 at three.
        var clicks = (24 + perClick - 1) / perClick;
        for (var i = 0; i < clicks; i++) f.Driver.Click(At(f.Stock));
        Assert.Equal(0, f.Stock.GetCardNums());
        // An empty stock shows no number; its place offers the turn-over.
        Assert.Equal("", Shown(f));
        f.Table.UndoPerformer.Undo();
        Assert.Equal(f.Stock.GetCardNums().ToString(), Shown(f));
        // The undo put the last draw back, so the first click empties the stock again and the
        // second turns the waste over into all 24 cards.
        f.Driver.Click(At(f.Stock));
        f.Driver.Click(At(f.Stock));
        Assert.Equal(24, f.Stock.GetCardNums());
        Assert.Equal("24", Shown(f));
    }

    [Fact]
    public void A_new_deal_starts_the_count_again()
    {
        var f = Create(new TableOptions { IsCountable = false });
        // At one card a click, five clicks leave 24 - 5 = 19.
        for (var i = 0; i < 5; i++) f.Driver.Click(At(f.Stock));
        Assert.Equal("19", Shown(f));
        f.Driver.Click(At(f.Table.NewGameButton.Owner.Rect));
        f.Driver.Click(At(f.Table.RandomButton.Owner.Rect));
        f.Driver.Step(0.5f);
        Assert.Equal("24", Shown(f));
    }

    [Fact]
    public void The_count_stands_beside_the_stock_and_under_every_card()
    {
        var f = Create();
        var count = f.Table.StockCount.Owner;
        var stock = f.Stock.Owner.Rect;
        Assert.True(count.Rect.Min.X + count.Rect.Size.X <= stock.Min.X, "the count lies left of the stock");
        Assert.True(count.Rect.Min.X >= 0);
        // Drawn before the cards, so a dragged card passes over it.
        Assert.All(f.Logic.CardsArray, c => Assert.True(c.Owner.SiblingIndex > count.SiblingIndex));
    }
}
