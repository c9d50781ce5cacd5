using Klondike.Assist;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Solver;
using Klondike.Tests.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

public class WinnableDealerTests
{
    private static readonly SolverBudget Proof = new(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(20), MaxPositions: 20_000_000);

    private static void Press(TableFixture f, Button button) => f.Driver.Click(At(button.Owner.Rect));

    /// <summary>Steps the scene (with real time for the worker) until the condition holds.</summary>
    private static void StepUntil(TableFixture f, Func<bool> condition, float seconds = 0.05f)
    {
        for (var i = 0; i < 1200 && !condition(); i++)
        {
            Thread.Sleep(5);
            f.Driver.Step(seconds);
        }
        Assert.True(condition(), "the condition never came true");
    }

    private static TableFixture WithDealsOnly(DeckRule rule = DeckRule.THREE_RULE)
    {
        var prefs = ClosedTutorial();
        prefs.SetInt(WinnableDealer.PrefsKey, 1);
        return Create(new TableOptions { Rule = rule, IsCountable = false }, prefs);
    }

    private static SolverVerdict VerdictOf(int[] order, DeckRule rule) => KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), Proof).Verdict;

    [Fact]
    public void It_is_off_by_default_and_the_dialog_switch_is_stored()
    {
        var f = Create();
        Assert.False(f.Table.WinnableDeals.IsOn);
        Assert.False(f.Table.WinnableDealsToggle.IsOn);
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        f.Driver.Click(At(f.Table.WinnableDealsToggle.Owner.Rect));
        Assert.True(f.Table.WinnableDeals.IsOn);
        Assert.Equal(1, f.Prefs.GetInt(WinnableDealer.PrefsKey, 0));

        var again = WithDealsOnly();
        Assert.True(again.Table.WinnableDealsToggle.IsOn);
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void With_it_on_the_first_deal_and_every_random_deal_of_the_dialog_are_proved_winnable(DeckRule rule)
    {
        var f = WithDealsOnly(rule);
        Assert.Equal(SolverVerdict.Winnable, VerdictOf(f.Logic.CardNumberArray.ToArray(), rule));
        for (var round = 0; round < 3; round++)
        {
            var before = f.Logic.CardNumberArray.ToArray();
            // The next deal is searched ahead of time: by the time the player asks, it is there.
            StepUntil(f, () => f.Table.WinnableDeals.HasReady(rule));
            f.Table.GameManager.OnClickPlayBtn();
            f.Driver.Step(0.5f);
            Press(f, f.Table.RandomButton);
            f.Driver.Step(0.5f);
            Assert.True(f.Table.CardLayer.ActiveSelf);
            Assert.NotEqual(before, f.Logic.CardNumberArray);
            Assert.Equal(rule, f.Logic.CurrentRule);
            Assert.Equal(SolverVerdict.Winnable, VerdictOf(f.Logic.CardNumberArray.ToArray(), rule));
        }
    }

    [Fact]
    public void With_nothing_ready_the_dialog_waits_for_the_search_of_the_rule_chosen_in_it()
    {
        var f = WithDealsOnly(DeckRule.ONE_RULE);
        // The player switches to draw three and deals before anything of that rule is ready.
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        f.Driver.Click(At(f.Table.ThreeDrawToggle.Owner.Rect));
        Press(f, f.Table.RandomButton);
        if (f.Table.WinnableDeals.IsRequestPending)
        {
            Assert.Equal(WinnableDealer.Looking, f.Table.GameManager._dealCodeMessage!.Text);
            Assert.True(f.Table.GameLayer.ActiveSelf);
        }
        StepUntil(f, () => !f.Table.GameLayer.ActiveSelf);
        Assert.Equal(DeckRule.THREE_RULE, f.Logic.CurrentRule);
        Assert.Equal(SolverVerdict.Winnable, VerdictOf(f.Logic.CardNumberArray.ToArray(), DeckRule.THREE_RULE));
    }

    [Fact]
    public void When_no_candidate_is_proved_the_dialog_says_so_then_deals_the_nearest_and_close_cancels_it()
    {
        var f = WithDealsOnly();
        var dealer = f.Table.WinnableDeals;
        // No search can prove anything now: it stops at its second node, and no deal is won by its safe moves alone
        // (50 nodes, as this test first had, win the easiest deals).
        dealer.CandidateNodes = 1;
        dealer.SetOn(false);
        dealer.SetOn(true);
        var before = f.Logic.CardNumberArray.ToArray();
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        // Pressed between frames: a search of a node a candidate may end within the press's own frames.
        f.Table.GameManager.OnClickModalRandom();
        var message = f.Table.GameManager._dealCodeMessage!;
        Assert.Equal(WinnableDealer.Looking, message.Text);
        StepUntil(f, () => message.Text == WinnableDealer.NoProof, 0.01f);
        Assert.True(f.Table.GameLayer.ActiveSelf);
        Assert.Equal(before, f.Logic.CardNumberArray);
        f.Driver.Step(dealer.NoProofPause + 0.1f);
        f.Driver.Step(0.5f);
        Assert.False(f.Table.GameLayer.ActiveSelf);
        Assert.NotEqual(before, f.Logic.CardNumberArray);
        Assert.True(CardLogic.IsPermutation(f.Logic.CardNumberArray));
        // One request, one deal: nothing searched during the pause deals again afterwards.
        var dealt = f.Logic.CardNumberArray.ToArray();
        for (var i = 0; i < 40; i++)
        {
            Thread.Sleep(5);
            f.Driver.Step(0.1f);
        }
        Assert.Equal(dealt, f.Logic.CardNumberArray);

        // Closed while it waits, the dialog deals nothing later.
        before = f.Logic.CardNumberArray.ToArray();
        f.Table.GameManager.OnClickPlayBtn();
        f.Driver.Step(0.5f);
        Press(f, f.Table.RandomButton);
        Press(f, f.Table.GameCloseButton);
        for (var i = 0; i < 100; i++)
        {
            Thread.Sleep(5);
            f.Driver.Step(0.1f);
        }
        Assert.Equal(before, f.Logic.CardNumberArray);
        Assert.False(dealer.IsRequestPending);
    }

    [Fact]
    public void The_pick_takes_the_first_proved_candidate_and_else_the_nearest_one_never_a_lost_one()
    {
        var deals = Enumerable.Range(0, 300).Select(SeededDeal).ToArray();
        var budget = new SolverBudget(MaxNodes: 200_000);
        var results = new Dictionary<int, SolverResult>();
        SolverResult Of(int i) => results.TryGetValue(i, out var r) ? r : results[i] = KlondikeSolver.Solve(SolverPosition.FromDeal(deals[i], DeckRule.THREE_RULE), budget);
        var lost = Enumerable.Range(0, deals.Length).First(i => Of(i).Verdict == SolverVerdict.Unwinnable);
        var won = Enumerable.Range(0, deals.Length).First(i => Of(i).Verdict == SolverVerdict.Winnable);
        var (order, proved) = WinnableDealer.Pick([deals[lost], deals[won]], DeckRule.THREE_RULE, budget, default);
        Assert.True(proved);
        Assert.Same(deals[won], order);

        // A budget that proves the lost deal lost but decides nothing of two hard ones: the lost one is passed over,
        // and of the others the one whose search put the most cards home is taken.
        var tightBudget = new SolverBudget(MaxNodes: Of(lost).Nodes + 10);
        var hard = Enumerable.Range(0, deals.Length).Where(i => Of(i).Nodes > 20 * tightBudget.MaxNodes).Take(2).ToArray();
        var tight = hard.Select(i => KlondikeSolver.Solve(SolverPosition.FromDeal(deals[i], DeckRule.THREE_RULE), tightBudget)).ToArray();
        Assert.All(tight, r => Assert.Equal(SolverVerdict.Unknown, r.Verdict));
        var nearest = tight[1].MostHome > tight[0].MostHome ? hard[1] : hard[0];
        (order, proved) = WinnableDealer.Pick([deals[lost], deals[hard[0]], deals[hard[1]]], DeckRule.THREE_RULE, tightBudget, default);
        Assert.False(proved);
        Assert.Same(deals[nearest], order);
    }
}
