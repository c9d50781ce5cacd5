/*
 * Saves a game through one table and reads it back through another. A test plays on a fixture
 * built over in-memory preferences, then Quit or SaveGame writes the record as JSON text under
 * LastGameKey. A second fixture created on the same preferences stands for the next run of the
 * program, and RestartAndContinue answers its dialog. The preferences are the state the two runs
 * share, so they must carry the closed tutorial flag before the second fixture is created, or no
 * dialog opens. Other tests skip the dialog and check the text itself through RecordJson.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.History;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

public class SavedGameTests
{
    /// <summary>
    /// FirstPlay set to 1 marks the tutorial as closed. Without it the stored game is not offered,
    /// and RestartAndContinue would fail at its first assertion.
    /// </summary>
    private static MemoryPreferences ClosedTutorial()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        return prefs;
    }

    /// <summary>A new run of the program on the same preferences; the continue dialog answered yes.</summary>
    private static TableFixture RestartAndContinue(MemoryPreferences prefs, TableOptions? options = null)
    {
        // The seed is fixed at 99, so a test that played on another seed can match its old table
        // only through the stored record, not by dealing the same cards again.
        var next = Create(options ?? new TableOptions(), prefs, seed: 99);
        Assert.True(next.Table.ContinueLayer.ActiveSelf);
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        // The click alone does not finish the change of layers: half a second has to pass before
        // the dialog is gone and the cards are shown.
        next.Driver.Step(0.5f);
        Assert.False(next.Table.ContinueLayer.ActiveSelf);
        Assert.True(next.Table.CardLayer.ActiveSelf);
        return next;
    }

    [Fact]
    public void A_quit_and_continue_brings_back_the_table_the_counters_the_deal_order_and_the_history()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = false }, prefs, seed: 21);
        var dealt = f.Snapshot();
        for (var i = 0; i < 3; i++) f.Driver.Click(At(f.Stock));
        // Lets the timer run on after the clicks, so that the time compared after the restart is
        // more than a starting zero.
        f.Driver.Step(4f);
        var table = f.Snapshot();
        // A copy, taken before the quit, so the comparison does not depend on what the first table
        // does with its array later.
        var order = f.Logic.CardNumberArray.ToArray();
        var (time, steps) = (f.Table.GameManager.TimeCount, f.Table.GameManager.StepCount);
        f.Scene.Quit();
        Assert.True(prefs.HasKey("LastGameKey"));

        var next = RestartAndContinue(prefs, new TableOptions { IsCountable = false });
        Assert.Equal(table, next.Snapshot());
        Assert.Equal(order, next.Logic.CardNumberArray);
        Assert.Equal((time, steps), (next.Table.GameManager.TimeCount, next.Table.GameManager.StepCount));
        Assert.False(next.Table.GameManager.IsTimerRunning);
        // Three clicks leave three states to undo. The stored text holds four snapshots, because
        // the newest one is the table itself, and continuing does not leave that one in the undo
        // history.
        Assert.Equal(3, next.Table.UndoPerformer.StatesData.States.Count);
        for (var i = 0; i < 3; i++) next.Table.UndoPerformer.Undo();
        Assert.Equal(dealt, next.Snapshot());

        // A replay after continuing deals the continued game again.
        next.Logic.Shuffle(true);
        // The second run was created with seed 99, so this deal can only come from the order
        // restored with the record.
        Assert.Equal(dealt, next.Snapshot());
    }

    /// <summary>
    /// Compares the record in memory with the one parsed from its text, field by field, then
    /// serializes the parsed one again. The last step also catches differences in how the text is
    /// written that equal field values would hide.
    /// </summary>
    [Fact]
    public void Every_field_survives_a_save_and_load_exactly()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = true, DefaultUndoCounts = 4 }, prefs, seed: 8);
        f.Driver.Click(At(f.Stock));
        f.Logic.CardsArray[5].Owner.LocalPosition = new Vector3(0.1f, 1f / 3f, 123456.78f);
        f.Table.UndoPerformer.Undo();
        f.Table.UndoPerformer.WriteUndoState();
        f.Table.UndoPerformer.SaveGame(125, 40, 70);
        var saved = f.Table.UndoPerformer.StatesData;
        var text = prefs.GetString("LastGameKey");

        // The second table is created with the opposite IsCountable and is not started, so the
        // values compared below have to come from the text and not from its options.
        var next = Create(new TableOptions { IsCountable = false }, prefs, seed: 3, start: false);
        // RecordType is taken from the second table because card and pile references in the text
        // must resolve to that table's own objects.
        Assert.True(RecordJson.TryDeserialize(text, next.Table.UndoPerformer.RecordType, out var read, out var why), why);
        Assert.Equal((saved.IsCountable, saved.AvailableUndoCounts, saved.Score, saved.Steps, saved.Time), (read!.IsCountable, read.AvailableUndoCounts, read.Score, read.Steps, read.Time));
        Assert.Equal(saved.CardsNums, read.CardsNums);
        Assert.Equal(saved.States.Count, read.States.Count);
        for (var s = 0; s < saved.States.Count; s++)
        {
            for (var d = 0; d < 13; d++)
            {
                var a = saved.States[s].DecksRecord[d];
                var b = read.States[s].DecksRecord[d];
                // The two tables hold different card objects, so a card is compared by its place
                // in its own table's CardsArray. Comparing the references would fail even for a
                // perfect load.
                Assert.Equal(a.Cards.Select(c => Array.IndexOf(f.Logic.CardsArray, c)), b.Cards.Select(c => Array.IndexOf(next.Logic.CardsArray, c)));
                for (var j = 0; j < a.CardsRecord.Count; j++)
                {
                    var x = a.CardsRecord[j];
                    var y = b.CardsRecord[j];
                    Assert.Equal((x.CardType, x.CardNumber, x.Number, x.CardStatus, x.CardColor, x.IsDraggable, x.IndexZ, x.SiblingIndex, x.Position),
                        (y.CardType, y.CardNumber, y.Number, y.CardStatus, y.CardColor, y.IsDraggable, y.IndexZ, y.SiblingIndex, y.Position));
                    Assert.Equal(PileIndex(f.Logic, x.Deck), PileIndex(next.Logic, y.Deck));
                }
            }
        }
        Assert.Equal(text, RecordJson.Serialize(read, next.Table.UndoPerformer.RecordType));
    }

    /// <summary>
    /// Gives a pile's place among the 13, so that piles of two tables can be compared. Single
    /// throws unless exactly one pile matches, so a reference that leads to no pile fails the test
    /// instead of comparing equal.
    /// </summary>
    private static int PileIndex(CardLogic logic, Deck? deck) => Enumerable.Range(0, 13).Single(i => logic.PileAt(i) == deck);

    /// <summary>
    /// Pins the stored format literally: a renamed or reordered property, added spacing or another
    /// way of writing numbers changes the text and fails here, even if saving and loading still
    /// agree with each other.
    /// </summary>
    [Fact]
    public void The_record_is_compact_json_in_declaration_order_with_card_and_pile_references()
    {
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray() });
        var king = f.Column(0).GetTopCard()!;
        var record = new UndoData { IsCountable = true, AvailableUndoCounts = 3, Score = 70, Steps = 40, Time = 125, CardsNums = [.. OrderedDeal] };
        var pile = new DeckRecord([king]);
        // The record was filled from the live card, whose position depends on the layout; known
        // values replace it so that the expected text can spell them out.
        pile.CardsRecord[0].Position = new Vector3(0.1f, -2.5f, 0);
        record.States.Add(new UndoStates { DecksRecord = [new DeckRecord(), pile] });

        var text = RecordJson.Serialize(record, f.Table.UndoPerformer.RecordType);
        // Card 51 is the king of diamonds: 51 = 3 × 13 + 12, which gives CardType 3 and Number 13.
        // Column 0 is written as deck 4. IndexZ and SiblingIndex are read from the card, as they
        // depend on how the table was laid out.
        var expected =
            "{\"IsCountable\":true,\"AvailableUndoCounts\":3,\"Score\":70,\"Steps\":40,\"Time\":125," +
            "\"States\":[{\"DecksRecord\":[{\"Cards\":[],\"CardsRecord\":[]}," +
            "{\"Cards\":[{\"card\":51}],\"CardsRecord\":[{\"CardType\":3,\"CardNumber\":51,\"Number\":13,\"CardStatus\":1," +
            "\"CardColor\":1,\"IsDraggable\":true,\"IndexZ\":" + king.IndexZ + ",\"SiblingIndex\":" + king.Owner.SiblingIndex +
            ",\"Deck\":{\"deck\":4},\"Position\":{\"x\":0.1,\"y\":-2.5,\"z\":0}}]}]}]," +
            "\"CardsNums\":[" + string.Join(",", OrderedDeal) + "]}";
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// Each row gives the option, the closed tutorial, the stored game and the expected offer. Only
    /// the row with all three conditions met expects the dialog.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, false)]
    public void The_continue_dialog_shows_only_with_the_option_the_closed_tutorial_and_a_stored_game(bool option, bool firstPlay, bool stored, bool offered)
    {
        var prefs = new MemoryPreferences();
        if (firstPlay) prefs.SetInt("FirstPlay", 1);
        if (stored)
        {
            // The game is made on preferences of its own and only its text is copied over, so
            // FirstPlay stays unset in the rows that want it unset.
            var first = Create(new TableOptions(), ClosedTutorial());
            first.Scene.Quit();
            prefs.SetString("LastGameKey", ((MemoryPreferences)first.Scene.Preferences).GetString("LastGameKey"));
        }
        var f = Create(new TableOptions { UseLoadLastGameOption = option }, prefs);
        Assert.Equal(offered, f.Table.ContinueLayer.ActiveSelf);
        Assert.Equal(!offered, f.Table.CardLayer.ActiveSelf);
        // Nothing is dealt while the dialog waits for an answer, so the stock is empty. Otherwise
        // 52 cards less the 28 in the columns leave 24.
        Assert.Equal(offered ? 0 : 24, f.Stock.GetCardNums());
        if (offered) Assert.Equal("Appear", f.Table.ContinueLayer.GetComponent<Animator>()!.LastTrigger);
    }

    [Fact]
    public void Continuing_a_game_of_125_seconds_40_moves_and_70_points()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs);
        f.Driver.Click(At(f.Stock));
        f.Table.UndoPerformer.WriteUndoState();
        // The arguments are time, steps and score. All three differ, so a mix-up would show in the
        // labels: 125 seconds reads 02:05.
        f.Table.UndoPerformer.SaveGame(125, 40, 70);

        var next = RestartAndContinue(prefs);
        Assert.Equal(("02:05", "40", "70"), (next.Table.TimeLabel.Text, next.Table.StepsLabel.Text, next.Table.ScoreLabel.Text));
        // The timer stands still after continuing, however long the player waits. The first move
        // starts it, and just over one second later the label reads 02:06.
        next.Driver.Step(2f);
        Assert.Equal("02:05", next.Table.TimeLabel.Text);
        next.Driver.Click(At(next.Stock));
        Assert.Equal("41", next.Table.StepsLabel.Text);
        next.Driver.Step(1.01f);
        Assert.Equal("02:06", next.Table.TimeLabel.Text);
    }

    [Fact]
    public void No_leaves_the_stored_game_in_place_and_deals_anew()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs);
        f.Scene.Quit();
        var stored = prefs.GetString("LastGameKey");
        var next = Create(new TableOptions(), prefs, seed: 4);
        next.Driver.Click(At(next.Table.ContinueNoButton.Owner.Rect));
        next.Driver.Step(0.5f);
        Assert.True(next.Table.CardLayer.ActiveSelf);
        Assert.Equal(24, next.Stock.GetCardNums());
        // Dealing anew does not write to the store by itself, so the declined game's text is still
        // there unchanged.
        Assert.Equal(stored, prefs.GetString("LastGameKey"));
    }

    /// <summary>
    /// Quitting without a move still stores a game. Its single snapshot is the table itself, which
    /// leaves the undo history empty and the button disabled.
    /// </summary>
    [Fact]
    public void A_game_saved_right_after_the_deal_continues_with_nothing_to_undo()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions(), prefs);
        var dealt = f.Snapshot();
        f.Scene.Quit();
        var next = RestartAndContinue(prefs);
        Assert.Equal(dealt, next.Snapshot());
        Assert.False(next.Table.UndoButton.Interactable);
    }

    /// <summary>
    /// Two draws and one undo spend the only unit but leave one move in the history. That is why
    /// the button stays pressable, pulsing in place of a count.
    /// </summary>
    [Fact]
    public void A_game_saved_with_no_undo_units_left_continues_with_the_pulse_and_the_button_pressable()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = true, DefaultUndoCounts = 1 }, prefs);
        f.Driver.Click(At(f.Stock));
        f.Driver.Click(At(f.Stock));
        f.Table.UndoPerformer.Undo();
        f.Scene.Quit();
        var next = RestartAndContinue(prefs, new TableOptions { IsCountable = false });
        // The new run's options turn the allowance off, but the stored record's IsCountable and
        // its zero units take precedence.
        Assert.True(next.Table.UndoPerformer.IsCountable);
        Assert.Equal(0, next.Table.UndoPerformer.AvailableUndoCounts);
        Assert.True(next.Table.UndoButton.Interactable);
        Assert.False(next.Table.UndoCountLabel.Enabled);
        Assert.True(next.Table.UndoButton.Owner.GetComponent<Animator>()!.GetBool("IsAnimate"));
    }
}
