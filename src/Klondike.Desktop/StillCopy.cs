using System.Runtime.InteropServices;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// A copy of the window's pixels kept beside it, put back into the window a box at a time without drawing: what
/// lies under a dragged run is restored from it instead of being drawn again. Copies go through the GL's framebuffer
/// blit, with the picture stored upside down and each copy turned over, in the window's own pixel layout: the
/// software GL then copies memory row by row (a twentieth of drawing the same pixels); any other GL is as exact, a
/// copy on the graphics card. Where the GL lacks what it needs, nothing is kept and frames are drawn as before.
/// </summary>
internal sealed unsafe class StillCopy : IDisposable
{
    private const uint Texture2D = 0x0DE1;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;

    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<int, uint*, void> _deleteTextures;
    private readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private readonly delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<uint, uint, uint, uint, int, void> _framebufferTexture2D;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    private readonly delegate* unmanaged<uint, int, void> _pixelStorei;

    private uint _texture;
    private uint _framebuffer;
    private System.Numerics.Matrix4x4 _projection;
    private System.Numerics.Matrix4x4 _modelview;

    /// <summary>The size the copy was made for; a window of another size makes it anew.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    private StillCopy(Func<string, nint> proc)
    {
        _genTextures = (delegate* unmanaged<int, uint*, void>)proc("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)proc("glDeleteTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)proc("glBindTexture");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)proc("glTexImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)proc("glTexParameteri");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)proc("glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)proc("glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)proc("glBindFramebuffer");
        _framebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)proc("glFramebufferTexture2D");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)proc("glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)proc("glBlitFramebuffer");
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)proc("glReadPixels");
        _pixelStorei = (delegate* unmanaged<uint, int, void>)proc("glPixelStorei");
    }

    /// <summary>The window's copy, or null (with why) where the GL in use cannot keep one. Needs the window's context current.</summary>
    public static StillCopy? TryCreate(out string why)
    {
        if (!GlxLibrary.TryOpen(out var gl, out why)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc))
        {
            why = "the GLX library lacks glXGetProcAddressARB";
            return null;
        }
        var missing = "";
        nint Proc(string name)
        {
            var found = GlxLibrary.Proc(getProc, name);
            if (found == 0 && missing.Length == 0) missing = name;
            return found;
        }
        var copy = new StillCopy(Proc);
        if (missing.Length > 0)
        {
            why = $"this GL has no {missing}";
            return null;
        }
        return copy;
    }

    /// <summary>Makes the copy's picture of this size (its pixels undefined until taken); false where the GL refuses it.</summary>
    public bool Fit(int width, int height)
    {
        if (width == Width && height == Height && _framebuffer != 0) return true;
        Release();
        Rlgl.DrawRenderBatchActive();
        uint texture;
        _genTextures(1, &texture);
        _bindTexture(Texture2D, texture);
        // An unsized RGBA of blue-green-red bytes: the GL picks the layout the window's own pixels have, so a copy
        // between them needs no conversion.
        _texImage2D(Texture2D, 0, 0x1908, width, height, 0, 0x80E1, 0x1401, null);
        _texParameteri(Texture2D, 0x2801, (int)Nearest);
        _texParameteri(Texture2D, 0x2800, (int)Nearest);
        _bindTexture(Texture2D, 0);
        uint framebuffer;
        _genFramebuffers(1, &framebuffer);
        _bindFramebuffer(Framebuffer, framebuffer);
        _framebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, texture, 0);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        _bindFramebuffer(Framebuffer, 0);
        _texture = texture;
        _framebuffer = framebuffer;
        Width = width;
        Height = height;
        NoteChanged(0, 0, width, height);
        if (!complete) Release();
        return complete;
    }

    // The part of the picture taken anew since a reader last asked (see TakeChanged), as edges; empty when x1 <= x0.
    private int _changedX0, _changedY0, _changedX1, _changedY1;

    /// <summary>
    /// The box of the picture (x, y, width, height) copied into since the last call (the whole picture after it was
    /// made anew), and from now on none: what a copy of it kept in memory must read again.
    /// </summary>
    public (int X, int Y, int Width, int Height) TakeChanged()
    {
        var box = (_changedX0, _changedY0, Math.Max(0, _changedX1 - _changedX0), Math.Max(0, _changedY1 - _changedY0));
        (_changedX0, _changedY0, _changedX1, _changedY1) = (0, 0, 0, 0);
        return box;
    }

    private void NoteChanged(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (_changedX1 <= _changedX0) (_changedX0, _changedY0, _changedX1, _changedY1) = (x, y, x + width, y + height);
        else
        {
            _changedX0 = Math.Min(_changedX0, x);
            _changedY0 = Math.Min(_changedY0, y);
            _changedX1 = Math.Max(_changedX1, x + width);
            _changedY1 = Math.Max(_changedY1, y + height);
        }
    }

    /// <summary>
    /// Reads a box of the picture into memory as blue, green, red and cover bytes, rows in the window's order (the
    /// box's top first), into rows <paramref name="stride"/> bytes apart from <paramref name="into"/>.
    /// </summary>
    public void Read(int x, int y, int width, int height, byte* into, int stride)
    {
        if (_framebuffer != 0) ReadFrom(_framebuffer, x, y, width, height, into, stride);
    }

    /// <summary>Reads a box of another framebuffer of the window's GL (its GL rows, the first row first) as <see cref="Read"/> does.</summary>
    public void ReadFrom(uint framebuffer, int x, int y, int width, int height, byte* into, int stride)
    {
        if (width <= 0 || height <= 0) return;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(ReadFramebuffer, framebuffer);
        // The picture keeps the window's rows in the window's order: its GL row y is the window's row y.
        _pixelStorei(PackRowLength, stride / 4);
        _pixelStorei(PackAlignment, 4);
        _readPixels(x, y, width, height, Bgra, UnsignedByte, into);
        _pixelStorei(PackRowLength, 0);
        _bindFramebuffer(Framebuffer, 0);
    }

    private const uint PackRowLength = 0x0D02;
    private const uint PackAlignment = 0x0D05;
    private const uint Bgra = 0x80E1;
    private const uint UnsignedByte = 0x1401;

    /// <summary>Copies a box of the window (pixels, y down) into the picture, at the same place.</summary>
    public void Take(int x, int y, int width, int height) => Take(x, y, width, height, Height, x, y);

    /// <summary>Puts a box of the picture back into the window, at the same place.</summary>
    public void Restore(int x, int y, int width, int height) => Put(x, y, width, height, Width, Height, x, y);

    /// <summary>Copies a box of a window <paramref name="windowHeight"/> pixels tall into the picture at (<paramref name="intoX"/>, <paramref name="intoY"/>).</summary>
    public void Take(int x, int y, int width, int height, int windowHeight, int intoX, int intoY)
    {
        NoteChanged(intoX, intoY, width, height);
        // The window's GL rows count from its foot; the picture keeps the window's rows in the window's order, so
        // each copy turns the rows over, the same way both ways.
        if (Begin(0, _framebuffer, width, height))
            _blitFramebuffer(x, windowHeight - y - height, x + width, windowHeight - y, intoX, intoY + height, intoX + width, intoY, ColorBufferBit, Nearest);
        End();
    }

    /// <summary>
    /// Puts the picture's box at (<paramref name="fromX"/>, <paramref name="fromY"/>) into a window of the given size
    /// at (<paramref name="x"/>, <paramref name="y"/>); what would land outside the window is left out.
    /// </summary>
    public void Put(int fromX, int fromY, int width, int height, int windowWidth, int windowHeight, int x, int y)
    {
        // Only what lands in the window: a run hanging below it took five times its copy.
        var b = new CopyBox(fromX, fromY, x, y, width, height).InWindow(windowWidth, windowHeight);
        if (!b.IsEmpty && Begin(_framebuffer, 0, b.Width, b.Height))
            _blitFramebuffer(b.FromX, b.FromY + b.Height, b.FromX + b.Width, b.FromY, b.X, windowHeight - b.Y - b.Height, b.X + b.Width, windowHeight - b.Y, ColorBufferBit, Nearest);
        End();
    }

    /// <summary>
    /// Draws the picture's box at (<paramref name="fromX"/>, <paramref name="fromY"/>) over the window at
    /// (<paramref name="x"/>, <paramref name="y"/>) texel for texel, in the blending the caller set: a picture drawn
    /// into on nothing holds colours that carry their own cover, so, blended as a card is, what lies under its clear
    /// parts shows as if the card itself were drawn there.
    /// </summary>
    public void Blend(int fromX, int fromY, int width, int height, int x, int y)
    {
        if (_texture == 0 || width <= 0 || height <= 0) return;
        var texture = new Texture2D { Id = _texture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Rows are kept in the window's order: the picture's first row is the box's top, as a loaded image's is.
        Raylib.DrawTexturePro(texture, new Rectangle(fromX, fromY, width, height), new Rectangle(x, y, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Makes the picture the target of the drawing that follows, cleared to nothing: drawn as the window is, a
    /// window pixel (<paramref name="x"/>, <paramref name="y"/>) lands on the picture's first, and rows are stored in
    /// the window's order, as a copy from the window stores them.
    /// </summary>
    public void BeginDrawingInto(float x, float y)
    {
        NoteChanged(0, 0, Width, Height);
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, _framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
        // Set and put back whole: the library's matrix stack is one for both matrices.
        _projection = Rlgl.GetMatrixProjection();
        _modelview = Rlgl.GetMatrixModelview();
        // Upside down for the GL: the window's top row is the picture's first.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Width, 0, Height, 0, 1));
        Rlgl.SetMatrixModelView(Raymath.MatrixTranslate(-x, -y, 0));
        // Turned over, every quad's corners run the other way round.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Back to drawing into the window, of the given size.</summary>
    public void EndDrawingInto(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, 0);
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_modelview);
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.EnableBackfaceCulling();
    }

    private bool Begin(uint from, uint to, int width, int height)
    {
        if (_framebuffer == 0 || width <= 0 || height <= 0) return false;
        // What is queued is drawn first; a clipped copy would not be a plain one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        return true;
    }

    private void End() => _bindFramebuffer(Framebuffer, 0);

    private void Release()
    {
        if (_framebuffer != 0)
        {
            var framebuffer = _framebuffer;
            _deleteFramebuffers(1, &framebuffer);
        }
        if (_texture != 0)
        {
            var texture = _texture;
            _deleteTextures(1, &texture);
        }
        _framebuffer = 0;
        _texture = 0;
        Width = 0;
        Height = 0;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Release();
    }
}
