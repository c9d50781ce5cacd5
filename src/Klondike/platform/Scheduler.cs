using System.Collections;

namespace Klondike.Platform;

/// <summary>
/// Runs timed routines against the injected clock. A routine runs its first step when started,
/// then resumes once per frame after the components' updates, when its wait is over.
/// </summary>
public sealed class Scheduler
{
    private readonly Clock _clock;
    private readonly List<Entry> _routines = new();
    private readonly List<Entry> _endOfFrame = new();

    public Scheduler(Clock clock) => _clock = clock;

    public RoutineHandle Start(IEnumerator routine)
    {
        var entry = new Entry(routine, new RoutineHandle());
        if (Advance(entry)) Park(entry);
        return entry.Handle;
    }

    /// <summary>A routine that waits the given seconds of game time, then runs the action if it is present.</summary>
    public static IEnumerator Delayed(Action? action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action?.Invoke();
    }

    /// <summary>
    /// The game time at which the next routine falls due, or null when none waits on time alone;
    /// <see cref="NeedsEveryFrame"/> tells whether some routine wants every frame.
    /// </summary>
    public double? NextDueTime
    {
        get
        {
            double? best = null;
            foreach (var e in _routines)
            {
                if (!e.Handle.IsRunning) continue;
                if (e.ResumeAt is { } t && (best == null || t < best)) best = t;
            }
            return best;
        }
    }

    public bool NeedsEveryFrame
    {
        get
        {
            foreach (var e in _routines)
            {
                if (e.Handle.IsRunning && e.ResumeAt == null) return true;
            }
            return _endOfFrame.Count > 0;
        }
    }

    internal void RunFrame()
    {
        if (_routines.Count == 0) return;
        // Routines started while this frame runs wait for the next one.
        var count = _routines.Count;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            var e = _routines[i];
            var keep = e.Handle.IsRunning && (!IsDue(e) || Advance(e));
            if (keep && e.EndOfFrame)
            {
                _endOfFrame.Add(e);
                keep = false;
            }
            if (keep) _routines[w++] = e;
        }
        var added = _routines.Count - count;
        for (var i = 0; i < added; i++) _routines[w++] = _routines[count + i];
        _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var e in batch)
        {
            e.EndOfFrame = false;
            if (e.Handle.IsRunning && Advance(e)) Park(e);
        }
    }

    private void Park(Entry e)
    {
        if (e.EndOfFrame) _endOfFrame.Add(e); else _routines.Add(e);
    }

    private bool IsDue(Entry e)
    {
        if (e.ResumeAt is { } t) return _clock.PreciseTime >= t;
        if (e.While != null) return !e.While();
        return true;
    }

    /// <summary>Runs the routine to its next wait; false when it has finished.</summary>
    private bool Advance(Entry e)
    {
        // A routine woken by its time counts its next wait from when it fell due, not from the late
        // frame that woke it, so a one-second timer keeps step with the clock.
        var from = e.ResumeAt is { } due && due <= _clock.PreciseTime ? due : _clock.PreciseTime;
        e.ResumeAt = null;
        e.While = null;
        e.EndOfFrame = false;
        if (!e.Routine.MoveNext())
        {
            e.Handle.IsRunning = false;
            return false;
        }
        if (!e.Handle.IsRunning) return false;
        switch (e.Routine.Current)
        {
            case Wait.SecondsWait s:
                e.ResumeAt = from + s.Duration;
                break;
            case Wait.WhileWait c:
                e.While = c.Condition;
                break;
            case Wait.EndOfFrameWait:
                e.EndOfFrame = true;
                break;
        }
        return true;
    }

    private sealed class Entry(IEnumerator routine, RoutineHandle handle)
    {
        public IEnumerator Routine { get; } = routine;
        public RoutineHandle Handle { get; } = handle;
        public double? ResumeAt { get; set; }
        public Func<bool>? While { get; set; }
        public bool EndOfFrame { get; set; }
    }
}
