namespace Klondike.Platform;

/// <summary>A running timed routine; stopping it means it never resumes.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle() { }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
