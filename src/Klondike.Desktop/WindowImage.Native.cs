/*
 * Binds the Xlib, MIT-SHM and System V shared-memory calls behind the window's shared picture. The
 * window lookup walks the tree and reads properties and attributes; Fit then creates the image,
 * maps a segment and attaches it to the server. Put takes its request number before sending, so
 * that a later write can tell whether the server has got that far. Release detaches and syncs
 * before it unmaps and frees.
 */
using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>The X library's and the shared-memory extension's calls the window's shared picture makes.</summary>
internal sealed unsafe partial class WindowImage
{
    /// <summary>
    /// Laid out as the C struct, which the extension reads through a pointer; Fit keeps it in
    /// native memory until Release has detached it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ShmSegmentInfo
    {
        public nint ShmSeg;
        public int ShmId;
        public nint ShmAddr;
        public int ReadOnly;
    }

    [LibraryImport("libXext.so.6")]
    private static partial int XShmQueryExtension(nint display);

    [LibraryImport("libXext.so.6")]
    private static partial nint XShmCreateImage(nint display, nint visual, uint depth, int format, nint data, ShmSegmentInfo* shm, uint width, uint height);

    /// <summary>
    /// Nonzero means only that the request was queued: a refusal comes later as an X error, so Fit
    /// calls this between BeginGuard and EndGuard.
    /// </summary>
    [LibraryImport("libXext.so.6")]
    private static partial int XShmAttach(nint display, ShmSegmentInfo* shm);

    [LibraryImport("libXext.so.6")]
    private static partial int XShmDetach(nint display, ShmSegmentInfo* shm);

    /// <summary>
    /// With sendEvent 0 no completion event comes; BeforeWriting compares request numbers instead.
    /// </summary>
    [LibraryImport("libXext.so.6")]
    private static partial int XShmPutImage(nint display, nint drawable, nint gc, nint image, int srcX, int srcY, int dstX, int dstY, uint width, uint height, int sendEvent);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, nint* root, nint* parent, nint* children, uint* count);

    /// <summary>
    /// Returns 0 on success; data that comes back non-null is the caller's to XFree.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        nint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, nint* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, nint window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateGC(nint display, nint drawable, ulong mask, nint values);

    [LibraryImport("libX11.so.6")]
    private static partial int XFreeGC(nint display, nint gc);

    // The shared picture's own destroy frees no more than this: its pixels are the segment's.
    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    /// <summary>
    /// Discard 0 keeps the events already queued.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XNextRequest(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XLastKnownRequestProcessed(nint display);

    /// <summary>
    /// The handler is process-wide, so EndGuard puts back the one returned here.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libc", EntryPoint = "shmget")]
    private static partial int ShmGet(int key, nuint size, int flags);

    /// <summary>
    /// Failure is -1, not 0.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "shmat")]
    private static partial nint ShmAt(int id, nint address, int flags);

    [LibraryImport("libc", EntryPoint = "shmdt")]
    private static partial int ShmDt(nint address);

    [LibraryImport("libc", EntryPoint = "shmctl")]
    private static partial int ShmCtl(int id, int command, nint buffer);
}
