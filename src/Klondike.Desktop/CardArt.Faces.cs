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
}
