using System.Collections.Concurrent;
using Klondike.Cards;

namespace Klondike.Solver;

/// <summary>
/// For tests and benches only: the game's search against the reference search on the small tables of
/// <see cref="SmallTables"/>. Where both decide they must agree; a winning line must win on the reference's
/// table; a table that the proof of loss from the order of its cards fires on must not be one the reference wins.
/// </summary>
internal static class ReferenceAgreement
{
    /// <summary>The counts of one run, and a description of each fault (at most a few dozen are kept).</summary>
    public sealed record Count(int Tables, int Agreeing, int Disagreeing, int GameUnknown, int ReferenceUnknown,
        int Won, int Lost, int BlockedFired, int BlockedWrong, int BadLines, long ReferenceNodes, long MostReferenceNodes, IReadOnlyList<string> Faults)
    {
        /// <summary>The faults in all: disagreements, proofs of loss of a winnable table and lines that do not win.</summary>
        public int FaultCount => Disagreeing + BlockedWrong + BadLines;

        public override string ToString()
            => $"{Tables} tables: both decided and agreeing {Agreeing} ({Won} won, {Lost} lost), disagreeing {Disagreeing}; "
               + $"undecided by the game's search {GameUnknown}, by the reference {ReferenceUnknown}; "
               + $"the proof of loss from the cards' order fired on {BlockedFired}, {BlockedWrong} of them winnable; lines that do not win {BadLines}; the reference expanded {ReferenceNodes} tables, at most {MostReferenceNodes} on one";
    }

    public static Count Run(DeckRule rule, int tables, int firstSeed, SolverBudget budget, long maxReferenceNodes, int workers)
    {
        var positions = SmallTables.Take(tables, rule, firstSeed).ToArray();
        long referenceNodes = 0, mostNodes = 0;
        int agreeing = 0, disagreeing = 0, gameUnknown = 0, referenceUnknown = 0, won = 0, lost = 0, fired = 0, blockedWrong = 0, badLines = 0;
        var faults = new ConcurrentQueue<string>();
        void Fault(string text)
        {
            if (faults.Count < 40) faults.Enqueue(text);
        }
        Parallel.For(0, positions.Length, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var p = positions[i];
            var reference = ReferenceSolver.Solve(p, maxReferenceNodes, out var nodes);
            Interlocked.Add(ref referenceNodes, nodes);
            for (var most = Interlocked.Read(ref mostNodes); nodes > most; most = Interlocked.Read(ref mostNodes)) Interlocked.CompareExchange(ref mostNodes, nodes, most);
            var game = KlondikeSolver.Solve(p, budget);
            if (reference == SolverVerdict.Unknown) Interlocked.Increment(ref referenceUnknown);
            if (game.Verdict == SolverVerdict.Unknown) Interlocked.Increment(ref gameUnknown);
            if (KlondikeSolver.IsBlocked(p))
            {
                Interlocked.Increment(ref fired);
                if (reference == SolverVerdict.Winnable)
                {
                    Interlocked.Increment(ref blockedWrong);
                    Fault($"called lost from the cards' order, won by the reference: {Describe(p)}");
                }
            }
            if (game.Verdict == SolverVerdict.Winnable && ReferenceSolver.CheckLine(p, game.Line) is { } bad)
            {
                Interlocked.Increment(ref badLines);
                Fault($"the winning line fails ({bad}): {Describe(p)}");
            }
            if (reference == SolverVerdict.Unknown || game.Verdict == SolverVerdict.Unknown) return;
            if (reference != game.Verdict)
            {
                Interlocked.Increment(ref disagreeing);
                Fault($"the game's search says {game.Verdict}, the reference {reference}: {Describe(p)}");
                return;
            }
            Interlocked.Increment(ref agreeing);
            Interlocked.Increment(ref reference == SolverVerdict.Winnable ? ref won : ref lost);
        });
        return new Count(positions.Length, agreeing, disagreeing, gameUnknown, referenceUnknown, won, lost, fired, blockedWrong, badLines, referenceNodes, mostNodes, faults.ToArray());
    }

    /// <summary>A table in short: foundations, columns (face-down cards in brackets), waste and stock, bottom first.</summary>
    public static string Describe(SolverPosition p)
    {
        static string Name(int c) => "A23456789TJQK"[CardRules.RankOf(c) - 1].ToString() + "shcd"[CardRules.SuitOf(c)];
        var columns = Enumerable.Range(0, 7).Select(c => string.Join(" ", Enumerable.Range(0, p.ColumnLength[c])
            .Select(i => i < p.ColumnDown[c] ? "[" + Name(p.Columns[c][i]) + "]" : Name(p.Columns[c][i]))));
        return $"{p.Rule} home {string.Join(",", p.Foundation)} columns {string.Join(" | ", columns)}; waste {string.Join(" ", p.Waste.Take(p.WasteLength).Select(x => Name(x)))}; "
               + $"stock {string.Join(" ", p.Stock.Take(p.StockLength).Select(x => Name(x)))}{(p.NeedReset ? " (turn-over next)" : "")}";
    }
}
