namespace Klondike.Platform;

/// <summary>What a timed routine yields: wait seconds of game time, the end of the frame, or while a condition holds. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait While(Func<bool> condition) => new WhileWait(condition);

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class WhileWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }

    internal sealed class EndOfFrameWait : Wait;
}
