namespace Klondike.Solver;

/// <summary>
/// For tests and benches only: the search the game's search answers to. Every legal move of the table
/// (<see cref="ReferenceTable.Moves"/>), depth first over a set of the tables seen, and nothing else: no safe
/// moves, no move left out, no proof of loss, no shared work. A table is winnable exactly when a won table can
/// be reached from it, and a search over every table reachable finds one if there is one; so its Winnable and
/// Unwinnable are right by construction, and it answers Unknown when its budget of tables runs out first.
/// </summary>
internal static class ReferenceSolver
{
    /// <summary>The verdict on the table, having expanded at most <paramref name="maxNodes"/> tables.</summary>
    public static SolverVerdict Solve(SolverPosition position, long maxNodes = 1_000_000) => Solve(position, maxNodes, out _);

    /// <summary>The same, with the tables expanded.</summary>
    public static SolverVerdict Solve(SolverPosition position, long maxNodes, out long nodes)
    {
        nodes = 0;
        var start = ReferenceTable.From(position);
        if (start.IsWon) return SolverVerdict.Winnable;
        // A table is noted as it is expanded, and each table on the line keeps its moves and how far it has
        // come through them: what is held grows with the tables expanded and the line's depth only.
        var seen = new HashSet<string> { start.Key() };
        var line = new Stack<(ReferenceTable Table, List<SolverMove> Moves, int Next)>();
        line.Push((start, start.Moves(), 0));
        nodes = 1;
        while (line.Count > 0)
        {
            var (table, moves, next) = line.Pop();
            if (next == moves.Count) continue;
            line.Push((table, moves, next + 1));
            var child = table.Clone();
            if (!child.TryApply(moves[next])) throw new InvalidOperationException($"a listed move the table refuses: {moves[next]}");
            if (child.IsWon) return SolverVerdict.Winnable;
            if (!seen.Add(child.Key())) continue;
            if (++nodes > maxNodes) return SolverVerdict.Unknown;
            line.Push((child, child.Moves(), 0));
        }
        return SolverVerdict.Unwinnable;
    }

    /// <summary>
    /// Whether the line is legal move by move on the table and leaves every card home; the first fault otherwise.
    /// </summary>
    public static string? CheckLine(SolverPosition position, IReadOnlyList<SolverMove> line)
    {
        var table = ReferenceTable.From(position);
        for (var i = 0; i < line.Count; i++)
        {
            if (!table.TryApply(line[i])) return $"move {i} ({line[i]}) is not legal";
        }
        return table.IsWon ? null : $"the line of {line.Count} moves leaves {table.CardsOff} cards off the foundations";
    }
}
