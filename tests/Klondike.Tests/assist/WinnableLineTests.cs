/*
 * Checks the text that says whether the table can still be won, first by calling
 * WinnableLine.Judge on prepared positions, then on a running table. On the table a move sets off
 * a search, and Settle steps the scene until it ends, so a verdict is read only after Settle. The
 * last test also compares an undo snapshot with the live table, through the text Describe makes of
 * both.
 */
using Klondike.Assist;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Solver;
using Klondike.Tests.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

public class WinnableLineTests
{
    private static readonly SolverBudget Budget = new(MaxTime: TimeSpan.FromSeconds(5));

    public static TheoryData<string, int[]> Histories() => new()
    {
        // History oldest first: 1 = a winnable table, 0 = a lost one.
        { "Winnable", [] },
        { "No longer winnable: undo 1 moves", [1] },
        { "No longer winnable: undo 3 moves", [0, 1, 0, 0] },
        { "Not winnable from the deal", [0, 0] },
        { "Not winnable from the deal", [] },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_line_names_the_undos_back_to_the_last_winnable_table(string expected, int[] history)
    {
        var now = expected == "Winnable" ? KlondikeSolverTests.KingsToGo() : KlondikeSolverTests.Stuck(DeckRule.ONE_RULE);
        var earlier = history.Select(h => h == 1 ? KlondikeSolverTests.KingsToGo() : KlondikeSolverTests.Stuck(DeckRule.ONE_RULE)).ToArray();
        // Judge takes the history newest first, hence the Reverse: [0, 1, 0, 0] is read as 0, 0,
        // 1, so the winnable table comes third and the text says "undo 3 moves".
        Assert.Equal(expected, WinnableLine.Judge(now, earlier.Reverse(), Budget, default));
    }

    [Fact]
    public void A_search_out_of_budget_says_nothing()
    {
        var hard = SolverPosition.FromDeal(Enumerable.Range(0, 52).ToArray(), DeckRule.THREE_RULE);
        // Three nodes are too few to decide this deal, and an undecided table must give an empty
        // text, not a lost verdict.
        Assert.Equal("", WinnableLine.Judge(hard, [], new SolverBudget(MaxNodes: 3), default));
    }

    private static void Settle(TableFixture f)
    {
        // This step gives the line a frame to notice a change; without it the loop could find no
        // search yet and end at once.
        f.Driver.Step();
        // Gives up without failing after 4000 rounds of about 5 ms, some 20 seconds; the caller's
        // own assertion has to catch a missing verdict.
        for (var i = 0; i < 4000 && f.Table.Winnable.IsSearching; i++)
        {
            Thread.Sleep(5);
            f.Driver.Step();
        }
    }

    [Fact]
    public void On_the_table_the_line_follows_each_move_and_undo_and_can_be_switched_off()
    {
        // The line's second would leave a busy machine's search undecided: this table's searches get ten.
        var f = Create(new TableOptions { PresetDeal = OrderedDeal.ToArray() }, start: false);
        f.Table.Winnable.SolveTime = TimeSpan.FromSeconds(10);
        Settle(f);
        var first = f.Table.WinnableLabel.Text;
        Assert.Equal("Winnable", first);
        f.Logic.OnClickPack();
        f.Driver.Step();
        Assert.True(f.Table.Winnable.IsSearching);
        Settle(f);
        Assert.Equal("Winnable", f.Table.WinnableLabel.Text);

        // The history is read as the solver reads the table: the snapshot before the click is the deal.
        var states = f.Table.UndoPerformer.StatesData.States;
        var dealt = WinnableLine.FromState(states[^1], DeckRule.ONE_RULE);
        f.Table.UndoPerformer.Undo();
        Assert.Equal(Describe(SolverPosition.FromTable(f.Logic)), Describe(dealt));

        f.Table.WinnableLineToggle.IsOn = false;
        Assert.Equal("", f.Table.WinnableLabel.Text);
        // The fallback passed is 1, so a 0 here can only be a stored value.
        Assert.Equal(0, f.Prefs.GetInt(WinnableLine.PrefsKey, 1));
        f.Logic.OnClickPack();
        Settle(f);
        Assert.Equal("", f.Table.WinnableLabel.Text);
        Assert.False(f.Table.Winnable.IsSearching);
    }

    /// <summary>
    /// Writes a position as text so that two can be compared by content. Cards are taken only up to
    /// the stored lengths, so whatever lies in the arrays beyond them does not count.
    /// </summary>
    private static string Describe(SolverPosition p)
        => string.Join(";", p.Foundation) + "|" + string.Join(";", Enumerable.Range(0, 7).Select(c => p.ColumnDown[c] + ":" + string.Join(",", p.Columns[c].Take(p.ColumnLength[c]))))
           + "|" + string.Join(",", p.Stock.Take(p.StockLength)) + "|" + string.Join(",", p.Waste.Take(p.WasteLength));
}
