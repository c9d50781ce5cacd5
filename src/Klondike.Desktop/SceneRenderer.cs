using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Klondike.Composition;
using Klondike.Platform;
using Klondike.Session;
using Raylib_cs;
using Image = Klondike.Platform.Image;

namespace Klondike.Desktop;

/// <summary>
/// Draws the active objects of the scene in draw order: a canvas of the window's aspect scaled uniformly into
/// the window (one reference pixel is min(window ÷ reference) screen pixels, so one side of the canvas is the
/// reference's and the other longer), card pictures from <see cref="CardArt"/> painted at the cards' pixel
/// size, the interface pictures and texts drawn directly. A steady frame allocates nothing: texts are encoded once per change.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly CardArt _art;
    private readonly BackgroundArt _backgrounds = new();
    private readonly ParticleArt _particleArt = new();
    private readonly string _fontPath;
    private readonly Vector2 _reference;
    private Vector2 _canvas;
    private readonly Action<string> _warn;
    private readonly Action<string> _info;
    private readonly HashSet<Sprite> _unpainted = new();
    private int _faceVersion;
    private Rectangle? _scissor;
    private readonly Dictionary<Label, TextCache> _texts = new();
    private Font _font;
    private bool _fontLoaded;
    private float _scale = 1;
    private Vector2 _offset;
    private int _width;
    private int _height;


    private sealed class TextCache
    {
        public string Text = "";
        public float Size;
        public byte[] Utf8 = [0];
        public Vector2 Measured;
        public Rectangle LastDrawn;
        public bool Wrapped;
        public List<(byte[] Utf8, Vector2 Size)> Lines = new();
    }

    private readonly List<SceneObject> _changedTexts = new();
    private readonly DirtyRegion _region = new();
    private bool _recording;
    private bool _forceFull = true;

    /// <summary>
    /// Whether the window keeps the last frame in its back buffer after a swap, so that a frame in which only
    /// a text changed may redraw just that text's place. Found out once by <see cref="ProbeBufferPreservation"/>;
    /// without it every frame is drawn whole.
    /// </summary>
    public bool PartialRedraw { get; private set; }

    /// <summary>Frames drawn whole, frames that redrew only the boxes that changed, and frames in which nothing drawn changed.</summary>
    public long FullFrames { get; private set; }

    public long PartialFrames { get; private set; }

    public long UnchangedFrames { get; private set; }

    /// <summary>The next frame is drawn whole (the window was uncovered, refocused or resized).</summary>
    public void ForceFullRedraw() => _forceFull = true;

    /// <summary>
    /// Draws two frames of different colours and reads the back buffer after the second swap: only when it
    /// still holds the second colour is the buffer preserved and a partial redraw safe. Before the table is drawn
    /// (the benches); the game asks its own frames instead (<see cref="ProbeWithTable"/>).
    /// </summary>
    public void ProbeBufferPreservation()
    {
        // Two dark table greens: the player sees no flash, the probe still tells them apart.
        var first = new Color(8, 24, 16, 255);
        var second = new Color(26, 60, 40, 255);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(first);
        Raylib.EndDrawing();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(second);
        Raylib.EndDrawing();
        var keeps = BufferHolds(_ => second);
        ChooseCachedFrame(keeps);
        PartialRedraw = keeps && !FullRedrawAsked && !UsesCachedFrame;
        ChooseStillCopy();
        _forceFull = true;
    }

    /// <summary>
    /// The same question asked of the table's own frames, once the first is on screen, so that the start does not
    /// wait for two frames of nothing: the table is drawn twice with a small mark at three places, of another colour
    /// each time, and the back buffer must hold the second marks; a third frame draws the table without them.
    /// </summary>
    public void ProbeWithTable(Platform.Scene scene)
    {
        _spansReady = false;
        Color[] marks = [new(8, 24, 16, 255), new(26, 60, 40, 255)];
        foreach (var mark in marks)
        {
            Raylib.BeginDrawing();
            DrawWhole(scene);
            foreach (var (fx, fy) in ProbePlaces) Raylib.DrawRectangle((int)(_width * fx) - 2, (int)(_height * fy) - 2, 5, 5, mark);
            Raylib.EndDrawing();
        }
        var keeps = BufferHolds(_ => marks[1]);
        ChooseCachedFrame(keeps);
        PartialRedraw = keeps && !FullRedrawAsked && !UsesCachedFrame;
        Raylib.BeginDrawing();
        DrawWhole(scene);
        Raylib.EndDrawing();
        FullFrames += 3;
        ChooseStillCopy();
        // The next frame is whole, and from it on each frame is compared with the one before.
        _forceFull = true;
    }

    // KLONDIKE_FULL_REDRAW=1 draws every frame whole: the reference a partly redrawn frame is compared with.
    private static bool FullRedrawAsked => Environment.GetEnvironmentVariable("KLONDIKE_FULL_REDRAW") == "1";

    private static readonly (float X, float Y)[] ProbePlaces = [(0.5f, 0.5f), (0.1f, 0.1f), (0.9f, 0.9f)];

    /// <summary>Whether the back buffer holds, at each probed place, the colour expected there.</summary>
    private bool BufferHolds(Func<int, Color> expected)
    {
        var ok = true;
        for (var i = 0; ok && i < ProbePlaces.Length; i++)
        {
            var (fx, fy) = ProbePlaces[i];
            if (!ScreenPixels.TryRead((int)(_width * fx), (int)(_height * fy), _height, out var c)) return false;
            var want = expected(i);
            ok &= Math.Abs(c.R - want.R) < 6 && Math.Abs(c.G - want.G) < 6 && Math.Abs(c.B - want.B) < 6;
        }
        return ok;
    }

    /// <param name="art">The card faces, backs and pile pictures.</param>
    /// <param name="fontPath">The font of every text.</param>
    /// <param name="canvas">The scene's reference canvas, whose scale rule the window's canvas keeps.</param>
    /// <param name="warn">Where a picture that no painter knows is reported, once.</param>
    /// <param name="info">Where a step worth a line in the log is said (the still table first copied).</param>
    public SceneRenderer(CardArt art, string fontPath, Vector2 canvas, Action<string>? warn = null, Action<string>? info = null)
    {
        _info = info ?? (_ => { });
        _art = art;
        _fontPath = fontPath;
        _reference = canvas;
        _canvas = canvas;
        _warn = warn ?? (_ => { });
    }

    public float Scale => _scale;

    public Vector2 Offset => _offset;

    /// <summary>
    /// Whether the canvas takes the window's aspect (the table, which lays itself out for it), or stays the
    /// reference canvas letterboxed in the window (the picture sheet, laid out once).
    /// </summary>
    public bool FillsWindow { get; init; } = true;

    /// <summary>The window's pixel size the canvas was last fitted to.</summary>
    public int Width => _width;

    public int Height => _height;

    /// <summary>The canvas drawn into the window now, in world units: the size the scene is to be laid out for.</summary>
    public Vector2 Canvas => _canvas;

    /// <summary>Fits the canvas to a window of the given pixel size; rebuilds pictures and font at the new scale.</summary>
    public void Resize(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        if (FillsWindow)
        {
            // The short side is the reference's, the long one as long as the window makes it: nothing is letterboxed.
            _scale = TableLayout.ScaleOf(new Vector2(width, height));
            _canvas = TableLayout.CanvasOf(new Vector2(width, height));
            _offset = Vector2.Zero;
        }
        else
        {
            _scale = MathF.Max(0.01f, MathF.Min(width / _reference.X, height / _reference.Y));
            _canvas = _reference;
            _offset = new Vector2((width - _canvas.X * _scale) / 2, (height - _canvas.Y * _scale) / 2);
        }
        BuildArt();
        _backgrounds.Clear();
        if (_fontLoaded) Raylib.UnloadFont(_font);
        var codepoints = new int[95];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var size = CardArt.PackableSize(_fontPath, Math.Max(16, (int)MathF.Round(40 * _scale)), codepoints);
        _font = Raylib.LoadFontEx(_fontPath, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _fontLoaded = true;
        _texts.Clear();
        // Outlines and glyphs reach past their rectangles by a few pixels at this scale.
        _region.Margin = MathF.Max(3, MathF.Ceiling(3 * _scale));
        _forceFull = true;
        _viewportStale = true;
        _settleFrames = SettleFrames;
    }

    // After a resize the GL may give the window a new back buffer a frame or two later, blank: the frames just after
    // a resize are drawn whole, so whichever frame that happens in, a whole one follows it.
    private const int SettleFrames = 10;
    private int _settleFrames;

    /// <summary>Whether the frames just after a resize are still to be drawn whole (the loop draws them even when nothing changed).</summary>
    public bool Settling => _settleFrames > 0;

    // The window's new size is not yet the drawing's: the library sets its viewport from resize events, which may
    // come after the frame that first sees the size.
    private bool _viewportStale;

    /// <summary>The viewport and projection of the whole window at its size now, as the library lays them at a resize.</summary>
    private void FitViewport()
    {
        _viewportStale = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _width, _height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _width, _height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>The faces and backs are painted at the pixel size the cards are drawn at on this canvas, so they stay crisp.</summary>
    private void BuildArt()
    {
        var layout = FillsWindow ? TableLayout.For(_canvas) : TableLayout.Reference;
        _art.Build(Math.Max(8, (int)MathF.Round(layout.CardWidth * _scale)), Math.Max(12, (int)MathF.Round(layout.CardHeight * _scale)));
    }

    /// <summary>A window pixel as a canvas point (y upward).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
        => new((screen.X - _offset.X) / _scale, _canvas.Y - (screen.Y - _offset.Y) / _scale);

    private Vector2 ToScreen(Vector2 world)
        => new(_offset.X + world.X * _scale, _offset.Y + (_canvas.Y - world.Y) * _scale);

    /// <summary>Paints the faces anew when the player chose another face style; call it outside drawing.</summary>
    public void FollowFaceStyle(Platform.Scene scene)
    {
        if (scene.Faces.Version == _faceVersion) return;
        _faceVersion = scene.Faces.Version;
        _art.FourColour = scene.Faces.FourColour;
        _art.LargeIndex = scene.Faces.LargeIndex;
        BuildArt();
        _forceFull = true;
    }

    /// <summary>
    /// Draws the frame. With a kept back buffer only what changed since the last frame is redrawn: every piece
    /// the frame would draw is recorded first, and the boxes <see cref="DirtyRegion"/> finds are drawn again, each
    /// clipped to its box and in full draw order, so the picture is the one a whole frame gives.
    /// </summary>
    /// <summary>
    /// The boxes (window pixels, y down) the last <see cref="Draw"/> redrew when it redrew only those (none when
    /// nothing drawn changed); null when it drew the window whole.
    /// </summary>
    public IReadOnlyList<Rectangle>? RedrawnBoxes => _redrawnWhole ? null : _redrawn;

    private readonly List<Rectangle> _redrawn = new();
    private bool _redrawnWhole = true;

    public void Draw(Platform.Scene scene)
    {
        // What covers what is known only for a frame just recorded.
        _clipsReady = false;
        _spansReady = false;
        _redrawn.Clear();
        _redrawnWhole = true;
        if (_viewportStale) FitViewport();
        if (_settleFrames > 0)
        {
            _settleFrames--;
            _forceFull = true;
        }
        // The region below finds every change itself; the scene's own record is only emptied.
        scene.TakeChanges(_changedTexts);
        if (UsesCachedFrame)
        {
            DrawThroughCachedFrame(scene);
            return;
        }
        if (!PartialRedraw)
        {
            _forceFull = false;
            FullFrames++;
            DrawWhole(scene);
            return;
        }
        if (RecordChanges(scene, _forceFull))
        {
            FullFrames++;
            _backStale = default;
            DrawWhole(scene);
            KeepWhole(scene);
            return;
        }
        _redrawnWhole = false;
        if (_region.Boxes.Count > 0 && _keptValid && RedrawOverKept(scene)) return;
        // What frames put directly left behind in the back buffer is drawn before the buffer is copied from.
        RepairBackBuffer(scene);
        RedrawChanged(scene);
        _runValid = false;
        // The first frame that changed after the copy was lost (or outgrew it) makes it anew.
        if (_region.Boxes.Count > 0) KeepWhole(scene);
    }

    /// <summary>Records what the frame draws and finds what changed; true when the window is to be drawn whole.</summary>
    private bool RecordChanges(Platform.Scene scene, bool whole)
    {
        _forceFull = false;
        if (whole) _region.Invalidate();
        _region.Begin();
        _pieces.Clear();
        _masksRecorded = 0;
        _trailOrder = -1;
        _recording = true;
        _spanRecord++;
        _subtreeDrew = false;
        DrawWhole(scene);
        _recording = false;
        _spansReady = true;
        _recordedCount = _order;
        // Over the kept copy a box's pixels are mostly put back, not drawn: fewer, larger boxes cost less.
        _region.PixelWeight = _keptValid ? KeptPixelWeight : 1f;
        FindClips();
        FindStacks();
        _clipsReady = true;
        return _region.Finish(_width, _height) | whole;
    }

    /// <summary>Draws again, in draw order, only what lies in each changed box, clipped to it.</summary>
    private void RedrawChanged(Platform.Scene scene)
    {
        var boxes = _region.Boxes;
        if (boxes.Count == 0)
        {
            UnchangedFrames++;
            return;
        }
        PartialFrames++;
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var region = new Rectangle(b.X, b.Y, b.Width, b.Height);
            _redrawn.Add(region);
            _scissor = region;
            Scissor(region);
            DrawWhole(scene);
            Raylib.EndScissorMode();
            _scissor = null;
        }
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        var x1 = MathF.Max(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private void DrawWhole(Platform.Scene scene)
    {
        _drawn = scene;
        _pieceIndex = 0;
        _order = 0;
        _motion = scene.Single<ViewMotion>();
        // The background covers the canvas, so only the letterbox bars need clearing: under a software
        // renderer a full-window clear costs as much as drawing the whole table once more.
        var bars = new Color(12, 20, 16, 255);
        if (_offset.X >= 0.5f && !_recording)
        {
            Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(_offset.X), _height, bars);
            Raylib.DrawRectangle(_width - (int)MathF.Ceiling(_offset.X), 0, (int)MathF.Ceiling(_offset.X), _height, bars);
        }
        if (_offset.Y >= 0.5f && !_recording)
        {
            Raylib.DrawRectangle(0, 0, _width, (int)MathF.Ceiling(_offset.Y), bars);
            Raylib.DrawRectangle(0, _height - (int)MathF.Ceiling(_offset.Y), _width, (int)MathF.Ceiling(_offset.Y), bars);
        }
        DrawObject(scene.Root, 1f, new Transform(1f, Vector2.Zero), 1f);
    }

    /// <summary>World point p is drawn at k·p + t: the scaling of an animated layer about its centre.</summary>
    private readonly record struct Transform(float K, Vector2 T)
    {
        public Vector2 Apply(Vector2 p) => K * p + T;
    }

    private void DrawObject(SceneObject obj, float alpha, Transform tf, float dim)
    {
        if (_recording) RecordObject(obj, alpha, tf, dim);
        else if (!StepOver(obj)) DrawOwnAndChildren(obj, alpha, tf, dim);
    }

    private void DrawOwnAndChildren(SceneObject obj, float alpha, Transform tf, float dim)
    {
        if (_motion != null && obj == _motion.CelebrationStage && _motion.LooseCount > 0) DrawLoose(_motion, alpha, tf);
        if (!obj.ActiveSelf) return;
        if (obj.ViewPlaced) tf = Placed(obj, tf);
        var anim = obj.Animator;
        if (anim != null && anim.Enabled)
        {
            alpha *= anim.Alpha;
            var s = anim.Scale;
            if (s != 1f)
            {
                var wp = obj.WorldPosition;
                var c = new Vector2(wp.X, wp.Y);
                tf = new Transform(tf.K * s, tf.K * (c - s * c) + tf.T);
            }
        }
        if (alpha <= 0.003f) return;
        var comps = obj.Components;
        RectMask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { Interactable: false }) dim *= 0.45f;
            if (comps[i] is RectMask m) mask = m;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image image:
                    DrawImage(obj, image, alpha * dim, tf);
                    break;
                case Label label:
                    DrawLabel(obj, label, alpha * dim, tf);
                    break;
                case UIParticleSystem particles:
                    DrawParticles(obj, particles, alpha, tf);
                    break;
            }
        }
        var children = obj.Children;
        if (mask == null)
        {
            DrawChildren(children, alpha, tf, dim);
            return;
        }
        if (_recording)
        {
            // Recorded unclipped: a piece's box is then at most larger than what it draws. The mask's own box
            // is recorded too, so one that grows or shrinks over still children redraws what it uncovers or hides.
            _order++;
            Record(obj, 4, Bounds(ScreenRect(obj, tf), 0f), 0);
            _masksRecorded++;
            DrawChildren(children, alpha, tf, dim);
            _masksRecorded--;
            return;
        }
        // A mask clips its subtree to its rectangle, within whatever clipping is in force already.
        _order++;
        var outer = _scissor;
        var clip = ScreenRect(obj, tf);
        if (outer is { } o) clip = Intersect(clip, o);
        _scissor = clip;
        Scissor(clip);
        for (var i = 0; i < children.Count; i++) DrawObject(children[i], alpha, tf, dim);
        _scissor = outer;
        if (outer is { } back) Scissor(back);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    /// <summary>The whole pixels a rectangle touches, as the clipping takes it.</summary>
    private static Rectangle Outward(Rectangle r)
    {
        var x0 = MathF.Floor(r.X);
        var y0 = MathF.Floor(r.Y);
        return new Rectangle(x0, y0, MathF.Max(0, MathF.Ceiling(r.X + r.Width) - x0), MathF.Max(0, MathF.Ceiling(r.Y + r.Height) - y0));
    }

    /// <summary>The whole pixels wholly inside a rectangle.</summary>
    private static Rectangle Inward(Rectangle r)
    {
        var x0 = MathF.Ceiling(r.X);
        var y0 = MathF.Ceiling(r.Y);
        return new Rectangle(x0, y0, MathF.Max(0, MathF.Floor(r.X + r.Width) - x0), MathF.Max(0, MathF.Floor(r.Y + r.Height) - y0));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private Rectangle ScreenRect(SceneObject obj, Transform tf)
    {
        var min = obj.Rect.Min;
        var size = obj.Rect.Size;
        var topLeft = ToScreen(tf.Apply(new Vector2(min.X, min.Y + size.Y)));
        return new Rectangle(topLeft.X, topLeft.Y, size.X * _scale * tf.K, size.Y * _scale * tf.K);
    }

    private static Color Tint(Rgba c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    private void DrawImage(SceneObject obj, Image image, float alpha, Transform tf)
    {
        var sprite = obj.DrawnSprite ?? image.ShownSprite;
        if (sprite == null) return;
        var rect = ScreenRect(obj, tf);
        if (obj.DrawnTurn < 1f && !Turned(obj, ref rect)) return;
        var tint = Tint(image.Color, alpha);
        var box = Bounds(rect, obj.LocalRotation);
        var skipped = Skipped();
        if (_recording)
        {
            var fill = sprite.Kind == SpriteKind.Button ? Pack(ButtonFill(obj)) : 0;
            var look = HashCode.Combine(RuntimeHelpers.GetHashCode(sprite), Pack(tint), obj.LocalRotation, fill, alpha);
            Record(obj, 0, box, look);
            RecordPiece(rect, sprite.Kind, tint, obj.LocalRotation, obj.DrawnTurn < 1f, obj, look);
            return;
        }
        if (skipped || Culled(box))
        {
            // Still counted, so the pictures after it find their own record.
            _pieceIndex++;
            return;
        }
        var (visible, hidden) = VisiblePart(rect);
        var painted = CoverClip.Same(visible, rect) && hidden.Width <= 0
            ? Paint(obj, sprite, rect, tint, alpha, tf)
            : PaintInParts(obj, sprite, rect, visible, hidden, tint, alpha, tf);
        if (!painted && _unpainted.Add(sprite)) _warn($"No painter draws the picture {sprite.Path} ({sprite.Kind}); it stays blank");
    }

    private bool Paint(SceneObject obj, Sprite sprite, Rectangle rect, Color tint, float alpha, Transform tf) => sprite.Kind switch
    {
        SpriteKind.Face or SpriteKind.Back or SpriteKind.Pile => DrawCard(sprite.Name, rect, tint, obj.LocalRotation),
        SpriteKind.Background => DrawBackground(sprite.Name, rect, obj.Rect.Size * _scale, tint, obj.LocalRotation),
        SpriteKind.Panel => DrawPanel(rect, alpha),
        SpriteKind.Button => DrawButton(obj, rect, alpha),
        SpriteKind.Icon => DrawIcon(sprite.Name, rect, tint, alpha, tf),
        SpriteKind.Particle => DrawSheet(sprite.Name, rect, tint),
        _ => false,
    };

    /// <summary>
    /// A picture partly covered, drawn only in the part of it left to be seen and outside the rectangle the cards
    /// drawn after it hide, within whatever clipping is in force: up to four clipped draws round that rectangle.
    /// </summary>
    private bool PaintInParts(SceneObject obj, Sprite sprite, Rectangle rect, Rectangle visible, Rectangle hidden, Color tint, float alpha, Transform tf)
    {
        // The parts are whole pixels that never overlap: a pixel the picture only partly covers, drawn twice, would
        // come out darker than drawn once.
        var outer = _scissor;
        var clip = Outward(outer is { } o ? Intersect(visible, o) : visible);
        var painted = true;
        Span<Rectangle> parts = stackalloc Rectangle[4];
        var count = 0;
        if (clip.Width > 0 && clip.Height > 0)
        {
            var hole = Intersect(Inward(hidden), clip);
            if (hole.Width > 0 && hole.Height > 0) count = Around(clip, hole, parts);
            else parts[count++] = clip;
        }
        for (var i = 0; i < count; i++)
        {
            var part = parts[i];
            _scissor = part;
            Scissor(part);
            painted &= Paint(obj, sprite, rect, tint, alpha, tf);
        }
        _scissor = outer;
        if (outer is { } back) Scissor(back);
        else Raylib.EndScissorMode();
        return painted;
    }

    /// <summary>A card picture; one drawn for the first time is painted first, then drawn where the frame draws.</summary>
    private bool DrawCard(string name, Rectangle rect, Color tint, float rotation)
    {
        // Painted first, then drawn where the frame draws (painting leaves that target and its clipping).
        if (_art.Prepare(name)) AfterPainting();
        return _art.Draw(name, rect, tint, rotation);
    }

    private bool DrawBackground(string name, Rectangle rect, Vector2 size, Color tint, float rotation)
    {
        // A new size is painted first, then drawn where the frame draws (painting leaves that target and its clipping).
        if (_backgrounds.Prepare(name, size)) AfterPainting();
        return _backgrounds.Draw(name, rect, size, tint, rotation);
    }

    /// <summary>A particle sheet drawn whole, as the picture sheet shows it.</summary>
    private bool DrawSheet(string name, Rectangle rect, Color tint)
    {
        var texture = _particleArt.Texture(name);
        if (texture is not { } t) return false;
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), rect, Vector2.Zero, 0f, tint);
        return true;
    }

    private bool DrawPanel(Rectangle rect, float alpha)
    {
        Raylib.DrawRectangleRounded(rect, 0.08f, 8, new Color(14, 40, 28, (int)(235 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.08f, 8, 2f * _scale, new Color(230, 200, 120, (int)(220 * alpha)));
        return true;
    }

    private bool DrawButton(SceneObject obj, Rectangle rect, float alpha)
    {
        var fill = ButtonFill(obj);
        Raylib.DrawRectangleRounded(rect, 0.35f, 8, new Color(fill.R, fill.G, fill.B, (byte)(255 * alpha)));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, 1.5f * _scale, new Color(200, 230, 210, (int)(200 * alpha)));
        return true;
    }

    private bool DrawIcon(string name, Rectangle rect, Color tint, float alpha, Transform tf)
    {
        switch (name)
        {
            case "sound_on":
            case "sound_off":
                DrawSpeaker(rect, name == "sound_on", alpha);
                return true;
            case "toggle":
                var box = new Rectangle(rect.X + 6 * _scale * tf.K, rect.Y + (rect.Height - 30 * _scale * tf.K) / 2, 30 * _scale * tf.K, 30 * _scale * tf.K);
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, new Color(20, 70, 46, (int)(230 * alpha)));
                Raylib.DrawCircleV(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2), box.Width / 2, new Color(240, 240, 230, (int)(255 * alpha)));
                return true;
            case "field":
                Raylib.DrawRectangleRounded(rect, 0.3f, 8, new Color(6, 26, 16, (int)(240 * alpha)));
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, 1.5f * _scale, new Color(160, 200, 175, (int)(200 * alpha)));
                return true;
            case "check":
                Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), rect.Width * 0.45f, new Color(240, 240, 230, (int)(255 * alpha)));
                Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), rect.Width * 0.32f, new Color(30, 120, 70, (int)(255 * alpha)));
                return true;
            case "bar":
                Raylib.DrawRectangleRec(rect, tint);
                return true;
            case "focus":
                // The keyboard's focus: a ring, so that what it is on stays readable. The line grows outward from
                // the rectangle it is given: given one a line's width inside, it fills the picture's own edge.
                var line = 3f * _scale * tf.K;
                var inner = new Rectangle(rect.X + line, rect.Y + line, rect.Width - 2 * line, rect.Height - 2 * line);
                Raylib.DrawRectangleRoundedLinesEx(inner, 0.12f, 8, line, tint);
                return true;
            case "arrow":
                var ink = new Color(240, 240, 230, (int)(255 * alpha));
                var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                var u = rect.Width / 6;
                Raylib.DrawTriangle(new Vector2(c.X - u, c.Y - 1.6f * u), new Vector2(c.X - u, c.Y + 1.6f * u), new Vector2(c.X + 1.4f * u, c.Y), ink);
                return true;
            case "arrow_left":
                var inkLeft = new Color(240, 240, 230, (int)(255 * alpha));
                var cl = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                var ul = rect.Width / 6;
                Raylib.DrawTriangle(new Vector2(cl.X + ul, cl.Y - 1.6f * ul), new Vector2(cl.X - 1.4f * ul, cl.Y), new Vector2(cl.X + ul, cl.Y + 1.6f * ul), inkLeft);
                return true;
            default:
                return false;
        }
    }

    private Platform.Scene? _drawn;

    /// <summary>A button's fill: lighter under the pointer, darker while pressed.</summary>
    private Color ButtonFill(SceneObject obj)
    {
        var pointer = _drawn?.Pointer;
        if (pointer != null && obj.GetComponent<Button>() is { Interactable: true })
        {
            if (pointer.Pressed != null && pointer.Pressed.GetComponentInParent<Button>()?.Owner == obj) return new Color(16, 66, 42, 255);
            if (pointer.Hovered == obj) return new Color(44, 128, 84, 255);
        }
        return new Color(28, 96, 62, 255);
    }

    private void DrawSpeaker(Rectangle r, bool on, float alpha)
    {
        Raylib.DrawRectangleRounded(r, 0.35f, 8, new Color(28, 96, 62, (int)(255 * alpha)));
        var ink = new Color(240, 240, 230, (int)(255 * alpha));
        var cx = r.X + r.Width * 0.38f;
        var cy = r.Y + r.Height / 2;
        var u = r.Width / 10;
        Raylib.DrawRectangleRec(new Rectangle(cx - 2.2f * u, cy - 1.2f * u, 1.6f * u, 2.4f * u), ink);
        Raylib.DrawTriangle(new Vector2(cx + 1.2f * u, cy - 3f * u), new Vector2(cx - 0.8f * u, cy), new Vector2(cx + 1.2f * u, cy + 3f * u), ink);
        Raylib.DrawTriangle(new Vector2(cx - 0.8f * u, cy - 1.2f * u), new Vector2(cx - 0.8f * u, cy + 1.2f * u), new Vector2(cx + 1.2f * u, cy), ink);
        if (on)
        {
            Raylib.DrawRing(new Vector2(cx + 1.2f * u, cy), 1.8f * u, 2.4f * u, -50, 50, 12, ink);
            Raylib.DrawRing(new Vector2(cx + 1.2f * u, cy), 3.0f * u, 3.6f * u, -50, 50, 12, ink);
        }
        else
        {
            Raylib.DrawLineEx(new Vector2(cx + 2f * u, cy - 1.5f * u), new Vector2(cx + 5f * u, cy + 1.5f * u), 0.7f * u, ink);
            Raylib.DrawLineEx(new Vector2(cx + 2f * u, cy + 1.5f * u), new Vector2(cx + 5f * u, cy - 1.5f * u), 0.7f * u, ink);
        }
    }

    private void DrawLabel(SceneObject obj, Label label, float alpha, Transform tf)
    {
        if (label.Text.Length == 0) return;
        if (OutsidePass)
        {
            // A text this pass does not draw is only counted, as drawing it would count it.
            _order++;
            return;
        }
        var size = label.FontSize * _scale * tf.K;
        if (!_texts.TryGetValue(label, out var cache))
        {
            cache = new TextCache();
            _texts[label] = cache;
        }
        var rect = ScreenRect(obj, tf);
        if (label.Wrap)
        {
            DrawWrapped(obj, label, cache, size, rect, alpha);
            return;
        }
        if (!ReferenceEquals(cache.Text, label.Text) || cache.Size != size)
        {
            if (!ReferenceEquals(cache.Text, label.Text))
            {
                var count = Encoding.UTF8.GetByteCount(label.Text);
                cache.Utf8 = new byte[count + 1];
                Encoding.UTF8.GetBytes(label.Text, cache.Utf8);
                cache.Text = label.Text;
            }
            cache.Size = size;
            fixed (byte* p = cache.Utf8) cache.Measured = Raylib.MeasureTextEx(_font, (sbyte*)p, size, 0);
        }
        var x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - cache.Measured.X,
            _ => rect.X + (rect.Width - cache.Measured.X) / 2,
        };
        var y = rect.Y + (rect.Height - cache.Measured.Y) / 2;
        var tint = Tint(label.Color, alpha);
        var box = Bounds(Union(rect, new Rectangle(MathF.Round(x), MathF.Round(y), cache.Measured.X, cache.Measured.Y)), 0f);
        var skipped = Skipped();
        if (_recording)
        {
            Record(obj, 1, box, HashCode.Combine(RuntimeHelpers.GetHashCode(label.Text), size, Pack(tint), label.Align));
            return;
        }
        if (skipped || Culled(box)) return;
        fixed (byte* p = cache.Utf8)
        {
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, tint);
        }
        cache.LastDrawn = new Rectangle(MathF.Round(x), MathF.Round(y), cache.Measured.X, cache.Measured.Y);
    }

    /// <summary>The UI particle element's mesh: textured, coloured quads in its object's space.</summary>
    /// <summary>A wrapping label: lines broken at spaces to fit the rectangle's width, stacked about its middle.</summary>
    private void DrawWrapped(SceneObject obj, Label label, TextCache cache, float size, Rectangle rect, float alpha)
    {
        if (!ReferenceEquals(cache.Text, label.Text) || cache.Size != size || !cache.Wrapped || MathF.Abs(cache.LastDrawn.Width - rect.Width) > 0.5f)
        {
            cache.Text = label.Text;
            cache.Size = size;
            cache.Wrapped = true;
            cache.Lines.Clear();
            var words = label.Text.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size).X > rect.Width)
                {
                    cache.Lines.Add(Encode(line, size));
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            if (line.Length > 0) cache.Lines.Add(Encode(line, size));
        }
        var lineHeight = size * 1.15f;
        var y = rect.Y + rect.Height / 2 - lineHeight * cache.Lines.Count / 2;
        var widest = rect.Width;
        foreach (var (_, measured) in cache.Lines) widest = MathF.Max(widest, measured.X);
        var box = Bounds(Union(rect, new Rectangle(rect.X + (rect.Width - widest) / 2, y, widest, lineHeight * cache.Lines.Count + size)), 0f);
        var skipped = Skipped();
        if (_recording)
        {
            Record(obj, 1, box, HashCode.Combine(RuntimeHelpers.GetHashCode(label.Text), size, Pack(Tint(label.Color, alpha)), label.Align, rect.Width));
            return;
        }
        if (skipped || Culled(box)) return;
        foreach (var (utf8, measured) in cache.Lines)
        {
            var x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - measured.X,
                _ => rect.X + (rect.Width - measured.X) / 2,
            };
            fixed (byte* p = utf8) Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, Tint(label.Color, alpha));
            y += lineHeight;
        }
        cache.LastDrawn = new Rectangle(rect.X, rect.Y - lineHeight * cache.Lines.Count / 2, rect.Width, lineHeight * cache.Lines.Count + rect.Height);
    }

    private Vector2 Measure(string text, float size)
    {
        var utf8 = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, 0);
    }

    private (byte[], Vector2) Encode(string text, float size)
    {
        var utf8 = Encoding.UTF8.GetBytes(text + "\0");
        Vector2 measured;
        fixed (byte* p = utf8) measured = Raylib.MeasureTextEx(_font, (sbyte*)p, size, 0);
        return (utf8, measured);
    }

    private void DrawParticles(SceneObject obj, UIParticleSystem element, float alpha, Transform tf)
    {
        var mesh = element.CurrentMesh();
        if (mesh.VertexCount == 0) return;
        var sprite = element.MainTexture;
        var texture = sprite == null ? null : _particleArt.Texture(sprite.Name);
        if (texture == null)
        {
            if (sprite != null && _unpainted.Add(sprite)) _warn($"No painter draws the particle sheet {sprite.Path}; its particles stay blank");
            return;
        }
        var origin = obj.WorldPosition;
        var o = new Vector2(origin.X, origin.Y);
        var vertices = mesh.Vertices;
        var skipped = Skipped();
        if (_recording)
        {
            // Particles move on their own: where they were and where they are is redrawn every frame.
            Record(obj, 2, MeshBounds(vertices, o, tf), ++_particleLook);
            // Kept for a frame composed in memory, which draws them itself (unless a mask clips them).
            (_trail, _trailOrigin, _trailTransform, _trailAlpha, _trailOrder) = _masksRecorded == 0 ? (element, o, tf, alpha, _order - 1) : (null, o, tf, alpha, -1);
            return;
        }
        if (skipped) return;
        // Each quad's corners are given the other way round: the screen's y runs down, so the mesh's corners turn
        // the other way on it, and a quad turned away would be culled. Drawn so, the stars join the batch of what
        // is drawn round them instead of emptying it twice.
        Rlgl.SetTexture(texture.Value.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var q = 0; q + 3 < vertices.Length; q += 4)
        {
            for (var i = q + 3; i >= q; i--)
            {
                var v = vertices[i];
                var at = ToScreen(tf.Apply(o + new Vector2(v.Position.X, v.Position.Y)));
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, (byte)Math.Clamp(v.Color.A * alpha, 0, 255));
                // The sheet is a render texture, stored upside down.
                Rlgl.TexCoord2f(v.Uv0.X, 1f - v.Uv0.Y);
                Rlgl.Vertex2f(at.X, at.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        // Textures belong to the window's GL context; after the window closed there is nothing to unload.
        if (_fontLoaded && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _fontLoaded = false;
        _backgrounds.Dispose();
        UnloadCachedFrame();
        _still?.Dispose();
        _still = null;
        _runPicture?.Dispose();
        _runPicture = null;
        _carrierPicture?.Dispose();
        _carrierPicture = null;
        FreeDirectPixels();
        _particleArt.Dispose();
    }
}
