using Klondike.Cards;
using Klondike.Composition;
using Klondike.Solver;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Solver;

/// <summary>The proof, before any search, that a table is lost from the order of its cards alone.</summary>
public class BlockedTableTests
{
    /// <summary>
    /// A table from text: the foundations' top ranks (spades, hearts, clubs, diamonds), the columns bottom first
    /// with a star on the first face-up card, and the stock from its top. Every other card not home lies face
    /// down at the bottom of the first column, the lowest nearest the top, so it comes home as it turns up.
    /// </summary>
    private static SolverPosition Table(DeckRule rule, int[] home, string[] columns, string stock)
    {
        var p = new SolverPosition { Rule = rule };
        for (var s = 0; s < 4; s++) p.Foundation[s] = (byte)home[s];
        int Card(string name) => Id(name[^1].ToString(), "A23456789TJQK".IndexOf(name[0]) + 1);
        var named = columns.SelectMany(c => c.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Concat(stock.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(n => Card(n.TrimStart('*'))).ToHashSet();
        var rest = Enumerable.Range(0, 52).Where(c => !named.Contains(c) && c % 13 + 1 > home[c / 13])
            .OrderByDescending(c => c % 13).ThenByDescending(c => c / 13).ToList();
        for (var c = 0; c < columns.Length; c++)
        {
            var names = columns[c].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var cards = (c == 0 ? rest : []).Concat(names.Select(n => Card(n.TrimStart('*')))).ToList();
            for (var i = 0; i < cards.Count; i++) p.Columns[c][i] = (byte)cards[i];
            p.ColumnLength[c] = cards.Count;
            p.ColumnDown[c] = (c == 0 ? rest.Count : 0) + Array.FindIndex(names, n => n.StartsWith('*'));
        }
        var stockCards = stock.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card).ToArray();
        for (var i = 0; i < stockCards.Length; i++) p.Stock[stockCards.Length - 1 - i] = (byte)stockCards[i];
        p.StockLength = stockCards.Length;
        return p;
    }

    public static TheoryData<string, DeckRule, int[], string[], string, bool> Tables() => new()
    {
        // The five of spades lies on its own four, and both red sixes it could go on lie under it too.
        { "its own lower card and both places under it", DeckRule.ONE_RULE, [3, 5, 13, 5], ["6h 6d 4s *5s"], "", true },
        { "one of its places in another column", DeckRule.ONE_RULE, [3, 5, 13, 5], ["6h 4s *5s", "*6d"], "", false },
        // Both red sixes wait in the stock, but neither has a black seven to go on: they can only go home.
        { "its places in the stock with no room for them", DeckRule.ONE_RULE, [3, 5, 6, 5], ["7s 7c 4s *5s"], "6h 6d", true },
        { "the same, draw three", DeckRule.THREE_RULE, [3, 5, 6, 5], ["7s 7c 4s *5s"], "6h 6d", true },
        { "its place from the stock on a seven", DeckRule.THREE_RULE, [3, 5, 6, 5], ["4s *5s", "*7c"], "6h 6d", false },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_whose_card_can_never_leave_is_lost_before_any_search(string table, DeckRule rule, int[] home, string[] columns, string stock, bool blocked)
    {
        var p = Table(rule, home, columns, stock);
        Assert.Equal(52, p.ColumnLength.Sum() + p.StockLength + p.Foundation.Sum(f => f));
        Assert.True(blocked == KlondikeSolver.IsBlocked(p), table);
        var result = KlondikeSolver.Solve(p);
        // The plain search, with every move and no such proof, must come to the same verdict.
        var plain = KlondikeSolver.Solve(p, SolverBudget.Default, default, prune: false);
        Assert.Equal(blocked ? SolverVerdict.Unwinnable : SolverVerdict.Winnable, result.Verdict);
        Assert.Equal(result.Verdict, plain.Verdict);
        if (blocked) Assert.Equal(0, result.Nodes);
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE, 1001)]
    [InlineData(DeckRule.ONE_RULE, 1002)]
    [InlineData(DeckRule.THREE_RULE, 1001)]
    [InlineData(DeckRule.THREE_RULE, 1003)]
    public void No_table_along_a_winning_line_is_called_lost(DeckRule rule, int seed)
    {
        // Every table a won game passes through can still be won: mid-round splits of the stock, foundations
        // part built and cards brought down among them.
        var order = SeededDeal(seed);
        var line = KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), new SolverBudget(MaxNodes: 20_000_000, MaxTime: TimeSpan.FromSeconds(20))).Line;
        Assert.NotEmpty(line);
        var f = Create(new TableOptions { PresetDeal = order, Rule = rule });
        KlondikeSolverTests.Replay(f, line, i => Assert.False(KlondikeSolver.IsBlocked(SolverPosition.FromTable(f.Logic)), $"the table before move {i} of a won line is called lost"));
        Assert.All(f.Logic.AceDeckArray, pile => Assert.Equal(13, pile.CardsArray.Count));
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE)]
    [InlineData(DeckRule.THREE_RULE)]
    public void A_deal_called_lost_is_never_won_by_the_plain_search(DeckRule rule)
    {
        var caught = Enumerable.Range(1000, 300).Where(seed => KlondikeSolver.IsBlocked(SolverPosition.FromDeal(SeededDeal(seed), rule))).ToList();
        Assert.True(caught.Count >= 5, $"{caught.Count} of 300 deals caught as lost");
        foreach (var seed in caught)
        {
            var plain = KlondikeSolver.Solve(SolverPosition.FromDeal(SeededDeal(seed), rule), new SolverBudget(MaxNodes: 100_000), default, prune: false);
            Assert.NotEqual(SolverVerdict.Winnable, plain.Verdict);
        }
    }
}
