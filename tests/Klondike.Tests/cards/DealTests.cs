/*
 * Pins down what a deal leaves on the table: which card lies where, what is face up, and which
 * counters and undo states are cleared. Tests start from a fixture table, dealt in order, from a
 * seed or from a preset order, and read the piles through the card logic. The deal takes cards
 * from the end of the order for the columns, and the first 24 entries stay in the stock. A card
 * number is 13 times its CardType plus its Number less one, which the expected values rely on.
 */
using Klondike.Cards;
using Klondike.Composition;

namespace Klondike.Tests.Cards;

public class DealTests
{
    [Fact]
    public void The_ordered_deal_places_card_objects_column_by_column()
    {
        var f = TableFixture.Ordered();
        for (var c = 0; c < 7; c++)
        {
            // Columns before c have used c * (c + 1) / 2 cards from the end of the order. Column 2
            // starts at 51 - 3 = 48 and holds 48, 47, 46; column 6 starts at 30 and ends at 24,
            // which leaves 0 to 23 for the stock.
            var top = 51 - c * (c + 1) / 2;
            var expected = Enumerable.Range(0, c + 1).Select(k => top - k).ToArray();
            Assert.Equal(expected, f.Column(c).CardsArray.Select(card => card.CardNumber));
            // Beyond equal numbers, the column must hold the very cards found at those indexes in
            // the logic's own array.
            Assert.Equal(expected.Select(n => f.Logic.CardsArray[n]), f.Column(c).CardsArray);
        }
        Assert.Equal(Enumerable.Range(0, 24), f.Stock.CardsArray.Select(c => c.CardNumber));
        Assert.Equal(51, f.Column(0).GetTopCard()!.CardNumber);
        // The first card of column 1 is number 50, and 50 = 3 * 13 + 11 gives type 3 and number
        // 12.
        Assert.Equal((3, 12), (f.Column(1).CardsArray[0].CardType, f.Column(1).CardsArray[0].Number));

        // Drawing takes the last card of the stock, number 23 = 1 * 13 + 10, hence type 1 and
        // number 11.
        f.Logic.OnClickPack();
        var first = f.Waste.GetTopCard()!;
        Assert.Equal((1, 11), (first.CardType, first.Number));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_deal_starts_a_fresh_table(int seed)
    {
        var f = TableFixture.Create(seed: seed);
        for (var c = 0; c < 7; c++)
        {
            var column = f.Column(c).CardsArray;
            Assert.Equal(c + 1, column.Count);
            // Only the last card of a column is face up and draggable: column 2 gives false,
            // false, true.
            Assert.Equal(Enumerable.Range(0, c + 1).Select(i => i == c), column.Select(card => card.CardStatus == 1 && card.IsDraggable));
        }
        Assert.Equal(24, f.Stock.GetCardNums());
        Assert.Equal(0, f.Waste.GetCardNums());
        Assert.All(f.Logic.AceDeckArray, d => Assert.Equal(0, d.GetCardNums()));
        Assert.False(f.Logic.IsNeedResetPack);
        Assert.Equal((0, 0, 0), (f.Table.GameManager.TimeCount, f.Table.GameManager.StepCount, f.Table.GameManager.ScoreCount));
        Assert.Equal("pack_deck_rotate", f.Stock._backgroundImage.ShownSprite!.Name);
        Assert.Equal(52, f.Logic.AllDeckArray.Sum(d => d.GetCardNums()));
        // Sorted, the numbers of all piles must be 0 to 51, so a card lost and another doubled
        // would show even though the sum stays 52.
        Assert.Equal(Enumerable.Range(0, 52), f.Logic.AllDeckArray.SelectMany(d => d.CardsArray).Select(c => c.CardNumber).Order());
    }

    [Fact]
    public void A_random_deal_order_is_a_permutation_and_changes_between_deals()
    {
        var f = TableFixture.Create(seed: 11);
        var orders = new List<int[]>();
        for (var i = 0; i < 20; i++)
        {
            f.Logic.GenerateRandomCardNums();
            Assert.Equal(Enumerable.Range(0, 52), f.Logic.CardNumberArray.Order());
            // Stores a copy, so that the orders stay distinct even if the logic fills the same
            // array again.
            orders.Add(f.Logic.CardNumberArray.ToArray());
        }
        // Arrays compare by reference, so the orders are joined to text before Distinct can
        // compare their contents.
        Assert.Equal(20, orders.Select(o => string.Join(",", o)).Distinct().Count());
    }

    [Fact]
    public void Replay_deals_the_same_identities_in_the_same_places_also_under_another_rule()
    {
        var f = TableFixture.Create(seed: 5);
        var before = f.Snapshot();
        // Draws a card first, so that the table differs from the snapshot and the replay has
        // something to put back.
        f.Logic.OnClickPack();
        f.Logic.CurrentRule = DeckRule.THREE_RULE;
        f.Logic.Shuffle(true);
        Assert.Equal(before, f.Snapshot());
        f.Logic.OnClickPack();
        // The rule set before the replay applies to the new deal: one click on the pack now turns
        // three cards.
        Assert.Equal(3, f.Waste.GetCardNums());
    }

    [Fact]
    public void InitCardLogic_renumbers_the_card_objects_without_moving_them()
    {
        var f = TableFixture.Create(seed: 3);
        var piles = f.Logic.AllDeckArray.Select(d => d.CardsArray.ToArray()).ToArray();
        var positions = f.Logic.CardsArray.Select(c => c.Owner.WorldPosition).ToArray();
        // Writes an undo state beforehand, so that the empty list at the end shows that
        // InitCardLogic cleared it.
        f.Table.UndoPerformer.WriteUndoState();
        f.Logic.InitCardLogic();
        Assert.Equal(piles, f.Logic.AllDeckArray.Select(d => d.CardsArray.ToArray()));
        Assert.Equal(positions, f.Logic.CardsArray.Select(c => c.Owner.WorldPosition));
        // Each card takes its index in the array as its number and turns face down, whatever it
        // was in the seeded deal.
        Assert.All(f.Logic.CardsArray.Select((c, i) => (c, i)), p => Assert.Equal((p.i, 0), (p.c.CardNumber, p.c.CardStatus)));
        Assert.Empty(f.Table.UndoPerformer.StatesData.States);
    }

    [Fact]
    public void Piles_take_the_card_size_from_the_session_reference_rectangle()
    {
        var f = TableFixture.Create();
        foreach (var pile in f.Logic.AllDeckArray)
        {
            Assert.Equal((Layout.CardWidth, Layout.CardHeight), (pile.DeckWidth, pile.DeckHeight));
            Assert.Equal(Layout.CardHeight / 3.5f, pile.VerticalSpace, 4);
            if (pile == f.Waste) Assert.Equal(Layout.CardWidth * Layout.WasteFanShare, pile.WasteHorizontalSpace, 4);
        }
    }

    [Fact]
    public void Cards_are_named_after_their_identity_at_a_deal()
    {
        var f = TableFixture.Ordered();
        // Index 24 = 13 + 11 is the twelfth heart, and index 0 is the first spade.
        Assert.Equal("Card_heart_12", f.Logic.CardsArray[24].Owner.Name);
        Assert.Equal("Card_spade_1", f.Logic.CardsArray[0].Owner.Name);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, false)]
    [InlineData(null, true)]
    public void Only_a_permutation_of_the_52_cards_is_a_deal_order(int[]? order, bool valid)
    {
        // Null stands for the ordered deal, because attribute arguments must be constants and
        // cannot read the fixture's array.
        Assert.Equal(valid, CardLogic.IsPermutation(order ?? TableFixture.OrderedDeal));
        var duplicate = TableFixture.OrderedDeal.ToArray();
        // Now 6 comes twice and 5 is missing, while the length and the range are still right. The
        // work is done on copies, so the fixture's shared order stays intact.
        duplicate[5] = 6;
        Assert.False(CardLogic.IsPermutation(duplicate));
        var outOfRange = TableFixture.OrderedDeal.ToArray();
        outOfRange[0] = 52;
        Assert.False(CardLogic.IsPermutation(outOfRange));
    }

    [Fact]
    public void A_preset_deal_replaces_the_random_start_up_deal()
    {
        var order = TableFixture.OrderedDeal.Reverse().ToArray();
        var f = TableFixture.Create(new TableOptions { PresetDeal = order });
        // The logic keeps the given array itself and not a copy, so a change made in place on
        // either side is seen by the other.
        Assert.Same(order, f.Logic.CardNumberArray);
        // Column 0 is dealt from the end of the order, and the last entry of the reversed order is
        // 0.
        Assert.Equal(0, f.Column(0).GetTopCard()!.CardNumber);
    }
}
