using Klondike.Cards;

namespace Klondike.Solver;

/// <summary>
/// For tests and benches only: seeded tables that play can reach, with few cards off the foundations, of two
/// kinds, alternating by seed.
/// <list type="bullet">
/// <item>Along a won line: the seed's deal, the search's winning line of it (a deal it does not win gives none)
/// played on a <see cref="ReferenceTable"/> until 16, 15, … down to 6 cards are left off the foundations, and
/// from each of those points a few random legal moves more (stock clicks, cards brought down, runs moved about).
/// Every such table is reached by legal play from a deal.</item>
/// <item>A stock to play out: every card home but 6 to 16, most of them in the stock in a random order, the rest
/// face down in up to four columns under one face-up card each (column c with at most c face-down cards). A deal
/// with those cards in that order in its stock and in those places in its columns, and the others where they
/// can go home first, comes to such a table; these are the tables where the order of the stock decides.</item>
/// </list>
/// </summary>
internal static class SmallTables
{
    /// <summary>The fewest and the most cards off the foundations.</summary>
    public const int Fewest = 6, Most = 16;

    /// <summary>The tables of the given seed (none when the search does not win its deal within its nodes).</summary>
    public static IEnumerable<SolverPosition> OfSeed(int seed, DeckRule rule) => seed % 2 == 0 ? AlongLine(seed, rule) : StockToPlay(seed, rule);

    private static IEnumerable<SolverPosition> StockToPlay(int seed, DeckRule rule)
    {
        var random = new Random(seed * 31 + (int)rule);
        for (var k = 0; k <= Most - Fewest; k++)
        {
            var p = new SolverPosition { Rule = rule };
            var home = new[] { 13, 13, 13, 13 };
            for (var off = random.Next(Fewest, Most + 1); off > 0; off--)
            {
                int s;
                do s = random.Next(4);
                while (home[s] == 0);
                home[s]--;
            }
            var rest = new List<int>();
            for (var s = 0; s < 4; s++)
            {
                for (var r = 1; r <= 13; r++)
                {
                    if (r <= home[s]) p.Place(s, r - 1, CardRules.NumberOf(s, r), true);
                    else rest.Add(CardRules.NumberOf(s, r));
                }
            }
            var cards = rest.ToArray();
            random.Shuffle(cards);
            var next = 0;
            for (int c = 6, columns = random.Next(5); c > 6 - columns && cards.Length - next > 1; c--)
            {
                var down = Math.Min(random.Next(c + 1), cards.Length - next - 1);
                for (var i = 0; i <= down && next < cards.Length; i++) p.Place(4 + c, i, cards[next++], i == down);
            }
            for (var i = 0; next < cards.Length; i++) p.Place(12, i, cards[next++], false);
            yield return p;
        }
    }

    private static IEnumerable<SolverPosition> AlongLine(int seed, DeckRule rule)
    {
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(seed).Shuffle(order);
        var deal = SolverPosition.FromDeal(order, rule);
        // A budget of nodes, not of time, so that a seed gives the same tables on any machine.
        var won = KlondikeSolver.Solve(deal, new SolverBudget(MaxNodes: 400_000, Searches: 1));
        if (won.Verdict != SolverVerdict.Winnable) yield break;
        var random = new Random(seed * 31 + (int)rule);
        var table = ReferenceTable.From(deal);
        var next = 0;
        for (var off = Most; off >= Fewest; off--)
        {
            while (table.CardsOff > off && next < won.Line.Count)
            {
                if (!table.TryApply(won.Line[next++])) throw new InvalidOperationException($"seed {seed}: the search's line breaks at move {next - 1}");
            }
            if (table.CardsOff > off) yield break;
            var t = table.Clone();
            for (int k = 0, extra = random.Next(40); k < extra; k++)
            {
                var moves = t.Moves();
                t.TryApply(moves[random.Next(moves.Count)]);
            }
            yield return t.ToPosition();
        }
    }

    /// <summary>The tables of consecutive seeds from <paramref name="firstSeed"/>, until there are <paramref name="count"/>.</summary>
    public static IEnumerable<SolverPosition> Take(int count, DeckRule rule, int firstSeed)
        => Enumerable.Range(firstSeed, int.MaxValue - firstSeed).SelectMany(seed => OfSeed(seed, rule)).Take(count);
}
