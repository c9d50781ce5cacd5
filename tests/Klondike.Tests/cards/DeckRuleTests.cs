/*
 * Tests the rules of each kind of pile: what it accepts, when a held card counts as over it, and
 * how its cards are placed, turned and made draggable. Most tests use Arrange to put chosen cards
 * on chosen piles, then ask one pile directly, without pointer input. Accepting and overlapping
 * are separate questions, so the overlap tests pay no heed to suit or rank. After cards are popped
 * straight from a column, SettleAfterStep has to run before faces, dragging and positions are
 * read.
 */
using Klondike.Cards;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

public class DeckRuleTests
{
    /// <summary>
    /// Each row gives the moving card, the cards already on the column and the verdict. Each
    /// refusal on a card breaks one rule, either colour or rank, so a failing row points at the
    /// rule; on an empty column only a king is taken.
    /// </summary>
    public static TheoryData<string, int, int[], bool> ColumnCases => new()
    {
        { "red 7 on black 8", Id("h", 7), [Id("s", 8)], true },
        { "red 7 on red 8", Id("h", 7), [Id("d", 8)], false },
        { "black 7 on black 8", Id("c", 7), [Id("s", 8)], false },
        { "7 on 9", Id("h", 7), [Id("s", 9)], false },
        { "7 on 6", Id("h", 7), [Id("s", 6)], false },
        { "king on empty", Id("c", 13), [], true },
        { "queen on empty", Id("c", 12), [], false },
        { "ace on empty", Id("h", 1), [], false },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void Column_builds_down_in_alternating_colours(string name, int moving, int[] target, bool accepted)
    {
        var f = Create();
        f.Arrange((f.Column(0), target, 0), (f.Column(1), [moving], 0));
        // Comparing inside Assert.True lets the name of the row appear in the failure message.
        Assert.True(accepted == f.Column(0).AcceptCard(f.CardOf(moving)), name);
    }

    /// <summary>
    /// The first card of the column list is the one offered to the foundation. Where a second card
    /// follows, it lies on top of the first, and the offer must fail even though suit and rank fit.
    /// </summary>
    public static TheoryData<string, int[], int[], bool> FoundationCases => new()
    {
        { "5h on 4h", [Id("h", 4)], [Id("h", 5)], true },
        { "5h on 4d", [Id("d", 4)], [Id("h", 5)], false },
        { "5h on 3h", [Id("h", 3)], [Id("h", 5)], false },
        { "5h with a card on it", [Id("h", 4)], [Id("h", 5), Id("s", 4)], false },
        { "ace on empty", [], [Id("s", 1)], true },
        { "two on empty", [], [Id("s", 2)], false },
        { "ace under another card", [], [Id("s", 1), Id("h", 13)], false },
    };

    [Theory]
    [MemberData(nameof(FoundationCases))]
    public void Foundation_builds_up_by_suit_one_top_card_at_a_time(string name, int[] foundation, int[] column, bool accepted)
    {
        var f = Create();
        f.Arrange((f.Foundation(0), foundation, 0), (f.Column(1), column, 0));
        Assert.True(accepted == f.Foundation(0).AcceptCard(f.CardOf(column[0])), name);
    }

    [Fact]
    public void Stock_and_waste_refuse_everything()
    {
        var f = Create();
        // A king is offered because an empty column would take it, so a refusal here comes from
        // the kind of pile and not from the card.
        f.Arrange((f.Column(0), [Id("s", 13)], 0));
        var king = f.CardOf(Id("s", 13));
        Assert.False(f.Stock.AcceptCard(king));
        Assert.False(f.Waste.AcceptCard(king));
    }

    [Theory]
    [InlineData(1, 0, 0, true)]
    [InlineData(1, 0, 1, false)]
    [InlineData(-1, 0, 0, true)]
    [InlineData(-1, 0, 1, false)]
    [InlineData(0, 1, 0, true)]
    [InlineData(0, 1, 1, false)]
    [InlineData(0, -1, 0, true)]
    [InlineData(0, -1, 1, false)]
    [InlineData(1, 1, 0, true)]
    public void Overlap_reaches_card_width_less_10_across_and_one_card_height_up_and_down(int xSign, int ySign, float pastBy, bool overlaps)
    {
        // The rows with pastBy 0 stand exactly on the limit, which still counts as overlap; one
        // unit further does not. The last row stands on both limits at once, so a corner that only
        // touches counts too.
        var f = Create();
        f.Arrange((f.Column(3), [Id("s", 9), Id("h", 8)], 1), (f.Column(5), [Id("c", 7)], 0));
        var target = f.Column(3);
        var card = f.CardOf(Id("c", 7));
        // The distance is measured from the top card of the pile, not from its slot, so the target
        // holds two cards to keep these places apart.
        var reference = target.GetTopCard()!.Owner.WorldPosition;
        // Across, the reach is 10 less than the card width; up and down it is the full card
        // height. An axis with sign 0 stays level with the reference card.
        var dx = xSign * (target.DeckWidth - 10 + (xSign != 0 ? pastBy : 0));
        var dy = ySign * (target.DeckHeight + (ySign != 0 ? pastBy : 0));
        card.SetPosition(reference + new System.Numerics.Vector3(dx, dy, 0));
        Assert.Equal(overlaps, target.OverlapWithCard(card));
    }

    [Fact]
    public void A_card_never_overlaps_its_own_pile_and_an_empty_pile_is_hit_around_its_slot()
    {
        var f = Create();
        f.Arrange((f.Column(3), [Id("s", 9)], 0));
        var card = f.CardOf(Id("s", 9));
        // The card lies exactly on its own pile, where distance alone would give a hit.
        Assert.False(f.Column(3).OverlapWithCard(card));
        // One full card height above the slot is the outer limit, and it still counts. With no
        // card in the pile, the slot itself is the reference.
        card.SetPosition(f.Column(6).Owner.WorldPosition + new System.Numerics.Vector3(0, f.Column(6).DeckHeight, 0));
        Assert.True(f.Column(6).OverlapWithCard(card));
    }

    /// <summary>
    /// The steps count fan widths from the place of the waste. With five cards the lowest three
    /// share step 0 and the top two stand at 1 and 2, so three places are visible.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0, 1 })]
    [InlineData(5, new[] { 0, 0, 0, 1, 2 })]
    public void Waste_fans_its_top_three_and_only_the_top_card_drags(int count, int[] steps)
    {
        var f = Create();
        var ids = Enumerable.Range(0, count).Select(i => Id("c", i + 1)).ToArray();
        f.Arrange((f.Waste, ids, 0));
        var waste = f.Waste;
        for (var i = 0; i < count; i++)
        {
            var c = waste.CardsArray[i];
            Assert.Equal(waste.Position.X + steps[i] * waste.WasteHorizontalSpace, c.Owner.WorldPosition.X, 3);
            Assert.Equal(waste.Position.Y, c.Owner.WorldPosition.Y, 3);
            Assert.Equal(i == count - 1, c.IsDraggable);
            // The top four stay active, one more than the fan has places. Of five cards, only the
            // one at index 0 is hidden.
            Assert.Equal(count - 1 - i < 4, c.Owner.ActiveSelf);
        }
    }

    [Fact]
    public void Stock_lies_face_down_undraggable_at_its_place_with_only_two_shown()
    {
        var f = Create();
        var stock = f.Stock.CardsArray;
        Assert.Equal(24, stock.Count);
        Assert.All(stock, c => Assert.Equal((0, false, f.Stock.Position), (c.CardStatus, c.IsDraggable, c.Owner.WorldPosition)));
        Assert.Equal(2, stock.Count(c => c.Owner.ActiveSelf));
        // The two shown must be the top two; the count alone would allow any pair.
        Assert.True(stock[^1].Owner.ActiveSelf && stock[^2].Owner.ActiveSelf);
    }

    [Fact]
    public void Column_turns_its_new_top_face_up_when_the_top_leaves()
    {
        var f = Create();
        var column = f.Column(3);
        Assert.Equal([0, 0, 0, 1], column.CardsArray.Select(c => c.CardStatus));
        column.Pop();
        // Pop only takes the card off here; turning the new top, making it draggable and laying
        // out the column are checked once this has run.
        column.SettleAfterStep();
        Assert.Equal([0, 0, 1], column.CardsArray.Select(c => c.CardStatus));
        Assert.Equal([false, false, true], column.CardsArray.Select(c => c.IsDraggable));
        for (var i = 0; i < 3; i++) Assert.Equal(column.Position.Y - i * column.VerticalSpace, column.CardsArray[i].Owner.WorldPosition.Y, 3);
    }

    [Fact]
    public void PopFromCard_takes_the_card_and_everything_above_it_bottom_first()
    {
        var f = Create();
        int[] ids = [Id("s", 13), Id("h", 12), Id("c", 11), Id("d", 10), Id("s", 9)];
        f.Arrange((f.Column(2), ids, 0));
        var taken = f.Column(2).PopFromCard(f.CardOf(ids[2]));
        Assert.Equal(ids[2..], taken.Select(c => c.CardNumber));
        Assert.Equal(ids[..2], f.Column(2).CardsArray.Select(c => c.CardNumber));
        // Taken cards belong to no pile until another one receives them.
        Assert.All(taken, c => Assert.Null(c.Deck));
        // A card that is not in the column gives an empty result and leaves the two remaining
        // cards alone.
        Assert.Empty(f.Column(2).PopFromCard(f.CardOf(Id("h", 1))));
        Assert.Equal(2, f.Column(2).GetCardNums());
    }

    [Fact]
    public void A_long_column_squeezes_to_stay_on_the_table_and_grows_back_as_it_shortens()
    {
        var f = Create();
        // Six spades and thirteen hearts make 19 cards, the longest column play can reach: six
        // dealt face down and a full run from king to ace. The hearts here run upwards, which play
        // would not allow, but only the count and the positions are tested.
        var ids = Enumerable.Range(0, 6).Select(i => Id("s", 13 - i)).Concat(Enumerable.Range(1, 13).Select(r => Id("h", r))).ToArray();
        f.Arrange((f.Column(6), ids, 6));
        var column = f.Column(6);
        Assert.Equal(19, column.GetCardNums());
        // Y grows upwards, so staying on the table means not falling below LayoutBottomY; the
        // small margin allows for rounding.
        Assert.True(column.GetTopCard()!.Owner.WorldPosition.Y >= column.LayoutBottomY - 0.01f);
        Assert.True(column.ColumnStep(19) < column.VerticalSpace);

        while (column.GetCardNums() > 3) column.Pop();
        column.SettleAfterStep();
        // Three cards are left, so the top one lies two steps below the slot, again at the full
        // VerticalSpace.
        Assert.Equal(column.Position.Y - 2 * column.VerticalSpace, column.GetTopCard()!.Owner.WorldPosition.Y, 3);
    }
}
