using System.Collections;
using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// The playing-time clock: a second for every second of running, counted under the rule of the game in play and
/// read from the scene's wall clock. The frame loop sleeps at rest and may wake long after the last count, so the
/// clock keeps the time that passed and is not counted yet, and catches up on it in whole seconds: none lost, none
/// counted twice.
/// </summary>
public sealed partial class StatisticsController
{
    /// <summary>The wall clock's reading at the last count.</summary>
    private DateTime _lastTime = DateTime.MinValue;

    /// <summary>Time that passed and is not counted yet: the part of a second, and what a sleep left to catch up.</summary>
    private TimeSpan _uncountedTime;

    /// <summary>The counting interval, one second.</summary>
    private int _time;

    private Wait? _clockTick;

    private void StartClock()
    {
        _time = 1;
        _clockTick = Wait.Seconds(_time);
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
            yield return _clockTick;
            CountPlayingTime(long.MaxValue);
        }
    }

    /// <summary>
    /// Every fixed step counts one second when one is due: a frame after a long sleep runs many fixed steps, and
    /// with them the seconds the sleep held.
    /// </summary>
    private void GameTimer() => CountPlayingTime(1);

    /// <summary>Counts the whole seconds that passed and are not counted yet, at most the given number, and stores them once.</summary>
    private void CountPlayingTime(long atMost)
    {
        var now = Scene.Services.WallClock();
        // A clock put back (summer time's end, a corrected clock) adds nothing, and takes nothing back either.
        if (now > _lastTime) _uncountedTime += now - _lastTime;
        _lastTime = now;
        var interval = TimeSpan.FromSeconds(_time);
        var due = Math.Min(_uncountedTime.Ticks / interval.Ticks, atMost);
        if (due <= 0) return;
        _uncountedTime -= interval * due;
        // Straight to the figures, no callback: this runs every fixed step, and a steady frame allocates nothing.
        var rule = _cardLogicComponent.CurrentRule;
        if (FiguresOf(rule) is not { } figures) return;
        figures.GameTimeAmount += due * _time;
        GameRuleChanged(rule);
    }
}
