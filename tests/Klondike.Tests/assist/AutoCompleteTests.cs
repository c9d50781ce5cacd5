/*
 * Checks the automatic completion: it sends cards home in timed flights, counts each as a step,
 * and ends with the win or when no progress move is left. WonInWaiting supplies a table ready to
 * be completed, started by the button or the key A; the last test reaches its tables by random
 * play and starts the completion in code. Steps, moves played and the layout of the piles are
 * compared to show that nothing else changed the table.
 */
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

public class AutoCompleteTests
{
    [Fact]
    public void From_an_all_face_up_table_it_plays_every_card_home_one_flight_at_a_time_and_the_win_follows()
    {
        var f = WonInWaiting();
        var auto = f.Table.AutoComplete;
        Assert.True(f.Table.AutoCompleteButton.Owner.ActiveSelf);
        f.Table.AutoCompleteButton.Press();
        Assert.True(auto.IsAutoCompleteActive);
        f.Driver.Step(0.1f);
        // A move counts as a step only later in its flight: none after 0.1 s, one after 0.3 s.
        Assert.Equal(0, f.Table.GameManager.StepCount);
        f.Driver.Step(0.2f);
        Assert.Equal(1, f.Table.GameManager.StepCount);
        f.Driver.Step(15f);
        Assert.All(f.Logic.AceDeckArray, d => Assert.Equal(13, d.GetCardNums()));
        // All 52 cards go home one at a time, so steps and moves agree and the score ends at 52 ×
        // 10 = 520. The win label was built one card earlier, from 510.
        Assert.Equal((52, 52), (f.Table.GameManager.StepCount, auto.MovesPlayed));
        // The win flow read the score before the last card's 10 points.
        Assert.Equal("YOUR SCORE: " + (510 + 600000 / f.Table.GameManager.TimeCount), f.Table.GameManager._scoreWinLabel.Text);
        Assert.True(f.Table.WinLayer.ActiveSelf);
        Assert.Equal(520, f.Table.GameManager.ScoreCount);
        Assert.False(auto.IsAutoCompleteActive);
        Assert.Equal(52, f.Table.UndoPerformer.StatesData.States.Count);
        // The allowance is still 5, so completing a game spends no hint, although it needs at
        // least one, as the next test shows.
        Assert.Equal("5", f.Table.HintCountLabel.Text);
    }

    [Fact]
    public void With_the_allowance_at_0_it_makes_no_move_and_is_used_up()
    {
        var f = WonInWaiting();
        // The count is lowered after the table is made, so it is read when the completion is asked
        // for.
        f.Prefs.SetInt("availableHintCount", 0);
        var before = f.Snapshot();
        f.Driver.KeyDown(Key.A);
        f.Driver.Step(2f);
        Assert.Equal(before, f.Snapshot());
        Assert.False(f.Table.AutoComplete.IsAutoCompleteActive);
        Assert.False(f.Table.AutoComplete.IsCanComplete);
        // Refilling the allowance does not bring the completion back: the failed attempt has
        // already cleared IsCanComplete.
        f.Prefs.SetInt("availableHintCount", 3);
        f.Driver.KeyDown(Key.A);
        f.Driver.Step(2f);
        Assert.Equal(before, f.Snapshot());
    }

    [Fact]
    public void While_it_runs_drags_and_the_key_A_do_nothing()
    {
        var f = WonInWaiting();
        f.Driver.KeyDown(Key.A);
        var spades = f.Column(0).GetTopCard()!;
        f.Driver.Step(0.05f);
        var steps = f.Table.GameManager.StepCount;
        // Tried while the completion is running. A drag that succeeded would add a step of its
        // own, and the total would no longer be 52.
        f.DragCard(f.Column(6).GetTopCard()!, At(f.Column(1)));
        f.Driver.KeyDown(Key.A);
        Assert.True(f.Table.AutoComplete.IsAutoCompleteActive);
        f.Driver.Step(20f);
        Assert.Equal(52, f.Table.GameManager.StepCount);
        // Confirms that the drag and the second key press came before the completion had finished.
        Assert.True(steps < 52);
        Assert.Same(f.Foundation(0), spades.Deck);
    }

