using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Klondike.Benchmarks;

/// <summary>
/// Watches an X display for a top-level window being mapped (shown) and for its first paint: the moments a
/// program's window appears and first shows what the program drew, whatever toolkit it was made with and whether or
/// not it can say so itself. On a bare X server (no window manager) every application window is a child of the
/// root, so the root's CreateNotify, ConfigureNotify and MapNotify events are every such window; the first paint is
/// the first change the X DAMAGE extension reports in a mapped window that the server did not make itself.
/// </summary>
/// <remarks>
/// The server changes a window's picture on its own in two ways, both inside the program's request, before any
/// drawing of the program's can be done: at the map it paints the window's background (unless that is None), and at
/// a move or resize it copies what the window showed to the new place. A Raylib window is moved to the middle of the
/// screen just after its map, so its first damage is that copy of a blank window, tens of milliseconds before its
/// first frame. A native child window with a background of its own would be painted after the top-level's exposure
/// and taken for a paint; none of the programs measured here opens one.
/// </remarks>
public sealed unsafe class WindowMapWatch : IDisposable
{
    /// <summary>What a <see cref="Poll"/> saw since the one before.</summary>
    [Flags]
    public enum Seen
    {
        None = 0,
        /// <summary>A top-level window (not a pop-up that bypasses window managers) was mapped.</summary>
        Map = 1,
        /// <summary>A mapped top-level window showed the first thing its program drew in it.</summary>
        Paint = 2,
        /// <summary>The server painted a window's background at its map, before the program drew: passed over.</summary>
        Background = 4,
        /// <summary>The server carried a window's picture along when it was moved or resized: passed over.</summary>
        Carried = 8,
        /// <summary>A window was mapped before its damage could be followed: its first paint cannot be told.</summary>
        Unfollowed = 16,
    }

    private const long ExposureMask = 1L << 15;
    private const long SubstructureNotifyMask = 1L << 19;
    private const int Expose = 12;
    private const int CreateNotify = 16;
    private const int DestroyNotify = 17;
    private const int MapNotify = 19;
    private const int ConfigureNotify = 22;
    private const int XDamageReportNonEmpty = 3;

    /// <summary>A top-level window since its creation. Its damage reports once, on the first change after it was emptied.</summary>
    private sealed class Window
    {
        public nint Damage;
        /// <summary>The serial of the request that set up the watch of the window.</summary>
        public ulong FollowedFrom;
        /// <summary>The serial of the last emptying of the damage after a change the server made; what came before it is the server's.</summary>
        public ulong EmptiedAt;
        public (int X, int Y, int Width, int Height) Place;
        public bool OverrideRedirect;
        public bool Mapped;
        public bool Exposed;
        public bool Painted;
        public bool Unfollowed;
    }

    private readonly nint _display;
    private readonly int _damageNotify;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int> _formerErrorHandler;
    private readonly Dictionary<nint, Window> _windows = new();

    public WindowMapWatch(string display)
    {
        // A window may be gone before the requests that follow it reach the server; the default handler would end the
        // whole bench on that BadWindow. The handler is the process's: nothing else here talks to X.
        _formerErrorHandler = XSetErrorHandler(&IgnoreError);
        _display = XOpenDisplay(display);
        if (_display == 0) throw new InvalidOperationException("the display " + display + " cannot be opened");
        _damageNotify = DamageEventBase(_display);
        XSelectInput(_display, XDefaultRootWindow(_display), SubstructureNotifyMask);
        Drain();
    }

    /// <summary>Whether first paints are seen at all: the X server has the DAMAGE extension.</summary>
    public bool SeesPaint => _damageNotify >= 0;

    /// <summary>The DAMAGE extension's first event number, or -1 where the server or the library lacks it.</summary>
    private static int DamageEventBase(nint display)
    {
        try
        {
            int eventBase, errorBase, major = 1, minor = 1;
            // The server refuses every DAMAGE request but the version's until the version is agreed.
            return XDamageQueryExtension(display, &eventBase, &errorBase) != 0 && XDamageQueryVersion(display, &major, &minor) != 0 ? eventBase : -1;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>Forgets what was seen so far (of the windows of runs before).</summary>
    public void Drain()
    {
        // Everything the server did until now is in the queue once it has answered.
        XSync(_display, 0);
        Poll();
    }

    /// <summary>Reads every event come so far.</summary>
    public Seen Poll()
    {
        var seen = Seen.None;
        var e = stackalloc long[24];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, e);
            seen |= Take(e);
        }
        return seen;
    }

