using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// The pictures of the jacks, queens and kings.
public sealed partial class CardArt
{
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
}
