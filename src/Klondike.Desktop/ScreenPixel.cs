using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// One pixel of the window's back buffer, read straight from the GL: the window library's own screen read sizes
/// the screen by the desktop's scale, which on a scaled desktop is not the buffer's size.
/// </summary>
public static partial class ScreenPixel
{
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    /// <summary>The pixel at (x, y), y down in a window <paramref name="windowHeight"/> tall; false where the GL library is not at hand.</summary>
    public static unsafe bool TryRead(int x, int y, int windowHeight, out Color color)
    {
        color = default;
        Rlgl.DrawRenderBatchActive();
        var rgba = stackalloc byte[4];
        try
        {
            glReadPixels(x, windowHeight - 1 - y, 1, 1, Rgba, UnsignedByte, rgba);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        color = new Color(rgba[0], rgba[1], rgba[2], rgba[3]);
        return true;
    }

    [LibraryImport("libGL.so.1")]
    private static unsafe partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
}
