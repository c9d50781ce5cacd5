namespace Klondike.Solver;

/// <summary>
/// How far a search may go before it answers <see cref="SolverVerdict.Unknown"/>, and how many searches share the
/// work on their own threads (the nodes are shared out among them; the time and the positions are for all).
/// <see cref="MaxPositions"/> bounds the table of positions, not the search: a full table forgets old positions
/// that are on no search's line and the search goes on.
/// </summary>
public sealed record SolverBudget(long MaxNodes = 5_000_000, TimeSpan? MaxTime = null, int MaxPositions = 3_000_000, int Searches = 1)
{
    public static SolverBudget Default { get; } = new(MaxTime: TimeSpan.FromSeconds(1));

    /// <summary>The most positions the game lets the searches of one table hold at once (some 64 MB of table).</summary>
    public const int GamePositions = 2_000_000;

    /// <summary>The searches the game runs on a table: half the cores, from one to four.</summary>
    public static int GameSearches { get; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>What the game lets a search of one table spend: the time given, its positions, on its searches.</summary>
    public static SolverBudget ForGame(TimeSpan time) => new(MaxNodes: long.MaxValue, MaxTime: time, MaxPositions: GamePositions, Searches: GameSearches);
}
