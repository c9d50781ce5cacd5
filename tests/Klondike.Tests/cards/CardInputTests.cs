/*
 * Plays the table through simulated pointer input and checks what drags and taps do to cards,
 * counters, sounds, stars and hint requests. A test starts from the ordered deal or lays out its
 * own piles with Arrange, whose last value is how many cards from the bottom lie face down. Time
 * passes only as the driver steps, so the lengths of the steps decide the tests of the star delay
 * and the double tap.
 */
using System.Numerics;
using Klondike.Cards;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

public class CardInputTests
{
    [Fact]
    public void Dragging_the_queen_of_clubs_onto_the_king_of_diamonds_moves_it_and_counts()
    {
        var f = Ordered();
        var queen = f.Column(4).GetTopCard()!;
        Assert.Equal(Id("c", 12), queen.CardNumber);
        var king = f.Column(0).GetTopCard()!;

        f.DragCard(queen, At(king) + new Vector2(0, -40));

        Assert.Equal([Id("d", 13), Id("c", 12)], f.Column(0).CardsArray.Select(c => c.CardNumber));
        // World Y falls down the column, so its second card lies one VerticalSpace below the
        // column's own position.
        Assert.Equal(f.Column(0).Position.Y - f.Column(0).VerticalSpace, queen.Owner.WorldPosition.Y, 3);
        // Taking the queen away must turn the king of clubs beneath it face up (status 1) with no
        // further input.
        var uncovered = f.Column(4).GetTopCard()!;
        Assert.Equal((Id("c", 13), 1), (uncovered.CardNumber, uncovered.CardStatus));
        Assert.Equal("Sprites/cards/club13", uncovered.BackgroundImage.ShownSprite!.Path);
        Assert.Equal(("1", "0"), (f.Table.StepsLabel.Text, f.Table.ScoreLabel.Text));
        Assert.Equal("rotate", f.Table.Audio.LastPlayed!.Name);
        Assert.True(f.Table.UndoButton.Interactable);
    }

    [Fact]
    public void A_run_follows_the_pointer_drawn_on_top_and_returns_in_order_when_nothing_takes_it()
    {
        var f = Create();
        int[] run = [Id("s", 10), Id("h", 9), Id("c", 8)];
        f.Arrange((f.Column(2), [Id("d", 2), .. run], 1));
        var ten = f.CardOf(run[0]);
        var home = f.Column(2).CardsArray.Select(c => c.Owner.WorldPosition).ToArray();
        // The ten shows only a strip above the nine: grab it there.
        var start = At(ten) + new Vector2(0, 60);

        f.Driver.PointerDown(start);
        f.Driver.Step();
        for (var i = 1; i <= 6; i++)
        {
            f.Driver.PointerMove(start + new Vector2(0, -25 * i));
            f.Driver.Step();
        }
        // The first drag step only records the pointer; the card then follows without jumping.
        var moved = ten.Owner.WorldPosition;
        // The pointer goes down 6 x 25 = 150; less the first 25, which is only recorded, the ten
        // has moved about 125, past the 100 asked for. home[1] is the ten's place, as the
        // face-down two is home[0].
        Assert.True(moved.Y < home[1].Y - 100);
        var siblings = ten.Owner.Parent!.Children;
        // Later siblings are drawn above earlier ones, so the run must be the last three, in its
        // own order, for the nine to cover the ten and the eight the nine.
        Assert.Equal(run.Select(f.CardOf).Select(c => c.Owner), siblings.TakeLast(3));
        Assert.Equal(moved.Y - f.Column(2).VerticalSpace, f.CardOf(run[1]).Owner.WorldPosition.Y, 3);

        f.Driver.PointerUp(start + new Vector2(0, -150));
        f.Driver.Step();
        Assert.Equal(home, f.Column(2).CardsArray.Select(c => c.Owner.WorldPosition));
        // Positions alone would not show a wrong overlap after the return, so the sibling indexes
        // must also rise from the bottom card to the top one.
        var order = f.Column(2).CardsArray.Select(c => c.Owner.SiblingIndex).ToArray();
        Assert.Equal(order.Order(), order);
        Assert.Equal("cancel", f.Table.Audio.LastPlayed!.Name);
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }

    [Fact]
    public void Face_down_cards_stock_cards_and_the_second_waste_card_do_not_drag()
    {
        var f = Create();
        f.Arrange((f.Column(1), [Id("s", 4), Id("h", 3)], 1), (f.Waste, [Id("c", 5), Id("c", 6)], 0));
        var faceDown = f.CardOf(Id("s", 4));
        var under = f.CardOf(Id("c", 5));
        var stockTop = f.Stock.GetTopCard()!;
        var before = f.Snapshot();
        foreach (var card in new[] { faceDown, under, stockTop })
        {
            // Grab the card by a corner that the card above it leaves uncovered.
            var grab = At(card) + new Vector2(-45, 70);
            f.Driver.Drag(grab, grab + new Vector2(0, -200));
        }
        // One comparison covers the three drags: no card moved, and dragging on the stock drew
        // nothing either.
        Assert.Equal(before, f.Snapshot());
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }

