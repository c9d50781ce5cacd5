using System.Diagnostics;
using Klondike.Cards;
using Klondike.Solver;

namespace Klondike.Benchmarks;

/// <summary>
/// The solver against what it must never be: the game's search against the reference search on small reachable
/// tables, and the hunt for contradictions along random playouts. Each exits 1 on any fault.
/// </summary>
public static class SoundnessHarness
{
    /// <summary>
    /// N small tables of the rule, each decided by the game's search (the game's budget of a second and its
    /// searches) and by the reference search; a few tables at a time, on every core but one.
    /// </summary>
    public static int Reference(int tables, DeckRule rule, long referenceNodes = 1_000_000)
    {
        var watch = Stopwatch.StartNew();
        var workers = Math.Max(1, (Environment.ProcessorCount - 1) / (SolverBudget.GameSearches + 1));
        var count = ReferenceAgreement.Run(rule, tables, 1, SolverBudget.ForGame(TimeSpan.FromSeconds(1)), referenceNodes, workers);
        Console.WriteLine($"{Environment.ProcessorCount} cores, {workers} tables at a time, {SolverBudget.GameSearches} searches each; reference budget {referenceNodes} tables; {watch.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"{rule}: {count}");
        foreach (var fault in count.Faults) Console.WriteLine("  " + fault);
        return count.FaultCount == 0 ? 0 : 1;
    }

    /// <summary>
    /// The contradiction hunt over the playouts of N seeds (up to <see cref="ContradictionHunt.PlayoutLength"/>
    /// tables each, a quarter of them from the deal), with the game's budget of a second and its searches; every
    /// winning line played on a real table through its own move entry.
    /// </summary>
    public static int Hunt(int playouts, DeckRule rule)
    {
        var watch = Stopwatch.StartNew();
        var workers = Math.Max(1, (Environment.ProcessorCount - 1) / SolverBudget.GameSearches);
        var count = ContradictionHunt.Run(rule, playouts, 1, SolverBudget.ForGame(TimeSpan.FromSeconds(1)), NewPlayer, workers);
        Console.WriteLine($"{Environment.ProcessorCount} cores, {workers} playouts at a time, {SolverBudget.GameSearches} searches each; {watch.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"{rule}: {playouts} playouts, {count}");
        foreach (var fault in count.Faults) Console.WriteLine("  " + fault);
        return count.FaultCount == 0 ? 0 : 1;
    }

    // One real table for the hunt, played on in turn by the playouts' threads, with the live line off (it would
    // start a search of its own after every move).
    private static readonly Lazy<Func<SolverPosition, IReadOnlyList<SolverMove>, string?>> Player = new(() =>
    {
        var prefs = new Klondike.Platform.MemoryPreferences();
        prefs.SetInt("WinnableLine", 0);
        var logic = BenchTable.Create(prefs: prefs).CardLogic;
        var turn = new object();
        return (p, line) =>
        {
            lock (turn) return PlayOnTable(logic, p, line);
        };
    });

    private static Func<SolverPosition, IReadOnlyList<SolverMove>, string?> NewPlayer() => Player.Value;

    /// <summary>Lays the position out on the table and plays the line through its move entry: null when every card ends home.</summary>
    private static string? PlayOnTable(CardLogic logic, SolverPosition p, IReadOnlyList<SolverMove> line)
    {
        logic.RestoreInitialState();
        void Lay(Deck pile, IEnumerable<int> cards, int down)
        {
            var i = 0;
            foreach (var n in cards)
            {
                var card = BenchTable.CardOf(logic, n);
                pile.PushCard(card);
                if (i++ < down)
                {
                    card.CardStatus = 0;
                    card.IsDraggable = false;
                }
            }
        }
        for (var s = 0; s < 4; s++)
        {
            if (p.Foundation[s] > 0) Lay(logic.AceDeckArray[p.FoundationPileOfSuit[s]], Enumerable.Range(1, p.Foundation[s]).Select(r => CardRules.NumberOf(s, r)), 0);
        }
        for (var c = 0; c < 7; c++) Lay(logic.BottomDeckArray[c], p.Columns[c].Take(p.ColumnLength[c]).Select(x => (int)x), p.ColumnDown[c]);
        Lay(logic.WasteDeck, p.Waste.Take(p.WasteLength).Select(x => (int)x), 0);
        Lay(logic.PackDeck, p.Stock.Take(p.StockLength).Select(x => (int)x), 0);
        foreach (var pile in logic.AllDeckArray) pile.SettleAfterStep();
        logic.CurrentRule = p.Rule;
        logic.IsNeedResetPack = p.NeedReset;
        for (var i = 0; i < line.Count; i++)
        {
            var move = line[i];
            if (move.IsStockClick) logic.OnClickPack();
            else if (!logic.TryMove(BenchTable.CardOf(logic, move.CardNumber), logic.PileAt(move.PileIndex)!)) return $"move {i} ({move}) refused";
        }
        return logic.AreFoundationsFull ? null : $"{52 - logic.AceDeckArray.Sum(a => a.GetCardNums())} cards left off the foundations";
    }
}
