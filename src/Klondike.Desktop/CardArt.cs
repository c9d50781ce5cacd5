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
/// to four times its size and then halved with bilinear sampling (an exact 2×2 box filter per step).
/// Pictures are stored with premultiplied alpha: that is what makes the halving, the bilinear filter and
/// the semi-transparent pile outlines blend without dark fringes. <see cref="Draw"/> accounts for it.
/// </remarks>
public sealed class CardArt : IDisposable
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

    /// <summary>Names of every picture made by the last <see cref="Build"/>.</summary>
    public IReadOnlyCollection<string> Names => names;

    /// <summary>Width in pixels the pictures were last built at (0 before the first build).</summary>
    public int CardWidth { get; private set; }

    /// <summary>Height in pixels the pictures were last built at (0 before the first build).</summary>
    public int CardHeight { get; private set; }

    public bool Has(string name) => textures.ContainsKey(name);

    /// <summary>
    /// (Re)paints all pictures at the given size. Needs the window (and so the GL context) to exist;
    /// call it outside camera or texture modes, as it switches render targets itself.
    /// </summary>
    public void Build(int cardWidthPx, int cardHeightPx)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentOutOfRangeException.ThrowIfLessThan(cardWidthPx, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cardHeightPx, 1);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("CardArt.Build needs an open window");

        UnloadTextures();
        LoadFonts(cardHeightPx);

        // Four times is plenty for smooth curves; only very large cards fall back to less so the scratch
        // target stays within every GPU's texture limit.
        int factor = 4;
        while (factor > 1 && factor * Math.Max(cardWidthPx, cardHeightPx) > 4096) factor /= 2;

        var big = Raylib.LoadRenderTexture(cardWidthPx * factor, cardHeightPx * factor);
        var half = factor == 4 ? Raylib.LoadRenderTexture(cardWidthPx * 2, cardHeightPx * 2) : default;
        Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
        if (factor == 4) Raylib.SetTextureFilter(half.Texture, TextureFilter.Bilinear);

        cw = cardWidthPx * factor;
        ch = cardHeightPx * factor;
        superSample = factor;
        // Mirrored and rotated painting must not lose triangles to winding order.
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int suit = 0; suit < 4; suit++)
            {
                for (int rank = 1; rank <= 13; rank++)
                {
                    int s = suit;
                    int r = rank;
                    Make(SuitNames[suit] + rank, () => PaintFace(s, r), 1f);
                }
            }

            Make("back_blue", () => PaintBack(new Color(27, 66, 146, 255), new Color(116, 156, 224, 255)), 1f);
            Make("back_red", () => PaintBack(new Color(158, 28, 40, 255), new Color(232, 128, 128, 255)), 1f);
            Make("back_green", () => PaintBack(new Color(22, 104, 62, 255), new Color(118, 200, 150, 255)), 1f);
            Make("back_purple", () => PaintBack(new Color(86, 40, 130, 255), new Color(196, 160, 232, 255)), 1f);
            Make("back_dots", () => PaintBackDots(new Color(14, 116, 124, 255), new Color(176, 236, 232, 255), round: true), 1f);
            Make("back_stripes", () => PaintBackStripes(new Color(196, 96, 24, 255), new Color(250, 196, 120, 255)), 1f);
            Make("back_checks", () => PaintBackChecks(new Color(250, 246, 236, 255), new Color(40, 92, 170, 255)), 1f);
            Make("back_night", () => PaintBackDots(new Color(18, 22, 38, 255), new Color(226, 186, 92, 255), round: false), 1f);
            Make("back_sunset", () => PaintBackSunset(new Color(246, 148, 60, 255), new Color(120, 40, 110, 255)), 1f);

            // Pile pictures are painted opaque and faded as a whole, so overlapping strokes do not
            // show up brighter where they cross.
            Make("slot", () => PaintOutline(), 0.42f);
            Make("foundation_slot", PaintFoundationSlot, 0.42f);
            Make("pack_deck_rotate", PaintStockRedeal, 0.5f);
            Make("pack_deck_none", PaintStockEmpty, 0.5f);
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            Raylib.UnloadRenderTexture(big);
            if (factor == 4) Raylib.UnloadRenderTexture(half);
            // The fonts only serve the painting; the atlases are large at 4K sizes.
            UnloadFonts();
        }

        CardWidth = cardWidthPx;
        CardHeight = cardHeightPx;

        void Make(string name, Action paint, float opacity)
        {
            Raylib.BeginTextureMode(big);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Colour blends normally, alpha accumulates as coverage: the result is premultiplied.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            paint();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            // The fade is applied on the first reduction only; later steps copy straight through.
            var fade = Premultiply(new Color(255, 255, 255, (int)MathF.Round(opacity * 255f)));
            var final = Raylib.LoadRenderTexture(cardWidthPx, cardHeightPx);
            if (factor == 4)
            {
                CopyScaled(big, half, fade);
                CopyScaled(half, final, Color.White);
            }
            else
            {
                CopyScaled(big, final, fade);
            }

            Raylib.SetTextureFilter(final.Texture, TextureFilter.Bilinear);
            textures[name] = final;
            names.Add(name);
        }
    }

    /// <summary>
    /// Draws a picture into <paramref name="dest"/> (pixels, y down). Returns false, drawing nothing, for an
    /// unknown name. Leaves raylib in the default alpha blend mode.
    /// </summary>
    public bool Draw(string name, Rectangle dest, Color tint, float rotationDegrees = 0f)
    {
        if (!textures.TryGetValue(name, out var target)) return false;
        var texture = target.Texture;
        // Render textures are stored bottom-up; the negative height flips them back.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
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
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UnloadTextures();
        UnloadFonts();
    }

    private static Color Premultiply(Color c)
    {
        int a = c.A;
        return new Color(c.R * a / 255, c.G * a / 255, c.B * a / 255, a);
    }

    /// <summary>
    /// Copies one premultiplied picture onto a cleared target. At exactly half size every target pixel
    /// centre lands between four source texels, so bilinear sampling averages them with equal weights.
    /// </summary>
    private static void CopyScaled(RenderTexture2D from, RenderTexture2D to, Color tint)
    {
        Raylib.BeginTextureMode(to);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var source = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        var dest = new Rectangle(0, 0, to.Texture.Width, to.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, source, dest, Vector2.Zero, 0f, tint);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private void LoadFonts(int cardHeightPx)
    {
        UnloadFonts();
        // The largest glyph (an ace's centre symbol) is about 0.6 of the card height; one and a half times
        // that gives the atlas enough detail for the supersampled painting without huge atlases at 4K.
        int wanted = Math.Clamp((int)MathF.Ceiling(cardHeightPx * 0.9f), 40, 360);
        int[] codepoints = [.. "0123456789AJQK".Select(c => (int)c), .. SuitCodepoints];
        regular = Raylib.LoadFontEx(fontPath, PackableSize(fontPath, wanted, codepoints), codepoints, codepoints.Length);
        bold = Raylib.LoadFontEx(boldFontPath, PackableSize(boldFontPath, wanted, codepoints), codepoints, codepoints.Length);
        Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
        fontsLoaded = true;
    }

    /// <summary>
    /// A font size close to <paramref name="wanted"/> whose glyphs fit raylib's atlas. LoadFontEx (raylib 5.5)
    /// guesses the atlas size from the glyph widths; with a set as small as ours the guess is sometimes a row
    /// short, and the glyph that does not fit is left with an uninitialised rectangle that crashes the load.
    /// Replaying its packing arithmetic (slightly stricter) on the rasterised glyph sizes avoids those sizes;
    /// the base size only sets the atlas detail, so a few pixels either way change nothing visible.
    /// </summary>
    internal static int PackableSize(string path, int wanted, int[] codepoints)
    {
        byte[] data = File.ReadAllBytes(path);
        for (int delta = 0; delta < 48; delta++)
        {
            if (AtlasFits(data, wanted + delta, codepoints)) return wanted + delta;
            if (delta > 0 && wanted - delta >= 16 && AtlasFits(data, wanted - delta, codepoints)) return wanted - delta;
        }

        return wanted;
    }

    private static unsafe bool AtlasFits(byte[] fileData, int fontSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = fileData)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, fileData.Length, fontSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null) return false;
        try
        {
            const int padding = 4; // raylib's default glyph padding for TTF fonts
            int totalWidth = 0;
            for (int i = 0; i < codepoints.Length; i++) totalWidth += glyphs[i].Image.Width + 2 * padding;
            float totalArea = totalWidth * (fontSize + 2 * padding) * 1.2f;
            float side = MathF.Pow(2, MathF.Ceiling(MathF.Log(MathF.Sqrt(totalArea)) / MathF.Log(2)));
            int width = (int)side;
            int height = totalArea < side * side / 2 ? (int)side / 2 : (int)side;

            int x = padding, y = padding;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var image = glyphs[i].Image;
                if (x >= width - image.Width - 2 * padding)
                {
                    x = padding;
                    y += fontSize + 2 * padding;
                    if (y > height - fontSize - padding) return false;
                }

                // Stricter than raylib: a glyph taller than the row would also write past the atlas.
                if (y + image.Height > height) return false;
                x += image.Width + 2 * padding;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private void UnloadFonts()
    {
        if (!fontsLoaded) return;
        fontsLoaded = false;
        // Without a GL context there is nothing left to free (and touching GL would crash).
        if (!Raylib.IsWindowReady()) return;
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }

    private void UnloadTextures()
    {
        if (Raylib.IsWindowReady())
        {
            foreach (var texture in textures.Values) Raylib.UnloadRenderTexture(texture);
        }

        textures.Clear();
        names.Clear();
        CardWidth = 0;
        CardHeight = 0;
    }

    // ---- painters: all coordinates are scratch-canvas pixels (cw × ch) ----

    private float CornerRadius => cw * 0.075f;

    private float Hairline => MathF.Max(superSample * 1.1f, cw * 0.009f);

    private void PaintCardBody()
    {
        var outer = new Rectangle(0, 0, cw, ch);
        FillRounded(outer, CornerRadius, FaceEdge);
        float edge = Hairline;
        FillRounded(Inset(outer, edge), CornerRadius - edge, FaceWhite);
    }

    private void PaintFace(int suit, int rank)
    {
        PaintCardBody();
        var ink = InkOf(suit);
        int suitCp = SuitCodepoints[suit];
        string label = RankLabels[rank - 1];

        PaintIndex(label, suitCp, ink);
        // The bottom-right index is the same drawing turned half a turn about the card centre.
        Rlgl.PushMatrix();
        Rlgl.Translatef(cw, ch, 0);
        Rlgl.Rotatef(180, 0, 0, 1);
        PaintIndex(label, suitCp, ink);
        Rlgl.PopMatrix();

        var centre = new Vector2(cw / 2, ch / 2);
        if (rank >= 11)
        {
            PaintCourtPanel(label, suitCp, ink, Klondike.Cards.CardRules.ColorOfSuit(suit) == 1);
        }
        else if (rank == 1)
        {
            float ringRadius = cw * 0.33f;
            var faint = ink with { A = 60 };
            Ring(centre, ringRadius - cw * 0.006f, ringRadius + cw * 0.006f, 0, 360, faint);
            DrawGlyphFit(regular, suitCp, centre, cw * 0.46f, ch * 0.34f, ink);
        }
        else
        {
            DrawGlyphFit(regular, suitCp, centre, cw * 0.52f, ch * 0.36f, ink);
        }
    }

    /// <summary>
    /// Rank and suit side by side in a strip at the very top, big enough to read when only about a sixth of
    /// the card shows in a squeezed tableau column.
    /// </summary>
    private void PaintIndex(string label, int suitCp, Color ink)
    {
        float top = ch * 0.038f;
        float capHeight = ch * (LargeIndex ? 0.165f : 0.122f);
        float left = cw * 0.075f;

        // A double-digit rank is squeezed a little so "10" leaves room for its suit.
        float squeeze = label.Length > 1 ? 0.80f : 1f;
        float tracking = label.Length > 1 ? -0.04f : 0f;
        var rankBox = DrawRank(label, new Vector2(left, top), capHeight, squeeze, tracking, ink);

        float gap = cw * 0.035f;
        float suitHeight = capHeight * 0.98f;
        var suitCentre = new Vector2(0, rankBox.Y + rankBox.Height / 2);
        var size = GlyphFitSize(regular, suitCp, suitHeight * 1.05f, suitHeight);
        suitCentre.X = rankBox.X + rankBox.Width + gap + size.X / 2;
        DrawGlyphFit(regular, suitCp, suitCentre, suitHeight * 1.05f, suitHeight, ink);
    }

    private void PaintCourtPanel(string letter, int suitCp, Color ink, bool red)
    {
        var panel = new Rectangle(cw * 0.17f, ch * 0.215f, cw * 0.66f, ch * 0.57f);
        float radius = cw * 0.045f;
        var fill = red ? new Color(252, 236, 232, 255) : new Color(231, 237, 246, 255);
        float frame = MathF.Max(superSample, cw * 0.013f);
        FillRounded(panel, radius, ink);
        FillRounded(Inset(panel, frame), radius - frame, fill);
        float innerInset = cw * 0.035f;
        OutlineRounded(Inset(panel, innerInset), radius * 0.6f, MathF.Max(superSample * 0.8f, cw * 0.006f), ink with { A = 110 });

        // Centred on its own ink, so the descending "J" and the tailed "Q" still sit in the middle.
        float capHeight = ch * 0.2f;
        DrawRankCentred(letter, new Vector2(cw / 2, ch / 2), capHeight, ink);

        float pip = ch * 0.075f;
        DrawGlyphFit(regular, suitCp, new Vector2(cw / 2, ch * 0.315f), pip * 1.1f, pip, ink);
        Rlgl.PushMatrix();
        Rlgl.Translatef(cw, ch, 0);
        Rlgl.Rotatef(180, 0, 0, 1);
        DrawGlyphFit(regular, suitCp, new Vector2(cw / 2, ch * 0.315f), pip * 1.1f, pip, ink);
        Rlgl.PopMatrix();
    }

    private void PaintBack(Color baseColor, Color lineColor)
    {
        PaintCardBody();
        float margin = cw * 0.065f;
        var panel = Inset(new Rectangle(0, 0, cw, ch), margin);
        float radius = cw * 0.04f;
        FillRounded(panel, radius, baseColor);

        // A plain band, a thin frame line, then the lattice inside it.
        float thick = MathF.Max(superSample * 0.9f, cw * 0.011f);
        float bandWidth = cw * 0.05f;
        var field = Inset(panel, bandWidth);
        float fieldRadius = MathF.Max(radius * 0.8f, cw * 0.015f);

        Raylib.BeginScissorMode((int)MathF.Floor(field.X), (int)MathF.Floor(field.Y),
            (int)MathF.Ceiling(field.Width) + 1, (int)MathF.Ceiling(field.Height) + 1);
        var centre = new Vector2(cw / 2, ch / 2);
        float step = cw * 0.15f;
        float slope = 1.4f;
        var shade = Mix(baseColor, lineColor, 0.22f);
        // Alternate diamonds get a slightly lighter fill, giving the lattice some depth. Lattice points sit
        // at (a·step/2, b·slope·step/2) from the centre; cells centred on even a and odd b form a checkerboard.
        int across = (int)(cw / step) + 3;
        int down = (int)(ch / (step * slope)) + 3;
        for (int a = -2 * across; a <= 2 * across; a += 2)
        {
            for (int b = -2 * down - 1; b <= 2 * down + 1; b += 2)
            {
                var c = centre + new Vector2(a * step / 2, b * step * slope / 2);
                Diamond(c, step / 2, step * slope / 2, shade);
            }
        }

        float reach = ch + cw;
        int span = (int)((cw + ch / slope) / step) + 2;
        var dir = Vector2.Normalize(new Vector2(1, slope));
        var dir2 = Vector2.Normalize(new Vector2(-1, slope));
        var lattice = Mix(baseColor, lineColor, 0.7f);
        for (int k = -span; k <= span; k++)
        {
            // Both line families pass through lattice points on the centre row.
            var offset = new Vector2(k * step, 0);
            Raylib.DrawLineEx(centre + offset - dir * reach, centre + offset + dir * reach, thick * 0.8f, lattice);
            Raylib.DrawLineEx(centre + offset - dir2 * reach, centre + offset + dir2 * reach, thick * 0.8f, lattice);
        }

        Raylib.EndScissorMode();

        // The band in the base colour also hides the lattice ends poking past the field's rounded corners.
        OutlineRounded(field, fieldRadius, bandWidth * 0.9f, baseColor);
        OutlineRounded(field, fieldRadius, thick, lineColor);

        // Medallion in the middle so the back reads as designed rather than as wallpaper.
        float medal = cw * 0.16f;
        Raylib.DrawCircleV(centre, medal + thick * 2.4f, lineColor);
        Raylib.DrawCircleV(centre, medal, baseColor);
        Diamond(centre, medal * 0.6f, medal * 0.8f, lineColor);
        Diamond(centre, medal * 0.34f, medal * 0.46f, baseColor);
    }

    /// <summary>The white card edge and a coloured panel inside it, the field of every back design.</summary>
    private (Rectangle Panel, float Radius) BackPanel(Color baseColor)
    {
        PaintCardBody();
        var panel = Inset(new Rectangle(0, 0, cw, ch), cw * 0.065f);
        float radius = cw * 0.04f;
        FillRounded(panel, radius, baseColor);
        return (panel, radius);
    }

    private void BeginClip(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width) + 1, (int)MathF.Ceiling(r.Height) + 1);

    /// <summary>Rows of dots (or small diamonds), every other row shifted by half a step.</summary>
    private void PaintBackDots(Color baseColor, Color dotColor, bool round)
    {
        var (panel, radius) = BackPanel(baseColor);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        float step = cw * 0.12f;
        int row = 0;
        for (float y = field.Y + step / 2; y < field.Y + field.Height + step; y += step * 0.87f, row++)
        {
            for (float x = field.X + (row % 2 == 0 ? step / 2 : step); x < field.X + field.Width + step; x += step)
            {
                if (round) Raylib.DrawCircleV(new Vector2(x, y), step * 0.2f, dotColor);
                else Diamond(new Vector2(x, y), step * 0.14f, step * 0.22f, dotColor);
            }
        }
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), dotColor);
    }

    /// <summary>Broad diagonal stripes in two tones.</summary>
    private void PaintBackStripes(Color baseColor, Color stripeColor)
    {
        var (panel, radius) = BackPanel(baseColor);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        float step = cw * 0.16f;
        var dir = Vector2.Normalize(new Vector2(1, 1));
        for (float k = -ch; k < cw + ch; k += step)
        {
            var start = new Vector2(field.X + k, field.Y);
            Raylib.DrawLineEx(start - dir * ch * 2, start + dir * ch * 2, step * 0.42f, stripeColor);
        }
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), stripeColor);
    }

    /// <summary>Gingham: translucent bands across and down on a light field.</summary>
    private void PaintBackChecks(Color baseColor, Color bandColor)
    {
        var (panel, radius) = BackPanel(baseColor);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        float step = cw * 0.14f;
        var band = bandColor with { A = 110 };
        for (float x = field.X; x < field.X + field.Width; x += step * 2) Raylib.DrawRectangleRec(new Rectangle(x, field.Y, step, field.Height), band);
        for (float y = field.Y; y < field.Y + field.Height; y += step * 2) Raylib.DrawRectangleRec(new Rectangle(field.X, y, field.Width, step), band);
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), bandColor);
    }

    /// <summary>An evening sky from warm to deep, with a low sun and a frame.</summary>
    private void PaintBackSunset(Color top, Color bottom)
    {
        var (panel, radius) = BackPanel(bottom);
        var field = Inset(panel, cw * 0.04f);
        BeginClip(field);
        Raylib.DrawRectangleGradientV((int)field.X, (int)field.Y, (int)MathF.Ceiling(field.Width), (int)MathF.Ceiling(field.Height), top, bottom);
        Raylib.DrawCircleV(new Vector2(field.X + field.Width / 2, field.Y + field.Height * 0.62f), cw * 0.2f, new Color(255, 226, 150, 220));
        for (int i = 0; i < 4; i++)
        {
            float y = field.Y + field.Height * (0.7f + i * 0.07f);
            Raylib.DrawRectangleRec(new Rectangle(field.X, y, field.Width, ch * 0.012f), bottom with { A = 200 });
        }
        Raylib.EndScissorMode();
        OutlineRounded(field, radius * 0.8f, MathF.Max(superSample * 0.9f, cw * 0.011f), new Color(255, 226, 150, 255));
    }

    private void PaintOutline()
    {
        float line = MathF.Max(superSample * 1.6f, cw * 0.018f);
        var rect = Inset(new Rectangle(0, 0, cw, ch), line);
        OutlineRounded(rect, CornerRadius - line, line, Color.White);
    }

    private void PaintFoundationSlot()
    {
        PaintOutline();
        var faint = new Color(255, 255, 255, 120);
        DrawRankCentred("A", new Vector2(cw / 2, ch / 2), ch * 0.2f, faint);
    }

    private void PaintStockRedeal()
    {
        PaintOutline();
        var centre = new Vector2(cw / 2, ch / 2);
        float radius = cw * 0.23f;
        float stroke = cw * 0.06f;
        // A clockwise arrow round most of a circle, its head in the gap at the top.
        const float start = -48f;
        const float end = 236f;
        Ring(centre, radius - stroke / 2, radius + stroke / 2, start, end, Color.White);
        var startPoint = centre + radius * new Vector2(MathF.Cos(start * MathF.PI / 180), MathF.Sin(start * MathF.PI / 180));
        Raylib.DrawCircleV(startPoint, stroke / 2, Color.White);

        float a = end * MathF.PI / 180;
        var normal = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var basePoint = centre + radius * normal;
        float halfWidth = stroke * 1.4f;
        float length = stroke * 2.3f;
        Raylib.DrawTriangle(basePoint + normal * halfWidth, basePoint - normal * halfWidth, basePoint + tangent * length, Color.White);
    }

    private void PaintStockEmpty()
    {
        PaintOutline();
        float radius = cw * 0.22f;
        float stroke = cw * 0.05f;
        Ring(new Vector2(cw / 2, ch / 2), radius - stroke / 2, radius + stroke / 2, 0, 360, Color.White);
    }

    // ---- drawing helpers ----

    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static Color Mix(Color a, Color b, float t) => new(
        (int)MathF.Round(a.R + (b.R - a.R) * t),
        (int)MathF.Round(a.G + (b.G - a.G) * t),
        (int)MathF.Round(a.B + (b.B - a.B) * t),
        (int)MathF.Round(a.A + (b.A - a.A) * t));

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 8, 48);

    private static void FillRounded(Rectangle r, float radius, Color c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0 || shorter <= 0)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }

        Raylib.DrawRectangleRounded(r, Math.Min(1f, 2 * radius / shorter), Segments(radius), c);
    }

    /// <summary>An outline whose inner edge is <paramref name="r"/> (raylib grows rounded outlines outwards).</summary>
    private static void OutlineRounded(Rectangle r, float radius, float thickness, Color c)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        float roundness = radius <= 0 || shorter <= 0 ? 0f : Math.Min(1f, 2 * radius / shorter);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, Segments(radius + thickness), thickness, c);
    }

    private static void Ring(Vector2 centre, float inner, float outer, float startDeg, float endDeg, Color c)
    {
        int segments = Math.Clamp((int)(outer * 0.6f * Math.Abs(endDeg - startDeg) / 360f), 16, 256);
        Raylib.DrawRing(centre, inner, outer, startDeg, endDeg, segments, c);
    }

    private static void Diamond(Vector2 c, float halfWidth, float halfHeight, Color color)
    {
        var top = c with { Y = c.Y - halfHeight };
        var bottom = c with { Y = c.Y + halfHeight };
        var left = c with { X = c.X - halfWidth };
        var right = c with { X = c.X + halfWidth };
        Raylib.DrawTriangle(top, left, bottom, color);
        Raylib.DrawTriangle(top, bottom, right, color);
    }

    private static unsafe (GlyphInfo Glyph, Rectangle Rec) GlyphOf(Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        return (font.Glyphs[index], font.Recs[index]);
    }

    /// <summary>Ink box of a run of glyphs at <paramref name="fontSize"/>, relative to the pen origin.</summary>
    private static Rectangle InkBounds(Font font, string text, float fontSize, float spacing)
    {
        float scale = fontSize / font.BaseSize;
        float x = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (char c in text)
        {
            var (g, rec) = GlyphOf(font, c);
            float gx = x + g.OffsetX * scale;
            float gy = g.OffsetY * scale;
            minX = MathF.Min(minX, gx);
            minY = MathF.Min(minY, gy);
            maxX = MathF.Max(maxX, gx + rec.Width * scale);
            maxY = MathF.Max(maxY, gy + rec.Height * scale);
            x += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale + spacing;
        }

        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private static void DrawRun(Font font, string text, Vector2 pen, float fontSize, float spacing, Color color)
    {
        float scale = fontSize / font.BaseSize;
        foreach (char c in text)
        {
            var (g, rec) = GlyphOf(font, c);
            Raylib.DrawTextCodepoint(font, c, pen, fontSize, color);
            pen.X += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * scale + spacing;
        }
    }

    /// <summary>
    /// Font size at which a capital stands <paramref name="capHeight"/> tall. Every rank is sized by the
    /// same reference letter so "Q" (with its tail) or "J" do not shrink next to the others.
    /// </summary>
    private float RankFontSize(float capHeight)
    {
        var reference = InkBounds(bold, "K", bold.BaseSize, 0);
        return capHeight * bold.BaseSize / reference.Height;
    }

    /// <summary>Draws a rank at the capital size of <paramref name="capHeight"/>, its ink centred on a point.</summary>
    private void DrawRankCentred(string label, Vector2 centre, float capHeight, Color color)
    {
        float size = RankFontSize(capHeight);
        var ink = InkBounds(bold, label, size, 0);
        var pen = centre - new Vector2(ink.X + ink.Width / 2, ink.Y + ink.Height / 2);
        DrawRun(bold, label, pen, size, 0, color);
    }

    /// <summary>
    /// Draws a rank so its cap-height box starts at <paramref name="topLeft"/>; returns that box.
    /// <paramref name="squeeze"/> narrows the letters horizontally.
    /// </summary>
    private Rectangle DrawRank(string label, Vector2 topLeft, float capHeight, float squeeze, float tracking, Color color)
    {
        float size = RankFontSize(capHeight);
        float spacing = tracking * size;
        var capTop = InkBounds(bold, "K", size, 0).Y;
        var ink = InkBounds(bold, label, size, spacing);

        Rlgl.PushMatrix();
        Rlgl.Translatef(topLeft.X, topLeft.Y, 0);
        Rlgl.Scalef(squeeze, 1, 1);
        DrawRun(bold, label, new Vector2(-ink.X, -capTop), size, spacing, color);
        Rlgl.PopMatrix();
        return new Rectangle(topLeft.X, topLeft.Y, ink.Width * squeeze, capHeight);
    }

    /// <summary>Size of a single glyph's ink when fitted into a box, keeping its proportions.</summary>
    private static Vector2 GlyphFitSize(Font font, int codepoint, float maxWidth, float maxHeight)
    {
        var ink = InkBounds(font, char.ConvertFromUtf32(codepoint), font.BaseSize, 0);
        float k = MathF.Min(maxWidth / ink.Width, maxHeight / ink.Height);
        return new Vector2(ink.Width * k, ink.Height * k);
    }

    /// <summary>Draws one glyph with its ink centred on <paramref name="centre"/>, as large as fits the box.</summary>
    private static void DrawGlyphFit(Font font, int codepoint, Vector2 centre, float maxWidth, float maxHeight, Color color)
    {
        string text = char.ConvertFromUtf32(codepoint);
        var ink = InkBounds(font, text, font.BaseSize, 0);
        float k = MathF.Min(maxWidth / ink.Width, maxHeight / ink.Height);
        float size = font.BaseSize * k;
        var pen = centre - new Vector2(ink.X + ink.Width / 2, ink.Y + ink.Height / 2) * k;
        Raylib.DrawTextCodepoint(font, codepoint, pen, size, color);
    }
}
