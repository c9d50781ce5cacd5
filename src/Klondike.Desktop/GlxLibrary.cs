using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>The GLX library the window library has loaded, and the GL entry points it hands out by name.</summary>
internal static unsafe class GlxLibrary
{
    /// <summary>The GLX library (the dispatcher the window library loaded already, else the older libGL), or false with why.</summary>
    public static bool TryOpen(out nint library, out string why)
    {
        library = 0;
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "not an X11 GL";
            return false;
        }
        if (!NativeLibrary.TryLoad("libGLX.so.0", out library) && !NativeLibrary.TryLoad("libGL.so.1", out library))
        {
            why = "no GLX library";
            return false;
        }
        return true;
    }

    /// <summary>A GL entry point by name through glXGetProcAddressARB (<paramref name="getProc"/>); 0 where the GL has none.</summary>
    public static nint Proc(nint getProc, string name)
    {
        Span<byte> bytes = stackalloc byte[name.Length + 1];
        System.Text.Encoding.ASCII.GetBytes(name, bytes);
        bytes[^1] = 0;
        fixed (byte* n = bytes) return ((delegate* unmanaged<byte*, nint>)getProc)(n);
    }
}
