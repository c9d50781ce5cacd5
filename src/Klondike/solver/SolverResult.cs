namespace Klondike.Solver;

/// <summary>A verdict, its winning line when there is one, and what the search cost.</summary>
public sealed record SolverResult(SolverVerdict Verdict, IReadOnlyList<SolverMove> Line, long Nodes, int Positions, TimeSpan Elapsed);
