/*
 * Checks undo by comparing text snapshots of the table taken before and after moves. PlayScript
 * plays a fixed game on the ordered deal and returns the snapshot after each move, which the
 * walk-back test then meets again in reverse. Other tests cover draw-three, the limited undo
 * allowance with its button, label and reward offer, and the hint reward. The order of play
 * matters, because each undo takes back the newest move still in the history.
 */
using System.Numerics;
using Klondike.Ads;
using Klondike.Cards;
using Klondike.Composition;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.History;

public class UndoTests
{
    /// <summary>A short game on the ordered deal: draws, a column move, a foundation move, turn-overs.</summary>
    private static List<string> PlayScript(TableFixture f)
    {
        // The deal comes first, so seen[i] is the table after i moves and the list holds one
        // snapshot more than there were moves.
        var seen = new List<string> { f.Snapshot() };
        void Step(Action a)
        {
            a();
            seen.Add(f.Snapshot());
        }
        // Queen of clubs onto the king of diamonds.
        Step(() => f.DragCard(f.Column(4).GetTopCard()!, At(f.Column(0).GetTopCard()!) + new Vector2(0, -40)));
        // One card a click: 24 clicks empty the stock and bring its bottom card to the top of the
        // waste.
        for (var i = 0; i < 24; i++) Step(() => f.Driver.Click(At(f.Stock)));
        // The ace of spades lay at the bottom of the stock, so it is the last card drawn: play it home.
        var ace = f.Waste.GetTopCard()!;
        Assert.Equal(Id("s", 1), ace.CardNumber);
        Step(() => f.DragCard(ace, At(f.Foundation(0))));
        Assert.Same(f.Foundation(0), ace.Deck);
        // The stock is empty, so this click turns the waste back over instead of drawing. With the
        // ace played home, 23 of the 24 cards return.
        Step(() => f.Driver.Click(At(f.Stock)));
        Assert.Equal(23, f.Stock.GetCardNums());
        Step(() => f.Driver.Click(At(f.Stock)));
        return seen;
    }

    [Fact]
    public void Undo_walks_the_table_back_move_by_move_to_the_deal()
    {
        var f = Ordered();
        var seen = PlayScript(f);
        var gm = f.Table.GameManager;
        var moves = gm.StepCount;
        var score = gm.ScoreCount;
        Assert.Equal(10, score);

        // The last entry is the current table, so the first undo must give the one before it, at
        // Count - 2. The script makes 28 moves, which takes 28 undos to reach seen[0].
        for (var i = seen.Count - 2; i >= 0; i--)
        {
            Assert.True(f.Table.UndoButton.Interactable);
            f.Driver.Click(TableFixture.At(f.Table.UndoButton.Owner.Rect));
            Assert.Equal(seen[i], f.Snapshot());
        }
        // An undo counts as a step of its own and does not take back the step it undoes, so the
        // counter grows by one for each press. The 10 points for the ace stay as well.
        Assert.Equal(moves + seen.Count - 1, gm.StepCount);
        Assert.Equal(score, gm.ScoreCount);
        Assert.False(f.Table.UndoButton.Interactable);

        // Called directly, past the disabled button: with an empty history, Undo changes neither
        // the table nor the step count.
        f.Table.UndoPerformer.Undo();
        Assert.Equal(seen[0], f.Snapshot());
        Assert.Equal(moves + seen.Count - 1, gm.StepCount);
    }

    [Fact]
    public void Undoing_a_draw_three_puts_the_cards_back_face_down_in_order_and_clears_the_reset_flag()
    {
        var f = Ordered(DeckRule.THREE_RULE);
        var dealt = f.Snapshot();
        // Eight draws of three empty the 24-card stock, and the flag is then raised to show that
        // the next click turns the waste over.
        for (var i = 0; i < 8; i++) f.Logic.WriteUndoState_AndClick();
        Assert.True(f.Logic.IsNeedResetPack);
        var spent = f.Snapshot();
        f.Logic.WriteUndoState_AndClick();
        f.Table.UndoPerformer.Undo();
        Assert.Equal(spent, f.Snapshot());
        Assert.False(f.Logic.IsNeedResetPack);
        // The flag is gone, yet the next click still turns the waste over.
        f.Logic.WriteUndoState_AndClick();
        Assert.Equal((24, 0), (f.Stock.GetCardNums(), f.Waste.GetCardNums()));
        // Nine states are left, eight draws and the repeated turnover. The tenth undo finds
        // nothing and must leave the deal as it is.
        for (var i = 0; i < 10; i++) f.Table.UndoPerformer.Undo();
        Assert.Equal(dealt, f.Snapshot());
    }

