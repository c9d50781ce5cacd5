using Klondike.Platform;

namespace Klondike.Stats;

/// <summary>
/// The playing-time clock: a second for every second of running, counted under the rule of the game in play and
/// read from the scene's wall clock. The frame loop sleeps at rest and may wake long after the last count, so the
/// clock keeps the time that passed and is not counted yet, and catches up on it in whole seconds: none lost, none
/// counted twice. At rest nothing here wakes the loop: the next frame's fixed step catches up, and the quit counts
/// what is left; only while the statistics screen shows does its clock (<see cref="StatisticsScreenClock"/>) make a
/// second something due, so the figure on it goes on by the second.
/// </summary>
public sealed partial class StatisticsController
{
    /// <summary>The wall clock's reading at the last count.</summary>
    private DateTime _lastTime = DateTime.MinValue;

    /// <summary>Time that passed and is not counted yet: the part of a second, and what a sleep left to catch up.</summary>
    private TimeSpan _uncountedTime;

    /// <summary>The counting interval, one second.</summary>
    private int _time;

    private void StartClock()
    {
        _time = 1;
        _lastTime = Scene.Services.WallClock();
    }

    /// <summary>
    /// Each fixed step counts every whole second that is due: a frame after a long sleep counts what the sleep held,
    /// and the steps after it find nothing more to count.
    /// </summary>
    private void GameTimer() => CountPlayingTime(long.MaxValue);

    /// <summary>Counts the playing time that is due now (the statistics screen's clock asks every second).</summary>
    internal void CountDueTime() => CountPlayingTime(long.MaxValue);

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
