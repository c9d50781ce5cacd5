namespace Klondike.Desktop.Tests;

public class DesktopScaleTests
{
    public static TheoryData<string?, float, bool> Resources() => new()
    {
        { null, 1, false },
        { "", 1, false },
        { "Xcursor.size:\t24\nXft.antialias:\t1\n", 1, false },
        { "Xft.dpi:\t96\n", 1, false },
        { "Xcursor.theme:\tAdwaita\nXft.dpi:\t192\nXft.hinting:\t1\n", 2, false },
        { "Xft.dpi: 144", 1.5f, false },
        // A name that only begins as the scale's does is another resource.
        { "Xft.dpiX:\t192\n", 1, false },
        // Set smaller than plain: the window keeps its plain size.
        { "Xft.dpi:\t72\n", 1, false },
        { "Xft.dpi:\tlarge\n", 1, true },
        { "Xft.dpi:\t-96\n", 1, true },
        { "Xft.dpi:\tNaN\n", 1, true },
        { "Xft.dpi:\t9600\n", 1, true },
    };

    [Theory]
    [MemberData(nameof(Resources))]
    public void The_desktops_scale_is_read_from_its_resources_and_a_value_that_is_no_scale_is_said_and_taken_as_one(string? resources, float scale, bool said)
    {
        Assert.Equal(scale, DesktopScale.FromResources(resources, out var problem));
        Assert.Equal(said, problem != null);
    }
}
