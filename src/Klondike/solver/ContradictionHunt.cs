using System.Collections.Concurrent;
using Klondike.Cards;

namespace Klondike.Solver;

/// <summary>
/// For tests and benches only: a hunt for verdicts that contradict each other, needing no known answers. Seeded
/// playouts from seeded deals (most of them from a point along the search's own line of the deal) mostly follow the search's own winning line (else a random legal move). Every line
/// the search gives is played on the real table; a table reached by the first move of a winning line must be
/// winnable; and for every table proved lost, every legal next table is asked too: one proved winnable (with a
/// line that wins on the real table) shows the loss was wrong, as a table cannot be lost when one move leads to a win.
/// </summary>
internal static class ContradictionHunt
{
    /// <summary>The counts of one hunt, and a description of each fault (at most a few dozen are kept).</summary>
    public sealed record Count(int Tables, int Won, int Lost, int Unknown, int NextAsked, int LinesReplayed, int Contradictions, int BadLines, IReadOnlyList<string> Faults)
    {
        /// <summary>The faults in all: contradictions and lines that do not win on the real table.</summary>
        public int FaultCount => Contradictions + BadLines;

        public override string ToString()
            => $"{Tables} tables along the playouts: proved winnable {Won}, lost {Lost}, undecided {Unknown}; next tables of the lost ones asked {NextAsked}; "
               + $"lines played on the real table {LinesReplayed}, of them not winning {BadLines}; contradictions {Contradictions}";
    }

    /// <summary>How many tables a playout asks at most.</summary>
    public const int PlayoutLength = 60;

    /// <summary>
    /// Hunts along the playouts of the seeds from <paramref name="firstSeed"/> on, <paramref name="playouts"/> of them. <paramref name="newReplayer"/> makes, for each
    /// playout, a player of lines on a real table of its own: given a table and a line, it lays the table out,
    /// plays the line through the table's own moves and answers null when every card ends home, else the fault.
    /// With <paramref name="someFromTheDeal"/> false, every playout starts along the line (a deal the search does
    /// not win quickly gives none): the quicker tables to decide.
    /// </summary>
    public static Count Run(DeckRule rule, int playouts, int firstSeed, SolverBudget budget, Func<Func<SolverPosition, IReadOnlyList<SolverMove>, string?>> newReplayer, int workers, bool someFromTheDeal = true)
    {
        int asked = 0, won = 0, lost = 0, unknown = 0, next = 0, replayed = 0, contradictions = 0, badLines = 0;
        var faults = new ConcurrentQueue<string>();
        void Fault(string text)
        {
            if (faults.Count < 40) faults.Enqueue(text);
        }
        // A table proved winnable by its line, or the fault; counted as a line replayed.
        SolverVerdict Ask(SolverPosition p, Func<SolverPosition, IReadOnlyList<SolverMove>, string?> replay, out IReadOnlyList<SolverMove> line)
        {
            var result = KlondikeSolver.Solve(p, budget);
            line = result.Line;
            if (result.Verdict != SolverVerdict.Winnable) return result.Verdict;
            Interlocked.Increment(ref replayed);
            if (replay(p, result.Line) is { } bad)
            {
                Interlocked.Increment(ref badLines);
                Fault($"a winning line fails on the real table ({bad}): {ReferenceAgreement.Describe(p)}");
                return SolverVerdict.Unknown;
            }
            return SolverVerdict.Winnable;
        }
        Parallel.For(firstSeed, firstSeed + playouts, new ParallelOptions { MaxDegreeOfParallelism = workers }, seed =>
        {
            var replay = newReplayer();
            var random = new Random(seed);
            var order = Enumerable.Range(0, 52).ToArray();
            random.Shuffle(order);
            var deal = SolverPosition.FromDeal(order, rule);
            var table = ReferenceTable.From(deal);
            // Most playouts start part way along the search's line of the deal, where a random move or two can
            // lose the table with some cards still face down; the others at the deal.
            var opening = KlondikeSolver.Solve(deal, new SolverBudget(MaxNodes: 100_000, Searches: 1));
            if (opening.Verdict != SolverVerdict.Winnable && !someFromTheDeal) return;
            if (opening.Verdict == SolverVerdict.Winnable && (seed % 4 != 0 || !someFromTheDeal))
            {
                var off = random.Next(20, 46);
                for (var i = 0; i < opening.Line.Count && table.CardsOff > off; i++) table.TryApply(opening.Line[i]);
            }
            // How often the playout leaves the line for a random move: one time in four, in two, or three in four.
            var reckless = 1 + seed % 3;
            var mustWin = false;
            for (var step = 0; step < PlayoutLength && !table.IsWon; step++)
            {
                Interlocked.Increment(ref asked);
                var p = table.ToPosition();
                var verdict = Ask(p, replay, out var line);
                if (verdict == SolverVerdict.Winnable) Interlocked.Increment(ref won);
                else if (verdict == SolverVerdict.Unwinnable) Interlocked.Increment(ref lost);
                else Interlocked.Increment(ref unknown);
                var moves = table.Moves();
                if (verdict == SolverVerdict.Unwinnable)
                {
                    if (mustWin)
                    {
                        Interlocked.Increment(ref contradictions);
                        Fault($"proved lost one move along a winning line: {ReferenceAgreement.Describe(p)}");
                    }
                    foreach (var move in moves)
                    {
                        var child = table.Clone();
                        child.TryApply(move);
                        Interlocked.Increment(ref next);
                        var childPosition = child.ToPosition();
                        if (Ask(childPosition, replay, out _) == SolverVerdict.Winnable)
                        {
                            Interlocked.Increment(ref contradictions);
                            Fault($"proved lost, yet {move} leads to a table proved winnable: {ReferenceAgreement.Describe(p)}");
                        }
                    }
                }
                mustWin = verdict == SolverVerdict.Winnable && line.Count > 0 && random.Next(4) >= reckless;
                table.TryApply(mustWin ? line[0] : moves[random.Next(moves.Count)]);
            }
        });
        return new Count(asked, won, lost, unknown, next, replayed, contradictions, badLines, faults.ToArray());
    }
}
