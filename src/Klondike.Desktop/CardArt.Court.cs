using System.Numerics;
using Raylib_cs;

namespace Klondike.Desktop;

// The pictures of the jacks, queens and kings: a framed half-figure, mirrored about the middle as on a printed
// card, robed in the suit's colour. The king wears a pointed crown and a beard and holds a sceptre, the queen a
// beaded tiara over long hair and holds a flower, the jack a plumed cap and holds a halberd.
public sealed partial class CardArt
{
    private static readonly Color Gold = new(214, 166, 52, 255);
    private static readonly Color Skin = new(249, 224, 200, 255);
    private static readonly Color Steel = new(176, 184, 198, 255);
    private static readonly Color Rose = new(206, 82, 88, 255);
    private static readonly Color Eye = new(44, 34, 32, 255);
    private static readonly Color Cream = new(248, 242, 226, 255);

    // The frame of the picture and the figure's own units: the height of its half, with x measured from the
    // middle of the frame, so circles stay round whatever the card's proportions.
    private Rectangle courtFrame;
    private float courtUnit;

    private void PaintCourt(int rank, int suitCp, Color ink)
    {
        // Clear of the index strip above and of the small suit at the left.
        courtFrame = new Rectangle(cw * 0.215f, ch * 0.175f, cw * 0.57f, ch * 0.65f);
        courtUnit = courtFrame.Height / 2;
        float line = MathF.Max(superSample, cw * 0.012f);
        float radius = cw * 0.03f;
        FillRounded(courtFrame, radius, ink);
        FillRounded(Inset(courtFrame, line), radius - line, Cream);

        // The figure's upper half, then the same turned half a turn about the card's centre.
        for (int turn = 0; turn < 2; turn++)
        {
            Rlgl.PushMatrix();
            if (turn == 1)
            {
                Rlgl.Translatef(cw, ch, 0);
                Rlgl.Rotatef(180, 0, 0, 1);
            }
            PaintCourtHalf(rank, suitCp, ink);
            Rlgl.PopMatrix();
        }

        var mid = courtFrame.Y + courtFrame.Height / 2;
        Raylib.DrawLineEx(new Vector2(courtFrame.X, mid), new Vector2(courtFrame.X + courtFrame.Width, mid), line * 0.8f, ink);
        OutlineRounded(Inset(courtFrame, line * 2.2f), radius * 0.5f, MathF.Max(superSample * 0.7f, cw * 0.005f), ink with { A = 120 });
    }

    /// <summary>A point of the upper half: <paramref name="dx"/> from the middle and <paramref name="v"/> down from the top, in figure units.</summary>
    private Vector2 At(float dx, float v) =>
        new(courtFrame.X + courtFrame.Width / 2 + dx * courtUnit, courtFrame.Y + v * courtUnit);

    /// <summary>A point at a share <paramref name="u"/> of the frame's width.</summary>
    private Vector2 Across(float u, float v) => new(courtFrame.X + u * courtFrame.Width, courtFrame.Y + v * courtUnit);

    private float Units(float f) => f * courtUnit;

