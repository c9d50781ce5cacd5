using Klondike.Cards;
using Klondike.Composition;
using Klondike.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Solver;

/// <summary>Tables won only by a move a shortcut of the search once left out: the search must win each, on the real table.</summary>
public class ShortcutTests
{
    private static int Card(string name) => Id(name[^1].ToString(), "A23456789TJQK".IndexOf(name[0]) + 1);

    private static int[] Cards(string text) => [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card)];

    public static TheoryData<string, DeckRule, int[], string, string, string> Tables() => new()
    {
        // Nothing can ever follow a king home, so a rule that a stock card goes home only for the card after it
        // never sends it: the search answered Unwinnable in four nodes.
        { "a king alone in the stock", DeckRule.ONE_RULE, [12, 13, 13, 13], "", "", "Ks" },
        { "a king alone on the waste", DeckRule.ONE_RULE, [12, 13, 13, 13], "", "Ks", "" },
        { "a king alone in the stock, draw three", DeckRule.THREE_RULE, [12, 13, 13, 13], "", "", "Ks" },
        // Under draw three a card of the waste sent home as soon as it shows (the seven of clubs, then the eight)
        // shifts how the rest of the stock falls into threes: the search that always did so found no win here.
        { "a stock of threes", DeckRule.THREE_RULE, [12, 11, 6, 12], "", "", "Jc Kh Tc Kd Ks Qh 7c 8c Qc Kc 9c" },
        // Won only by bringing both kings of another colour down, each for the other's queen: a rule that a card
        // comes down from a foundation only for what can use it at once left both out.
        { "two kings down for each other's queens", DeckRule.THREE_RULE, [13, 13, 8, 13], "", "", "Jc Qc Tc 9c Kc" },
        { "the same, another suit", DeckRule.THREE_RULE, [8, 13, 13, 13], "", "", "Js Qs Ts 9s Ks" },
        { "the same, under draw one", DeckRule.ONE_RULE, [8, 13, 13, 13], "", "", "Js Qs Ts 9s Ks" },
        { "the same, a king on a column", DeckRule.THREE_RULE, [7, 13, 12, 12], "Ks", "", "Kc Ts 8s Kd 9s Qs Js" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_won_only_through_a_move_a_shortcut_left_out_is_won(string table, DeckRule rule, int[] home, string column, string waste, string stock)
    {
        var f = Create(new TableOptions { Rule = rule });
        f.Arrange(
            [
                .. "shcd".Select((suit, s) => (f.Foundation(s), Enumerable.Range(1, home[s]).Select(r => Id(suit.ToString(), r)).ToArray(), 0)),
                (f.Column(0), Cards(column), 0),
                (f.Waste, Cards(waste), 0),
                (f.Stock, Cards(stock), 0),
            ]);
        var position = SolverPosition.FromTable(f.Logic);
        Assert.Equal(52, position.Foundation.Sum(h => h) + position.ColumnLength.Sum() + position.StockLength + position.WasteLength);
        Assert.Equal(SolverVerdict.Winnable, ReferenceSolver.Solve(position));
        var result = KlondikeSolver.Solve(position);
        Assert.True(result.Verdict == SolverVerdict.Winnable, $"{table}: {result.Verdict} in {result.Nodes} nodes");
        KlondikeSolverTests.Replay(f, result.Line);
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }

    [Fact]
    public void Under_draw_one_a_safe_card_deep_in_the_stock_goes_home_with_the_clicks_that_bring_it_up()
    {
        // Every card home but the kings, two on the waste and two in the stock: each is safe to send home, from
        // wherever it lies, and the line must click the stock round to each on the real table.
        var f = Create(new TableOptions { Rule = DeckRule.ONE_RULE });
        f.Arrange(
            [
                .. "shcd".Select((suit, s) => (f.Foundation(s), Enumerable.Range(1, 12).Select(r => Id(suit.ToString(), r)).ToArray(), 0)),
                (f.Waste, Cards("Kh Kc"), 0),
                (f.Stock, Cards("Kd Ks"), 0),
            ]);
        var result = KlondikeSolver.Solve(SolverPosition.FromTable(f.Logic));
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.Contains(result.Line, m => m.IsStockClick);
        KlondikeSolverTests.Replay(f, result.Line);
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }
}
