using System.Numerics;

namespace Klondike.Composition;

/// <summary>
/// The reference canvas, in world units (y upward): the table as it is laid out on a 1280×800 canvas, and the
/// sizes every screen is designed at. The backend's canvas takes the window's aspect with one side of this
/// size; <see cref="TableLayout"/> lays the table out on it.
/// </summary>
public static class Layout
{
    public const float CanvasWidth = 1280;
    public const float CanvasHeight = 800;

    public const float CardWidth = 110;
    public const float CardHeight = 154;
    public const float ColumnPitch = 140;
    public const float FirstColumnX = 220;

    public const float TopBarHeight = 50;
    public const float BottomBarHeight = 60;

    public const float TopRowY = CanvasHeight - TopBarHeight - 10 - CardHeight / 2;
    public const float TableauY = TopRowY - CardHeight - 22;

    /// <summary>The lowest a column card's centre may go: its bottom edge stays just above the bottom bar.</summary>
    public const float TableauBottomY = BottomBarHeight + CardHeight / 2 + 6;

    public static float ColumnX(int column) => FirstColumnX + ColumnPitch * column;

    public static Vector3 Column(int column) => new(ColumnX(column), TableauY, 0);

    public static Vector3 Foundation(int index) => new(ColumnX(3 + index), TopRowY, 0);

    public static Vector3 Stock => new(ColumnX(0), TopRowY, 0);

    public static Vector3 Waste => new(ColumnX(1), TopRowY, 0);

    public static Vector2 CardSize => new(CardWidth, CardHeight);

    /// <summary>
    /// How far into a face, as a share of its width, its top-left index (rank and suit side by side) reaches at
    /// its widest (a "10"), as the backend paints it, with normal and with large indices.
    /// </summary>
    public const float IndexShare = 0.5f;
    public const float LargeIndexShare = 0.65f;

    /// <summary>The waste fan's step, as a share of the card width: a covered card shows its whole index and a margin.</summary>
    public const float WasteFanShare = IndexShare + 0.06f;
    public const float LargeIndexWasteFanShare = LargeIndexShare + 0.05f;
}
