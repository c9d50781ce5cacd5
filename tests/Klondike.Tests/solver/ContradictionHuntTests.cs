using Klondike.Cards;
using Klondike.Composition;
using Klondike.Solver;
using Xunit.Abstractions;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Solver;

/// <summary>Verdicts along random playouts never contradict each other, and every winning line wins the real table.</summary>
public class ContradictionHuntTests(ITestOutputHelper output)
{
    /// <summary>
    /// Lays the position out on the fixture's table and plays the line through the table's own move entry
    /// (<see cref="CardLogic.TryMove"/>, <see cref="CardLogic.OnClickPack"/>): null when every card ends home.
    /// </summary>
    internal static string? PlayOnTable(TableFixture f, SolverPosition p, IReadOnlyList<SolverMove> line)
    {
        f.Arrange(
            [
                .. Enumerable.Range(0, 4).Select(pile =>
                {
                    var suit = Array.FindIndex(p.FoundationPileOfSuit, (s) => s == pile);
                    var cards = suit >= 0 && p.Foundation[suit] > 0 ? Enumerable.Range(1, p.Foundation[suit]).Select(r => CardRules.NumberOf(suit, r)).ToArray() : [];
                    return (f.Foundation(pile), cards, 0);
                }),
                .. Enumerable.Range(0, 7).Select(c => (f.Column(c), p.Columns[c].Take(p.ColumnLength[c]).Select(x => (int)x).ToArray(), p.ColumnDown[c])),
                (f.Waste, p.Waste.Take(p.WasteLength).Select(x => (int)x).ToArray(), 0),
                (f.Stock, p.Stock.Take(p.StockLength).Select(x => (int)x).ToArray(), 0),
            ]);
        f.Logic.CurrentRule = p.Rule;
        f.Logic.IsNeedResetPack = p.NeedReset;
        for (var i = 0; i < line.Count; i++)
        {
            var move = line[i];
            if (move.IsStockClick) f.Logic.OnClickPack();
            else if (!f.Logic.TryMove(f.CardOf(move.CardNumber), f.Logic.PileAt(move.PileIndex)!)) return $"move {i} ({move}) refused";
        }
        return f.Logic.AreFoundationsFull ? null : $"{52 - f.Logic.AceDeckArray.Sum(a => a.GetCardNums())} cards left off the foundations";
    }

    /// <summary>
    /// A player of lines on one real table, with the live line off (it would search after every move); the
    /// playouts on their threads take turns at it.
    /// </summary>
    internal static Func<SolverPosition, IReadOnlyList<SolverMove>, string?> NewPlayer()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("WinnableLine", 0);
        var f = Create(prefs: prefs);
        var turn = new object();
        return (p, line) =>
        {
            lock (turn) return PlayOnTable(f, p, line);
        };
    }

    [Theory]
    [InlineData(DeckRule.ONE_RULE, 1)]
    [InlineData(DeckRule.THREE_RULE, 31)]
    public void Along_random_playouts_no_verdict_contradicts_another(DeckRule rule, int firstSeed)
    {
        // The seeds are ones whose playouts lose some tables, so that next tables of lost ones are asked.
        // A budget of nodes, so that the same tables are decided on any machine, and playouts from part way along
        // won lines, where most tables are decided quickly (the bench runs the game's own budget, from deals too).
        var player = NewPlayer();
        var count = ContradictionHunt.Run(rule, 10, firstSeed, new SolverBudget(MaxNodes: 30_000), () => player, 6, someFromTheDeal: false);
        output.WriteLine($"{rule}: {count}");
        Assert.True(count.FaultCount == 0, count + "\n" + string.Join("\n", count.Faults));
        Assert.True(count.Won >= 200 && count.LinesReplayed >= count.Won && count.Lost >= 5 && count.NextAsked >= 50, count.ToString());
    }

    [Fact]
    public void A_line_that_does_not_win_is_caught_on_the_real_table()
    {
        // The hunt's player of lines must tell a win from a line short of one.
        var play = NewPlayer();
        var kings = KlondikeSolverTests.KingsToGo();
        Assert.Null(play(kings, [SolverMove.Card(12, 0), SolverMove.Card(25, 1), SolverMove.Card(38, 2), SolverMove.Card(51, 3)]));
        Assert.NotNull(play(kings, [SolverMove.Card(12, 0), SolverMove.Card(25, 1), SolverMove.Card(38, 2)]));
        Assert.NotNull(play(kings, [SolverMove.Card(12, 1)]));
    }
}
