namespace Klondike.Platform;

/// <summary>Game time, unscaled time and the frame duration, moved on by the frame loop only.</summary>
public sealed class Clock
{
    private double _time;

    /// <summary>Game time in seconds; kept in double precision so long games do not drift.</summary>
    public float Time => (float)_time;

    public double PreciseTime => _time;
    public float UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }

    /// <summary>A long pause (the window asleep) catches up at most this many fixed steps.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 500;

    public void Advance(float seconds)
    {
        if (seconds < 0) seconds = 0;
        UnscaledDeltaTime = seconds;
        UnscaledTime += seconds;
        DeltaTime = seconds * TimeScale;
        _time += (double)seconds * TimeScale;
        FrameCount++;
    }
}
