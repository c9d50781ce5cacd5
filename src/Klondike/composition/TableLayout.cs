using System.Numerics;

namespace Klondike.Composition;

/// <summary>
/// Where the piles lie and how large the cards are on a canvas of a given size, in world units (y upward).
/// The canvas takes the window's aspect, so one side is the reference canvas's and the other at least as long:
/// a wider canvas spreads the columns, a taller one grows the cards until the longest column a deal can
/// build (6 face-down and 13 face-up cards) fits above the bottom bar at the nominal step, or until the seven
/// columns fill the width. The reference canvas gives exactly <see cref="Layout"/>'s constants.
/// </summary>
public sealed class TableLayout
{
    /// <summary>The longest column play can build: six face-down cards under a run from king to ace.</summary>
    public const int LongestColumn = 6 + 13;

    /// <summary>The least felt left beside the outer columns when the cards grow to the width.</summary>
    public const float MinSideMargin = 20;

    /// <summary>The widest the columns spread, as a multiple of the card width: further apart they stop reading as one table.</summary>
    public const float MaxPitchCards = 2.5f;

    // The reference gaps, which grow with the card: above the top row, between the rows, above the bottom bar.
    private const float TopGap = 10;
    private const float RowGap = 22;
    private const float BottomGap = 6;
    private const float ReferenceSideMargin = (Layout.CanvasWidth - 6 * Layout.ColumnPitch - Layout.CardWidth) / 2;

    private TableLayout(Vector2 canvas)
    {
        Canvas = canvas;
        // Never laid out smaller than the reference: the scale rule keeps one side of the canvas at its size.
        var width = MathF.Max(canvas.X, Layout.CanvasWidth);
        var height = MathF.Max(canvas.Y, Layout.CanvasHeight);

        // Heights of the table, per unit of card growth, from the top bar down to the longest column's last card.
        var nominalStep = Layout.CardHeight / 3.5f;
        var columnRun = TopGap + Layout.CardHeight + RowGap + Layout.CardHeight / 2 + (LongestColumn - 1) * nominalStep
            + Layout.CardHeight / 2 + BottomGap;
        var byHeight = (height - Layout.TopBarHeight - Layout.BottomBarHeight) / columnRun;
        var byWidth = (width - 2 * MinSideMargin) / (6 * Layout.ColumnPitch + Layout.CardWidth);
        Growth = MathF.Max(1f, MathF.Min(byHeight, byWidth));

        CardWidth = Layout.CardWidth * Growth;
        CardHeight = Layout.CardHeight * Growth;
        var spread = (width - 2 * ReferenceSideMargin * Growth - CardWidth) / 6;
        ColumnPitch = MathF.Max(Layout.ColumnPitch * Growth, MathF.Min(spread, MaxPitchCards * CardWidth));
        FirstColumnX = (width - (6 * ColumnPitch + CardWidth)) / 2 + CardWidth / 2;
        TopRowY = height - Layout.TopBarHeight - TopGap * Growth - CardHeight / 2;
        TableauY = TopRowY - CardHeight - RowGap * Growth;
        TableauBottomY = Layout.BottomBarHeight + CardHeight / 2 + BottomGap * Growth;
    }

    /// <summary>Screen pixels per world unit in a window of this pixel size: the reference canvas fits it uniformly.</summary>
    public static float ScaleOf(Vector2 window)
    {
        var scale = MathF.Min(window.X / Layout.CanvasWidth, window.Y / Layout.CanvasHeight);
        return scale > 0 ? scale : 0.01f;
    }

    /// <summary>
    /// The canvas that fills a window of this pixel size at <see cref="ScaleOf"/>: the window's aspect, its short
    /// side the reference's.
    /// </summary>
    public static Vector2 CanvasOf(Vector2 window)
    {
        var scale = ScaleOf(window);
        return new Vector2(MathF.Max(Layout.CanvasWidth, window.X / scale), MathF.Max(Layout.CanvasHeight, window.Y / scale));
    }

    /// <summary>The layout of a canvas of this size.</summary>
    public static TableLayout For(Vector2 canvas) => new(canvas);

    /// <summary>The layout of the reference canvas.</summary>
    public static TableLayout Reference { get; } = new(new Vector2(Layout.CanvasWidth, Layout.CanvasHeight));

    public Vector2 Canvas { get; }

    /// <summary>How much larger than the reference card the cards are drawn (1 on the reference canvas and on wider ones).</summary>
    public float Growth { get; }

    public float CardWidth { get; }
    public float CardHeight { get; }
    public float ColumnPitch { get; }
    public float FirstColumnX { get; }
    public float TopRowY { get; }
    public float TableauY { get; }

    /// <summary>The lowest a column card's centre may go: its bottom edge stays just above the bottom bar.</summary>
    public float TableauBottomY { get; }

    /// <summary>
    /// How far the score bar's and the button bar's contents, laid out for the reference width, move right to
    /// stand in the middle of a wider canvas.
    /// </summary>
    public float BarShiftX => (MathF.Max(Canvas.X, Layout.CanvasWidth) - Layout.CanvasWidth) / 2;

    /// <summary>How far the score bar moves up to stay at the top of a taller canvas.</summary>
    public float TopBarShiftY => MathF.Max(Canvas.Y, Layout.CanvasHeight) - Layout.CanvasHeight;

    /// <summary>The canvas's middle, where the dialogs and screens stand.</summary>
    public Vector3 Centre => new(Canvas.X / 2, Canvas.Y / 2, 0);

    public Vector2 CardSize => new(CardWidth, CardHeight);

    public float ColumnX(int column) => FirstColumnX + ColumnPitch * column;

    public Vector3 Column(int column) => new(ColumnX(column), TableauY, 0);

    public Vector3 Foundation(int index) => new(ColumnX(3 + index), TopRowY, 0);

    public Vector3 Stock => new(ColumnX(0), TopRowY, 0);

    public Vector3 Waste => new(ColumnX(1), TopRowY, 0);
}
