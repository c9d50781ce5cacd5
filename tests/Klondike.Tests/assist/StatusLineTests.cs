using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

/// <summary>The table's one status line: the live line's verdict and the demo's state in one place, one text.</summary>
public class StatusLineTests
{
    private static void Settle(TableFixture f)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        f.Driver.Step();
        while ((f.Table.Winnable.IsSearching || f.Table.Demo.IsRunning) && wall.Elapsed < TimeSpan.FromMinutes(1)) f.Driver.Step();
    }

    /// <summary>Kings on every column's top over their own lower cards, nothing in the stock: no move at all.</summary>
    private static void ArrangeLost(TableFixture f) => f.Arrange(
        (f.Column(0), [Id("s", 3), Id("s", 2), Id("s", 1), Id("s", 13)], 3),
        (f.Column(1), [Id("h", 3), Id("h", 2), Id("h", 1), Id("h", 13)], 3),
        (f.Column(2), [Id("c", 3), Id("c", 2), Id("c", 1), Id("c", 13)], 3),
        (f.Column(3), [Id("d", 3), Id("d", 2), Id("d", 1), Id("d", 13)], 3),
        (f.Column(4), [.. Enumerable.Range(3, 9).Select(r => Id("s", r + 1)), .. Enumerable.Range(3, 9).Select(r => Id("h", r + 1))], 17),
        (f.Column(5), [.. Enumerable.Range(3, 9).Select(r => Id("c", r + 1)), .. Enumerable.Range(3, 9).Select(r => Id("d", r + 1))], 17),
        (f.Stock, [], 0));

    [Fact]
    public void The_live_line_and_the_demo_write_in_one_label()
    {
        var f = Ordered();
        Assert.Same(f.Table.StatusLabel, f.Table.WinnableLabel);
        Assert.Single(f.Scene.Components.OfType<Label>(), l => l.Owner.Name is "Status" or "Winnable");
    }

    public static TheoryData<string> NextSteps => new() { "new deal", "stock click", "undo" };

    [Theory]
    [MemberData(nameof(NextSteps))]
    public void A_lost_demos_verdict_is_gone_at_the_next_step_and_never_stands_beside_the_live_line(string next)
    {
        var f = Ordered();
        f.Logic.OnClickPack();
        Settle(f);
        ArrangeLost(f);
        f.Driver.KeyDown(Key.D);
        Settle(f);
        Assert.Equal("NOT WINNABLE", f.Table.StatusLabel.Text);
        // The live line's verdict of the table before does not take the line from the demo's.
        f.Driver.Step(2f);
        Assert.Equal("NOT WINNABLE", f.Table.StatusLabel.Text);

        switch (next)
        {
            case "new deal": f.Table.GameManager.Deal(replay: false); break;
            case "stock click": f.Table.GameManager.Deal(replay: true); f.Logic.OnClickPack(); break;
            case "undo": f.Table.UndoPerformer.Undo(); break;
        }
        Assert.NotEqual("NOT WINNABLE", f.Table.StatusLabel.Text);
        Settle(f);
        Assert.NotEqual("NOT WINNABLE", f.Table.StatusLabel.Text);
    }

    [Fact]
    public void After_a_move_the_last_verdict_stays_dimmed_until_the_new_one_and_a_deal_starts_blank()
    {
        var f = Ordered();
        Settle(f);
        Assert.Equal("Winnable", f.Table.StatusLabel.Text);
        var settled = f.Table.StatusLabel.Color;

        f.Logic.OnClickPack();
        // No blank between two verdicts: the old one stays, marked as being checked.
        Assert.Equal("Winnable", f.Table.StatusLabel.Text);
        Assert.True(f.Table.Status.IsChecking);
        Assert.True(f.Table.StatusLabel.Color.A < settled.A);
        Settle(f);
        Assert.False(f.Table.Status.IsChecking);
        Assert.Equal(settled, f.Table.StatusLabel.Color);

        f.Table.GameManager.Deal(replay: false);
        Assert.Equal("", f.Table.StatusLabel.Text);
    }
}
