using System.Diagnostics;
using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>
/// The frame loop. It runs a frame only when something happened — input, a tween, a card gliding or particles that
/// move on their own, a routine that fell due (the clock's second) — and draws only when the scene
/// changed. Otherwise it sleeps until the next input poll or the next due routine, so a game at rest
/// costs next to nothing while its timers still fire on time.
/// </summary>
public sealed class FrameLoop(Platform.Scene scene)
{
    /// <summary>The shortest frame while something moves (60 frames a second at most).</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>How often input is polled while nothing moves.</summary>
    public double IdlePollSeconds { get; set; } = 0.025;

    /// <summary>A longer gap (the machine asleep) is handed to the scene as this much time at most.</summary>
    public double MaxStepSeconds { get; set; } = 5.0;

    /// <summary>Input this recent in a drag means the pointer is moving: it, not the clock, paces the frames.</summary>
    public const double PointerMovingSeconds = 0.05;

    /// <summary>How often input is polled while a frame waits for the pointer, where the window's events cannot be waited for.</summary>
    private const double PointerPollSeconds = 0.002;

    /// <summary>
    /// Whether, in a drag, a frame wanted only by what moves on its own (the star trail, a tween) waits for the
    /// pointer's next motion: while the pointer moves, that comes within a frame or two and is drawn with everything
    /// else, where a frame drawn first would show the stars moved and the cards not, and the motion a frame later.
    /// It waits two frames' time at most, and never for a routine that steps once a frame.
    /// </summary>
    public static bool WaitsForPointer(bool dragging, double sinceInput, double sinceDraw, double frameSeconds, bool everyFrameRoutine)
        => PacedByPointer(dragging, sinceInput, everyFrameRoutine) && sinceDraw < 2 * frameSeconds;

    /// <summary>
    /// Whether the wait after a frame drawn in a drag may run on past the frame's pause until the pointer's next
    /// motion: the pointer moved a moment ago and no routine steps once a frame.
    /// </summary>
    public static bool PacedByPointer(bool dragging, double sinceInput, bool everyFrameRoutine)
        => dragging && !everyFrameRoutine && sinceInput < PointerMovingSeconds;

    /// <summary>
    /// Runs frames until <paramref name="shouldStop"/>. <paramref name="draw"/> answers whether it read the window's
    /// events too as it ended the frame (as a swap of the whole window does); otherwise they are read after the
    /// pause that follows the frame, when they are freshest. <paramref name="waitForInput"/>, where given, waits up to
    /// a time for the window's next event; without it the loop sleeps and polls.
    /// </summary>
    public void Run(Func<bool> shouldStop, Func<bool> readInput, Func<bool> resize, Func<bool> draw, Action poll, Action<double>? waitForInput = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var pending = 0.0;
        long drawnVersion = -1;
        var polledByDraw = false;
        var wantsFrame = true;
        var (lastInput, lastDraw) = (double.NegativeInfinity, double.NegativeInfinity);
        // When, on the loop's clock, the next routine waiting on time falls due: the scene's clock stands at the
        // loop's last look less the time not yet handed to it.
        double DueAt() => scene.Routines.NextDueTime is { } at ? last - pending + at - scene.Clock.PreciseTime : double.PositiveInfinity;
        while (true)
        {
            if (!polledByDraw) poll();
            polledByDraw = false;
            if (shouldStop()) return;
            var busy = readInput();
            var now = clock.Elapsed.TotalSeconds;
            if (busy) lastInput = now;
            pending += now - last;
            last = now;
            var due = DueAt() <= now + 0.0005;
            if (!busy && !due && wantsFrame && WaitsForPointer(scene.Pointer.IsDragging, now - lastInput, now - lastDraw, FrameSeconds, scene.Routines.NeedsEveryFrame))
            {
                // The time goes on being counted: the frame, when it comes, moves everything by all of it. A routine
                // that falls due first ends the wait: it runs on time, pointer or not.
                if (waitForInput != null) waitForInput(Math.Min(lastDraw + 2 * FrameSeconds, DueAt()) - now);
                else Sleep(PointerPollSeconds);
                continue;
            }
            if (busy || due || wantsFrame || scene.Routines.NeedsEveryFrame)
            {
                scene.Tick((float)Math.Min(pending, MaxStepSeconds));
                pending = 0;
                wantsFrame = scene.WantsNextFrame;
            }
            if (resize()) drawnVersion = -1;
            if (scene.Version != drawnVersion)
            {
                drawnVersion = scene.Version;
                var started = clock.Elapsed.TotalSeconds;
                lastDraw = started;
                polledByDraw = draw();
                var drawn = clock.Elapsed.TotalSeconds;
                if (!polledByDraw && waitForInput != null && PacedByPointer(scene.Pointer.IsDragging, drawn - lastInput, scene.Routines.NeedsEveryFrame))
                {
                    // In a drag the pointer's next motion comes about a frame after the last: the pause after the
                    // frame and the wait for that motion are one wait on the window, so the loop wakes once a frame,
                    // not at the pause's end and again when the motion comes. A routine that falls due ends it as
                    // well. A motion that comes within the pause waits out the rest of it: frames keep their rate.
                    var until = Math.Min(started + 2 * FrameSeconds, Math.Max(started + FrameSeconds, DueAt()));
                    if (until - drawn > 0.0005) waitForInput(until - drawn);
                }
                Sleep(FrameSeconds - (clock.Elapsed.TotalSeconds - started));
                continue;
            }
            if (wantsFrame || scene.Routines.NeedsEveryFrame)
            {
                Sleep(FrameSeconds);
                continue;
            }
            var wait = Math.Min(IdlePollSeconds, Math.Max(0, DueAt() - now));
            // A press while the table rests is answered when it comes, not at the next poll.
            if (waitForInput != null && wait > 0.0005) waitForInput(wait);
            else Sleep(wait);
        }
    }

    private static void Sleep(double seconds)
    {
        if (seconds > 0.0005) NativeSleep.For(seconds);
    }
}
