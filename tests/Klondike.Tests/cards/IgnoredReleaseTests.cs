using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

/// <summary>
/// A release that play must ignore makes no move, even over a pile that would take the card: each case holds
/// the queen of hearts over the black king of column 0 (which takes her on a plain release) when its drag is
/// cancelled or may no longer end in a drop.
/// </summary>
public class IgnoredReleaseTests
{
    /// <summary>
    /// Three foundations nearly built, the queen of hearts on the king of clubs in column 1, the king of spades
    /// alone in column 0, the ace of diamonds in the waste, the rest in the stock. Moving the queen onto the king
    /// of spades is no progress (a king of her other colour lies under her either way), so auto-complete never
    /// makes that move by itself.
    /// </summary>
    private static TableFixture QueenOverKing()
    {
        var f = Create(new TableOptions { IsCountable = false });
        f.Arrange(
            (f.Foundation(0), Enumerable.Range(1, 12).Select(r => Id("s", r)).ToArray(), 0),
            (f.Foundation(1), Enumerable.Range(1, 10).Select(r => Id("h", r)).ToArray(), 0),
            (f.Foundation(2), Enumerable.Range(1, 12).Select(r => Id("c", r)).ToArray(), 0),
            (f.Column(0), [Id("s", 13)], 0),
            (f.Column(1), [Id("c", 13), Id("h", 12)], 0),
            (f.Waste, [Id("d", 1)], 0));
        return f;
    }

    private static Card Queen(TableFixture f) => f.CardOf(Id("h", 12));

    private static Vector2 OverKing(TableFixture f) => At(f.CardOf(Id("s", 13))) + new Vector2(0, -40);

    /// <summary>Presses on the card and drags it, a frame a move, until it hangs over the point; the press is held.</summary>
    private static void Hold(TableFixture f, Card card, Vector2 over)
    {
        var from = At(card);
        f.Driver.PointerDown(from);
        f.Driver.Step();
        for (var i = 1; i <= 6; i++)
        {
            f.Driver.PointerMove(Vector2.Lerp(from, over, i / 6f));
            f.Driver.Step();
        }
    }

    private static void Release(TableFixture f, Vector2 at)
    {
        f.Driver.PointerMove(at);
        f.Driver.Step();
        f.Driver.PointerUp(at);
        f.Driver.Step();
    }

    private static string Piles(TableFixture f) => string.Join(" | ", f.Logic.AllDeckArray.Select(d => string.Join(",", d.CardsArray.Select(c => c.CardNumber))));

    [Fact]
    public void A_plain_release_over_the_king_moves_the_queen_onto_it()
    {
        var f = QueenOverKing();
        Hold(f, Queen(f), OverKing(f));
        Release(f, OverKing(f));
        Assert.Same(f.Column(0), Queen(f).Deck);
        Assert.Equal(1, f.Table.GameManager.StepCount);
    }

    public static TheoryData<string> Cancellations => new() { "undo key", "deal from the new-game dialog" };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void A_drag_cancelled_by_a_change_of_the_table_drops_nothing_when_released_over_a_pile_that_takes_it(string how)
    {
        var f = QueenOverKing();
        var before = f.Snapshot();
        f.Driver.Click(At(f.Stock));
        var queen = Queen(f);
        var home = queen.Owner.WorldPosition;
        Hold(f, queen, OverKing(f));
        Assert.NotEqual(home, queen.Owner.WorldPosition);

        switch (how)
        {
            case "undo key":
                f.Driver.KeyDown(Key.U);
                // The undo took back the stock click, and only that.
                Assert.Equal(before, f.Snapshot());
                break;
            case "deal from the new-game dialog":
                f.Table.NewGameButton.Press();
                f.Driver.Step(0.5f);
                f.Table.RandomButton.Press();
                f.Driver.Step(0.5f);
                Assert.Equal(24, f.Stock.GetCardNums());
                // The game left is counted as given up and is no stored game; the new deal is stored with its first move.
                Assert.False(f.Prefs.HasKey("LastGameKey"));
                break;
        }
        var cancelled = f.Snapshot();
        var steps = f.Table.GameManager.StepCount;
        var history = f.Table.UndoPerformer.StatesData.States.Count;

        Release(f, OverKing(f));
        f.Driver.Step(0.5f);
        Assert.Equal(cancelled, f.Snapshot());
        Assert.Equal((steps, history), (f.Table.GameManager.StepCount, f.Table.UndoPerformer.StatesData.States.Count));
        if (how == "undo key") Assert.Equal(home, queen.Owner.WorldPosition);
        else Assert.False(f.Prefs.HasKey("LastGameKey"));
    }