    private void PaintCourtHalf(int rank, int suitCp, Color ink)
    {
        var light = Mix(ink, FaceWhite, 0.55f);
        var dark = Mix(ink, new Color(0, 0, 0, 255), 0.35f);
        string letter = RankLabels[rank - 1];

        // Letter and suit in the corner of the frame.
        DrawRankCentred(letter, Across(0.15f, 0.16f), Units(0.2f), ink);
        DrawGlyphFit(regular, suitCp, Across(0.15f, 0.38f), Units(0.16f), Units(0.15f), ink);

        // What stands behind the figure: long hair, a held staff.
        var hair = rank switch { 13 => new Color(118, 102, 92, 255), 12 => new Color(160, 104, 50, 255), _ => new Color(78, 52, 36, 255) };
        if (rank == 12)
        {
            Raylib.DrawCircleV(At(0, 0.5f), Units(0.22f), hair);
            Raylib.DrawRectangleRec(Box(At(-0.22f, 0.5f), At(0.22f, 0.8f)), hair);
        }
        else
        {
            Raylib.DrawCircleV(At(-0.14f, 0.52f), Units(0.09f), hair);
            Raylib.DrawCircleV(At(0.14f, 0.52f), Units(0.09f), hair);
        }
        PaintCourtProp(rank, ink, light);

        // Shoulders and robe, cut square at the middle line, with a gold band down the front.
        var robe = Box(Across(0.1f, 0.72f), Across(0.9f, 1f));
        FillRounded(robe, Units(0.14f), ink);
        Raylib.DrawRectangleRec(Box(Across(0.1f, 0.86f), Across(0.9f, 1f)), ink);
        // A lighter front panel breaks up the robe, a gold band runs down its middle.
        Raylib.DrawRectangleRec(Box(At(-0.2f, 0.74f), At(0.2f, 1f)), light);
        Raylib.DrawRectangleRec(Box(At(-0.045f, 0.74f), At(0.045f, 1f)), Gold);
        Raylib.DrawRectangleRec(Box(At(-0.06f, 0.6f), At(0.06f, 0.74f)), Skin);
        PaintCourtCollar(rank, ink, dark);

        // The suit on a medallion on the chest.
        var medal = At(-0.3f, 0.9f);
        Raylib.DrawCircleV(medal, Units(0.085f), Gold);
        Raylib.DrawCircleV(medal, Units(0.068f), FaceWhite);
        DrawGlyphFit(regular, suitCp, medal, Units(0.09f), Units(0.09f), ink);

        // The head.
        var head = At(0, 0.5f);
        float headRadius = Units(0.165f);
        Raylib.DrawCircleV(head, headRadius + MathF.Max(superSample * 0.7f, Units(0.015f)), dark);
        Raylib.DrawCircleV(head, headRadius, Skin);
        if (rank == 13)
        {
            // A full beard over the lower face, a moustache above it.
            Raylib.DrawCircleSector(At(0, 0.53f), Units(0.17f), 0, 180, 24, hair);
            Raylib.DrawTriangle(At(-0.12f, 0.62f), At(0, 0.8f), At(0.12f, 0.62f), hair);
            Raylib.DrawEllipse((int)At(0, 0.555f).X, (int)At(0, 0.555f).Y, Units(0.09f), Units(0.03f), Mix(hair, Eye, 0.4f));
        }
        else
        {
            Raylib.DrawCircleV(At(0, 0.59f), Units(rank == 12 ? 0.032f : 0.026f), Rose);
        }
        Raylib.DrawCircleV(At(-0.065f, 0.47f), Units(0.024f), Eye);
        Raylib.DrawCircleV(At(0.065f, 0.47f), Units(0.024f), Eye);

        PaintCourtHeadwear(rank, ink, dark);
    }

    private void PaintCourtHeadwear(int rank, Color ink, Color dark)
    {
        switch (rank)
        {
            case 13:
            {
                // A crown of three points, each with a ball, a jewel on the band.
                Raylib.DrawTriangle(At(-0.2f, 0.3f), At(-0.2f, 0.08f), At(-0.06f, 0.3f), Gold);
                Raylib.DrawTriangle(At(-0.1f, 0.3f), At(0, 0.03f), At(0.1f, 0.3f), Gold);
                Raylib.DrawTriangle(At(0.06f, 0.3f), At(0.2f, 0.08f), At(0.2f, 0.3f), Gold);
                foreach (var tip in new[] { At(-0.2f, 0.08f), At(0, 0.03f), At(0.2f, 0.08f) }) Raylib.DrawCircleV(tip, Units(0.035f), Gold);
                Raylib.DrawRectangleRec(Box(At(-0.21f, 0.26f), At(0.21f, 0.36f)), Gold);
                Raylib.DrawCircleV(At(0, 0.31f), Units(0.035f), ink);
                Raylib.DrawCircleV(At(-0.13f, 0.31f), Units(0.022f), FaceWhite);
                Raylib.DrawCircleV(At(0.13f, 0.31f), Units(0.022f), FaceWhite);
                break;
            }
            case 12:
            {
                // A tiara: a slim band with beads, the middle one bearing a jewel.
                Raylib.DrawRectangleRec(Box(At(-0.16f, 0.3f), At(0.16f, 0.36f)), Gold);
                for (int i = -2; i <= 2; i++)
                {
                    float dx = i * 0.075f;
                    float rise = 0.29f - (2 - Math.Abs(i)) * 0.035f;
                    Raylib.DrawCircleV(At(dx, rise), Units(i == 0 ? 0.05f : 0.03f), Gold);
                }
                Raylib.DrawCircleV(At(0, 0.22f), Units(0.027f), ink);
                break;
            }
            default:
            {
                // A soft cap with a brim, a gold band and a plume sweeping back.
                Rlgl.PushMatrix();
                var plume = At(-0.17f, 0.2f);
                Rlgl.Translatef(plume.X, plume.Y, 0);
                Rlgl.Rotatef(35, 0, 0, 1);
                Raylib.DrawEllipse(0, 0, Units(0.17f), Units(0.06f), Gold);
                Rlgl.PopMatrix();
                Raylib.DrawCircleSector(At(0, 0.37f), Units(0.19f), 180, 360, 24, ink);
                Raylib.DrawRectangleRec(Box(At(-0.19f, 0.3f), At(0.19f, 0.35f)), Gold);
                FillRounded(Box(At(-0.27f, 0.35f), At(0.27f, 0.41f)), Units(0.03f), dark);
                break;
            }
        }
    }

