namespace Klondike.Solver;

/// <summary>How far a search may go before it answers <see cref="SolverVerdict.Unknown"/>.</summary>
public sealed record SolverBudget(long MaxNodes = 5_000_000, TimeSpan? MaxTime = null, int MaxPositions = 3_000_000)
{
    public static SolverBudget Default { get; } = new(MaxTime: TimeSpan.FromSeconds(1));
}
