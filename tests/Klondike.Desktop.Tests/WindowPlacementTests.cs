/*
 * Checks window placements without opening a window: one test runs ClampTo over a table of kept
 * placements and monitor lists, the other writes a placement to in-memory preferences and reads it
 * back. Monitors are tuples of left, top, width and height, and a placement's first four values
 * follow the same order.
 */
using Klondike.Platform;

namespace Klondike.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly (int, int, int, int)[] OneScreen = [(0, 0, 1920, 1080)];
    private static readonly (int, int, int, int)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    /// <summary>
    /// A case is a label for the failure message, the kept placement, the monitors and the expected
    /// result. In the last one 2000 + 1280 passes the second monitor's right edge at 3200, so x
    /// becomes 1920, and y becomes 1024 - 800 = 224.
    /// </summary>
    public static TheoryData<string, WindowPlacement, (int, int, int, int)[], WindowPlacement> Cases() => new()
    {
        { "on screen: as it was", new(100, 80, 1280, 800, false), OneScreen, new(100, 80, 1280, 800, false) },
        { "off the right edge: moved in", new(1500, 80, 1280, 800, false), OneScreen, new(640, 80, 1280, 800, false) },
        { "above the top: moved down", new(100, -300, 1280, 800, true), OneScreen, new(100, 0, 1280, 800, true) },
        { "larger than the screen: shrunk to it", new(0, 0, 3000, 2000, false), OneScreen, new(0, 0, 1920, 1080, false) },
        { "on a monitor that is gone: onto the first", new(4000, 200, 1280, 800, false), OneScreen, new(640, 200, 1280, 800, false) },
        { "mostly on the second: kept there, inside it", new(2000, 500, 1280, 800, false), TwoScreens, new(1920, 224, 1280, 800, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_placement_is_put_on_a_monitor_there_is(string what, WindowPlacement kept, (int, int, int, int)[] monitors, WindowPlacement expected)
        => Assert.True(expected == kept.ClampTo(monitors), $"{what}: {kept.ClampTo(monitors)}");

    [Fact]
    public void A_placement_is_kept_and_read_back_and_a_bad_or_partial_one_is_none()
    {
        var prefs = new MemoryPreferences();
        var log = new DebugLog();
        var stored = new CheckedPreferences(prefs, log, () => new DateTime(2026, 12, 25));
        Assert.Null(WindowPlacement.Read(prefs, stored));
        var placement = new WindowPlacement(-40, 30, 900, 600, true);
        placement.Write(prefs);
        Assert.Equal(placement, WindowPlacement.Read(prefs, stored));

        // A width of 12 makes Read give null; 900 goes back first so that the missing y is then
        // tried alone.
        prefs.SetInt(WindowPlacement.WidthKey, 12);
        Assert.Null(WindowPlacement.Read(prefs, stored));
        prefs.SetInt(WindowPlacement.WidthKey, 900);
        prefs.DeleteKey(WindowPlacement.YKey);
        Assert.Null(WindowPlacement.Read(prefs, stored));
    }
}