    [Fact]
    public void A_tap_on_the_empty_stock_still_acts_and_the_player_takes_over_from_the_completion()
    {
        var f = WonInWaiting();
        f.Driver.KeyDown(Key.A);
        f.Driver.Step(0.5f);
        var moved = f.Table.AutoComplete.MovesPlayed;
        var steps = f.Table.GameManager.StepCount;
        f.Driver.Click(At(f.Stock));
        f.Driver.Step(2f);
        Assert.False(f.Table.AutoComplete.IsAutoCompleteActive);
        // Exactly one step is added in the 2 s after the tap, so the completion has really
        // stopped. The range below leaves room for one move that was under way.
        Assert.Equal(steps + 1, f.Table.GameManager.StepCount);
        Assert.InRange(f.Table.AutoComplete.MovesPlayed, moved, moved + 1);
        foreach (var pile in f.Logic.AllDeckArray) LayoutAssert.LaidOut(f, pile);
    }

    [Fact]
    public void Mid_game_it_plays_the_progress_moves_there_are_then_stops_and_leaves_the_stock_alone()
    {
        // Random play to many tables: each completion ends by itself, plays only moves the rules allow,
        // never touches the stock, and gives the table back to ordinary play.
        for (var seed = 1; seed <= 40; seed++)
        {
            var f = Create(new TableOptions { IsCountable = false }, seed: seed);
            var random = new Random(seed);
            // The limit is drawn anew before each pass, and play ends at the first draw not above
            // i. At most 39 moves are made, and these draws are part of what a seed stands for.
            for (var i = 0; i < random.Next(0, 40); i++)
            {
                var hints = f.Table.HintManager.Hints;
                // Two times in three a random hint is played if there is one; otherwise the stock
                // is clicked.
                if (hints.Count > 0 && random.Next(3) > 0)
                {
                    var pick = hints[random.Next(hints.Count)];
                    var card = pick.HintCard;
                    // Imitates a drop: the card is put at the target, OnDragEnd decides the move,
                    // and the pile it then belongs to is laid out again.
                    card.SetPosition(pick.ToPosition);
                    f.Logic.OnDragEnd(card);
                    card.Deck!.UpdateCardsPosition();
                }
                else
                {
                    f.Logic.OnClickPack();
                }
            }
            f.Table.AutoComplete.HintSetTransitionTime = 0f;
            // Copied before the completion starts, as the comparison needs the old content and
            // order.
            var stock = f.Stock.CardsArray.ToArray();
            var steps = f.Table.GameManager.StepCount;
            // The table is not ready to be won here, so the completion is made available by hand
            // before it is started.
            f.Table.AutoComplete.ActivateAutoCompleteAvailability();
            f.Table.AutoComplete.CompleteGame();
            // The limit of 2000 frames turns a completion that never ends into a failed assertion
            // naming its seed, not a hanging test.
            for (var frame = 0; frame < 2000 && f.Table.AutoComplete.IsAutoCompleteActive; frame++) f.Driver.Step();
            Assert.False(f.Table.AutoComplete.IsAutoCompleteActive, $"seed {seed}: the completion did not end");
            Assert.Equal(stock, f.Stock.CardsArray);
            // Each move of the completion is one step, so any other change that counted as a step
            // would break this sum.
            Assert.Equal(steps + f.Table.AutoComplete.MovesPlayed, f.Table.GameManager.StepCount);
            // It stopped because no progress move is left, not for any other reason.
            Assert.Empty(f.Table.HintManager.AutoCompleteHints);
            foreach (var pile in f.Logic.AllDeckArray) LayoutAssert.LaidOut(f, pile);
        }
    }
}
