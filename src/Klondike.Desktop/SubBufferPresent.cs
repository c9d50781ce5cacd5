using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Puts on screen only the boxes a frame redrew, where the window's GL offers it (GLX's copy of a part of the back
/// buffer): a swap presents the whole window, so a software renderer copies every pixel of it to the display for a
/// frame that changed a card's worth. Where the extension is missing (another GL, another windowing system) nothing
/// is found and every frame swaps as before.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly nint _display;
    private readonly nint _drawable;

    /// <summary>The X display the window is on.</summary>
    public nint Display => _display;

    private SubBufferPresent(delegate* unmanaged<nint, nint, int, int, int, int, void> copy, nint display, nint drawable)
    {
        _copySubBuffer = copy;
        _display = display;
        _drawable = drawable;
    }

    /// <summary>The window's partial present, or null (with why) where the GL in use has none. Needs the window's context current.</summary>
    public static SubBufferPresent? TryCreate(out string why)
    {
        if (!GlxLibrary.TryOpen(out var gl, out why)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
        {
            why = "the GLX library lacks the calls it needs";
            return null;
        }
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        var drawable = ((delegate* unmanaged<nint>)getDrawable)();
        if (display == 0 || drawable == 0)
        {
            why = "no current GLX window";
            return null;
        }
        // The default screen of the display the window is on: Xlib keeps it in the display structure, but the
        // extension string of screen 0 is what a single-screen display (and Xvfb) answers.
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, 0)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            why = "this GL has no copy of a part of the window";
            return null;
        }
        var copy = GlxLibrary.Proc(getProc, "glXCopySubBufferMESA");
        if (copy == 0)
        {
            why = "this GL has no copy of a part of the window";
            return null;
        }
        return new SubBufferPresent((delegate* unmanaged<nint, nint, int, int, int, int, void>)copy, display, drawable);
    }

    /// <summary>
    /// Ends the frame with only <paramref name="boxes"/> (window pixels, y down) put on screen. The window's events
    /// are not read here: the loop reads them after the pause (or the wait for the pointer) that follows the frame.
    /// </summary>
    public void Present(IReadOnlyList<Rectangle> boxes, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        // Indexed: a list behind its interface would be walked by an enumerator made on the heap every frame.
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var x = (int)MathF.Floor(b.X);
            var y = (int)MathF.Floor(b.Y);
            var w = (int)MathF.Ceiling(b.X + b.Width) - x;
            var h = (int)MathF.Ceiling(b.Y + b.Height) - y;
            // GL counts rows from the bottom of the window.
            if (w > 0 && h > 0) _copySubBuffer(_display, _drawable, x, windowHeight - (y + h), w, h);
        }
    }
}
