using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Pixels of the window's back buffer, read straight from the GL: the window library's own screen read sizes the
/// screen by the desktop's scale, which on a scaled desktop is not the buffer's size.
/// </summary>
public static partial class ScreenPixels
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    /// <summary>The pixel at (x, y), y down in a window <paramref name="windowHeight"/> tall; false where the GL library is not at hand.</summary>
    public static bool TryRead(int x, int y, int windowHeight, out Color color)
    {
        Span<byte> rgba = stackalloc byte[4];
        color = default;
        if (!TryRead(x, y, 1, 1, windowHeight, rgba)) return false;
        color = new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        return true;
    }

    /// <summary>
    /// Reads a box of the window (pixels, y down; RGBA bytes, rows from the box's foot) into <paramref name="into"/>,
    /// once what is queued is drawn; false where the GL library is not at hand.
    /// </summary>
    public static unsafe bool TryRead(int x, int y, int width, int height, int windowHeight, Span<byte> into)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            fixed (byte* p = into) glReadPixels(x, windowHeight - y - height, width, height, Rgba, UnsignedByte, p);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return true;
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
