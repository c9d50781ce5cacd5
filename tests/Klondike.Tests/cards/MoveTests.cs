/*
 * Checks what a card drop or a stock click does to the piles, score, step count, sounds and undo
 * history. A test builds a table with Create and places cards with Arrange, which takes a pile,
 * its cards from bottom to top and how many of them lie face down. Drop and DropAt then play a
 * drag's end without the pointer: they set the card's position first, because OnDragEnd picks the
 * pile by where the card lies. Stock tests call OnClickPack directly, or click through the driver.
 * Results are read back from the piles and the table's GameManager, Audio and UndoPerformer.
 */
using System.Numerics;
using Klondike.Cards;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

public class MoveTests
{
    private static void Drop(TableFixture f, Card card, Deck over)
    {
        // An empty pile has no top card, so the drop then goes to the pile's own position.
        var top = over.GetTopCard();
        card.SetPosition(top?.Owner.WorldPosition ?? over.Position);
        f.Logic.OnDragEnd(card);
        // Deck is read again after the drop: it is now the pile that took the card, or the old one
        // if the drop was refused.
        card.Deck!.UpdateCardsPosition();
    }

    /// <summary>
    /// Takes a free point instead of a pile, for drops that overlap two piles or miss them.
    /// </summary>
    private static void DropAt(TableFixture f, Card card, Vector3 at)
    {
        card.SetPosition(at);
        f.Logic.OnDragEnd(card);
        card.Deck!.UpdateCardsPosition();
    }

    /// <summary>
    /// Undo puts the cards back but keeps the ten points and counts as a step itself, so the counts
    /// go from (10, 1) to (10, 2). The snapshot can equal the earlier one although the score
    /// differs, so it does not cover the score.
    /// </summary>
    [Fact]
    public void Five_of_hearts_on_four_of_hearts_scores_counts_and_undoes()
    {
        var f = Create();
        f.Arrange((f.Foundation(1), [Id("h", 1), Id("h", 2), Id("h", 3), Id("h", 4)], 0), (f.Column(2), [Id("s", 10), Id("h", 5)], 1));
        var before = f.Snapshot();
        var five = f.CardOf(Id("h", 5));
        Drop(f, five, f.Foundation(1));

        Assert.Same(f.Foundation(1), five.Deck);
        Assert.Equal((10, 1), (f.Table.GameManager.ScoreCount, f.Table.GameManager.StepCount));
        Assert.Equal("cycle", f.Table.Audio.LastPlayed!.Name);
        // Status 1 is face up: the ten of spades was dealt face down and is turned once the five
        // leaves it.
        Assert.Equal(1, f.Column(2).GetTopCard()!.CardStatus);
        Assert.Single(f.Table.UndoPerformer.StatesData.States);

        f.Table.UndoPerformer.Undo();
        Assert.Equal(before, f.Snapshot());
        Assert.Equal((10, 2), (f.Table.GameManager.ScoreCount, f.Table.GameManager.StepCount));
    }

    /// <summary>
    /// The two of spades fits both the ace of spades and the red three, so the rules of play alone
    /// do not decide where it goes.
    /// </summary>
    [Fact]
    public void A_foundation_wins_over_a_column_that_also_takes_the_card()
    {
        var f = Create();
        f.Arrange((f.Foundation(0), [Id("s", 1)], 0), (f.Column(0), [Id("h", 3)], 0), (f.Column(4), [Id("s", 2)], 0));
        var two = f.CardOf(Id("s", 2));
        // Put the foundation right above the column so one drop point lies over both.
        f.Foundation(0).Owner.WorldPosition = f.Column(0).GetTopCard()!.Owner.WorldPosition + new Vector3(0, 60, 0);
        // Moving the pile does not by itself settle where its ace is drawn, so the pile is laid
        // out again before the drop.
        f.Foundation(0).UpdateCardsPosition();
        // The drop point is halfway: 30 above the column's card and 30 below the foundation.
        DropAt(f, two, f.Column(0).GetTopCard()!.Owner.WorldPosition + new Vector3(0, 30, 0));
        Assert.Same(f.Foundation(0), two.Deck);
    }