    // The offsets are those of the 64-bit Xlib event structures: after type, serial, send_event and display, at 32
    // the window an event was sent to (or the drawable of a damage), at 40 the window it tells of.
    private Seen Take(long* e)
    {
        var type = Int(e, 0);
        var serial = (ulong)Word(e, 8);
        if (type == _damageNotify) return Damaged(Word(e, 32), serial);
        switch (type)
        {
            case CreateNotify:
                Follow(Word(e, 40), (Int(e, 48), Int(e, 52), Int(e, 56), Int(e, 60)), Int(e, 68) != 0);
                return Seen.None;
            case MapNotify:
                return Mapped(Word(e, 40), Int(e, 48) != 0, serial);
            case ConfigureNotify:
                Configured(Word(e, 40), (Int(e, 48), Int(e, 52), Int(e, 56), Int(e, 60)));
                return Seen.None;
            case Expose:
                if (_windows.TryGetValue(Word(e, 32), out var exposed) && exposed.Mapped) exposed.Exposed = true;
                return Seen.None;
            case DestroyNotify:
                _windows.Remove(Word(e, 40));
                return Seen.None;
            default:
                return Seen.None;
        }
    }

    /// <summary>
    /// Follows a new top-level window's changes from before it can be mapped, so that nothing drawn once it is shown is
    /// missed. Its exposure is followed too: the server sends it after it painted the background, at the end of the map.
    /// </summary>
    private void Follow(nint id, (int, int, int, int) place, bool overrideRedirect)
    {
        var window = new Window { Place = place, OverrideRedirect = overrideRedirect };
        _windows[id] = window;
        if (!SeesPaint) return;
        XSelectInput(_display, id, ExposureMask);
        window.FollowedFrom = XNextRequest(_display);
        window.Damage = XDamageCreate(_display, id, XDamageReportNonEmpty);
        XFlush(_display);
    }

    private Seen Mapped(nint id, bool overrideRedirect, ulong serial)
    {
        if (overrideRedirect) return Seen.None;
        if (!_windows.TryGetValue(id, out var window)) return Seen.Map;
        window.Mapped = true;
        window.Exposed = false;
        window.OverrideRedirect = false;
        // An event's serial is the last of this connection's requests the server had done when it sent it: below the
        // damage's creation, the map came first, and the damage's first report is only the window as it was found.
        window.Unfollowed = SeesPaint && serial < window.FollowedFrom;
        return window.Unfollowed ? Seen.Map | Seen.Unfollowed : Seen.Map;
    }

    /// <summary>
    /// A mapped window moved or resized has its picture copied by the server in that same request. Its damage is
    /// emptied at once, and what was reported before the emptying is taken for the server's; a frame the program
    /// would draw in the millisecond before the emptying is done would be missed, and its next one taken.
    /// </summary>
    private void Configured(nint id, (int, int, int, int) place)
    {
        if (!_windows.TryGetValue(id, out var window) || window.Place == place) return;
        window.Place = place;
        if (window.Mapped && !window.Painted && !window.Unfollowed && SeesPaint) Empty(window);
    }

    private Seen Damaged(nint id, ulong serial)
    {
        if (!_windows.TryGetValue(id, out var window) || !window.Mapped || window.OverrideRedirect || window.Painted || window.Unfollowed)
            return Seen.None;
        // Damage before the window's exposure is the server's painting of its background, within the map itself.
        // It is emptied to report the program's own first change; what the program drew before the emptying is lost.
        if (!window.Exposed)
        {
            Empty(window);
            return Seen.Background;
        }
        if (serial < window.EmptiedAt) return Seen.Carried;
        window.Painted = true;
        return Seen.Paint;
    }

    private void Empty(Window window)
    {
        window.EmptiedAt = XNextRequest(_display);
        XDamageSubtract(_display, window.Damage, 0, 0);
        XFlush(_display);
    }

    private static int Int(long* e, int offset) => *(int*)((byte*)e + offset);

    private static nint Word(long* e, int offset) => *(nint*)((byte*)e + offset);

    public void Dispose()
    {
        XCloseDisplay(_display);
        XSetErrorHandler(_formerErrorHandler);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(nint display, nint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern ulong XNextRequest(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint display, long* e);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libXdamage.so.1")]
    private static extern int XDamageQueryExtension(nint display, int* eventBase, int* errorBase);

    [DllImport("libXdamage.so.1")]
    private static extern int XDamageQueryVersion(nint display, int* major, int* minor);

    [DllImport("libXdamage.so.1")]
    private static extern nint XDamageCreate(nint display, nint drawable, int level);

    [DllImport("libXdamage.so.1")]
    private static extern void XDamageSubtract(nint display, nint damage, nint repair, nint parts);
}
