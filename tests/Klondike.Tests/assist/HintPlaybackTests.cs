/*
 * Plays hint flights and double-click flights on a headless table and checks what moves, what is
 * counted and what is left behind. A test builds a table, often with a stored hint allowance, and
 * may lay out its own piles with Arrange. It then records the resting picture, starts a flight by
 * button, key or double click, and steps the frames. A hint must end with the table exactly as it
 * was, while a double-click flight that lands is a real move. The waits are chosen against the
 * flight times: about 0.75 s for a hint and 0.3 s for a drop.
 */
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

public class HintPlaybackTests
{
    /// <summary>
    /// The allowance is written to the preferences before the table is created, so the table starts
    /// with it. Without options the deal is the ordered one; a test that passes plain options
    /// arranges its own piles afterwards.
    /// </summary>
    private static TableFixture WithAllowance(int hints, TableOptions? options = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("FirstPlay", 1);
        prefs.SetInt("availableHintCount", hints);
        return Create(options ?? new TableOptions { PresetDeal = OrderedDeal.ToArray() }, prefs);
    }

    /// <summary>Every card's place and side, and each pile's draw order: what a player would see of the table.</summary>
    private static string Look(TableFixture f)
        => f.Snapshot() + " # " + string.Join(" ", f.Logic.AllDeckArray.Select(p => string.Join(",", p.CardsArray.OrderBy(c => c.Owner.SiblingIndex).Select(c => c.CardNumber))));

    [Fact]
    public void Each_press_shows_the_next_hint_in_turn_and_the_cycle_starts_again_after_the_last()
    {
        var f = WithAllowance(20);
        var hints = f.Table.HintManager;
        // Copied before the first press, so the expected order does not depend on anything the
        // presses do to the list.
        var listed = hints.Hints.Select(h => h.HintCard).ToArray();
        Assert.True(listed.Length >= 2);
        var rest = Look(f);
        // Two presses more than there are hints, to go round the end: with 3 hints the presses
        // show 0, 1, 2, 0, 1.
        for (var press = 0; press < listed.Length + 2; press++)
        {
            var homes = f.Logic.CardsArray.ToDictionary(c => c, c => c.Owner.WorldPosition);
            f.Table.HintButton.Press();
            // 0.3 s is well inside the flight of about 0.75 s, so the hinted card and the cards on
            // it are away from home.
            f.Driver.Step(0.3f);
            var lifted = f.Logic.CardsArray.Where(c => c.Owner.WorldPosition != homes[c]).ToArray();
            Assert.Same(listed[press % listed.Length], lifted.First());
            // The hinted card must also have the lowest sibling index of the lifted ones, so the
            // cards it carries are drawn over it.
            Assert.Same(lifted.First().Owner, f.Logic.CardsArray.Select(c => c.Owner).Where(o => lifted.Any(l => l.Owner == o)).MinBy(o => o.SiblingIndex));
            // Together with the 0.3 s above this makes 0.9 s, enough for the flight to end and the
            // card to be back.
            f.Driver.Step(0.6f);
            Assert.Equal(rest, Look(f));
            Assert.Equal((press + 1) % listed.Length, hints.CurrentHintIndex);
        }
        // Each press costs one unit, including those that repeat a hint.
        Assert.Equal(20 - listed.Length - 2, f.Prefs.GetInt("availableHintCount", -1));
        Assert.Equal((20 - listed.Length - 2).ToString(), f.Table.HintCountLabel.Text);

        // A move starts the cycle again at the first hint.
        f.Table.HintButton.Press();
        // Lets this hint finish, so the stock click below meets a table at rest.
        f.Driver.Step(1f);
        f.Logic.OnClickPack();
        Assert.Equal(0, hints.CurrentHintIndex);
    }

