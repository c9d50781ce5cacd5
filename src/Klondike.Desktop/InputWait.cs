using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Waits for the window system's next event, or a time, whichever comes first: the loop then wakes when the pointer
/// moves instead of looking for it every few milliseconds (each look is a wake-up, a poll of the window's events and
/// a read of the input, about a tenth of a drag frame's work). Where the window's connection cannot be found (not an
/// X11 GL), <see cref="TryCreate"/> answers null and the loop sleeps and looks as before.
/// </summary>
internal sealed unsafe partial class InputWait
{
    private const short PollIn = 0x1;
    private const int QueuedAfterReading = 1;

    private readonly nint _display;
    private readonly int _fd;

    private InputWait(nint display, int fd)
    {
        _display = display;
        _fd = fd;
    }

    /// <summary>The wait on the window's own connection (the display of its current GL context), or null with why.</summary>
    public static InputWait? TryCreate(out string why)
    {
        if (!GlxLibrary.TryOpen(out var gl, out why)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay))
        {
            why = "the GLX library lacks glXGetCurrentDisplay";
            return null;
        }
        var display = ((delegate* unmanaged<nint>)getDisplay)();
        if (display == 0)
        {
            why = "no current GLX display";
            return null;
        }
        try
        {
            var fd = XConnectionNumber(display);
            if (fd < 0)
            {
                why = "the display has no connection to wait on";
                return null;
            }
            return new InputWait(display, fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no X11 library";
            return null;
        }
    }

    /// <summary>
    /// Returns once an event of the window waits to be read (or the connection has something to read) or
    /// <paramref name="seconds"/> have passed.
    /// </summary>
    public void Wait(double seconds)
    {
        // Events already read off the connection would never wake the poll: look first. A frame's present talks to
        // the server, and the events its reply brought along wait in the connection's queue, not yet in the library's
        // own: the look reads on (without blocking) so that both are counted; the socket holds whatever came since.
        if (XEventsQueued(_display, QueuedAfterReading) > 0) return;
        var ms = (int)Math.Ceiling(Math.Max(0, seconds) * 1000);
        var fds = new PollFd { Fd = _fd, Events = PollIn };
        Poll(&fds, 1, ms);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport("libc", EntryPoint = "poll")]
    private static partial int Poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libX11.so.6")]
    private static partial int XEventsQueued(nint display, int mode);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(nint display);
}
