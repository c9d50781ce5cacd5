using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

public class DemoTests
{
    /// <summary>A seeded deal the solver proves winnable, on a started table.</summary>
    private static TableFixture Winnable(DeckRule rule)
    {
        for (var seed = 1001; ; seed++)
        {
            var order = SeededDeal(seed);
            if (KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule)).Verdict == SolverVerdict.Winnable)
                return Create(new TableOptions { PresetDeal = order, Rule = rule });
        }
    }

    private static void RunWhile(TableFixture f, Func<bool> going, float seconds = 600)
    {
        // The demo's search runs on a worker in real time: on a loaded machine it may outlast the frames' own
        // seconds, so the wait also holds for up to a minute of the wall clock.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var t = 0f; going() && (t < seconds || wall.Elapsed < TimeSpan.FromMinutes(1)); t += 1 / 60f) f.Driver.Step();
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void D_plays_the_winning_line_through_the_table_to_the_win(DeckRule rule)
    {
        var f = Winnable(rule);
        f.Driver.KeyDown(Key.D);
        Assert.True(f.Table.Demo.IsRunning);
        RunWhile(f, () => f.Table.Demo.IsRunning);
        Assert.True(f.Table.GameManager.IsWon);
        // Every move was a step of the game: counted, and undoable.
        Assert.Equal(f.Table.Demo.MovesPlayed, f.Table.GameManager.StepCount);
        Assert.Equal("", f.Table.StatusLabel.Text);
    }

    [Fact]
    public void A_key_or_a_press_stops_the_demo_with_no_card_left_in_the_air()
    {
        var f = Winnable(DeckRule.ONE_RULE);
        f.Driver.KeyDown(Key.D);
        RunWhile(f, () => f.Table.Demo.MovesPlayed < 3);
        Assert.True(f.Table.Demo.IsRunning);
        f.Driver.KeyDown(Key.H);
        Assert.False(f.Table.Demo.IsRunning);
        var played = f.Table.GameManager.StepCount;
        f.Driver.Step(2);
        Assert.Equal(played, f.Table.GameManager.StepCount);
        Assert.False(f.Table.HintManager.IsHintProcess);
        // Every card lies where its pile lays it out.
        var snapshot = f.Snapshot();
        foreach (var pile in f.Logic.AllDeckArray) pile.UpdateCardsPosition();
        Assert.Equal(snapshot, f.Snapshot());

        f.Driver.KeyDown(Key.D);
        RunWhile(f, () => f.Table.Demo.MovesPlayed < 2);
        f.Driver.Click(new System.Numerics.Vector2(10, 400));
        Assert.False(f.Table.Demo.IsRunning);
    }

    [Fact]
    public void A_table_that_cannot_be_won_says_so_and_plays_nothing()
    {
        var f = Create();
        // Kings on every column's top over their own lower cards, nothing in the stock: no move at all.
        f.Arrange(
            (f.Column(0), [Id("s", 3), Id("s", 2), Id("s", 1), Id("s", 13)], 3),
            (f.Column(1), [Id("h", 3), Id("h", 2), Id("h", 1), Id("h", 13)], 3),
            (f.Column(2), [Id("c", 3), Id("c", 2), Id("c", 1), Id("c", 13)], 3),
            (f.Column(3), [Id("d", 3), Id("d", 2), Id("d", 1), Id("d", 13)], 3),
            (f.Column(4), [.. Enumerable.Range(3, 9).Select(r => Id("s", r + 1)), .. Enumerable.Range(3, 9).Select(r => Id("h", r + 1))], 17),
            (f.Column(5), [.. Enumerable.Range(3, 9).Select(r => Id("c", r + 1)), .. Enumerable.Range(3, 9).Select(r => Id("d", r + 1))], 17),
            (f.Stock, [], 0));
        f.Driver.KeyDown(Key.D);
        RunWhile(f, () => f.Table.Demo.IsRunning);
        Assert.Equal("NOT WINNABLE", f.Table.StatusLabel.Text);
        Assert.Equal(0, f.Table.GameManager.StepCount);
    }
}
