namespace Klondike.Desktop.Tests;

public class FrameLoopTests
{
    private const double Frame = 1.0 / 60;

    public static TheoryData<string, bool, double, double, bool, bool> Pacing => new()
    {
        // In a drag the pointer's motion a moment ago will come again: the stars wait to be drawn with it.
        { "dragging, moved a moment ago, a frame since the last", true, 0.005, Frame, false, true },
        { "dragging, the last frame nearly two frames ago", true, 0.005, 1.9 * Frame, false, true },
        // Never more than two frames' time: the trail keeps moving at half the rate at worst.
        { "dragging, two frames since the last", true, 0.005, 2 * Frame, false, false },
        // A pointer held still paces nothing: the trail runs at the full rate.
        { "dragging, the pointer still", true, FrameLoop.PointerMovingSeconds, Frame, false, false },
        // Out of a drag (a refused card flying back, a card settling after a click), every frame is drawn on time.
        { "no drag", false, 0.005, Frame, false, false },
        // A flight that steps once a frame keeps its pace.
        { "dragging during a flight", true, 0.005, Frame, true, false },
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void A_frame_wanted_only_by_what_moves_on_its_own_waits_for_a_moving_pointer_in_a_drag(
        string situation, bool dragging, double sinceInput, double sinceDraw, bool everyFrameRoutine, bool waits)
    {
        Assert.True(waits == FrameLoop.WaitsForPointer(dragging, sinceInput, sinceDraw, Frame, everyFrameRoutine), situation);
    }
}

public class FrameLoopWaitTests
{
    [Fact]
    public void At_rest_the_loop_waits_for_the_window_s_next_event_and_reads_it_as_soon_as_it_comes()
    {
        var scene = new Platform.Scene(new Platform.SceneServices(new Platform.MemoryPreferences(), new Platform.Resources(), new Platform.DebugLog(), new Platform.RandomSource(new Random(1))));
        scene.Start();
        var loop = new FrameLoop(scene);
        var waits = new List<double>();
        var log = new List<string>();
        var (arrived, stop) = (false, false);
        loop.Run(
            shouldStop: () => stop || log.Count > 200,
            readInput: () =>
            {
                log.Add(arrived ? "read the event" : "read nothing");
                var had = arrived;
                arrived = false;
                return had;
            },
            resize: () => false,
            draw: () => true,
            poll: () => { },
            waitForInput: seconds =>
            {
                waits.Add(seconds);
                log.Add("wait");
                // The third wait ends with a press; the one after the press was read ends the run.
                if (waits.Count == 3) arrived = true;
                if (log.Contains("read the event")) stop = true;
            });
        Assert.True(stop, "the event that ended a wait was never read");
        // Nothing spins: every wait is for a while, and none outlasts an idle poll.
        Assert.All(waits, w => Assert.InRange(w, 0.0005, loop.IdlePollSeconds));
        // What the wait woke for is read next, not after another wait: the third wait, then the read.
        var read = log.IndexOf("read the event");
        Assert.Equal("wait", log[read - 1]);
        Assert.Equal(3, log.Take(read).Count(l => l == "wait"));
    }

    private sealed class Dragged : Platform.Component, Platform.IBeginDragHandler, Platform.IDragHandler, Platform.IEndDragHandler
    {
        public void OnBeginDrag(Platform.PointerEvent e) { }

        /// <summary>Heard as each motion of the drag is delivered, within the frame's step.</summary>
        public Action? Moved;

        public void OnDrag(Platform.PointerEvent e)
        {
            Owner.LocalPosition = new System.Numerics.Vector3(e.Position, 0);
            Moved?.Invoke();
        }

        public void OnEndDrag(Platform.PointerEvent e) { }
    }

    /// <summary>A started scene of one card at (100, 100) that a press there drags, moving something on its own every frame where asked.</summary>
    private static (Platform.Scene Scene, Dragged Card) OneCard(bool trailing = false)
    {
        var scene = new Platform.Scene(new Platform.SceneServices(new Platform.MemoryPreferences(), new Platform.Resources(), new Platform.DebugLog(), new Platform.RandomSource(new Random(1))));
        var card = scene.Create("card");
        card.LocalPosition = new System.Numerics.Vector3(100, 100, 0);
        card.Rect.Size = new System.Numerics.Vector2(100, 100);
        scene.Add<Platform.Image>(card);
        var dragged = scene.Add<Dragged>(card);
        if (trailing) scene.Add<Trailing>(card);
        scene.Start();
        return (scene, dragged);
    }