    private void PaintCourtCollar(int rank, Color ink, Color dark)
    {
        switch (rank)
        {
            case 13:
                // Ermine: white with dark flecks.
                FillRounded(Box(At(-0.3f, 0.68f), At(0.3f, 0.79f)), Units(0.05f), FaceWhite);
                for (int i = -2; i <= 2; i++) Raylib.DrawCircleV(At(i * 0.11f, 0.735f), Units(0.018f), dark);
                break;
            case 12:
                // A lace ruff of small scallops.
                for (int i = -4; i <= 4; i++) Raylib.DrawCircleV(At(i * 0.065f, 0.72f), Units(0.045f), FaceWhite);
                for (int i = -4; i <= 4; i++) Raylib.DrawCircleV(At(i * 0.065f, 0.72f), Units(0.014f), Gold);
                break;
            default:
                // A plain gold collar coming to a point.
                Raylib.DrawTriangle(At(-0.22f, 0.69f), At(0, 0.84f), At(0.22f, 0.69f), Gold);
                Raylib.DrawTriangle(At(-0.14f, 0.69f), At(0, 0.78f), At(0.14f, 0.69f), ink);
                break;
        }
    }

    /// <summary>What the figure holds at the right: a sceptre, a flower or a halberd.</summary>
    private void PaintCourtProp(int rank, Color ink, Color light)
    {
        float shaft = Units(0.045f);
        var x = 0.84f;
        switch (rank)
        {
            case 13:
                Raylib.DrawLineEx(Across(x, 0.2f), Across(x, 1f), shaft, Gold);
                Raylib.DrawCircleV(Across(x, 0.16f), Units(0.07f), Gold);
                Raylib.DrawLineEx(Across(x, 0.02f), Across(x, 0.12f), shaft * 0.7f, Gold);
                Raylib.DrawLineEx(Across(x, 0.06f) - new Vector2(Units(0.04f), 0), Across(x, 0.06f) + new Vector2(Units(0.04f), 0), shaft * 0.7f, Gold);
                break;
            case 12:
            {
                Raylib.DrawLineEx(Across(x, 0.3f), Across(x, 1f), shaft * 0.8f, Gold);
                var bloom = Across(x, 0.24f);
                for (int i = 0; i < 5; i++)
                {
                    float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                    Raylib.DrawCircleV(bloom + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Units(0.06f), Units(0.05f), light);
                }
                Raylib.DrawCircleV(bloom, Units(0.04f), Gold);
                break;
            }
            default:
            {
                Raylib.DrawLineEx(Across(x, 0.05f), Across(x, 1f), shaft, new Color(150, 108, 60, 255));
                var top = Across(x, 0.05f);
                Raylib.DrawTriangle(top + new Vector2(0, -Units(0.06f)), top + new Vector2(-Units(0.05f), Units(0.1f)), top + new Vector2(Units(0.05f), Units(0.1f)), Steel);
                var blade = Across(x, 0.22f);
                Raylib.DrawTriangle(blade + new Vector2(0, -Units(0.08f)), blade + new Vector2(Units(0.0f), Units(0.08f)), blade + new Vector2(-Units(0.13f), 0), Steel);
                break;
            }
        }
        // The hand that holds it.
        Raylib.DrawCircleV(Across(x, 0.8f), Units(0.055f), Skin);
    }

    private static Rectangle Box(Vector2 topLeft, Vector2 bottomRight) =>
        new(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
}
