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
}
