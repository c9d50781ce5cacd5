/*
 * Checks that the game is stored during play and not only at a quit. One table plays a step, then
 * a second is started over the same preferences without the first having quit, and must continue
 * with the same cards, counters and history. Other tests follow LastGameKey through a new deal and
 * a win, and check that the stored text shrinks when steps are undone.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

/// <summary>The stored game follows play step by step, so a kill loses at most the step in flight.</summary>
public class SaveAsPlayedTests
{
    public static TheoryData<string> Steps => new() { "stock", "drag", "foundation", "undo", "hint flight" };

    [Theory]
    [MemberData(nameof(Steps))]
    public void After_each_kind_of_step_a_start_without_a_quit_continues_the_table_as_it_stands(string step)
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = false }, prefs);
        // A deal alone stores nothing; the key appears with the first step.
        Assert.False(prefs.HasKey("LastGameKey"));
        f.Driver.Click(At(f.Stock));
        // The stock case has no branch, because the click above is already its step. The other
        // cases add theirs on top of it.
        switch (step)
        {
            case "drag":
                f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!) + new Vector2(0, -40));
                break;
            case "foundation":
                while (f.Waste.GetTopCard()?.Number != 1) f.Driver.Click(At(f.Stock));
                f.DragCard(f.Waste.GetTopCard()!, At(f.Foundation(0)));
                Assert.Equal(1, f.Foundation(0).GetCardNums());
                break;
            case "undo":
                f.Driver.Click(At(f.Stock));
                f.Driver.KeyDown(Key.U);
                break;
            // The seven is face down and the ace of spades lies on it. Two clicks on the ace, a
            // tenth of a second apart, send it to the foundation.
            case "hint flight":
                f.Arrange((f.Column(3), [Id("h", 7), Id("s", 1)], 1));
                f.Driver.Click(At(f.CardOf(Id("s", 1))));
                f.Driver.Step(0.1f);
                f.Driver.Click(At(f.CardOf(Id("s", 1))));
                f.Driver.Step(0.5f);
                Assert.Equal(1, f.Foundation(0).GetCardNums());
                break;
        }
        // Gives a card still in flight time to land, so the snapshot shows a table at rest.
        f.Driver.Step(1.2f);
        var table = f.Snapshot();
        var (moves, score) = (f.Table.GameManager.StepCount, f.Table.GameManager.ScoreCount);
        // The count is compared as well as the cards, so a continued game must offer as many undos
        // as the one left behind.
        var undos = f.Table.UndoPerformer.StatesData.States.Count;

        // No quit: the process is gone, only what was stored along the way is left.
        var again = Create(new TableOptions { IsCountable = false }, prefs);
        Assert.True(again.Table.ContinueLayer.ActiveSelf);
        again.Driver.Click(At(again.Table.ContinueYesButton.Owner.Rect));
        again.Driver.Step(0.5f);
        Assert.Equal(table, again.Snapshot());
        Assert.Equal((moves, score), (again.Table.GameManager.StepCount, again.Table.GameManager.ScoreCount));
        Assert.Equal(undos, again.Table.UndoPerformer.StatesData.States.Count);
    }

    [Fact]
    public void A_new_deal_is_stored_with_its_first_move_and_a_won_game_not_at_all()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        f.Driver.Click(At(f.Stock));
        var stored = f.Table.UndoPerformer.StoredText();
        f.Driver.Click(At(f.Table.NewGameButton.Owner.Rect));
        f.Driver.Click(At(f.Table.RandomButton.Owner.Rect));
        f.Driver.Step(0.5f);
        // The game given up for the deal is counted lost and deleted with it.
        Assert.False(prefs.HasKey("LastGameKey"));
        // The first draw of the new deal brings the key back, and the text must differ from that
        // of the game given up.
        f.Driver.Click(At(f.Stock));
        Assert.True(prefs.HasKey("LastGameKey"));
        Assert.NotEqual(stored, f.Table.UndoPerformer.StoredText());
        // Called directly, so no game has to be played to its end; the call must delete the stored
        // game.
        f.Table.GameManager.HasWinGame();
        Assert.False(prefs.HasKey("LastGameKey"));
    }

    [Fact]
    public void Each_save_starts_from_a_clean_buffer_so_a_shorter_game_leaves_nothing_of_a_longer_one()
    {
        var prefs = ClosedTutorial();
        var f = Create(new TableOptions { IsCountable = false }, prefs);
        for (var i = 0; i < 12; i++) f.Driver.Click(At(f.Stock));
        var longer = f.Table.UndoPerformer.StoredText().Length;
        // Each click added one snapshot and each undo takes one off, so 12 - 10 = 2 remain. The
        // stored text adds the current table, which makes the 3 counted below.
        for (var i = 0; i < 10; i++) f.Table.UndoPerformer.Undo();
        var text = f.Table.UndoPerformer.StoredText();
        Assert.True(text.Length < longer);
        // Parsing is a check in itself: characters left over after the closing brace would make
        // Parse throw.
        var root = JsonNode.Parse(text)!.AsObject();
        Assert.Equal(3, root["States"]!.AsArray().Count);
        Assert.True(f.Table.UndoPerformer.IsHasGame());
    }
}
