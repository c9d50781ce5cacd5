namespace Klondike.Solver;

/// <summary>What a search found: a winning line, proof that none exists, or nothing within its budget.</summary>
public enum SolverVerdict
{
    Unknown,
    Winnable,
    Unwinnable,
}
