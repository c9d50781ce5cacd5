using System.Numerics;
using System.Runtime.InteropServices;
using Klondike.Platform;

namespace Klondike.Desktop;

/// <summary>
/// A frame in which only carried cards moved over the still table (a dragged run, a dragged card and its star
/// trail), all of them kept in pictures, is composed in memory and put into the window directly
/// (<see cref="Desktop.WindowImage"/>), the GL left out: under a software renderer each of its copies and draws
/// costs a fixed price, and its present a round trip to the X server. The still table and the pictures are read
/// once into memory when they are made anew. Such a frame leaves the window's back buffer as it was; the first frame
/// drawn through the GL after them draws that part again before it uses the buffer.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    /// <summary>The window's picture in shared memory, where frames may be put on screen directly (null: every frame goes through the GL).</summary>
    internal WindowImage? WindowImage { get; set; }

    /// <summary>Frames composed in memory and put into the window directly.</summary>
    public long DirectFrames { get; private set; }

    /// <summary>The boxes direct frames put into the window, and their pixels.</summary>
    public long DirectBoxes { get; private set; }

    public long DirectPixels { get; private set; }

    /// <summary>Direct frames that waited for the X server to read the one before.</summary>
    public long DirectWaits => WindowImage?.Waits ?? 0;

    private byte* _stillPixels;
    private int _stillPixelsWidth, _stillPixelsHeight;
    private byte* _runPixels;
    private nuint _runPixelsBytes;
    private byte* _carrierPixels;
    private nuint _carrierPixelsBytes;
    private byte* _starPixels;
    private int _starWidth, _starHeight;

    // The particles the frame's record met last, where the frame draws them (its place in draw order, -1 if none).
    private UIParticleSystem? _trail;
    private Vector2 _trailOrigin;
    private Transform _trailTransform;
    private float _trailAlpha;
    private int _trailOrder = -1;

    // The part of the window's back buffer that frames put directly left behind what is on screen; empty when x1 <= x0.
    private PixelCompose.Edges _backStale;

    /// <summary>
    /// Composes the frame's boxes in memory and puts them into the window, where the frame changed nothing but the
    /// carried pile (from <paramref name="run"/>, -1 if none) and the card under it that carries the star trail
    /// (<paramref name="carrier"/>, -1 if none), both held in their pictures; false (nothing done) otherwise.
    /// </summary>
    private bool PutDirectly(int run, int carrier, int first)
    {
        var image = WindowImage;
        if (image == null || _still == null || _offset != Vector2.Zero) return false;
        // Nothing but the still table may lie under the carried cards, and between the carrying card and the pile
        // only the trail.
        if (_pieces[carrier >= 0 ? carrier : run].Order != first) return false;
        var between = carrier >= 0 ? _pieces[carrier].Order + 1 : -1;
        if (carrier >= 0 && between != (run >= 0 ? _pieces[run].Order - 1 : _recordedCount - 1)) return false;
        if (carrier >= 0 && (between != _trailOrder || _trail == null || !ReadStars())) return false;
        if (!image.Fit(_width, _height))
        {
            _warn("Frames are drawn through the GL only: the window's shared picture cannot be made at this size");
            WindowImage = null;
            image.Dispose();
            return false;
        }
        if (!ReadStill() || !ReadPicture(_runPicture, ref _runPixels, ref _runPixelsBytes, run >= 0)
            || !ReadPicture(_carrierPicture, ref _carrierPixels, ref _carrierPixelsBytes, carrier >= 0)) return false;
        image.BeforeWriting();
        var stride = image.Stride;
        var window = new PixelCompose.Edges(0, 0, _width, _height);
        var boxes = _region.Boxes;
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var box = new PixelCompose.Edges((int)MathF.Floor(b.X), (int)MathF.Floor(b.Y), (int)MathF.Ceiling(b.Right), (int)MathF.Ceiling(b.Bottom)).Intersect(window);
            if (box.IsEmpty) continue;
            PixelCompose.Copy(image.Pixels, _stillPixels, stride, box);
            if (carrier >= 0)
            {
                var card = _pieces[carrier].Rect;
                var (w, h) = ((int)card.Width, (int)card.Height);
                var rows = run < 0 ? h : Math.Min(h, (int)(_pieces[run].Rect.Y - card.Y) + CornerReach(w));
                PixelCompose.PutPicture(image.Pixels, stride, box, _carrierPixels, _carrierPicture!.Width * 4, (int)card.X, (int)card.Y, w, h, rows, CornerReach(w));
                DrawTrail(image.Pixels, stride, box);
            }
            if (run >= 0)
            {
                var pile = RunBox(run);
                var (w, h) = ((int)pile.Width, (int)pile.Height);
                PixelCompose.PutPicture(image.Pixels, stride, box, _runPixels, _runPicture!.Width * 4, (int)pile.X, (int)pile.Y, w, h, h, CornerReach(w));
            }
            image.Put(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0);
            DirectBoxes++;
            DirectPixels += (long)(box.X1 - box.X0) * (box.Y1 - box.Y0);
            _backStale = _backStale.IsEmpty ? box : new PixelCompose.Edges(Math.Min(_backStale.X0, box.X0), Math.Min(_backStale.Y0, box.Y0),
                Math.Max(_backStale.X1, box.X1), Math.Max(_backStale.Y1, box.Y1));
        }
        image.Flush();
        DirectFrames++;
        if (run >= 0) RunCopies++;
        else CardCopies++;
        return true;
    }

    /// <summary>The star trail's quads over the box, as the GL draws them (see DrawParticles).</summary>
    private void DrawTrail(byte* into, int stride, PixelCompose.Edges box)
    {
        var mesh = _trail!.CurrentMesh();
        var vertices = mesh.Vertices;
        var (o, tf) = (_trailOrigin, _trailTransform);
        for (var q = 0; q + 3 < vertices.Length; q += 4)
        {
            ref readonly var v0 = ref vertices[q];
            var p0 = ToScreen(tf.Apply(o + new Vector2(v0.Position.X, v0.Position.Y)));
            var p1 = ToScreen(tf.Apply(o + new Vector2(vertices[q + 1].Position.X, vertices[q + 1].Position.Y)));
            var p3 = ToScreen(tf.Apply(o + new Vector2(vertices[q + 3].Position.X, vertices[q + 3].Position.Y)));
            var tint = (v0.Color.R, v0.Color.G, v0.Color.B, (byte)Math.Clamp(v0.Color.A * _trailAlpha, 0, 255));
            // The sheet is a render texture, stored upside down: the GL is given 1 - v.
            PixelCompose.DrawQuad(into, stride, box, _starPixels, _starWidth, _starHeight, p0, p1, p3,
                v0.Uv0.X, 1f - v0.Uv0.Y, vertices[q + 3].Uv0.X, 1f - vertices[q + 1].Uv0.Y, tint);
        }
    }

    /// <summary>Brings the memory copy of the still table up to date with the kept copy: only what was taken anew since.</summary>
    private bool ReadStill()
    {
        if (_stillPixelsWidth != _still!.Width || _stillPixelsHeight != _still.Height || _stillPixels == null)
        {
            if (_stillPixels != null) NativeMemory.Free(_stillPixels);
            _stillPixels = (byte*)NativeMemory.Alloc((nuint)(_still.Width * _still.Height * 4));
            (_stillPixelsWidth, _stillPixelsHeight) = (_still.Width, _still.Height);
            _still.TakeChanged();
            _still.Read(0, 0, _still.Width, _still.Height, _stillPixels, _still.Width * 4);
            return _still.Width == _width && _still.Height == _height;
        }
        var (x, y, w, h) = _still.TakeChanged();
        if (w > 0 && h > 0) _still.Read(x, y, w, h, _stillPixels + ((long)y * _still.Width + x) * 4, _still.Width * 4);
        return _still.Width == _width && _still.Height == _height;
    }

    /// <summary>Reads a kept picture into memory when it was drawn anew since (where <paramref name="used"/>).</summary>
    private static bool ReadPicture(StillCopy? picture, ref byte* pixels, ref nuint bytes, bool used)
    {
        if (!used) return true;
        if (picture == null || picture.Width == 0) return false;
        var need = (nuint)(picture.Width * picture.Height * 4);
        var (_, _, w, h) = picture.TakeChanged();
        if (need > bytes || pixels == null)
        {
            if (pixels != null) NativeMemory.Free(pixels);
            pixels = (byte*)NativeMemory.Alloc(need);
            bytes = need;
            (w, h) = (picture.Width, picture.Height);
        }
        // Drawn into whole each time it is taken: read whole.
        if (w > 0 && h > 0) picture.Read(0, 0, picture.Width, picture.Height, pixels, picture.Width * 4);
        return true;
    }

    /// <summary>The star sheet in memory, read once.</summary>
    private bool ReadStars()
    {
        if (_starPixels != null) return true;
        if (_particleArt.Framebuffer("stars") is not { } sheet || _still == null) return false;
        _starPixels = (byte*)NativeMemory.Alloc((nuint)(sheet.Width * sheet.Height * 4));
        (_starWidth, _starHeight) = (sheet.Width, sheet.Height);
        _still.ReadFrom(sheet.Id, 0, 0, sheet.Width, sheet.Height, _starPixels, sheet.Width * 4);
        return true;
    }

    /// <summary>
    /// Draws again, through the GL, the part of the back buffer that direct frames left behind, as the frame has
    /// it, and puts it on screen with the frame's boxes: the buffer is then whole again for whatever reads it.
    /// </summary>
    private void RepairBackBuffer(Platform.Scene scene)
    {
        if (_backStale.IsEmpty) return;
        var stale = _backStale;
        _backStale = default;
        _drawFrom = 0;
        _drawTo = int.MaxValue;
        DrawClipped(scene, new DirtyRegion.Box(stale.X0, stale.Y0, stale.X1 - stale.X0, stale.Y1 - stale.Y0), present: true);
    }

    private void FreeDirectPixels()
    {
        if (_stillPixels != null) NativeMemory.Free(_stillPixels);
        if (_runPixels != null) NativeMemory.Free(_runPixels);
        if (_carrierPixels != null) NativeMemory.Free(_carrierPixels);
        if (_starPixels != null) NativeMemory.Free(_starPixels);
        _stillPixels = _runPixels = _carrierPixels = _starPixels = null;
        (_runPixelsBytes, _carrierPixelsBytes, _stillPixelsWidth, _stillPixelsHeight) = (0, 0, 0, 0);
        WindowImage?.Dispose();
        WindowImage = null;
    }
}
