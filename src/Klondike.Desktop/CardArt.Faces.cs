using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// The card body, the corner indices and the centre of every face.
public sealed partial class CardArt
{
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

        if (rank >= 11) PaintCourt(rank, suitCp, ink);
        else if (rank == 1) PaintAce(suit, suitCp, ink);
        else PaintPips(rank, suitCp, ink);
    }

    /// <summary>
    /// Rank and suit side by side in a strip at the very top, whole even where a squeezed column shows no
    /// more of the card than that strip; a small suit under the rank stays in view where the waste fan covers
    /// the right of the card.
    /// </summary>
    private void PaintIndex(string label, int suitCp, Color ink)
    {
        float top = ch * FaceLayout.IndexTop(LargeIndex);
        float height = ch * FaceLayout.IndexHeight(LargeIndex);
        float left = cw * FaceLayout.IndexLeft;

        // A double-digit rank is squeezed a little so "10" leaves room for its suit.
        float squeeze = label.Length > 1 ? 0.80f : 1f;
        float tracking = label.Length > 1 ? -0.04f : 0f;
        var rankBox = DrawRankInBox(label, new Vector2(left, top), height, squeeze, tracking, ink);

        float gap = cw * 0.035f;
        float suitHeight = height * 0.96f;
        var size = GlyphFitSize(regular, suitCp, suitHeight * 1.05f, suitHeight);
        var suitCentre = new Vector2(rankBox.X + rankBox.Width + gap + size.X / 2, top + height / 2);
        DrawGlyphFit(regular, suitCp, suitCentre, suitHeight * 1.05f, suitHeight, ink);

        float small = ch * FaceLayout.IndexSuitHeight(LargeIndex);
        float right = cw * FaceLayout.IndexSuitRight;
        var smallSize = GlyphFitSize(regular, suitCp, right - left, small);
        float x = Math.Clamp(rankBox.X + rankBox.Width / 2, left + smallSize.X / 2, right - smallSize.X / 2);
        float y = top + height + ch * FaceLayout.IndexSuitGap + small / 2;
        DrawGlyphFit(regular, suitCp, new Vector2(x, y), right - left, small, ink);
    }

    /// <summary>The pips of a two to ten where the layout puts them, those of the lower half turned.</summary>
    private void PaintPips(int rank, int suitCp, Color ink)
    {
        float w = cw * FaceLayout.PipWidth;
        float h = ch * FaceLayout.PipHeight;
        foreach (var pip in FaceLayout.Pips(rank)) DrawPip(suitCp, new Vector2(pip.X * cw, pip.Y * ch), w, h, pip.Inverted, ink);
    }

    private void DrawPip(int suitCp, Vector2 centre, float width, float height, bool inverted, Color ink)
    {
        if (!inverted)
        {
            DrawGlyphFit(regular, suitCp, centre, width, height, ink);
            return;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(180, 0, 0, 1);
        DrawGlyphFit(regular, suitCp, Vector2.Zero, width, height, ink);
        Rlgl.PopMatrix();
    }

    /// <summary>One large pip; the ace of spades a larger one, engraved and framed.</summary>
    private void PaintAce(int suit, int suitCp, Color ink)
    {
        var centre = new Vector2(cw / 2, ch / 2);
        var (w, h) = FaceLayout.AcePip(suit);
        if (suit != 0)
        {
            DrawGlyphFit(regular, suitCp, centre, cw * w, ch * h, ink);
            return;
        }

        float thin = MathF.Max(superSample * 0.9f, cw * 0.008f);
        float radius = cw * 0.41f;
        Ring(centre, radius - thin, radius, 0, 360, ink);
        Ring(centre, radius - thin * 3.2f, radius - thin * 2.2f, 0, 360, ink with { A = 140 });
        // A white line engraved inside the outline: a smaller spade in white, then the ink again, each set a
        // little lower so the line keeps an even width round the lobes and the stem.
        var glyph = GlyphFitSize(regular, suitCp, cw * w, ch * h);
        DrawGlyphFit(regular, suitCp, centre, glyph.X, glyph.Y, ink);
        DrawGlyphFit(regular, suitCp, centre + new Vector2(0, glyph.Y * 0.015f), glyph.X * 0.86f, glyph.Y * 0.86f, FaceWhite);
        DrawGlyphFit(regular, suitCp, centre + new Vector2(0, glyph.Y * 0.03f), glyph.X * 0.78f, glyph.Y * 0.78f, ink);
    }
}
