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
