using System.Runtime.InteropServices;

namespace Klondike.Benchmarks;

/// <summary>
/// Watches an X display for a top-level window being mapped (shown): the moment a program's window appears,
/// whatever toolkit it was made with. On a bare X server (no window manager) every application window is a child
/// of the root, so the root's MapNotify events are every such map.
/// </summary>
public sealed unsafe class WindowMapWatch : IDisposable
{
    private const long SubstructureNotifyMask = 1L << 19;
    private const int MapNotify = 19;

    private readonly nint _display;

    public WindowMapWatch(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException("the display " + display + " cannot be opened");
        XSelectInput(_display, XDefaultRootWindow(_display), SubstructureNotifyMask);
        XSync(_display, 0);
        Drain();
    }

    /// <summary>Forgets the maps seen so far (of the windows of runs before).</summary>
    public void Drain()
    {
        while (Mapped()) { }
    }

    /// <summary>Whether a top-level window (not a pop-up that bypasses window managers) was mapped since the last call.</summary>
    public bool Mapped()
    {
        var e = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            // XMapEvent: type, serial, send_event, display, event, window, override_redirect.
            if ((int)e[0] == MapNotify && (int)e[6] == 0) return true;
        }
        return false;
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(nint display, nint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, long* e);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
