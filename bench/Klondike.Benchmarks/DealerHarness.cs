using System.Diagnostics;
using Klondike.Assist;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Solver;

namespace Klondike.Benchmarks;

/// <summary>
/// A random deal with winnable deals only, once the background search has its deal ready, against a plain random
/// deal of the same table, rounds interleaved: the time of the deal itself on the game's thread. Every deal made
/// with the switch on is checked to be one the solver proves winnable, outside the timing.
/// </summary>
public static class DealerHarness
{
    public static int Run(int rounds, DeckRule rule)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(WinnableDealer.PrefsKey, 1);
        var table = BenchTable.Create(rule: rule, prefs: prefs);
        var dealer = table.WinnableDeals;
        var plain = new List<double>();
        var winnable = new List<double>();
        var proved = 0;
        for (var r = 0; r < rounds; r++)
        {
            // The switch on, and the background search given the time it needs (not timed).
            dealer.SetOn(true);
            var wait = Stopwatch.StartNew();
            while (!dealer.HasReady(rule) && wait.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(2);
                table.Scene.Tick(1f / 60);
            }
            if (!dealer.HasReady(rule)) throw new InvalidOperationException("no winnable deal was ready after 30 s");
            var start = Stopwatch.GetTimestamp();
            table.GameManager.Deal(replay: false);
            winnable.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            var order = table.CardLogic.CardNumberArray.ToArray();
            if (KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), new SolverBudget(MaxTime: TimeSpan.FromSeconds(10))).Verdict == SolverVerdict.Winnable) proved++;

            dealer.SetOn(false);
            start = Stopwatch.GetTimestamp();
            table.GameManager.Deal(replay: false);
            plain.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        winnable.Sort();
        plain.Sort();
        double Median(List<double> xs) => xs[xs.Count / 2];
        Console.WriteLine($"{rule}, {rounds} rounds: a random deal with winnable deals only (ready in the background) {Median(winnable):0.0} µs median, "
            + $"a plain random deal {Median(plain):0.0} µs; ratio {Median(winnable) / Median(plain):0.00}; {proved} of {rounds} deals made with the switch on proved winnable");
        return proved == rounds ? 0 : 1;
    }
}