    [Fact]
    public void Stars_follow_a_dragged_card_only_from_a_tenth_of_a_second_after_pick_up()
    {
        var f = Ordered();
        var queen = f.Column(4).GetTopCard()!;
        var start = At(queen);
        f.Driver.PointerDown(start);
        f.Driver.Step();
        f.Driver.PointerMove(start + new Vector2(0, 20));
        f.Driver.Step();
        Assert.False(f.Table.Stars.IsPlaying);
        f.Driver.PointerMove(start + new Vector2(0, 40));
        // The frames so far are shorter than the delay of a tenth of a second; this step of 0.12 s
        // passes it while the card is still held.
        f.Driver.Step(0.12f);
        Assert.True(f.Table.Stars.IsPlaying);
        Assert.Same(queen.Owner, f.Table.Stars.Owner.Parent);
        // The stars hang from the dragged card as its child, 20 below its centre, and so move
        // along with it.
        Assert.Equal(queen.Owner.WorldPosition.Y - 20, f.Table.Stars.Owner.WorldPosition.Y, 3);
        f.Driver.PointerUp(start + new Vector2(0, 40));
        f.Driver.Step();
        Assert.False(f.Table.Stars.IsPlaying);
    }

    [Fact]
    public void A_drag_that_ends_within_a_tenth_of_a_second_shows_no_stars()
    {
        var f = Ordered();
        var start = At(f.Column(4).GetTopCard()!);
        f.Driver.PointerDown(start);
        f.Driver.PointerMove(start + new Vector2(0, 30));
        f.Driver.Step();
        f.Driver.PointerUp(start + new Vector2(0, 30));
        // Steps well past the delay after the release, so a start still pending from the pick-up
        // would show. PlayCount is checked because it would also reveal stars that began and
        // stopped again.
        f.Driver.Step(0.3f);
        Assert.Equal(0, f.Table.Stars.PlayCount);
    }

    /// <summary>
    /// The cases put the end of the double-tap window between 0.45 and 0.7 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.45f, true)]
    [InlineData(0.7f, false)]
    public void Two_taps_on_one_card_within_the_window_ask_for_its_hint_once(float apart, bool requested)
    {
        var f = Ordered();
        var king = f.Column(0).GetTopCard()!;
        f.Driver.Click(At(king));
        // The wait is one frame short of the wanted gap, leaving that frame to the click: for 0.3
        // the step is 0.3 less FrameSeconds.
        f.Driver.Step(apart - HeadlessDriverFrame);
        f.Driver.Click(At(king));
        // A full second lets a late or repeated request arrive before the count, which must be
        // exactly 1 or 0.
        f.Driver.Step(1f);
        Assert.Equal(requested ? 1 : 0, f.Table.HintManager.HintRequestCount);
        if (requested) Assert.Same(king, f.Table.HintManager.LastHintRequestCard);
    }

    private const float HeadlessDriverFrame = global::Klondike.Platform.HeadlessDriver.FrameSeconds;

    [Fact]
    public void One_tap_on_each_of_two_cards_asks_for_nothing()
    {
        var f = Ordered();
        f.Driver.Click(At(f.Column(0).GetTopCard()!));
        // The second tap follows with no wait, well inside the window, so only the change of card
        // can keep the hint from being asked.
        f.Driver.Click(At(f.Column(1).GetTopCard()!));
        f.Driver.Step(1f);
        Assert.Equal(0, f.Table.HintManager.HintRequestCount);
    }

    [Fact]
    public void In_draw_one_a_tap_on_the_stock_draws_that_card_and_a_second_tap_asks_its_hint()
    {
        var f = Ordered();
        var top = f.Stock.GetTopCard()!;
        f.Driver.Click(At(top));
        Assert.Same(top, f.Waste.GetTopCard());
        // At finds the card at its new place on the waste. The tap that drew it counts as the
        // first of the pair, so this one completes the double tap.
        f.Driver.Click(At(top));
        f.Driver.Step();
        Assert.Equal(1, f.Table.HintManager.HintRequestCount);
        Assert.Same(top, f.Table.HintManager.LastHintRequestCard);
    }

    [Fact]
    public void While_auto_complete_runs_no_drag_starts_and_stock_cards_ignore_taps_but_the_empty_stock_still_acts()
    {
        var f = Ordered();
        // The flag is set by hand, so input is tested against it without a real auto-complete run
        // moving cards.
        f.Table.AutoComplete.IsAutoCompleteActive = true;
        var before = f.Snapshot();
        f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!));
        f.Driver.Click(At(f.Stock.GetTopCard()!));
        Assert.Equal(before, f.Snapshot());
        Assert.Equal(0, f.Table.GameManager.StepCount);
        f.Driver.Step(1f);
        Assert.Equal(0, f.Table.HintManager.HintRequestCount);

        // Spades 1 and 2 are numbers 0 and 1, so the range 2 to 51 puts the other 50 cards in
        // column 0 and the deck stays whole, with the stock empty.
        f.Arrange((f.Stock, [], 0), (f.Waste, [Id("s", 1), Id("s", 2)], 0), (f.Column(0), Enumerable.Range(2, 50).ToArray(), 49));
        f.Driver.Click(At(f.Stock));
        Assert.Equal(2, f.Stock.GetCardNums());
        // Checks two things at once: the turned-over waste counted as one step, and auto-complete
        // is still active, since otherwise the value is -1 and the test fails.
        Assert.Equal(1, f.Table.AutoComplete.IsAutoCompleteActive ? f.Table.GameManager.StepCount : -1);
    }
}