    [Fact]
    public void A_hinted_run_glides_frame_by_frame_as_a_column_lands_on_the_destination_and_goes_back()
    {
        var f = WithAllowance(5, new TableOptions());
        int[] run = [Id("s", 10), Id("h", 9), Id("c", 8)];
        // The run 10, 9, 8 lies face up on one face-down card, and the jack is the only card that
        // takes any of it, so exactly one hint is expected.
        f.Arrange((f.Column(2), [Id("d", 2), .. run], 1), (f.Column(5), [Id("h", 11)], 0));
        Assert.Equal("s10>C5", f.Describe(f.Table.HintManager.Hints));
        var ten = f.CardOf(run[0]);
        var from = ten.Owner.LocalPosition;
        var to = f.CardOf(Id("h", 11)).Owner.LocalPosition;
        var rest = Look(f);
        var step = f.Column(2).VerticalSpace;

        f.Table.HintButton.Press();
        var seen = new List<Vector3>();
        // Ends when the ten is back at its start, with 120 frames (2 s) as a limit so that a stuck
        // flight fails instead of hanging. On the first pass the list is empty and LastOrDefault
        // gives the zero vector.
        for (var frame = 0; frame < 120 && seen.LastOrDefault() != from; frame++)
        {
            f.Driver.Step();
            var at = ten.Owner.LocalPosition;
            seen.Add(at);
            // The homecoming frame is recorded but not checked, since by then the cards have left
            // the flight line and their place on top.
            if (at == from) break;
            // On the line from the ten's place to the jack, the run hanging below it, drawn above everything.
            var along = Vector3.Distance(from, at) + Vector3.Distance(at, to);
            // The two distances add up to the whole only for a point on the straight line between
            // the ends; any detour makes the sum longer.
            Assert.Equal(Vector3.Distance(from, to), along, 2);
            // The nine hangs one column step below the ten and the eight two steps, the same
            // spacing as in a resting column.
            for (var j = 1; j < run.Length; j++) Assert.Equal(at - new Vector3(0, step * j, 0), f.CardOf(run[j]).Owner.LocalPosition);
            Assert.Equal(run.Select(f.CardOf).Select(c => c.Owner), ten.Owner.Parent!.Children.TakeLast(3));
        }
        // About 0.75 s at 60 frames a second, distances growing each frame, the last one exactly on the jack.
        Assert.InRange(seen.Count, 43, 47);
        // The last entry is the frame back home, so it is dropped before checking that the flight
        // ends on the jack and never stalls or turns back.
        var flight = seen.Take(seen.Count - 1).ToArray();
        Assert.Equal(to, flight[^1]);
        for (var i = 1; i < flight.Length; i++) Assert.True(Vector3.Distance(from, flight[i]) > Vector3.Distance(from, flight[i - 1]));
        Assert.Equal(rest, Look(f));
        Assert.False(f.Table.HintManager.IsHintProcess);
    }

    [Fact]
    public void A_hint_asked_for_in_the_frame_that_ends_a_long_pause_still_glides_from_its_place()
    {
        var f = WithAllowance(5);
        var card = f.Table.HintManager.Hints[0].HintCard;
        var home = card.Owner.LocalPosition;
        var to = f.Table.HintManager.Hints[0].ToPosition;
        // The window's loop sleeps while nothing moves: the next frame carries the whole pause.
        f.Scene.Keyboard.Press(Key.H);
        // Three seconds is about four flights long: if this frame's time counted towards the hint,
        // it would be over before it was seen.
        f.Scene.Tick(3f);
        Assert.True(f.Table.HintManager.IsHintProcess);
        Assert.Equal(home, card.Owner.LocalPosition);
        f.Driver.Step();
        var moved = Vector3.Distance(home, card.Owner.LocalPosition);
        // The first ordinary frame must move the card visibly but by no more than a twentieth of
        // the way; an even pace over 45 frames would give about 1/45.
        Assert.InRange(moved, 0.5f, Vector3.Distance(home, to) / 20);
    }

