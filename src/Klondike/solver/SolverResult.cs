namespace Klondike.Solver;

/// <summary>
/// A verdict, its winning line when there is one, what the search cost, and the most cards it saw on the
/// foundations at once (how near an undecided search came to a win).
/// </summary>
public sealed record SolverResult(SolverVerdict Verdict, IReadOnlyList<SolverMove> Line, long Nodes, int Positions, TimeSpan Elapsed, int MostHome = 0);