    /// <summary>
    /// The red eight is refused by the red nine in column 1 and taken by the black nine in column
    /// 2. A refusal on the way must stay silent, so exactly one sound is expected, that of the
    /// move.
    /// </summary>
    [Fact]
    public void A_refusing_column_is_passed_over_for_a_later_one_without_the_cancel_sound()
    {
        var f = Create();
        // Column 2 is moved next to column 1 so one drop point overlaps both tops.
        f.Column(2).Owner.WorldPosition = f.Column(1).Position + new Vector3(40, 0, 0);
        f.Arrange((f.Column(1), [Id("d", 9)], 0), (f.Column(2), [Id("s", 9)], 0), (f.Column(5), [Id("h", 8)], 0));
        var eight = f.CardOf(Id("h", 8));
        var plays = f.Table.Audio.PlayCount;
        // Column 2 now stands 40 to the right of column 1, so 20 lies midway between them.
        DropAt(f, eight, f.Column(1).Position + new Vector3(20, 0, 0));
        Assert.Same(f.Column(2), eight.Deck);
        Assert.Equal("rotate", f.Table.Audio.LastPlayed!.Name);
        Assert.Equal(plays + 1, f.Table.Audio.PlayCount);
    }

    /// <summary>
    /// Dragging the ten of spades takes the nine and eight lying on it along in the same order. The
    /// two of clubs left behind turns face up and draggable, and neither the move nor the
    /// uncovering scores.
    /// </summary>
    [Fact]
    public void A_run_from_the_middle_of_a_column_moves_whole_and_uncovers_a_card()
    {
        var f = Create();
        int[] source = [Id("c", 2), Id("s", 10), Id("h", 9), Id("c", 8)];
        f.Arrange((f.Column(0), source, 1), (f.Column(3), [Id("d", 11)], 0));
        f.CardOf(Id("s", 10)).CardStatus = 1;
        f.CardOf(Id("s", 10)).IsDraggable = true;
        f.Column(0).SettleAfterStep();

        Drop(f, f.CardOf(Id("s", 10)), f.Column(3));
        Assert.Equal([Id("d", 11), Id("s", 10), Id("h", 9), Id("c", 8)], f.Column(3).CardsArray.Select(c => c.CardNumber));
        var uncovered = f.Column(0).GetTopCard()!;
        Assert.Equal((Id("c", 2), 1, true), (uncovered.CardNumber, uncovered.CardStatus, uncovered.IsDraggable));
        Assert.Equal(0, f.Table.GameManager.ScoreCount);
    }

    /// <summary>
    /// The last value says whether the cancel sound is expected. A waste card dropped over nothing
    /// goes back without it, while over a column that refuses it the sound plays.
    /// </summary>
    public static TheoryData<string, string, bool> CancelCases => new()
    {
        { "column card over nothing", "column-nowhere", true },
        { "foundation card over nothing", "foundation-nowhere", true },
        { "waste card over nothing", "waste-nowhere", false },
        { "waste card over a refusing column", "waste-refused", true },
    };

    [Theory]
    [MemberData(nameof(CancelCases))]
    public void A_drop_that_no_pile_takes_returns_and_sounds_by_where_it_came_from(string name, string scenario, bool cancel)
    {
        var f = Create();
        f.Arrange((f.Column(0), [Id("s", 5)], 0), (f.Foundation(0), [Id("h", 1)], 0), (f.Waste, [Id("d", 7)], 0), (f.Column(6), [Id("c", 2)], 0));
        var card = scenario switch
        {
            "column-nowhere" => f.CardOf(Id("s", 5)),
            "foundation-nowhere" => f.CardOf(Id("h", 1)),
            _ => f.CardOf(Id("d", 7)),
        };
        var home = card.Deck!;
        var homePosition = card.Owner.WorldPosition;
        var before = f.Snapshot();
        var plays = f.Table.Audio.PlayCount;
        // The seven of diamonds does not fit on the two of clubs, so column 6 is hit but refuses.
        var at = scenario == "waste-refused" ? f.Column(6).GetTopCard()!.Owner.WorldPosition : new Vector3(640, 330, 0);
        DropAt(f, card, at);

        Assert.Same(home, card.Deck);
        Assert.Equal(homePosition, card.Owner.WorldPosition);
        Assert.Equal(before, f.Snapshot());
        // With cancel true, exactly one new sound must have played and it must be "cancel"; with
        // false, that combination must not occur.
        Assert.True(cancel == (f.Table.Audio.PlayCount == plays + 1 && f.Table.Audio.LastPlayed!.Name == "cancel"), name);
        Assert.Empty(f.Table.UndoPerformer.StatesData.States);
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }

    /// <summary>
    /// The last array entry is the top card. Turning over reverses the waste: [h1, h2, c3] becomes
    /// [c3, h2, h1], which leaves h1, the waste's bottom card, on top to be drawn first again.
    /// </summary>
    [Fact]
    public void Draw_one_moves_a_card_then_turns_the_waste_over_in_draw_order()
    {
        var f = Create();
        f.Arrange((f.Stock, [Id("c", 3)], 0), (f.Waste, [Id("h", 1), Id("h", 2)], 0));
        f.Logic.OnClickPack();
        Assert.Equal([Id("h", 1), Id("h", 2), Id("c", 3)], f.Waste.CardsArray.Select(c => c.CardNumber));
        // The stock is spent but the waste still has cards, so the empty place shows the turn-over
        // picture.
        Assert.Equal("pack_deck_rotate", f.Stock._backgroundImage.ShownSprite!.Name);

        f.Logic.OnClickPack();
        Assert.Equal(0, f.Waste.GetCardNums());
        Assert.Equal([Id("c", 3), Id("h", 2), Id("h", 1)], f.Stock.CardsArray.Select(c => c.CardNumber));
        Assert.All(f.Stock.CardsArray, c => Assert.Equal((0, false), (c.CardStatus, c.IsDraggable)));
        Assert.Equal(2, f.Table.GameManager.StepCount);
        Assert.Equal("rotate", f.Table.Audio.LastPlayed!.Name);
    }

    /// <summary>
    /// In drawn, 0 marks the click that turns the waste over. Four cards go 3, then 1, which
    /// empties the stock and sets IsNeedResetPack; the third click turns over and clears it. The
    /// click that empties the stock therefore does not turn over as well.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 3, 1, 0 }, new[] { false, true, false })]
    [InlineData(2, new[] { 2, 0 }, new[] { true, false })]
    [InlineData(3, new[] { 3, 0 }, new[] { true, false })]
    public void Draw_three_draws_up_to_three_and_turns_over_on_a_click_of_its_own(int stockCards, int[] drawn, bool[] flagAfter)
    {
        var f = Create(new Composition.TableOptions { Rule = DeckRule.THREE_RULE });
        var ids = Enumerable.Range(1, stockCards).Select(r => Id("s", r)).ToArray();
        f.Arrange((f.Stock, ids, 0));
        for (var click = 0; click < drawn.Length; click++)
        {
            var wasteBefore = f.Waste.GetCardNums();
            f.Logic.OnClickPack();
            if (drawn[click] > 0) Assert.Equal(wasteBefore + drawn[click], f.Waste.GetCardNums());
            else Assert.Equal((0, stockCards), (f.Waste.GetCardNums(), f.Stock.GetCardNums()));
            Assert.Equal(flagAfter[click], f.Logic.IsNeedResetPack);
        }
        // Drawing reverses the cards and turning over reverses them back, so a full round restores
        // the starting order.
        Assert.Equal(ids, f.Stock.CardsArray.Select(c => c.CardNumber));
        Assert.Equal(drawn.Length, f.Table.GameManager.StepCount);
    }

