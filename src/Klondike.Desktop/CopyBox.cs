namespace Klondike.Desktop;

/// <summary>
/// A copy of a box of pixels from a picture (<see cref="FromX"/>, <see cref="FromY"/>) into a window
/// (<see cref="X"/>, <see cref="Y"/>), both y down.
/// </summary>
public readonly record struct CopyBox(int FromX, int FromY, int X, int Y, int Width, int Height)
{
    /// <summary>Whether nothing of it is left to copy.</summary>
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The part of the copy that lands inside a window of the given size, its source moved with it: a copy that
    /// reaches past the window's edge is no plain copy for the software GL, which then shades every pixel of it.
    /// </summary>
    public CopyBox InWindow(int windowWidth, int windowHeight)
    {
        var left = Math.Max(0, -X);
        var top = Math.Max(0, -Y);
        var x = X + left;
        var y = Y + top;
        return new CopyBox(FromX + left, FromY + top, x, y, Math.Min(Width - left, windowWidth - x), Math.Min(Height - top, windowHeight - y));
    }
}