    [Fact]
    public void A_press_while_a_hint_flies_spends_a_unit_and_shows_nothing_more()
    {
        var f = WithAllowance(5);
        var rest = Look(f);
        f.Table.HintButton.Press();
        f.Driver.Step(0.2f);
        f.Table.HintButton.Press();
        // The clock now stands at 1.4 s. A second flight queued behind the first would run until
        // about 1.5 s and still show in the comparison below.
        f.Driver.Step(1.2f);
        Assert.Equal(rest, Look(f));
        // Two units are gone from 5, but the place in the cycle has moved on only once.
        Assert.Equal(("3", 1), (f.Table.HintCountLabel.Text, f.Table.HintManager.CurrentHintIndex));
    }

    [Fact]
    public void With_no_hint_left_the_press_offers_a_video_and_moves_nothing()
    {
        var f = WithAllowance(0);
        var rest = Look(f);
        f.Table.HintButton.Press();
        f.Driver.Step(1f);
        Assert.True(f.Log.Contains("Hint count: 0"));
        Assert.True(f.Log.Contains("On click reward hints"));
        Assert.Equal(global::Klondike.Ads.RewardAdsType.Hints, f.Table.GameManager._currentAdsType);
        Assert.True(f.Table.AdsLayer.ActiveSelf);
        // The layers are switched back by hand, so the look is compared with the card layer on
        // show again.
        f.Table.AdsLayer.SetActive(false);
        f.Table.CardLayer.SetActive(true);
        Assert.Equal(rest, Look(f));
        // The default of -1 tells a stored 0 from a missing entry: the refused press neither went
        // below zero nor removed the value.
        Assert.Equal(0, f.Prefs.GetInt("availableHintCount", -1));
    }

    [Fact]
    public void The_key_H_asks_for_a_hint_as_the_button_does()
    {
        var f = WithAllowance(5);
        f.Driver.KeyDown(Key.H);
        Assert.True(f.Table.HintManager.IsHintProcess);
        Assert.Equal("4", f.Table.HintCountLabel.Text);
    }

    private static void DoubleClick(TableFixture f, Card card, float apart = 0.3f)
    {
        f.Driver.Click(At(card));
        // The wait is two frames shorter than apart, so apart must exceed two frames. The card's
        // place is read again for the second click.
        f.Driver.Step(apart - 2 * HeadlessDriver.FrameSeconds);
        f.Driver.Click(At(card));
    }

    [Fact]
    public void A_double_click_flies_an_ace_to_its_foundation_in_about_0_3_s_and_counts_as_a_drop()
    {
        var f = Create();
        f.Arrange((f.Column(3), [Id("h", 7), Id("s", 1)], 1), (f.Column(0), [Id("d", 2)], 0));
        var ace = f.CardOf(Id("s", 1));
        var before = f.Snapshot();
        DoubleClick(f, ace);
        f.Driver.Step(0.15f);
        // Halfway through the flight the ace still belongs to its column; the pile changes only on
        // landing.
        Assert.Same(f.Column(3), ace.Deck);
        Assert.NotEqual(f.Column(3).Position, ace.Owner.WorldPosition);
        f.Driver.Step(0.25f);
        Assert.Same(f.Foundation(0), ace.Deck);
        Assert.Equal(f.Foundation(0).Position, ace.Owner.WorldPosition);
        Assert.Equal((10, 1), (f.Table.GameManager.ScoreCount, f.Table.GameManager.StepCount));
        Assert.Equal("cycle", f.Table.Audio.LastPlayed!.Name);
        // The seven was face down under the ace and must be turned up by the move, as after a drop
        // by hand.
        Assert.Equal(1, f.CardOf(Id("h", 7)).CardStatus);
        // A double click spends nothing from the hint allowance.
        Assert.Equal("5", f.Table.HintCountLabel.Text);
        // One undo must take back the ace's move and the turning of the seven together.
        f.Table.UndoPerformer.Undo();
        Assert.Equal(before, f.Snapshot());
    }

