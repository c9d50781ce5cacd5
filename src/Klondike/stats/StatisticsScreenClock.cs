using System.Collections;
using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// Sits on the statistics screen: while the screen shows, a second of playing time is something due, so its figure
/// goes on by the second even when nothing else wakes the frame loop. It stops with the screen.
/// </summary>
public sealed class StatisticsScreenClock : Component
{
    public StatisticsController Statistics = null!;

    // One wait object for every second: a tick allocates nothing.
    private readonly Wait _second = Wait.Seconds(1f);

    public override void OnEnable() => StartRoutine(Ticks());

    private IEnumerator Ticks()
    {
        while (true)
        {
            yield return _second;
            Statistics.CountDueTime();
        }
    }
}
