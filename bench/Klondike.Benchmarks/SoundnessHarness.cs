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
}