    [Fact]
    public void A_double_click_on_a_card_that_only_goes_to_a_column_warns_and_moves_nothing()
    {
        var f = Create();
        // The six of hearts fits on the seven of spades but on no foundation, so a legal column
        // move exists and must still not be made.
        f.Arrange((f.Column(3), [Id("h", 7), Id("h", 6)], 1), (f.Column(0), [Id("s", 7)], 0));
        var six = f.CardOf(Id("h", 6));
        var before = f.Snapshot();
        DoubleClick(f, six);
        f.Driver.Step(0.5f);
        Assert.True(f.Log.Contains($"After double tap! This Card: {six.CardNumber} is not available for complete to ace pack."));
        Assert.Equal(before, f.Snapshot());
        Assert.Equal(0, f.Table.GameManager.StepCount);
        Assert.False(f.Table.HintManager.IsHintProcess);
    }

    [Fact]
    public void A_drop_flight_that_no_pile_takes_puts_its_card_back_in_its_pile()
    {
        var f = Create();
        f.Arrange((f.Column(3), [Id("h", 7), Id("s", 1)], 1));
        var ace = f.CardOf(Id("s", 1));
        var before = f.Snapshot();
        DoubleClick(f, ace);
        f.Driver.Step(0.1f);
        // The foundation stops taking cards before the card arrives.
        f.Foundation(0).Type = DeckType.DECK_TYPE_PACK;
        // 0.1 s and 0.4 s outlast the 0.3 s flight, so the card arrives while the foundation
        // refuses it. The type is restored only after that.
        f.Driver.Step(0.4f);
        f.Foundation(0).Type = DeckType.DECK_TYPE_ACE;
        Assert.Same(f.Column(3), ace.Deck);
        Assert.Equal(before, f.Snapshot());
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }

    /// <summary>
    /// Each name selects a branch in both switches of the test below: how the flight is stopped,
    /// and what the table must then look like.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "reset", "undo key", "stock click", "drag" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Whatever_stops_a_hint_in_the_air_puts_its_card_back_first(string how)
    {
        var f = WithAllowance(5);
        var beforeClick = f.Snapshot();
        // Gives the undo key a step to take back and puts the first card on the waste.
        f.Logic.OnClickPack();
        var rest = Look(f);
        f.Table.HintButton.Press();
        f.Driver.Step(0.3f);
        // Makes sure a card really is in the air; otherwise the interruptions would prove nothing.
        Assert.NotEqual(rest, Look(f));
        switch (how)
        {
            case "reset": f.Table.HintManager.ResetHint(); break;
            case "undo key": f.Driver.KeyDown(Key.U); break;
            case "stock click": f.Logic.OnClickPack(); break;
            case "drag":
                var grab = At(f.Column(6).GetTopCard()!);
                f.Driver.PointerDown(grab);
                f.Driver.Step();
                f.Driver.PointerMove(grab + new Vector2(0, 30));
                f.Driver.Step();
                f.Driver.PointerUp(grab + new Vector2(0, 30));
                f.Driver.Step();
                break;
        }
        Assert.False(f.Table.HintManager.IsHintProcess);
        f.Driver.Step(1f);
        switch (how)
        {
            case "reset":
                Assert.Equal(rest, Look(f));
                break;
            case "drag":
                // Only the places and sides before the separator are compared here; the draw order
                // is left out.
                Assert.Equal(rest.Split(" # ")[0], f.Snapshot());
                break;
            case "undo key":
                // The undo takes back the stock click made before the hint, so the hint itself
                // left no step to undo.
                Assert.Equal(beforeClick, f.Snapshot());
                break;
            case "stock click":
                // One card from the click before the hint and one from the click that stopped it:
                // the interrupting click still does its own work.
                Assert.Equal(2, f.Waste.GetCardNums());
                break;
        }
        foreach (var pile in f.Logic.AllDeckArray) LayoutAssert.LaidOut(f, pile);
    }
}
