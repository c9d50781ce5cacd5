using System.Numerics;
using Klondike.Composition;

namespace Klondike.Tests.TableGeometry;

public class TableLayoutTests
{
    // Screen pixels below which a card's corner index stops being legible.
    private const float ReadableCardPixels = 48;

    private readonly record struct Box(string Name, float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    private static Box CardBox(string name, Vector3 centre, TableLayout l, float fanRight = 0)
        => new(name, centre.X - l.CardWidth / 2, centre.Y - l.CardHeight / 2, centre.X + l.CardWidth / 2 + fanRight, centre.Y + l.CardHeight / 2);

    /// <summary>Every pile's place on the table, the waste with its fan of three (two thirds of a card further right).</summary>
    private static List<Box> Piles(TableLayout l)
    {
        var boxes = new List<Box> { CardBox("stock", l.Stock, l), CardBox("waste", l.Waste, l, 2 * l.CardWidth / 3) };
        for (var i = 0; i < 4; i++) boxes.Add(CardBox("foundation" + i, l.Foundation(i), l));
        for (var i = 0; i < 7; i++) boxes.Add(CardBox("column" + i, l.Column(i), l));
        return boxes;
    }

    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 800 },
        { 640, 400 },
        { 480, 960 },
        { 1600, 450 },
        { 1600, 1000 },
        { 900, 600 },
        { 800, 1280 },
        { 3840, 2160 },
        { 2560, 800 },
        { 700, 3000 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_any_window_the_table_fills_it_and_the_longest_column_fits_with_nothing_overlapping(int width, int height)
    {
        var window = new Vector2(width, height);
        var scale = TableLayout.ScaleOf(window);
        var canvas = TableLayout.CanvasOf(window);
        var l = TableLayout.For(canvas);

        // The canvas is the window: no band of it is left undrawn, and one side is the reference's.
        Assert.Equal(width, canvas.X * scale, 2);
        Assert.Equal(height, canvas.Y * scale, 2);
        Assert.True(canvas.X == Layout.CanvasWidth || canvas.Y == Layout.CanvasHeight, $"canvas {canvas}");

        // Cards never shrink below the reference card, nor below a legible size on the screen.
        Assert.True(l.Growth >= 1f);
        Assert.True(l.CardWidth * scale >= ReadableCardPixels, $"cards {l.CardWidth * scale:0.#} px wide");
        Assert.Equal(Layout.CardHeight / Layout.CardWidth, l.CardHeight / l.CardWidth, 4);

        var piles = Piles(l);
        foreach (var p in piles)
        {
            Assert.True(p.X0 >= 0 && p.X1 <= canvas.X, $"{p.Name} {p} leaves the canvas {canvas}");
            Assert.True(p.Y1 <= canvas.Y - Layout.TopBarHeight, $"{p.Name} reaches into the score bar");
            Assert.True(p.Y0 >= Layout.BottomBarHeight, $"{p.Name} reaches into the button bar");
        }
        for (var i = 0; i < piles.Count; i++)
        {
            for (var j = i + 1; j < piles.Count; j++) Assert.False(piles[i].Overlaps(piles[j]), $"{piles[i]} overlaps {piles[j]}");
        }

        // The longest column a deal can build, at the step a column takes (nominal, or squeezed to fit), ends above
        // the button bar with its indices still apart.
        var nominal = l.CardHeight / 3.5f;
        var steps = TableLayout.LongestColumn - 1;
        var step = MathF.Min(nominal, (l.TableauY - l.TableauBottomY) / steps);
        Assert.True(l.TableauY - steps * step - l.CardHeight / 2 >= Layout.BottomBarHeight);
        Assert.True(step >= l.CardHeight / 9, $"a squeezed step of {step:0.#} hides the indices");

        // The bars' contents, laid out for the reference width, stand inside the canvas at its top and bottom.
        Assert.True(l.BarShiftX >= 0 && l.BarShiftX + Layout.CanvasWidth <= canvas.X + 0.01f);
        Assert.Equal(canvas.Y - Layout.CanvasHeight, l.TopBarShiftY, 3);

        // The table stands in the middle of the canvas.
        Assert.Equal(l.ColumnX(0) - l.CardWidth / 2, canvas.X - (l.ColumnX(6) + l.CardWidth / 2), 2);
    }

    [Theory]
    [InlineData(1600, 450)]
    [InlineData(2560, 800)]
    [InlineData(3840, 1000)]
    public void A_wider_window_spreads_the_columns_and_keeps_the_cards(int width, int height)
    {
        var l = TableLayout.For(TableLayout.CanvasOf(new Vector2(width, height)));
        Assert.Equal(Layout.CardSize, l.CardSize);
        Assert.True(l.ColumnPitch > Layout.ColumnPitch, $"pitch {l.ColumnPitch}");
        Assert.True(l.ColumnPitch <= TableLayout.MaxPitchCards * l.CardWidth + 0.01f);
    }

    [Theory]
    [InlineData(480, 960)]
    [InlineData(800, 1280)]
    [InlineData(700, 3000)]
    [InlineData(1280, 1500)]
    public void A_taller_window_grows_the_cards_until_the_longest_column_fits_or_the_columns_fill_the_width(int width, int height)
    {
        var canvas = TableLayout.CanvasOf(new Vector2(width, height));
        var l = TableLayout.For(canvas);
        Assert.True(l.Growth > 1f, $"growth {l.Growth}");
        var nominal = l.CardHeight / 3.5f;
        var lastBottom = l.TableauY - (TableLayout.LongestColumn - 1) * nominal - l.CardHeight / 2;
        var bottomGap = lastBottom - Layout.BottomBarHeight;
        var sideGap = l.ColumnX(0) - l.CardWidth / 2;
        // Grown as far as one of the two limits lets the cards grow: the height (no room left under the longest
        // column at its nominal step) or the width (the outer columns at the least side margin).
        Assert.True(bottomGap >= -0.01f, "the longest column runs into the button bar at its nominal step");
        Assert.True(bottomGap < 10 * l.Growth || MathF.Abs(sideGap - TableLayout.MinSideMargin) < 0.01f,
            $"cards could grow: {bottomGap:0.#} left under the longest column, {sideGap:0.#} at the side");
    }

    [Fact]
    public void The_reference_canvas_gives_exactly_the_reference_layout()
    {
        var l = TableLayout.For(new Vector2(1280, 800));
        Assert.Equal(Layout.CardSize, l.CardSize);
        Assert.Equal((Layout.ColumnPitch, Layout.FirstColumnX), (l.ColumnPitch, l.FirstColumnX));
        Assert.Equal((Layout.TopRowY, Layout.TableauY, Layout.TableauBottomY), (l.TopRowY, l.TableauY, l.TableauBottomY));
        for (var i = 0; i < 7; i++) Assert.Equal(Layout.Column(i), l.Column(i));
        for (var i = 0; i < 4; i++) Assert.Equal(Layout.Foundation(i), l.Foundation(i));
        Assert.Equal((Layout.Stock, Layout.Waste), (l.Stock, l.Waste));
        Assert.Equal((0f, 0f), (l.BarShiftX, l.TopBarShiftY));
        Assert.Equal(new Vector2(1280, 800), TableLayout.CanvasOf(new Vector2(1600, 1000)));
    }
}