    [Fact]
    public void A_drag_cancelled_by_a_move_of_the_demo_drops_nothing_when_released_over_a_pile_that_takes_it()
    {
        var f = QueenOverKing();
        var queen = Queen(f);
        var home = queen.Owner.WorldPosition;
        Hold(f, queen, OverKing(f));
        f.Driver.KeyDown(Key.D);
        // The demo's line starts with the ace of diamonds going home; its landing cancels the drag.
        // The demo solves on a worker in real time, which a loaded machine may stretch past the frames' own seconds.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; f.Table.GameManager.StepCount == 0 && (frame < 36000 || wall.Elapsed < TimeSpan.FromMinutes(1)); frame++) f.Driver.Step();
        Assert.Equal([Id("d", 1)], f.Foundation(3).CardsArray.Select(c => c.CardNumber));
        Assert.Equal(home, queen.Owner.WorldPosition);

        Release(f, OverKing(f));
        Assert.Same(f.Column(1), queen.Deck);
        Assert.Equal([Id("s", 13)], f.Column(0).CardsArray.Select(c => c.CardNumber));
        Assert.Equal(home, queen.Owner.WorldPosition);
    }

    [Fact]
    public void A_card_that_stopped_being_draggable_mid_drag_goes_back_when_released_over_a_pile_that_takes_it()
    {
        var f = QueenOverKing();
        var queen = Queen(f);
        var home = queen.Owner.WorldPosition;
        var piles = Piles(f);
        Hold(f, queen, OverKing(f));
        queen.IsDraggable = false;
        Release(f, OverKing(f));
        Assert.Equal(piles, Piles(f));
        Assert.Equal(home, queen.Owner.WorldPosition);
        Assert.Equal(0, f.Table.GameManager.StepCount);
        Assert.Empty(f.Table.UndoPerformer.StatesData.States);
    }

    [Fact]
    public void A_release_while_auto_complete_plays_is_ignored_and_auto_complete_plays_on()
    {
        var f = QueenOverKing();
        var queen = Queen(f);
        var home = queen.Owner.WorldPosition;
        Hold(f, queen, OverKing(f));
        f.Driver.KeyDown(Key.A);
        Assert.True(f.Table.AutoComplete.IsAutoCompleteActive);
        f.Driver.Step(0.05f);
        Assert.True(f.Table.HintManager.IsHintProcess);

        // Released in the middle of the first flight, over the king that would take the queen.
        Release(f, OverKing(f));
        Assert.Same(f.Column(1), queen.Deck);
        Assert.Equal(home, queen.Owner.WorldPosition);
        Assert.True(f.Table.HintManager.IsHintProcess);

        // Auto-complete plays its two progress moves to the end: the ace of diamonds and the king of spades go home.
        f.Driver.Step(2f);
        Assert.False(f.Table.AutoComplete.IsAutoCompleteActive);
        Assert.Equal((2, 2), (f.Table.AutoComplete.MovesPlayed, f.Table.GameManager.StepCount));
        Assert.Equal((13, 1), (f.Foundation(0).GetCardNums(), f.Foundation(3).GetCardNums()));
        Assert.Equal([Id("c", 13), Id("h", 12)], f.Column(1).CardsArray.Select(c => c.CardNumber));
        Assert.Equal(0, f.Column(0).GetCardNums());
        LayoutAssert.LaidOut(f, f.Column(1));
    }
}
