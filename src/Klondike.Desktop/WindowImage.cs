using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// A picture of the window in memory shared with the X server, written by our own code and put into the window a
/// box at a time (MIT-SHM): a frame whose change our code composes itself (a carried run moved over the still
/// table) reaches the screen without the GL, whose software renderer pays a fixed price for every copy and draw and
/// a round trip to the server for every present. The picture is written again only once the server has read the
/// last put from it (known from the events it sends since, else asked for). Where the display has no shared memory,
/// or the window is not a plain 24-bit true-colour one, <see cref="TryCreate"/> answers null and frames go through
/// the GL as before.
/// </summary>
internal sealed unsafe partial class WindowImage : IDisposable
{
    private const int ZPixmap = 2;
    private const int TrueColor = 4;

    private readonly nint _display;
    private readonly nint _window;
    private readonly nint _visual;
    private readonly int _depth;
    private nint _gc;
    private nint _image;
    private ShmSegmentInfo* _shm;
    private ulong _lastPut;
    private bool _putPending;

    /// <summary>The picture's pixels: blue, green, red and a byte the window ignores, rows of <see cref="Stride"/> bytes.</summary>
    public byte* Pixels { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Stride => Width * 4;

    /// <summary>Puts that had to wait for the server to read the one before.</summary>
    public long Waits { get; private set; }

    private WindowImage(nint display, nint window, nint visual, int depth)
    {
        _display = display;
        _window = window;
        _visual = visual;
        _depth = depth;
    }

    /// <summary>
    /// The shared picture of this process's window of the given size on <paramref name="display"/>, or null with why.
    /// The window library does not hand out its X window, and the GL's drawable may be another id: the window is
    /// found among the display's as the one this process put up (its _NET_WM_PID) that is shown at that size.
    /// </summary>
    public static WindowImage? TryCreate(nint display, int width, int height, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !BitConverter.IsLittleEndian || display == 0)
        {
            why = "not a little-endian X11 window";
            return null;
        }
        try
        {
            if (XShmQueryExtension(display) == 0)
            {
                why = "the display has no shared memory";
                return null;
            }
            // A window that goes while it is looked at would end the process under Xlib's own error handler.
            var attributes = stackalloc byte[256];
            var previous = BeginGuard(display);
            var window = FindWindow(display, XDefaultRootWindow(display), Environment.ProcessId, width, height, 2);
            var known = window != 0 && XGetWindowAttributes(display, window, attributes) != 0;
            if (!EndGuard(display, previous) || !known)
            {
                why = "the window was not found on the display";
                return null;
            }
            var depth = *(int*)(attributes + 20);
            var visual = *(nint*)(attributes + 24);
            // Visual: ext_data, visualid, class, then the red, green and blue masks.
            var cls = *(int*)(visual + 16);
            var (red, green, blue) = (*(ulong*)(visual + 24), *(ulong*)(visual + 32), *(ulong*)(visual + 40));
            if (depth != 24 || cls != TrueColor || red != 0xff0000 || green != 0xff00 || blue != 0xff)
            {
                why = $"the window's pixels are not 24-bit true colour (depth {depth})";
                return null;
            }
            return new WindowImage(display, window, visual, depth);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no X11 shared-memory library";
            return null;
        }
    }

    private const int IsViewable = 2;

