using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// Per-rule long-run figures. The session raises these events; each is raised only when a handler is attached.
/// </summary>
public sealed class StatisticsController : Component
{
    public static StatisticsController? Instance { get; private set; }

    public Action? Moves { get; set; }
    public Action? PlayedGames { get; set; }
    public Action<long>? PlayedGamesTime { get; set; }
    public Action? AverageTime { get; set; }
    public Action<long>? IncreaseScore { get; set; }
    public Action? IncreaseWonGames { get; set; }
    public Action<long>? BestTime { get; set; }
    public Action<long>? BestMoves { get; set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
