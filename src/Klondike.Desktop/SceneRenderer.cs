using System.Numerics;
using System.Text;
using Klondike.Composition;
using Klondike.Platform;
using Raylib_cs;
using Image = Klondike.Platform.Image;

namespace Klondike.Desktop;

/// <summary>
/// Draws the active objects of the scene in draw order: the reference canvas scaled uniformly into the
/// window and letterboxed, card pictures from <see cref="CardArt"/> at the scaled pixel size, the interface
/// pictures and texts drawn directly. A steady frame allocates nothing: texts are encoded once per change.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly CardArt _art;
    private readonly string _fontPath;
    private readonly Dictionary<Sprite, SpriteKind> _kinds = new();
    private readonly Dictionary<Label, TextCache> _texts = new();
    private Font _font;
    private bool _fontLoaded;
    private float _scale = 1;
    private Vector2 _offset;
    private int _width;
    private int _height;

    private enum SpriteKind { Art, Background, Panel, Button, SoundOn, SoundOff, Toggle, Check, Bar, Unknown }

    private sealed class TextCache
    {
        public string Text = "";
        public float Size;
        public byte[] Utf8 = [0];
        public Vector2 Measured;
        public Rectangle LastDrawn;
    }

    private readonly List<SceneObject> _changedTexts = new();
    private bool _forceFull = true;

    /// <summary>
    /// Whether the window keeps the last frame in its back buffer after a swap, so that a frame in which only
    /// a text changed may redraw just that text's place. Found out once by <see cref="ProbeBufferPreservation"/>;
    /// without it every frame is drawn whole.
    /// </summary>
    public bool PartialRedraw { get; private set; }

    /// <summary>Frames drawn whole, and frames that redrew only changed texts.</summary>
    public long FullFrames { get; private set; }

    public long PartialFrames { get; private set; }

    /// <summary>The next frame is drawn whole (the window was uncovered, refocused or resized).</summary>
    public void ForceFullRedraw() => _forceFull = true;

    /// <summary>
    /// Draws two frames of different colours and reads the back buffer after the second swap: only when it
    /// still holds the second colour is the buffer preserved and a partial redraw safe.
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
        var image = Raylib.LoadImageFromScreen();
        var ok = image.Width > 0 && image.Height > 0;
        if (ok)
        {
            foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.1f, 0.1f), (0.9f, 0.9f) })
            {
                var c = Raylib.GetImageColor(image, (int)(image.Width * fx), (int)(image.Height * fy));
                ok &= Math.Abs(c.R - second.R) < 6 && Math.Abs(c.G - second.G) < 6 && Math.Abs(c.B - second.B) < 6;
            }
        }
        Raylib.UnloadImage(image);
        PartialRedraw = ok;
        _forceFull = true;
    }

    public SceneRenderer(CardArt art, string fontPath)
    {
        _art = art;
        _fontPath = fontPath;
    }

    public float Scale => _scale;

    public Vector2 Offset => _offset;

    /// <summary>Fits the canvas into a window of the given pixel size; rebuilds pictures and font at the new scale.</summary>
    public void Resize(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        _scale = MathF.Min(width / Layout.CanvasWidth, height / Layout.CanvasHeight);
        if (_scale <= 0) _scale = 0.01f;
        _offset = new Vector2((width - Layout.CanvasWidth * _scale) / 2, (height - Layout.CanvasHeight * _scale) / 2);
        _art.Build(Math.Max(8, (int)MathF.Round(Layout.CardWidth * _scale)), Math.Max(12, (int)MathF.Round(Layout.CardHeight * _scale)));
        if (_fontLoaded) Raylib.UnloadFont(_font);
        var codepoints = new int[95];
        for (var i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
        var size = CardArt.PackableSize(_fontPath, Math.Max(16, (int)MathF.Round(40 * _scale)), codepoints);
        _font = Raylib.LoadFontEx(_fontPath, size, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _fontLoaded = true;
        _texts.Clear();
        _forceFull = true;
    }

    /// <summary>A window pixel as a canvas point (y upward).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
        => new((screen.X - _offset.X) / _scale, Layout.CanvasHeight - (screen.Y - _offset.Y) / _scale);

    private Vector2 ToScreen(Vector2 world)
        => new(_offset.X + world.X * _scale, _offset.Y + (Layout.CanvasHeight - world.Y) * _scale);

    public void Draw(Platform.Scene scene)
    {
        var full = scene.TakeChanges(_changedTexts) | _forceFull | !PartialRedraw;
        _forceFull = false;
        if (!full && _changedTexts.Count > 0 && TryTextRegion(out var region))
        {
            PartialFrames++;
            Raylib.BeginScissorMode((int)region.X, (int)region.Y, (int)region.Width, (int)region.Height);
            DrawWhole(scene);
            Raylib.EndScissorMode();
            return;
        }
        FullFrames++;
        DrawWhole(scene);
    }

    /// <summary>The screen rectangle that holds every changed text, as drawn before and as it will be drawn.</summary>
    private bool TryTextRegion(out Rectangle region)
    {
        region = default;
        var any = false;
        for (var i = 0; i < _changedTexts.Count; i++)
        {
            var obj = _changedTexts[i];
            var label = obj.GetComponent<Label>();
            // A text under a moving layer or anything unusual is left to a whole frame.
            if (label == null || !obj.ActiveInHierarchy) continue;
            var rect = ScreenRect(obj, new Transform(1f, Vector2.Zero));
            if (_texts.TryGetValue(label, out var cache) && cache.LastDrawn.Width > 0) rect = Union(rect, cache.LastDrawn);
            region = any ? Union(region, rect) : rect;
            any = true;
        }
        if (!any) return false;
        const float margin = 3;
        var x0 = MathF.Max(0, MathF.Floor(region.X - margin));
        var y0 = MathF.Max(0, MathF.Floor(region.Y - margin));
        var x1 = MathF.Min(_width, MathF.Ceiling(region.X + region.Width + margin));
        var y1 = MathF.Min(_height, MathF.Ceiling(region.Y + region.Height + margin));
        region = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return region.Width > 0 && region.Height > 0;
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
        // The background covers the canvas, so only the letterbox bars need clearing: under a software
        // renderer a full-window clear costs as much as drawing the whole table once more.
        var bars = new Color(12, 20, 16, 255);
        if (_offset.X >= 0.5f)
        {
            Raylib.DrawRectangle(0, 0, (int)MathF.Ceiling(_offset.X), _height, bars);
            Raylib.DrawRectangle(_width - (int)MathF.Ceiling(_offset.X), 0, (int)MathF.Ceiling(_offset.X), _height, bars);
        }
        if (_offset.Y >= 0.5f)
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
        if (!obj.ActiveSelf) return;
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
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { Interactable: false }) dim *= 0.45f;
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
                case ParticleSystem particles:
                    DrawParticles(particles, alpha, tf);
                    break;
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) DrawObject(children[i], alpha, tf, dim);
    }

    private Rectangle ScreenRect(SceneObject obj, Transform tf)
    {
        var min = obj.Rect.Min;
        var size = obj.Rect.Size;
        var topLeft = ToScreen(tf.Apply(new Vector2(min.X, min.Y + size.Y)));
        return new Rectangle(topLeft.X, topLeft.Y, size.X * _scale * tf.K, size.Y * _scale * tf.K);
    }

    private static Color Tint(Rgba c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    private SpriteKind KindOf(Sprite sprite)
    {
        if (_kinds.TryGetValue(sprite, out var kind)) return kind;
        kind = sprite.Path switch
        {
            var p when p.StartsWith("Sprites/backgrounds/", StringComparison.Ordinal) => SpriteKind.Background,
            "Sprites/ui/panel" => SpriteKind.Panel,
            "Sprites/ui/button" => SpriteKind.Button,
            "Sprites/ui/sound_on" => SpriteKind.SoundOn,
            "Sprites/ui/sound_off" => SpriteKind.SoundOff,
            "Sprites/ui/toggle" => SpriteKind.Toggle,
            "Sprites/ui/check" => SpriteKind.Check,
            "Sprites/ui/bar" => SpriteKind.Bar,
            _ => _art.Has(sprite.Name) ? SpriteKind.Art : SpriteKind.Unknown,
        };
        _kinds[sprite] = kind;
        return kind;
    }

    private void DrawImage(SceneObject obj, Image image, float alpha, Transform tf)
    {
        var sprite = image.ShownSprite;
        if (sprite == null) return;
        var rect = ScreenRect(obj, tf);
        var tint = Tint(image.Color, alpha);
        switch (KindOf(sprite))
        {
            case SpriteKind.Art:
                _art.Draw(sprite.Name, rect, tint);
                break;
            case SpriteKind.Background:
                Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height),
                    new Color(22, 112, 70, (int)tint.A), new Color(10, 70, 44, (int)tint.A));
                break;
            case SpriteKind.Panel:
                Raylib.DrawRectangleRounded(rect, 0.08f, 8, new Color(14, 40, 28, (int)(235 * alpha)));
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.08f, 8, 2f * _scale, new Color(230, 200, 120, (int)(220 * alpha)));
                break;
            case SpriteKind.Button:
                var fill = ButtonFill(obj);
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, new Color(fill.R, fill.G, fill.B, (byte)(255 * alpha)));
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.35f, 8, 1.5f * _scale, new Color(200, 230, 210, (int)(200 * alpha)));
                break;
            case SpriteKind.Toggle:
                var box = new Rectangle(rect.X + 6 * _scale * tf.K, rect.Y + (rect.Height - 30 * _scale * tf.K) / 2, 30 * _scale * tf.K, 30 * _scale * tf.K);
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, new Color(20, 70, 46, (int)(230 * alpha)));
                Raylib.DrawCircleV(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2), box.Width / 2, new Color(240, 240, 230, (int)(255 * alpha)));
                break;
            case SpriteKind.Check:
                Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), rect.Width * 0.32f, new Color(30, 120, 70, (int)(255 * alpha)));
                break;
            case SpriteKind.Bar:
                Raylib.DrawRectangleRec(rect, tint);
                break;
            case SpriteKind.SoundOn:
            case SpriteKind.SoundOff:
                DrawSpeaker(rect, KindOf(sprite) == SpriteKind.SoundOn, alpha);
                break;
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
        var size = label.FontSize * _scale * tf.K;
        if (!_texts.TryGetValue(label, out var cache))
        {
            cache = new TextCache();
            _texts[label] = cache;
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
        var rect = ScreenRect(obj, tf);
        var x = label.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - cache.Measured.X,
            _ => rect.X + (rect.Width - cache.Measured.X) / 2,
        };
        var y = rect.Y + (rect.Height - cache.Measured.Y) / 2;
        fixed (byte* p = cache.Utf8)
        {
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, Tint(label.Color, alpha));
        }
        cache.LastDrawn = new Rectangle(MathF.Round(x), MathF.Round(y), cache.Measured.X, cache.Measured.Y);
    }

    private void DrawParticles(ParticleSystem system, float alpha, Transform tf)
    {
        var living = system.Living;
        var color = system.Color;
        for (var i = 0; i < living.Length; i++)
        {
            var p = living[i];
            var life = 1f - p.Age / p.Lifetime;
            var center = ToScreen(tf.Apply(p.Position));
            var radius = p.Size * 0.5f * _scale * tf.K * (0.4f + 0.6f * life);
            var tint = new Color(color.R, color.G, color.B, (byte)Math.Clamp(255 * life * alpha, 0, 255));
            var rotation = p.Spin * 60 + p.Age * 360;
            Raylib.DrawPoly(center, 4, radius, rotation, tint);
            Raylib.DrawPoly(center, 4, radius, rotation + 45, tint);
        }
    }

    public void Dispose()
    {
        // Textures belong to the window's GL context; after the window closed there is nothing to unload.
        if (_fontLoaded && Raylib.IsWindowReady()) Raylib.UnloadFont(_font);
        _fontLoaded = false;
    }
}
