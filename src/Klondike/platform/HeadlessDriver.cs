using System.Numerics;

namespace Klondike.Platform;

/// <summary>
/// Drives a scene without a window: moves the clock, queues pointer and key input, runs frames.
/// Scene tests use it to play the real composed scene frame by frame.
/// </summary>
public sealed class HeadlessDriver
{
    public const float FrameSeconds = 1f / 60f;

    private DateTime _wallTime = DateTime.Now;

    public HeadlessDriver(Scene scene)
    {
        Scene = scene;
        // Without a window no time passes but the driver's: the wall clock moves with the steps, so what counts
        // wall time sees a step's seconds however fast the machine runs them. A clock a test set is its own.
        if (ReferenceEquals(scene.Services.WallClock, SceneServices.SystemWallClock)) scene.Services.WallClock = () => _wallTime;
    }

    public Scene Scene { get; }

    /// <summary>
    /// The given seconds pass on the wall clock, then frames of at most one sixtieth of a second run until the
    /// scene's clock has caught up with them (at least one frame): as the window's loop wakes from a sleep to a
    /// wall clock that has already moved on.
    /// </summary>
    public void Step(float seconds = FrameSeconds)
    {
        _wallTime = _wallTime.AddSeconds(seconds);
        do
        {
            var dt = Math.Min(seconds, FrameSeconds);
            Scene.Tick(dt);
            seconds -= dt;
        } while (seconds > 1e-6f);
    }

    /// <summary>
    /// Nothing happens for the given seconds, as in the window at rest: the loop sleeps, then wakes to a single
    /// frame that long.
    /// </summary>
    public void Rest(float seconds)
    {
        _wallTime = _wallTime.AddSeconds(seconds);
        Scene.Tick(seconds);
    }

    public void PointerDown(Vector2 point) => Scene.Pointer.Down(point);

    public void PointerMove(Vector2 point) => Scene.Pointer.Move(point);

    public void PointerUp(Vector2 point) => Scene.Pointer.Up(point);

    /// <summary>A press and release at one point, a frame apart.</summary>
    public void Click(Vector2 point)
    {
        PointerDown(point);
        Step();
        PointerUp(point);
        Step();
    }

    /// <summary>A press of the second (right) button at one point, then a frame.</summary>
    public void RightClick(Vector2 point)
    {
        Scene.Pointer.SecondaryClick(point);
        Step();
    }

    /// <summary>A press at one point, moves in even steps (one a frame) to another, and a release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void KeyDown(Key key)
    {
        Scene.Keyboard.Press(key);
        Step();
    }

    /// <summary>Types the text, one character a frame, as a player at the keyboard would.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Scene.Keyboard.Type(c);
            Step();
        }
    }
}