    [Fact]
    public void In_a_drag_the_pause_after_a_frame_and_the_wait_for_the_pointer_s_next_motion_are_one_wait()
    {
        var (scene, _) = OneCard();
        var loop = new FrameLoop(scene);
        var log = new List<string>();
        var waits = new List<double>();
        var (moves, motionWaiting) = (0, true);
        // How long after each frame in the drag the wait began: a pause slept first would make every one a frame long.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (drawnAt, gaps) = (0.0, new List<double>());
        loop.Run(
            shouldStop: () => log.Count(l => l == "draw") >= 8 || log.Count > 400,
            readInput: () =>
            {
                if (!motionWaiting) return false;
                motionWaiting = false;
                // A press on the card, then motions well past the drag threshold, one for each wait.
                if (moves == 0) scene.Pointer.Down(new System.Numerics.Vector2(100, 100));
                else scene.Pointer.Move(new System.Numerics.Vector2(100 + 20 * moves, 100));
                moves++;
                log.Add("read a motion");
                return true;
            },
            resize: () => false,
            draw: () =>
            {
                log.Add("draw");
                drawnAt = clock.Elapsed.TotalSeconds;
                // A partial present: the window's events are not read with it.
                return false;
            },
            poll: () => { },
            waitForInput: seconds =>
            {
                waits.Add(seconds);
                log.Add(scene.Pointer.IsDragging ? "wait in the drag" : "wait");
                if (scene.Pointer.IsDragging && log[^2] == "draw") gaps.Add(clock.Elapsed.TotalSeconds - drawnAt);
                motionWaiting = true;
            });
        Assert.True(scene.Pointer.IsDragging, "the motions never started a drag");
        var first = log.IndexOf("wait in the drag");
        Assert.True(first > 0, "no wait came in the drag");
        // From the drag's first frame on: draw, one wait, the motion it woke for, draw.
        var afterDraw = log.Skip(log.IndexOf("draw", first - 1)).ToList();
        for (var i = 0; i + 3 < afterDraw.Count; i += 3)
            Assert.Equal(["draw", "wait in the drag", "read a motion"], afterDraw.Skip(i).Take(3));
        // The wait begins as the frame ends and runs on past its pause (the pause is spent in it), never past two
        // frames. A machine that stalls may start one late, never all.
        Assert.InRange(gaps.Min(), 0, loop.FrameSeconds / 2);
        Assert.All(waits.Skip(waits.Count - 4), w => Assert.InRange(w, loop.FrameSeconds, 2 * loop.FrameSeconds));
    }

    private sealed class Trailing : Platform.Component
    {
        // Like the star trail: something moves on its own every frame.
        public override void Update() => Scene.RequestNextFrame();
    }

    [Fact]
    public void A_routine_that_falls_due_while_a_drag_waits_for_the_pointer_is_not_kept_waiting()
    {
        var (scene, dragged) = OneCard(trailing: true);
        var loop = new FrameLoop(scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Due after the frame's pause (a routine due within it runs as it ends: frames keep their rate) and before
        // the two frames' time a wait for the pointer may last.
        const double Delay = 0.025;
        var (moves, fired, dueAt) = (0, false, double.NaN);
        var late = new List<double>();
        // Started as the drag's last motion is stepped, a frame drawn just after: due after the frame's pause.
        dragged.Moved = () =>
        {
            if (moves == 3 && dragged.Scene.Routines.NextDueTime == null) dragged.Invoke(() => fired = true, (float)Delay);
        };
        loop.Run(
            shouldStop: () => fired || clock.Elapsed.TotalSeconds > 5,
            readInput: () =>
            {
                // A press and two motions start the drag; then the pointer rests, as between two motions.
                if (moves > 2) return false;
                if (moves == 0) scene.Pointer.Down(new System.Numerics.Vector2(100, 100));
                else scene.Pointer.Move(new System.Numerics.Vector2(100 + 30 * moves, 100));
                moves++;
                return true;
            },
            // Just after the frame's step: where the scene's clock stands now, the loop's clock stands too.
            resize: () =>
            {
                if (double.IsNaN(dueAt) && scene.Routines.NextDueTime is { } at) dueAt = clock.Elapsed.TotalSeconds + at - scene.Clock.PreciseTime;
                return false;
            },
            draw: () => false,
            poll: () => { },
            // Returns at once: what is asked is what counts.
            waitForInput: seconds =>
            {
                if (!double.IsNaN(dueAt) && !fired) late.Add(clock.Elapsed.TotalSeconds + seconds - dueAt);
            });
        Assert.True(fired, "the routine never ran");
        Assert.NotEmpty(late);
        // No wait asked while the routine was due reaches past its time by more than a little. The callback reads
        // the clock after the loop worked out the wait, so a busy machine adds what it held the loop back (a CI run
        // read 4.2 ms once); a wait not cut at the due time reaches a third of a frame (8.3 ms) past it.
        Assert.All(late, l => Assert.InRange(l, double.NegativeInfinity, 0.005));
    }
}
