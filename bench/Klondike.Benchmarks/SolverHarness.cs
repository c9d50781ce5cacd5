using System.Diagnostics;
using Klondike.Cards;
using Klondike.Solver;

namespace Klondike.Benchmarks;

/// <summary>
/// The solver over seeded random deals of each rule: the share decided within the budget, the median and 99th
/// percentile time to a verdict, the peak memory; and the winnable share with its 95 % interval, using every core.
/// </summary>
public static class SolverHarness
{
    public static int Run(int deals, double seconds)
    {
        Console.WriteLine($"{Environment.ProcessorCount} cores; {deals} deals per rule; budget {seconds} s each");
        foreach (var rule in new[] { DeckRule.THREE_RULE, DeckRule.ONE_RULE }) Measure(rule, deals, seconds);
        return 0;
    }

    /// <summary>Each deal's verdict and cost, one line each, on one thread (for looking at single searches).</summary>
    public static int Each(int deals, double seconds, DeckRule rule)
    {
        for (var i = 0; i < deals; i++)
        {
            var r = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + i), rule), new SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(seconds), MaxPositions: 50_000_000));
            Console.WriteLine($"{i} {r.Verdict} nodes {r.Nodes} positions {r.Positions} {r.Elapsed.TotalMilliseconds:0} ms {r.Nodes / Math.Max(r.Elapsed.TotalSeconds, 1e-6) / 1e6:0.00} M nodes/s");
        }
        return 0;
    }

    public static int[] Deal(int seed)
    {
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(seed).Shuffle(order);
        return order;
    }

    private static void Measure(DeckRule rule, int deals, double seconds)
    {
        var verdicts = new SolverVerdict[deals];
        var times = new double[deals];
        var peak = 0L;
        var watch = Stopwatch.StartNew();
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var result = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + i), rule), new SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(seconds), MaxPositions: 2_000_000));
            verdicts[i] = result.Verdict;
            times[i] = result.Elapsed.TotalMilliseconds;
            var working = Process.GetCurrentProcess().WorkingSet64;
            if (working > Interlocked.Read(ref peak)) Interlocked.Exchange(ref peak, working);
        });
        var decided = verdicts.Count(v => v != SolverVerdict.Unknown);
        var won = verdicts.Count(v => v == SolverVerdict.Winnable);
        var lost = verdicts.Count(v => v == SolverVerdict.Unwinnable);
        Array.Sort(times);
        // The winnable share counts the undecided both ways: its interval spans from all lost to all won.
        var p = won / (double)deals;
        var half = 1.96 * Math.Sqrt(p * (1 - p) / deals);
        var unknownShare = (deals - decided) / (double)deals;
        Console.WriteLine($"{rule}: decided {100.0 * decided / deals:0.0} % (goal >= 99 %); median {times[deals / 2]:0.0} ms, 99th percentile {times[(int)(deals * 0.99)]:0.0} ms; "
            + $"winnable {100 * p:0.00} % ± {100 * half:0.00} % (+ up to {100 * unknownShare:0.0} % undecided), unwinnable {100.0 * lost / deals:0.00} %; "
            + $"peak working set {peak / 1048576} MB; {watch.Elapsed.TotalSeconds:0.0} s in all");
    }
}
