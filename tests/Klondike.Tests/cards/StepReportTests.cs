/*
 * Checks which events the card logic raises for a step, and that refused moves raise none and
 * leave the table alone. Heard subscribes to StepStarting and StepCarriedOut when it is
 * constructed, so a test first brings the table into the state it needs, then creates Heard, then
 * acts and compares the recorded lines. Other tests call TryMove or FlyAndDrop directly, or drag
 * with the driver, and compare snapshots, step counts and undo states.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

/// <summary>
/// The table reports every step once, with what it was, and every move to a known pile enters through
/// <see cref="CardLogic.TryMove"/>: what the undo history, the hints, the session and the live line hear.
/// </summary>
public class StepReportTests
{
    /// <summary>Records what the table reports, in order: "before:Kind" for a step starting, "Kind" once it is carried out.</summary>
    private sealed class Heard
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// Steps made before this constructor runs are missing from Lines, so where it is created
        /// decides what a test sees.
        /// </summary>
        public Heard(CardLogic table)
        {
            table.StepStarting += s => Lines.Add("before:" + s.Kind);
            table.StepCarriedOut += s => Lines.Add(s.Kind.ToString());
        }
    }

    /// <summary>
    /// Moves and stock clicks report twice, before and after. Undo and deal report just the
    /// carried-out event, and a refused drop reports nothing.
    /// </summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        { "drag onto a column", ["before:Move", "Move"] },
        { "double-tap home", ["before:Move", "Move"] },
        { "stock click", ["before:StockClick", "StockClick"] },
        { "turn-over", ["before:TurnOver", "TurnOver"] },
        { "undo", ["Undo"] },
        { "deal", ["Deal"] },
        { "refused drop", [] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_step_is_reported_once_with_what_it_was(string step, string[] expected)
    {
        var f = Create();
        // One layout serves all cases: the seven of clubs fits on the eight of hearts but not on
        // the ace of clubs, and that ace can go home.
        f.Arrange((f.Column(0), [Id("s", 9), Id("h", 8)], 1), (f.Column(1), [Id("c", 7)], 0), (f.Column(2), [Id("c", 1)], 0),
            (f.Waste, [Id("h", 2)], 0));
        // Undo needs an earlier step to take back, and a turn-over needs an empty stock. Both are
        // prepared before Heard listens, so these clicks are not recorded.
        if (step == "undo") f.Logic.OnClickPack();
        if (step == "turn-over")
        {
            while (f.Stock.GetCardNums() > 0) f.Logic.OnClickPack();
        }
        var heard = new Heard(f.Logic);
        switch (step)
        {
            case "drag onto a column": f.DragCard(f.CardOf(Id("c", 7)), At(f.CardOf(Id("h", 8)))); break;
            case "double-tap home":
                var ace = f.CardOf(Id("c", 1));
                f.Driver.Click(At(ace));
                // The pause is short enough for the two clicks to count as a double-click; the
                // full second after them lets the card reach its foundation.
                f.Driver.Step(0.05f);
                f.Driver.Click(At(ace));
                f.Driver.Step(1f);
                break;
            case "stock click": f.Driver.Click(At(f.Stock)); break;
            case "turn-over": f.Driver.Click(At(f.Stock)); break;
            case "undo": f.Table.UndoPerformer.Undo(); break;
            case "deal": f.Table.GameManager.Deal(replay: false); break;
            case "refused drop": f.DragCard(f.CardOf(Id("c", 7)), At(f.CardOf(Id("c", 1)))); break;
        }
        f.Driver.Step();
        Assert.Equal(expected, heard.Lines);
    }

    /// <summary>
    /// Both tables share one prefs store: quitting the first leaves its game there for the second
    /// to offer.
    /// </summary>
    [Fact]
    public void Continuing_a_stored_game_is_reported_as_a_load_and_the_hints_describe_the_loaded_table()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = false }, prefs, seed: 21);
        for (var i = 0; i < 3; i++) f.Logic.OnClickPack();
        var hintsThen = f.Describe(f.Table.HintManager.Hints);
        f.Scene.Quit();

        // Another seed gives this table a deal of its own, so matching hints point to the stored
        // game. With start false, Heard is subscribed before the first driver step and would also
        // hear a deal made on the way to the continue question.
        var next = Create(new TableOptions(), prefs, seed: 99, start: false);
        var heard = new Heard(next.Logic);
        next.Driver.Step();
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        next.Driver.Step(0.5f);
        Assert.Equal(["Load"], heard.Lines);
        Assert.Equal(hintsThen, next.Describe(next.Table.HintManager.Hints));
    }

    /// <summary>
    /// The listeners take snapshots while the events are raised, which pins the order: StepStarting
    /// comes before any card has moved, StepCarriedOut when the table is already in its final
    /// state.
    /// </summary>
    [Fact]
    public void A_move_snapshots_the_table_before_it_and_its_listeners_see_the_table_after_it()
    {
        var f = Create();
        f.Arrange((f.Column(0), [Id("s", 9), Id("h", 8)], 1), (f.Column(1), [Id("c", 7)], 0));
        var before = f.Snapshot();
        string? seenBefore = null, seenAfter = null;
        f.Logic.StepStarting += _ => seenBefore = f.Snapshot();
        f.Logic.StepCarriedOut += _ => seenAfter = f.Snapshot();
        Assert.True(f.Logic.TryMove(f.CardOf(Id("c", 7)), f.Column(0)));
        Assert.Equal(before, seenBefore);
        // The snapshot taken now equals the listener's, so nothing on the table changes after the
        // event.
        Assert.Equal(f.Snapshot(), seenAfter);
        Assert.NotEqual(before, seenAfter);
        Assert.Single(f.Table.UndoPerformer.StatesData.States);
        Assert.Equal(1, f.Table.GameManager.StepCount);
    }

    public static TheoryData<string> Refusals => new() { "face-down card", "its own pile", "a pile that does not take it", "under the waste's top" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void TryMove_refuses_and_leaves_the_table_and_its_history_as_they_were(string why)
    {
        var f = Create();
        f.Arrange((f.Column(0), [Id("s", 9), Id("h", 8)], 1), (f.Column(1), [Id("c", 7)], 0), (f.Column(2), [Id("c", 8)], 0),
            (f.Waste, [Id("s", 7), Id("h", 2)], 0));
        var before = f.Snapshot();
        var heard = new Heard(f.Logic);
        // The last case takes the seven of spades, which would fit on the eight of hearts in
        // column 0; it is refused because the two of hearts lies on it in the waste.
        var (card, pile) = why switch
        {
            "face-down card" => (f.CardOf(Id("s", 9)), f.Foundation(0)),
            "its own pile" => (f.CardOf(Id("c", 7)), f.Column(1)),
            "a pile that does not take it" => (f.CardOf(Id("c", 7)), f.Foundation(1)),
            _ => (f.CardOf(Id("s", 7)), f.Column(0)),
        };
        Assert.False(f.Logic.TryMove(card, pile));
        Assert.Equal(before, f.Snapshot());
        Assert.Empty(heard.Lines);
        // A refusal must not store an undo state either, or the next undo would appear to do
        // nothing.
        Assert.Empty(f.Table.UndoPerformer.StatesData.States);
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }

    [Fact]
    public void A_drop_flight_lands_on_the_pile_its_move_names_even_where_another_pile_would_take_it_first()
    {
        // Two empty columns both take the king; the drop search would give it to the first one it finds, the
        // flight to the one its move names.
        var f = Create();
        f.Arrange((f.Column(0), [], 0), (f.Column(1), [], 0), (f.Column(3), [Id("s", 2), Id("h", 13)], 1));
        var king = f.CardOf(Id("h", 13));
        // The result says that the flight was accepted; the card lands while the driver steps, and
        // 0.5 seconds outlasts the flight of 0.2.
        Assert.True(f.Table.HintManager.FlyAndDrop(king, f.Column(1), 0.2f));
        f.Driver.Step(0.5f);
        Assert.Same(f.Column(1), king.Deck);
        Assert.Equal(0, f.Column(0).GetCardNums());
        Assert.Equal(1, f.Table.HintManager.DropsTaken);
    }

    /// <summary>
    /// Plays the refusal through the pointer: the seven of clubs is dropped on the ace of clubs,
    /// and the card must be back in its column when the snapshots are compared.
    /// </summary>
    [Fact]
    public void A_refused_drag_drop_from_a_column_plays_the_cancel_sound_and_counts_nothing()
    {
        var f = Create();
        f.Arrange((f.Column(0), [Id("s", 9), Id("h", 8)], 1), (f.Column(1), [Id("c", 7)], 0), (f.Column(2), [Id("c", 1)], 0));
        var before = f.Snapshot();
        f.DragCard(f.CardOf(Id("c", 7)), At(f.CardOf(Id("c", 1))));
        f.Driver.Step();
        Assert.Equal(before, f.Snapshot());
        Assert.Equal("cancel", f.Table.Audio.LastPlayed!.Name);
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }
}