    /// <summary>
    /// A press that undoes spends one unit, so three units and two presses leave 1. At 0 the label
    /// hides, and the button pulses only while moves remain to undo. A press at 0 with moves left
    /// opens the offer and keeps the table. An allowance of -1 stays at -1; its button is off in
    /// that row only because all three moves were taken back.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool, bool, bool, bool> AllowanceCases => new()
    {
        // name, default, moves, presses, units left, table moved back by presses, label shown, interactable, animating
        { "one unit, two moves: spent, still pressable", 1, 2, 1, 0, true, false, true, true },
        { "one unit, one move: spent, nothing left to undo", 1, 1, 1, 0, true, false, false, false },
        { "no unit left: the offer opens, nothing moves", 1, 2, 2, 0, false, false, true, true },
        { "three units, two presses", 3, 3, 2, 1, true, true, true, false },
        { "negative allowance never runs out", -1, 3, 3, -1, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(AllowanceCases))]
    public void The_undo_allowance(string name, int defaults, int moves, int presses, int left, bool lastPressUndid, bool labelShown, bool interactable, bool animating)
    {
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = true, DefaultUndoCounts = defaults });
        for (var i = 0; i < moves; i++) f.Driver.Click(At(f.Stock));
        var undo = f.Table.UndoPerformer;
        string before = "";
        for (var i = 0; i < presses; i++)
        {
            // Overwritten on each press, so after the loop it holds the table just before the last
            // one, which is the press that lastPressUndid describes.
            before = f.Snapshot();
            undo.Undo();
        }
        Assert.True(left == undo.AvailableUndoCounts, name);
        Assert.True(lastPressUndid == (before != f.Snapshot()), name);
        Assert.True(labelShown == f.Table.UndoCountLabel.Enabled, name);
        Assert.True(interactable == f.Table.UndoButton.Interactable, name);
        Assert.True(animating == f.Table.UndoButton.Owner.GetComponent<Klondike.Platform.Animator>()!.GetBool("IsAnimate"), name);
        // The offer opens exactly in the row where the last press moved nothing; a press that
        // undid a move leaves the advertisement layer closed.
        var offered = !lastPressUndid;
        Assert.True(offered == f.Table.AdsLayer.ActiveSelf, name);
        if (offered) Assert.Equal(RewardAdsType.GetUndo, f.Table.GameManager._currentAdsType);
    }

    [Fact]
    public void A_granted_undo_reward_refills_the_allowance_and_stops_the_attention_pulse()
    {
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray(), IsCountable = true, DefaultUndoCounts = 2 });
        for (var i = 0; i < 4; i++) f.Driver.Click(At(f.Stock));
        var undo = f.Table.UndoPerformer;
        undo.Undo();
        undo.Undo();
        // The first two presses spend both units. This third one, with two moves still in the
        // history, only opens the offer.
        undo.Undo();
        Assert.True(f.Table.AdsLayer.ActiveSelf);
        f.Table.Ads.RaiseRewarded("GetUndo");
        Assert.Equal(2, undo.AvailableUndoCounts);
        Assert.Equal(("2", true), (f.Table.UndoCountLabel.Text, f.Table.UndoCountLabel.Enabled));
        Assert.False(f.Table.UndoButton.Owner.GetComponent<Klondike.Platform.Animator>()!.GetBool("IsAnimate"));
        // The units are credited as soon as the reward is raised, but the layer needs time to
        // close, so it is checked after a step.
        f.Driver.Step(0.5f);
        Assert.False(f.Table.AdsLayer.ActiveSelf);
        Assert.True(f.Table.CardLayer.ActiveSelf);
    }

    /// <summary>
    /// With no count stored, the player starts from 5, so one more gives 6. A stored 0 is a real
    /// count and gives 1, not 6.
    /// </summary>
    [Theory]
    [InlineData(null, 6)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    public void A_granted_hint_reward_adds_exactly_one_hint_and_stores_it_at_once(int? stored, int after)
    {
        var f = Create();
        // Set after the table is created, so the result also shows that AddHints counts from the
        // stored value and not from one read earlier.
        if (stored is { } s) f.Prefs.SetInt("availableHintCount", s);
        var saves = f.Prefs.SaveCount;
        f.Table.HintManager.AddHints(1);
        Assert.Equal(after, f.Prefs.GetInt("availableHintCount"));
        Assert.Equal(saves + 1, f.Prefs.SaveCount);
        Assert.Equal(after > 0, f.Table.HintManager.IsHintAvailable());
        Assert.Contains("Hint count: " + after, f.Log.Lines);
    }

    /// <summary>
    /// Without the allowance, only the history decides: one move enables the button, and undoing it
    /// disables the button again.
    /// </summary>
    [Fact]
    public void With_the_allowance_off_the_label_never_shows_and_the_button_follows_the_history()
    {
        var f = Ordered(countable: false);
        Assert.False(f.Table.UndoButton.Interactable);
        f.Driver.Click(At(f.Stock));
        Assert.True(f.Table.UndoButton.Interactable);
        Assert.False(f.Table.UndoCountLabel.Enabled);
        f.Table.UndoPerformer.Undo();
        Assert.False(f.Table.UndoButton.Interactable);
        Assert.False(f.Table.UndoCountLabel.Enabled);
    }
}

internal static class UndoTestSteps
{
    /// <summary>What the stock's click handler does: a step that takes its snapshot, then draws.</summary>
    public static void WriteUndoState_AndClick(this CardLogic logic)
    {
        // One call makes one undoable state, since OnClickPack records the table itself. The
        // draw-three test relies on this when it counts its undos.
        logic.OnClickPack();
    }
}
