namespace Klondike.Desktop.Tests;

public class CopyBoxTests
{
    // A 100×300 picture copied into an 800×600 window at various places: what is left, and where it is read from.
    public static TheoryData<int, int, CopyBox> Places() => new()
    {
        { 200, 100, new CopyBox(0, 0, 200, 100, 100, 300) },
        // Hanging below the window: the foot is left out.
        { 200, 450, new CopyBox(0, 0, 200, 450, 100, 150) },
        // Past the right edge.
        { 760, 100, new CopyBox(0, 0, 760, 100, 40, 300) },
        // Past the left and top edges: the picture is read from further in.
        { -30, -50, new CopyBox(30, 50, 0, 0, 70, 250) },
        // Exactly filling the window's last row and column.
        { 700, 300, new CopyBox(0, 0, 700, 300, 100, 300) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_copy_keeps_only_what_lands_inside_the_window_and_reads_its_source_from_the_same_place(int x, int y, CopyBox expected)
    {
        var box = new CopyBox(0, 0, x, y, 100, 300).InWindow(800, 600);
        Assert.Equal(expected, box);
        Assert.False(box.IsEmpty);
    }

    [Theory]
    [InlineData(800, 100)]
    [InlineData(-100, 100)]
    [InlineData(200, 600)]
    [InlineData(200, -300)]
    public void A_copy_wholly_outside_the_window_copies_nothing(int x, int y)
    {
        Assert.True(new CopyBox(0, 0, x, y, 100, 300).InWindow(800, 600).IsEmpty);
    }

    [Fact]
    public void A_copy_from_inside_a_picture_moves_its_source_by_what_is_cut_off()
    {
        // The body of a run kept at (12, 0) of its picture, carried past the window's top-left corner.
        Assert.Equal(new CopyBox(22, 5, 0, 0, 66, 295), new CopyBox(12, 0, -10, -5, 76, 300).InWindow(800, 600));
    }
}