    /// <summary>
    /// Cards come off the stock's top one by one: 4, 3, then 2, so the two ends up as the playable
    /// card.
    /// </summary>
    [Fact]
    public void Draw_three_puts_the_last_drawn_on_top_of_the_waste()
    {
        var f = Create(new Composition.TableOptions { Rule = DeckRule.THREE_RULE });
        f.Arrange((f.Stock, [Id("s", 1), Id("s", 2), Id("s", 3), Id("s", 4)], 0));
        f.Logic.OnClickPack();
        Assert.Equal([Id("s", 4), Id("s", 3), Id("s", 2)], f.Waste.CardsArray.Select(c => c.CardNumber));
    }

    /// <summary>
    /// An empty stock is enough for a turn-over, so the click must work even when IsNeedResetPack
    /// is false.
    /// </summary>
    [Fact]
    public void Draw_three_with_a_spent_stock_and_the_flag_clear_turns_the_waste_over()
    {
        var f = Create(new Composition.TableOptions { Rule = DeckRule.THREE_RULE });
        f.Arrange((f.Stock, [Id("s", 1), Id("s", 2)], 0), (f.Column(0), [Id("h", 13)], 0));
        f.Logic.OnClickPack();
        Assert.True(f.Logic.IsNeedResetPack);
        // An undo or a continue clears the flag; here the flag is cleared with the stock still empty.
        f.Logic.IsNeedResetPack = false;
        f.Logic.OnClickPack();
        Assert.Equal((2, 0), (f.Stock.GetCardNums(), f.Waste.GetCardNums()));
        Assert.False(f.Logic.IsNeedResetPack);
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void A_click_on_an_empty_stock_with_an_empty_waste_still_counts_a_step(DeckRule rule)
    {
        var f = Create(new Composition.TableOptions { Rule = rule });
        // The whole deck lies face down in column 0, which leaves nothing to draw or turn over.
        f.Arrange((f.Stock, [], 0), (f.Column(0), Enumerable.Range(0, 52).ToArray(), 52));
        f.Driver.Click(At(f.Stock));
        Assert.Equal(1, f.Table.GameManager.StepCount);
        // Even this click stores an undo state, so it can be undone like other steps.
        Assert.Single(f.Table.UndoPerformer.StatesData.States);
        Assert.Equal("pack_deck_none", f.Stock._backgroundImage.ShownSprite!.Name);
        Assert.Equal("rotate", f.Table.Audio.LastPlayed!.Name);
    }

    /// <summary>
    /// The ten points depend on where the card lands, not on where it came from: an ace already on
    /// a foundation earns them again.
    /// </summary>
    [Fact]
    public void An_ace_moved_between_foundations_scores_again()
    {
        var f = Create();
        f.Arrange((f.Foundation(0), [Id("c", 1)], 0));
        Drop(f, f.CardOf(Id("c", 1)), f.Foundation(2));
        Assert.Same(f.Foundation(2), f.CardOf(Id("c", 1)).Deck);
        Assert.Equal(10, f.Table.GameManager.ScoreCount);
    }

    /// <summary>
    /// The win is handled before the move's points are added. The label and the stored best score
    /// therefore show 40, while ScoreCount ends at 50.
    /// </summary>
    [Fact]
    public void The_last_card_to_a_foundation_wins_before_its_ten_points_arrive()
    {
        var f = Create();
        var spades = Enumerable.Range(0, 13).ToArray();
        f.Arrange(
            (f.Foundation(0), spades, 0),
            (f.Foundation(1), Enumerable.Range(13, 13).ToArray(), 0),
            (f.Foundation(2), Enumerable.Range(26, 13).ToArray(), 0),
            (f.Foundation(3), Enumerable.Range(39, 12).ToArray(), 0),
            (f.Column(0), [51], 0));
        // A starting score other than zero makes the total before the last move (40) differ from
        // the one after it (50).
        f.Table.GameManager.AddScoreValue(40);
        Drop(f, f.CardOf(51), f.Foundation(3));

        Assert.False(f.Table.CardLayer.ActiveSelf);
        Assert.True(f.Table.WinLayer.ActiveSelf);
        Assert.Equal(50, f.Table.GameManager.ScoreCount);
        Assert.Equal("YOUR SCORE: 40", f.Table.GameManager._scoreWinLabel.Text);
        Assert.Equal(40, f.Prefs.GetInt("WinBestScore"));
    }
}
