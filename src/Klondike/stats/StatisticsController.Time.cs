using System.Collections;
using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// The playing-time clock: a second for every second of running, counted under the rule of the game in play and
/// read from the scene's wall clock. The frame loop sleeps at rest and may wake long after the last count, so the
/// clock keeps the moment up to which it has counted and catches up from there in whole seconds: none lost, none
/// counted twice.
/// </summary>
public sealed partial class StatisticsController
{
    /// <summary>The moment up to which playing time is counted; the part of a second since then is still to count.</summary>
    private DateTime _lastTime = DateTime.MinValue;

    /// <summary>The counting interval, one second.</summary>
    private int _time;

    private void StartClock()
    {
        _time = 1;
        _lastTime = Scene.Services.WallClock();
    }

    /// <summary>
    /// The frame loop sleeps until something falls due: a second of playing time is made something due, so that the
    /// count goes on (and its label on the statistics screen with it) while nothing else wakes the loop.
    /// </summary>
    private void StartClockTicks() => StartRoutine(ClockTicks());

    private IEnumerator ClockTicks()
    {
        while (true)
        {
            yield return Wait.Seconds(_time);
            CountPlayingTime(long.MaxValue);
        }
    }

    /// <summary>
    /// Every fixed step counts one second when one is due: a frame after a long sleep runs many fixed steps, and
    /// with them the seconds the sleep held.
    /// </summary>
    private void GameTimer() => CountPlayingTime(1);

    /// <summary>Counts the whole seconds since the last counted moment, at most the given number, and stores them once.</summary>
    private void CountPlayingTime(long atMost)
    {
        var now = Scene.Services.WallClock();
        if (now < _lastTime)
        {
            // The clock was put back (summer time's end, a corrected clock): counting goes on from now rather than
            // waiting for the clock to come back to where it was.
            _lastTime = now;
            return;
        }
        var due = Math.Min((long)((now - _lastTime).TotalSeconds / _time), atMost);
        if (due <= 0) return;
        _lastTime = _lastTime.AddSeconds(due * _time);
        ChangeGameRule(r =>
        {
            r.GameTimeAmount += due * _time;
            return true;
        });
    }
}
