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
    /// <summary>
    /// Each deal is solved on its own, one after another (as the game solves one table at a time), so its time is
    /// the time a player waits and the peak memory is the process's at its highest.
    /// </summary>
    public static int Run(int deals, double seconds, int workers = 1, int searches = 0)
    {
        if (searches <= 0) searches = SolverBudget.GameSearches;
        Console.WriteLine($"{Environment.ProcessorCount} cores; {deals} deals per rule; budget {seconds} s each; {workers} deal(s) at a time, {searches} search(es) on each, as the game runs");
        foreach (var rule in new[] { DeckRule.THREE_RULE, DeckRule.ONE_RULE }) Measure(rule, deals, seconds, workers, searches);
        return 0;
    }

    /// <summary>
    /// The winnable share of seeded deals of one rule, on every core but one, each deal given the time budget:
    /// the share proved winnable, the share proved lost, the undecided, and the 95 % interval of the true share
    /// (from the lower bound with every undecided deal lost to the upper bound with every one won), beside the
    /// published figure for draw three.
    /// </summary>
    public static int Share(int deals, double seconds, DeckRule rule)
    {
        var verdicts = new SolverVerdict[deals];
        var done = 0;
        var watch = Stopwatch.StartNew();
        var workers = Math.Max(1, Environment.ProcessorCount - 1);
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            // Some 200 MB of table a deal at most: a full one forgets old positions and the search goes on.
            verdicts[i] = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + i), rule), new SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(seconds), MaxPositions: 8_000_000)).Verdict;
            var n = Interlocked.Increment(ref done);
            if (n % 500 == 0) Console.Error.WriteLine($"{n} deals, {watch.Elapsed.TotalMinutes:0.0} min");
        });
        var won = verdicts.Count(v => v == SolverVerdict.Winnable);
        var lost = verdicts.Count(v => v == SolverVerdict.Unwinnable);
        var unknown = deals - won - lost;
        double Low(int k) { var p = k / (double)deals; return p - 1.96 * Math.Sqrt(p * (1 - p) / deals); }
        double High(int k) { var p = k / (double)deals; return p + 1.96 * Math.Sqrt(p * (1 - p) / deals); }
        var low = Low(won);
        var high = High(won + unknown);
        const double published = 0.81945, publishedHalf = 0.00084;
        var overlap = low <= published + publishedHalf && high >= published - publishedHalf;
        Console.WriteLine($"{rule}, {deals} seeded deals (seeds 1000-{999 + deals}), {seconds} s each, {workers} workers of {Environment.ProcessorCount} cores, {watch.Elapsed.TotalMinutes:0.0} min:");
        Console.WriteLine($"  proved winnable {100.0 * won / deals:0.00} %, proved lost {100.0 * lost / deals:0.00} %, undecided {100.0 * unknown / deals:0.00} %");
        Console.WriteLine($"  winnable share: 95 % interval {100 * low:0.00} % .. {100 * high:0.00} %"
            + (rule == DeckRule.THREE_RULE ? $"; published for draw three {100 * published:0.000} % ± {100 * publishedHalf:0.000} %: {(overlap ? "the intervals overlap" : "NO OVERLAP")}" : ""));
        return 0;
    }

    /// <summary>
    /// The search with its pruning against the search making every move, deal by deal: wherever both decide,
    /// the verdicts must agree (the pruning may only save time, never change an answer).
    /// </summary>
    public static int Agree(int deals, double seconds, DeckRule rule)
    {
        var results = new (SolverVerdict Pruned, SolverVerdict Plain, long PrunedPositions, long PlainPositions)[deals];
        // The pruned search as the game runs it, on its several searches; the plain one on one.
        var budget = new SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(seconds), MaxPositions: 40_000_000);
        var searches = SolverBudget.GameSearches;
        Console.WriteLine($"the pruned search on {searches} search(es), the plain one on 1");
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, (Environment.ProcessorCount - 1) / (searches + 1)) }, i =>
        {
            var position = SolverPosition.FromDeal(Deal(1000 + i), rule);
            var pruned = KlondikeSolver.Solve(position, budget with { Searches = searches }, default, prune: true);
            var plain = KlondikeSolver.Solve(position, budget, default, prune: false);
            results[i] = (pruned.Verdict, plain.Verdict, pruned.Positions, plain.Positions);
        });
        var both = results.Where(r => r.Pruned != SolverVerdict.Unknown && r.Plain != SolverVerdict.Unknown).ToArray();
        var disagree = both.Count(r => r.Pruned != r.Plain);
        var lostBoth = both.Where(r => r.Plain == SolverVerdict.Unwinnable).ToArray();
        // Deals shown lost before any search have no positions: they are counted apart.
        var searched = lostBoth.Where(r => r.PrunedPositions > 0).ToArray();
        var ratio = searched.Length == 0 ? double.NaN : searched.Average(r => r.PlainPositions / (double)r.PrunedPositions);
        Console.WriteLine($"{rule}: {deals} deals, {seconds} s each way; both decided {both.Length}, disagreeing {disagree}; "
            + $"decided by the pruned search only {results.Count(r => r.Pruned != SolverVerdict.Unknown && r.Plain == SolverVerdict.Unknown)}, by the plain one only {results.Count(r => r.Plain != SolverVerdict.Unknown && r.Pruned == SolverVerdict.Unknown)}; "
            + $"lost deals proved by both: {lostBoth.Length - searched.Length} shown lost before any search; on the others the plain search visits {ratio:0.00} times the positions");
        return disagree == 0 ? 0 : 1;
    }

    /// <summary>
    /// How many of N seeded deals a fixed number of nodes each decides (the same on any machine and under any
    /// load, for comparing versions of the search), on the given number of threads.
    /// </summary>
    public static int Decided(int deals, long nodes, DeckRule rule, int workers)
    {
        var verdicts = new SolverVerdict[deals];
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
            verdicts[i] = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + i), rule), new SolverBudget(MaxNodes: nodes, MaxPositions: 40_000_000)).Verdict);
        Console.WriteLine($"{rule}: {deals} deals, {nodes} nodes each: won {verdicts.Count(v => v == SolverVerdict.Winnable)}, lost {verdicts.Count(v => v == SolverVerdict.Unwinnable)}, undecided {verdicts.Count(v => v == SolverVerdict.Unknown)}");
        return 0;
    }

    /// <summary>Each deal's verdict and cost, one line each, on one thread (for looking at single searches).</summary>
    public static int Each(int deals, double seconds, DeckRule rule, int first = 0, int searches = 1)
    {
        for (var i = first; i < first + deals; i++)
        {
            var r = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + i), rule), new SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(seconds), MaxPositions: 50_000_000, Searches: searches));
            Console.WriteLine($"{i} {r.Verdict} nodes {r.Nodes} positions {r.Positions} {r.Elapsed.TotalMilliseconds:0} ms {r.Nodes / Math.Max(r.Elapsed.TotalSeconds, 1e-6) / 1e6:0.00} M nodes/s");
        }
        return 0;
    }

    /// <summary>
    /// How many of N seeded deals the order of their cards alone shows lost, before any search, beside each
    /// deal's verdict within the budget (a deal shown lost that a search wins would be a fault).
    /// </summary>
    public static int Blocked(int deals, double seconds, DeckRule rule)
    {
        var blocked = new bool[deals];
        var verdicts = new SolverVerdict[deals];
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = 14 }, i =>
        {
            var p = SolverPosition.FromDeal(Deal(1000 + i), rule);
            blocked[i] = KlondikeSolver.IsBlocked(p);
            // The plain search, which never uses the proof, so that the two are checked against each other.
            verdicts[i] = KlondikeSolver.Solve(p, new SolverBudget(MaxNodes: long.MaxValue, MaxTime: TimeSpan.FromSeconds(seconds), MaxPositions: 10_000_000), default, prune: false).Verdict;
        });
        Console.WriteLine($"{rule}: {blocked.Count(b => b)} of {deals} deals shown lost before any search");
        foreach (var v in Enum.GetValues<SolverVerdict>())
            Console.WriteLine($"  plain search {v}: {verdicts.Count(x => x == v)}, of them shown lost {Enumerable.Range(0, deals).Count(i => verdicts[i] == v && blocked[i])}");
        return Enumerable.Range(0, deals).Any(i => blocked[i] && verdicts[i] == SolverVerdict.Winnable) ? 1 : 0;
    }

    /// <summary>
    /// How far more time goes: N seeded deals of one rule with the game's budget (the first time, its positions,
    /// the game's searches), then the deals still undecided searched afresh with each longer time (and room for
    /// 40 M positions), a few deals at a time; the share left undecided after each.
    /// </summary>
    public static int Tail(int deals, DeckRule rule, double[] seconds, int workers)
    {
        var open = Enumerable.Range(0, deals).ToArray();
        Console.WriteLine($"{Environment.ProcessorCount} cores; {rule}, {deals} seeded deals (seeds 1000-{999 + deals}), {SolverBudget.GameSearches} searches each, {workers} deal(s) at a time");
        for (var k = 0; k < seconds.Length; k++)
        {
            var time = TimeSpan.FromSeconds(seconds[k]);
            var budget = k == 0 ? SolverBudget.ForGame(time) : SolverBudget.ForGame(time) with { MaxPositions = 40_000_000 };
            var verdicts = new SolverVerdict[open.Length];
            var watch = Stopwatch.StartNew();
            Parallel.For(0, open.Length, new ParallelOptions { MaxDegreeOfParallelism = workers },
                i => verdicts[i] = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + open[i]), rule), budget).Verdict);
            var won = verdicts.Count(v => v == SolverVerdict.Winnable);
            var lost = verdicts.Count(v => v == SolverVerdict.Unwinnable);
            open = open.Where((_, i) => verdicts[i] == SolverVerdict.Unknown).ToArray();
            Console.WriteLine($"  {seconds[k]} s{(k == 0 ? " (the game's budget)" : " on those left")}: {won} won, {lost} lost; undecided {open.Length} ({100.0 * open.Length / deals:0.0} %, goal <= 1 %); {watch.Elapsed.TotalSeconds:0} s");
            if (open.Length == 0) break;
        }
        Console.WriteLine($"  still undecided: seeds {string.Join(' ', open.Select(i => 1000 + i))}");
        return 0;
    }

    public static int[] Deal(int seed)
    {
        var order = Enumerable.Range(0, 52).ToArray();
        new Random(seed).Shuffle(order);
        return order;
    }

    private static void Measure(DeckRule rule, int deals, double seconds, int workers, int searches)
    {
        var verdicts = new SolverVerdict[deals];
        var times = new double[deals];
        var peak = 0L;
        var watch = Stopwatch.StartNew();
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            // The game's budget for a table, but for the searches.
            var budget = SolverBudget.ForGame(TimeSpan.FromSeconds(seconds)) with { Searches = searches };
            var result = KlondikeSolver.Solve(SolverPosition.FromDeal(Deal(1000 + i), rule), budget);
            verdicts[i] = result.Verdict;
            times[i] = result.Elapsed.TotalMilliseconds;
        });
        // The process's highest resident memory so far (the kernel's high-water mark), the runtime included.
        peak = Process.GetCurrentProcess().PeakWorkingSet64;
        var decided = verdicts.Count(v => v != SolverVerdict.Unknown);
        var won = verdicts.Count(v => v == SolverVerdict.Winnable);
        var lost = verdicts.Count(v => v == SolverVerdict.Unwinnable);
        Array.Sort(times);
        // The winnable share counts the undecided both ways: its interval spans from all lost to all won.
        var p = won / (double)deals;
        var half = 1.96 * Math.Sqrt(p * (1 - p) / deals);
        var unknownShare = (deals - decided) / (double)deals;
        Console.WriteLine($"{rule}: decided {100.0 * decided / deals:0.0} % (goal >= 97 %); median {times[deals / 2]:0.0} ms, 99th percentile {times[(int)(deals * 0.99)]:0.0} ms; "
            + $"winnable {100 * p:0.00} % ± {100 * half:0.00} % (+ up to {100 * unknownShare:0.0} % undecided), unwinnable {100.0 * lost / deals:0.00} %; "
            + $"peak working set of the process so far {peak / 1048576} MB (goal < 200 MB); {watch.Elapsed.TotalSeconds:0.0} s in all");
    }
}
