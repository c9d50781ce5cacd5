using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

/// <summary>
/// Every card-sized picture of the game, painted by our own code into render textures at the exact
/// pixel size the table needs. Rebuilding on resize keeps the cards crisp from a small window up to 4K,
/// which a single pre-made bitmap scaled by the GPU could not do.
/// </summary>
/// <remarks>
/// Raylib draws shapes without anti-aliasing inside render textures, so each picture is painted at up
/// to four times its size and then reduced with an exact box filter: one pass of a small shader that averages
/// each 4×4 block with four bilinear taps (sampling, not painting, is what costs on a software renderer, and
/// one pass reads each scratch pixel once), or, where the shader cannot be had, two bilinear halvings.
/// Pictures are stored with premultiplied alpha: that is what makes the reduction, the bilinear filter and
/// the semi-transparent pile outlines blend without dark fringes. <see cref="Draw"/> accounts for it.
/// </remarks>
public sealed partial class CardArt : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private static readonly string[] SuitNames = ["spade", "heart", "club", "diamond"];
    private static readonly int[] SuitCodepoints = [0x2660, 0x2665, 0x2663, 0x2666];
    private static readonly string[] RankLabels = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    private static readonly Color FaceWhite = new(252, 252, 250, 255);
    private static readonly Color FaceEdge = new(138, 140, 142, 255);
    private static readonly Color SuitRed = new(198, 28, 44, 255);
    private static readonly Color SuitBlack = new(26, 27, 32, 255);
    private static readonly Color SuitGreen = new(22, 122, 52, 255);
    private static readonly Color SuitBlue = new(28, 74, 196, 255);

    /// <summary>Spades black, hearts red, clubs green, diamonds blue, from the next <see cref="Build"/> on.</summary>
    public bool FourColour { get; set; }

    /// <summary>Larger corner indices, from the next <see cref="Build"/> on.</summary>
    public bool LargeIndex { get; set; }

    private Color InkOf(int suit) => suit switch
    {
        1 => SuitRed,
        3 => FourColour ? SuitBlue : SuitRed,
        2 => FourColour ? SuitGreen : SuitBlack,
        _ => SuitBlack,
    };

    private readonly string fontPath;
    private readonly string boldFontPath;
    private readonly Dictionary<string, RenderTexture2D> textures = new(StringComparer.Ordinal);
    private readonly ExactFilter _filter = new();
    private readonly List<string> names = [];

    private Font regular;
    private Font bold;
    private bool fontsLoaded;
    private bool disposed;

    // Size of the canvas currently being painted (the supersampled scratch target).
    private float cw;
    private float ch;
    // Scratch pixels per final pixel, so painters can keep hairlines at least one real pixel wide.
    private float superSample;

    public CardArt(string fontPath, string boldFontPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fontPath);
        ArgumentException.ThrowIfNullOrEmpty(boldFontPath);
        // Raylib silently falls back to its built-in bitmap font, which has no suit symbols; a missing
        // asset should rather fail loudly at start-up.
        if (!File.Exists(fontPath)) throw new FileNotFoundException("Card font not found", fontPath);
        if (!File.Exists(boldFontPath)) throw new FileNotFoundException("Card font not found", boldFontPath);
        this.fontPath = fontPath;
        this.boldFontPath = boldFontPath;
    }

    /// <summary>Names of every picture set up by the last <see cref="Build"/> (painted or still waiting).</summary>
    public IReadOnlyCollection<string> Names => names;

    /// <summary>Width in pixels the pictures were last built at (0 before the first build).</summary>
    public int CardWidth { get; private set; }

    /// <summary>Height in pixels the pictures were last built at (0 before the first build).</summary>
    public int CardHeight { get; private set; }

    public bool Has(string name) => textures.ContainsKey(name) || pending.ContainsKey(name);

    // What Build asked for and no frame has drawn yet: painted the first time it is drawn.
    private readonly Dictionary<string, (Action Paint, float Opacity)> pending = new(StringComparer.Ordinal);
    // The supersampled scratch target (and the half-size one of the two-step reduction), kept while pictures wait.
    private RenderTexture2D big;
    private RenderTexture2D half;
    private bool scratchLoaded;
    private bool oneBox;
    private bool halves;

    /// <summary>How many pictures have been painted so far (a picture painted while a frame is drawn ends its clipping).</summary>
    public int PaintCount { get; private set; }

    /// <summary>
    /// Sets every picture up to be painted at the given size. Each is painted the first time it is drawn, so a start
    /// pays only for the faces on the table; the rest come as they are turned up. Needs the window (and so the GL
    /// context) to exist.
    /// </summary>
    public void Build(int cardWidthPx, int cardHeightPx)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfLessThan(cardWidthPx, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cardHeightPx, 1);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("CardArt.Build needs an open window");

        UnloadTextures();
        UnloadScratch();
        UnloadFonts();

        // Four times is plenty for smooth curves; only very large cards fall back to less so the scratch
        // target stays within every GPU's texture limit.
        int factor = 4;
        while (factor > 1 && factor * Math.Max(cardWidthPx, cardHeightPx) > 4096) factor /= 2;

        cw = cardWidthPx * factor;
        ch = cardHeightPx * factor;
        superSample = factor;
        CardWidth = cardWidthPx;
        CardHeight = cardHeightPx;

        for (int suit = 0; suit < 4; suit++)
        {
            for (int rank = 1; rank <= 13; rank++)
            {
                int s = suit;
                int r = rank;
                Later(SuitNames[suit] + rank, () => PaintFace(s, r), 1f);
            }
        }

        Later("back_blue", () => PaintBack(new Color(27, 66, 146, 255), new Color(116, 156, 224, 255)), 1f);
        Later("back_red", () => PaintBack(new Color(158, 28, 40, 255), new Color(232, 128, 128, 255)), 1f);
        Later("back_green", () => PaintBack(new Color(22, 104, 62, 255), new Color(118, 200, 150, 255)), 1f);
        Later("back_purple", () => PaintBack(new Color(86, 40, 130, 255), new Color(196, 160, 232, 255)), 1f);
        Later("back_dots", () => PaintBackDots(new Color(14, 116, 124, 255), new Color(176, 236, 232, 255), round: true), 1f);
        Later("back_stripes", () => PaintBackStripes(new Color(196, 96, 24, 255), new Color(250, 196, 120, 255)), 1f);
        Later("back_checks", () => PaintBackChecks(new Color(250, 246, 236, 255), new Color(40, 92, 170, 255)), 1f);
        Later("back_night", () => PaintBackDots(new Color(18, 22, 38, 255), new Color(226, 186, 92, 255), round: false), 1f);
        Later("back_sunset", () => PaintBackSunset(new Color(246, 148, 60, 255), new Color(120, 40, 110, 255)), 1f);

        // Pile pictures are painted opaque and faded as a whole, so overlapping strokes do not
        // show up brighter where they cross.
        Later("slot", () => PaintOutline(), 0.42f);
        Later("foundation_slot", PaintFoundationSlot, 0.42f);
        Later("pack_deck_rotate", PaintStockRedeal, 0.5f);
        Later("pack_deck_none", PaintStockEmpty, 0.5f);

        void Later(string name, Action paint, float opacity)
        {
            pending[name] = (paint, opacity);
            names.Add(name);
        }
    }

    /// <summary>Paints the waiting picture of that name; when none waits any more, the scratch and the fonts go.</summary>
    private void PaintNow(string name)
    {
        if (!pending.Remove(name, out var job)) return;
        // The fonts and the scratch target serve the painting only: made for the first picture painted, so a
        // first frame with no face on it waits for neither.
        if (!scratchLoaded) LoadScratch();
        // A frame's clipping would clip the painting too: it ends here, and the caller sets it again.
        Raylib.EndScissorMode();
        // Mirrored and rotated painting must not lose triangles to winding order.
        Rlgl.DisableBackfaceCulling();
        try
        {
            Raylib.BeginTextureMode(big);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Colour blends normally, alpha accumulates as coverage: the result is premultiplied.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            job.Paint();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            // The fade is applied on the first reduction only; later steps copy straight through.
            var fade = Premultiply(new Color(255, 255, 255, (int)MathF.Round(job.Opacity * 255f)));
            var final = ColorTarget.Load(CardWidth, CardHeight);
            if (oneBox)
            {
                Raylib.BeginShaderMode(quarter);
                CopyScaled(big, final, fade);
                Raylib.EndShaderMode();
            }
            else if (halves)
            {
                CopyScaled(big, half, fade);
                CopyScaled(half, final, Color.White);
            }
            else
            {
                CopyScaled(big, final, fade);
            }

            Raylib.SetTextureFilter(final.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(final.Texture, TextureWrap.Clamp);
            textures[name] = final;
            PaintCount++;
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
        }
        if (pending.Count > 0) return;
        UnloadScratch();
        // The fonts only serve the painting; the atlases are large at 4K sizes.
        UnloadFonts();
    }

    private void LoadScratch()
    {
        LoadFonts(CardHeight);
        var factor = (int)superSample;
        big = ColorTarget.Load(CardWidth * factor, CardHeight * factor);
        Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        oneBox = factor == 4 && QuarterShader(big);
        halves = factor == 4 && !oneBox;
        half = halves ? ColorTarget.Load(CardWidth * 2, CardHeight * 2) : default;
        if (halves) Raylib.SetTextureFilter(half.Texture, TextureFilter.Bilinear);
        scratchLoaded = true;
    }

    private void UnloadScratch()
    {
        pending.Clear();
        if (!scratchLoaded) return;
        scratchLoaded = false;
        if (!Raylib.IsWindowReady()) return;
        Raylib.UnloadRenderTexture(big);
        if (halves) Raylib.UnloadRenderTexture(half);
    }

    /// <summary>
    /// Draws a picture into <paramref name="dest"/> (pixels, y down). Returns false, drawing nothing, for an
    /// unknown name. Leaves raylib in the default alpha blend mode.
    /// </summary>
    /// <summary>
    /// Paints the picture now if it waits to be painted; true when it did. Painting leaves the target being drawn
    /// in (and its clipping): a caller drawing into a picture of its own enters it again before it draws.
    /// </summary>
    public bool Prepare(string name)
    {
        if (textures.ContainsKey(name) || !pending.ContainsKey(name)) return false;
        PaintNow(name);
        return true;
    }

    public bool Draw(string name, Rectangle dest, Color tint, float rotationDegrees = 0f)
    {
        Prepare(name);
        if (!textures.TryGetValue(name, out var target)) return false;
        var texture = target.Texture;
        // Render textures are stored bottom-up; the negative height flips them back.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        _filter.For(texture, dest, rotationDegrees);
        var plainly = Untinted(tint) && PlainShader();
        if (plainly) Raylib.BeginShaderMode(plain);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (rotationDegrees == 0f)
        {
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Premultiply(tint));
        }
        else
        {
            // Turned about its centre (the world turns anticlockwise, the screen's y runs down).
            var centre = new Vector2(dest.Width / 2, dest.Height / 2);
            var at = new Rectangle(dest.X + centre.X, dest.Y + centre.Y, dest.Width, dest.Height);
            Raylib.DrawTexturePro(texture, source, at, centre, -rotationDegrees, Premultiply(tint));
        }
        Raylib.EndBlendMode();
        if (plainly) Raylib.EndShaderMode();
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UnloadTextures();
        UnloadScratch();
        UnloadFonts();
        if (quarterLoaded && Raylib.IsWindowReady()) Raylib.UnloadShader(quarter);
        quarterLoaded = false;
        if (plainLoaded && Raylib.IsWindowReady()) Raylib.UnloadShader(plain);
        plainLoaded = false;
    }

    private static Color Premultiply(Color c)
    {
        int a = c.A;
        return new Color(c.R * a / 255, c.G * a / 255, c.B * a / 255, a);
    }

    private void UnloadTextures()
    {
        if (Raylib.IsWindowReady())
        {
            foreach (var texture in textures.Values) Raylib.UnloadRenderTexture(texture);
        }

        textures.Clear();
        _filter.Clear();
        names.Clear();
        CardWidth = 0;
        CardHeight = 0;
    }
}
