/*
 * Checks two speeds of the table without a window: how fast auto-complete finishes a won game, and
 * how soon a dragged card follows the pointer. Run alternates AutoComplete and DirectDrops, each
 * on a fresh table from WonInWaiting, and compares their medians. Both pass through Check, which
 * throws unless the whole game was played, so a run that stops short can't count as a fast one.
 * DragLatency then works on a table of its own, advancing the scene tick by tick.
 */
using System.Diagnostics;
using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;

namespace Klondike.Benchmarks;

/// <summary>
/// Auto-complete speed with the flight time at 0 (moves per second), against the same 52 moves dropped
/// straight through the table's drop, rounds interleaved; and the drag latency in frames between a pointer
/// move and the card's move.
/// </summary>
public static class AssistHarness
{
    /// <summary>
    /// Needs at least one round, since the median of an empty list throws. The ratio divides times,
    /// not speeds: 1.50 means auto-complete took half as long again as the direct drops.
    /// </summary>
    public static int Run(int rounds)
    {
        var auto = new List<double>();
        var direct = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            auto.Add(AutoComplete());
            direct.Add(DirectDrops());
        }
        auto.Sort();
        direct.Sort();
        double Median(List<double> xs) => xs[xs.Count / 2];
        Console.WriteLine($"auto-complete, flight time 0: {52 / Median(auto):N0} moves/s (median of {rounds}); "
            + $"baseline, the same 52 drops made directly: {52 / Median(direct):N0} moves/s; ratio {Median(auto) / Median(direct):0.00}");
        var (worst, mean) = DragLatency(200);
        Console.WriteLine($"drag latency: {mean:0.00} frames on average, {worst} at worst, over 200 pointer moves");
        return 0;
    }

    /// <summary>Four columns, one suit each from the king down, the ace on top: every card face up.</summary>
    private static TableScene WonInWaiting()
    {
        var table = BenchTable.Create();
        var logic = table.CardLogic;
        logic.RestoreInitialState();
        for (var suit = 0; suit < 4; suit++)
        {
            // Suits 0 to 3 go to columns 0, 2, 4 and 6. The king is pushed first and the ace last,
            // so the lowest card left in each column is always on top.
            for (var rank = 13; rank >= 1; rank--) logic.BottomDeckArray[suit * 2].PushCard(BenchTable.CardOf(logic, BenchTable.Id(suit, rank)));
        }
        foreach (var pile in logic.AllDeckArray) pile.UpdateCardsPosition();
        table.HintManager.UpdateAvailableForDragCards(false);
        table.UndoPerformer.ResetUndoStates();
        return table;
    }

    /// <summary>
    /// Building the table and checking the result stay outside the stopwatch; the scene ticks that
    /// drive the moves are inside it.
    /// </summary>
    private static double AutoComplete()
    {
        var table = WonInWaiting();
        table.AutoComplete.HintSetTransitionTime = 0f;
        var watch = Stopwatch.StartNew();
        table.AutoComplete.CompleteGame();
        while (table.AutoComplete.IsAutoCompleteActive) table.Scene.Tick(1f / 60);
        var seconds = watch.Elapsed.TotalSeconds;
        Check(table, table.AutoComplete.MovesPlayed);
        return seconds;
    }

    private static double DirectDrops()
    {
        var table = WonInWaiting();
        var logic = table.CardLogic;
        var watch = Stopwatch.StartNew();
        // Rank is the outer loop because every foundation needs its ace before its two. Going up
        // by rank also means that each card is on top of its column when its turn comes.
        for (var rank = 1; rank <= 13; rank++)
        {
            for (var suit = 0; suit < 4; suit++)
            {
                var card = BenchTable.CardOf(logic, BenchTable.Id(suit, rank));
                // An empty foundation has no top card, so the ace is aimed at the pile's own
                // position.
                card.SetPosition(logic.AceDeckArray[suit].GetTopCard()?.Owner.WorldPosition ?? logic.AceDeckArray[suit].Position);
                logic.OnDragEnd(card);
            }
            table.Scene.Tick(1f / 60);
        }
        var seconds = watch.Elapsed.TotalSeconds;
        Check(table, 52);
        return seconds;
    }

    private static void Check(TableScene table, int moves)
    {
        // DirectDrops passes a constant 52, so for it the pile sizes and the step count do the
        // checking.
        if (moves != 52 || table.CardLogic.AceDeckArray.Any(d => d.GetCardNums() != 13) || table.GameManager.StepCount != 52)
        {
            throw new InvalidOperationException("the game was not played to the end");
        }
    }

    /// <summary>Frames between each pointer move and the dragged card's move (0: the same frame).</summary>
    private static (int Worst, double Mean) DragLatency(int moves)
    {
        var table = BenchTable.Create();
        var queen = table.CardLogic.BottomDeckArray[4].GetTopCard()!;
        var scene = table.Scene;
        var start = new Vector2(queen.Owner.WorldPosition.X, queen.Owner.WorldPosition.Y);
        scene.Pointer.Down(start);
        scene.Tick(1f / 60);
        var worst = 0;
        var total = 0;
        for (var i = 1; i <= moves; i++)
        {
            // Y changes by one on every move, so no target equals the one before and a card that
            // hasn't moved can't pass for one that has arrived.
            var point = start + new Vector2(MathF.Sin(i * 0.1f) * 200, -i);
            scene.Pointer.Move(point);
            var frames = 0;
            do
            {
                scene.Tick(1f / 60);
                // Arrival on the first tick gives frames = 1 and latency 0. The wait ends after 10
                // ticks, so 9 is the highest latency reported, even if the card never arrives.
                frames++;
            } while (new Vector2(queen.Owner.WorldPosition.X, queen.Owner.WorldPosition.Y) != point && frames < 10);
            var latency = frames - 1;
            worst = Math.Max(worst, latency);
            total += latency;
        }
        scene.Pointer.Up(start);
        scene.Tick(1f / 60);
        return (worst, total / (double)moves);
    }
}