    /// <summary>
    /// The window under <paramref name="parent"/> (to <paramref name="depth"/> levels down: a window manager puts
    /// a frame round it) that the process <paramref name="pid"/> put up, shown, at the given size; 0 if none.
    /// </summary>
    private static nint FindWindow(nint display, nint parent, int pid, int width, int height, int depth)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        nint root, up, children;
        uint count;
        if (XQueryTree(display, parent, &root, &up, &children, &count) == 0) return 0;
        nint found = 0;
        var attributes = stackalloc byte[256];
        for (var i = 0; i < count && found == 0; i++)
        {
            var child = ((nint*)children)[i];
            nint type, data;
            int format;
            nuint items, after;
            if (XGetWindowProperty(display, child, pidAtom, 0, 1, 0, 6, &type, &format, &items, &after, &data) == 0 && data != 0)
            {
                // A property of 32-bit items comes as longs.
                var owner = items == 1 && format == 32 ? *(long*)data : -1;
                XFree(data);
                if (owner == pid && XGetWindowAttributes(display, child, attributes) != 0
                    && *(int*)(attributes + 8) == width && *(int*)(attributes + 12) == height && *(int*)(attributes + 92) == IsViewable)
                    found = child;
            }
            if (found == 0 && depth > 1) found = FindWindow(display, child, pid, width, height, depth - 1);
        }
        if (children != 0) XFree(children);
        return found;
    }

    /// <summary>Makes the picture the window's size (its pixels undefined); false where the server refuses it.</summary>
    public bool Fit(int width, int height)
    {
        if (width == Width && height == Height && _image != 0) return true;
        Release();
        if (width <= 0 || height <= 0) return false;
        var shm = (ShmSegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(ShmSegmentInfo));
        var image = XShmCreateImage(_display, _visual, (uint)_depth, ZPixmap, 0, shm, (uint)width, (uint)height);
        // XImage: width, height, xoffset, format, data, byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad,
        // depth, bytes_per_line, bits_per_pixel.
        if (image == 0 || *(int*)(image + 24) != 0 || *(int*)(image + 44) != width * 4 || *(int*)(image + 48) != 32)
        {
            if (image != 0) XFree(image);
            NativeMemory.Free(shm);
            return false;
        }
        var id = ShmGet(0, (nuint)(width * height * 4), 0x200 | 0x180);
        var address = id < 0 ? -1 : ShmAt(id, 0, 0);
        if (address == -1)
        {
            if (id >= 0) ShmCtl(id, 0, 0);
            XFree(image);
            NativeMemory.Free(shm);
            return false;
        }
        shm->ShmId = id;
        shm->ShmAddr = address;
        shm->ReadOnly = 0;
        *(nint*)(image + 16) = address;
        var previous = BeginGuard(_display);
        var attached = XShmAttach(_display, shm) != 0;
        attached &= EndGuard(_display, previous);
        // Marked for removal now: it goes once both sides let go of it, however the process ends.
        ShmCtl(id, 0, 0);
        if (!attached)
        {
            ShmDt(address);
            *(nint*)(image + 16) = 0;
            XFree(image);
            NativeMemory.Free(shm);
            return false;
        }
        _gc = XCreateGC(_display, _window, 0, 0);
        _image = image;
        _shm = shm;
        Pixels = (byte*)address;
        Width = width;
        Height = height;
        _putPending = false;
        return true;
    }

    /// <summary>
    /// Waits, where it must, until the server has read the last put: call before writing into the picture. The
    /// events the server sends carry the number of the last request it handled; while a drag moves the pointer
    /// they come every frame, so the answer is mostly known already.
    /// </summary>
    public void BeforeWriting()
    {
        if (!_putPending) return;
        _putPending = false;
        if ((long)(XLastKnownRequestProcessed(_display) - _lastPut) >= 0) return;
        Waits++;
        XSync(_display, 0);
    }

    /// <summary>Puts a box of the picture (window pixels, y down) into the window, at the same place.</summary>
    public void Put(int x, int y, int width, int height)
    {
        if (_image == 0 || width <= 0 || height <= 0) return;
        _lastPut = XNextRequest(_display);
        _putPending = true;
        XShmPutImage(_display, _window, _gc, _image, x, y, x, y, (uint)width, (uint)height, 0);
    }

    /// <summary>Sends the puts made so far to the server.</summary>
    public void Flush() => XFlush(_display);

    private void Release()
    {
        if (_image != 0)
        {
            BeforeWriting();
            XShmDetach(_display, _shm);
            XSync(_display, 0);
            ShmDt(_shm->ShmAddr);
            *(nint*)(_image + 16) = 0;
            XFree(_image);
            NativeMemory.Free(_shm);
            XFreeGC(_display, _gc);
        }
        _image = 0;
        _shm = null;
        _gc = 0;
        Pixels = null;
        Width = 0;
        Height = 0;
    }

    public void Dispose() => Release();

    private static bool _failed;

    /// <summary>From here to <see cref="EndGuard"/> an X error is noted instead of ending the process; answers the handler to put back.</summary>
    private static nint BeginGuard(nint display)
    {
        XSync(display, 0);
        _failed = false;
        return XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&NoteError);
    }

    /// <summary>Waits for the server to answer the calls since <see cref="BeginGuard"/>; false if one of them failed.</summary>
    private static bool EndGuard(nint display, nint previous)
    {
        XSync(display, 0);
        XSetErrorHandler(previous);
        return !_failed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NoteError(nint display, nint error)
    {
        _failed = true;
        return 0;
    }
}
