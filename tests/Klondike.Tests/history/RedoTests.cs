/*
 * Checks that redo reverses undo. The tests play steps on a fixed deal, undo some of them with the
 * button and redo them with the key, comparing snapshots of the table taken along the way.
 * UndoPerformer holds the history and says through CanRedo whether an undone step is waiting; a
 * new step or deal must clear it. The driver is stepped after the presses so that the table is
 * compared at rest.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>Redo: an undone step comes back exactly, until the next step of play or a new deal.</summary>
public class RedoTests
{
    /// <summary>
    /// The seeded deal is the same on every run, so the hints, and the moves Play takes from them,
    /// repeat.
    /// </summary>
    private static TableFixture Table(DeckRule rule = DeckRule.ONE_RULE, bool countable = true)
        => Create(new TableOptions { PresetDeal = SeededDeal(12), Rule = rule, IsCountable = countable });

    /// <summary>Plays the first moves the hints offer, stock clicks between.</summary>
    private static void Play(TableFixture f, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            // Read again at each step, because the last move may have changed the hints. With 6
            // steps a hint is tried at 0, 2 and 4; the odd steps, and an even one without a hint,
            // click the stock.
            var hint = f.Table.HintManager.Hints.FirstOrDefault();
            if (hint != null && i % 2 == 0) Assert.True(f.Logic.TryMove(hint.HintCard!, hint.DestinationPile!));
            else f.Logic.OnClickPack();
            f.Driver.Step(0.5f);
        }
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE, 6, 1)]
    [InlineData(DeckRule.ONE_RULE, 6, 4)]
    [InlineData(DeckRule.THREE_RULE, 12, 3)]
    [InlineData(DeckRule.THREE_RULE, 30, 5)]
    public void Undos_then_as_many_redos_bring_the_table_back_exactly_and_count_as_undos_do(DeckRule rule, int steps, int undos)
    {
        var f = Table(rule);
        Play(f, steps);
        var played = f.Snapshot();
        var needsTurnOver = f.Logic.IsNeedResetPack;
        var history = f.Table.UndoPerformer.StatesData.States.Count;
        var moves = f.Table.GameManager.StepCount;
        var score = f.Table.GameManager.ScoreCount;
        for (var i = 0; i < undos; i++) f.Table.UndoButton.Press();
        f.Driver.Step(0.5f);
        // Read after the undos, because the claim is only that the redos leave it alone.
        var allowance = f.Table.UndoPerformer.AvailableUndoCounts;
        // Without this, undos that changed nothing would let the match after the redos pass.
        Assert.NotEqual(played, f.Snapshot());
        Assert.True(f.Table.UndoPerformer.CanRedo);

        for (var i = 0; i < undos; i++) f.Driver.KeyDown(Key.Redo);
        f.Driver.Step(0.5f);
        Assert.Equal(played, f.Snapshot());
        Assert.Equal(needsTurnOver, f.Logic.IsNeedResetPack);
        // An undo takes a snapshot off the history and a redo puts one back, so equal numbers of
        // both restore the count. The move counter only grows: 4 undos and 4 redos add 8.
        Assert.Equal(history, f.Table.UndoPerformer.StatesData.States.Count);
        Assert.False(f.Table.UndoPerformer.CanRedo);
        // Each undo and each redo counts on the move counter; the score and the undo allowance stay.
        Assert.Equal(moves + 2 * undos, f.Table.GameManager.StepCount);
        Assert.Equal(score, f.Table.GameManager.ScoreCount);
        Assert.Equal(allowance, f.Table.UndoPerformer.AvailableUndoCounts);
    }

    public static TheoryData<string> Clearings => new() { "a move", "a stock click", "a new deal", "the same deal again" };

    [Theory]
    [MemberData(nameof(Clearings))]
    public void What_was_undone_cannot_be_redone_after_a_step_of_play_or_a_deal(string what)
    {
        // The ace of spades alone in the first column: a move to make whatever was undone.
        var f = Create(new TableOptions { PresetDeal = [51, .. Enumerable.Range(1, 50), 0] });
        // Two draws and one undo leave one step to redo, which the chosen action must then clear.
        f.Logic.OnClickPack();
        f.Logic.OnClickPack();
        f.Table.UndoButton.Press();
        f.Driver.Step(0.5f);
        Assert.True(f.Table.UndoPerformer.CanRedo);
        switch (what)
        {
            case "a move":
                // Asserted because a rejected move would not be a step of play, and the test would
                // then check nothing.
                Assert.True(f.Logic.TryMove(f.CardOf(0), f.Logic.AceDeckArray[0]));
                break;
            case "a stock click": f.Logic.OnClickPack(); break;
            case "a new deal": f.Table.GameManager.OnClickModalRandom(); break;
            case "the same deal again": f.Table.GameManager.OnClickModalReplay(); break;
        }
        f.Driver.Step(1f);
        Assert.False(f.Table.UndoPerformer.CanRedo, what);
        // CanRedo being false is not enough: pressing the key must leave the table as it is, too.
        var table = f.Snapshot();
        f.Driver.KeyDown(Key.Redo);
        Assert.Equal(table, f.Snapshot());
    }

    [Fact]
    public void A_redo_can_itself_be_undone_to_the_same_table()
    {
        var f = Table(countable: false);
        Play(f, 5);
        f.Table.UndoButton.Press();
        f.Driver.Step(0.5f);
        var undone = f.Snapshot();
        // Redo and undo follow each other with no driver step between them, so the undo has to
        // work straight after the redo.
        f.Driver.KeyDown(Key.Redo);
        f.Table.UndoButton.Press();
        f.Driver.Step(0.5f);
        Assert.Equal(undone, f.Snapshot());
        Assert.True(f.Table.UndoPerformer.CanRedo);
    }
}
