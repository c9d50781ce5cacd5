namespace Klondike.Desktop;

/// <summary>
/// The geometry of a card face as fractions of the card (x of its width from the left, y of its height from the
/// top): the corner index strip and where the pips of the ace to the ten go. Kept apart from the painting so it
/// can be checked without a window.
/// </summary>
public static class FaceLayout
{
    /// <summary>The pip columns: left, centre and right.</summary>
    public const float LeftColumn = 0.32f;
    public const float CentreColumn = 0.5f;
    public const float RightColumn = 0.68f;

    /// <summary>The centres of the top and bottom pip rows; the rows of a nine or ten divide this span in three.</summary>
    public const float TopRow = 0.255f;
    public const float BottomRow = 1f - TopRow;

    /// <summary>The box one pip of a two to ten is fitted into: width (of the card's width) and height (of its height).</summary>
    public const float PipWidth = 0.16f;
    public const float PipHeight = 0.13f;

    /// <summary>The box the single pip of an ace is fitted into; the ace of spades gets a larger, ornate one.</summary>
    public static (float Width, float Height) AcePip(int suit) => suit == 0 ? (0.62f, 0.44f) : (0.48f, 0.34f);

    /// <summary>
    /// Top of the corner index's rank, and its height (every rank, the hooked J and tailed Q included, stays inside
    /// it). A covered card in a column shows only a strip of its top; the large index ends above a strip of 0.16
    /// of the card (a column of fifteen cards on the reference table), the ordinary one above 0.14 (seventeen).
    /// </summary>
    public static float IndexTop(bool large) => large ? 0.016f : 0.02f;

    public static float IndexHeight(bool large) => large ? 0.134f : 0.112f;

    /// <summary>Where the index strip ends: nothing of the index lies lower (nor, turned, higher at the foot).</summary>
    public static float IndexBottom(bool large) => IndexTop(large) + IndexHeight(large);

    /// <summary>The left edge of the index and of the small suit under its rank, which a waste fan leaves in view.</summary>
    public const float IndexLeft = 0.075f;

    /// <summary>The small suit under the rank: its height and the width it may not pass.</summary>
    public static float IndexSuitHeight(bool large) => large ? 0.085f : 0.075f;

    public const float IndexSuitRight = 0.2f;

    /// <summary>The gap between the rank and the small suit under it.</summary>
    public const float IndexSuitGap = 0.014f;

    /// <summary>
    /// The pips of a face with this rank (1 ace … 10), in the usual arrangement: up to three columns, the
    /// pips of the lower half turned upside down, a centre pip on the middle row upright. A court card or any
    /// other rank has none.
    /// </summary>
    public static PipPlace[] Pips(int rank)
    {
        const float third = (BottomRow - TopRow) / 3f;
        const float upperMid = (TopRow + 0.5f) / 2f;
        const float upperTenth = TopRow + third / 2f;
        return rank switch
        {
            1 => [Pip(CentreColumn, 0.5f)],
            2 => [Pip(CentreColumn, TopRow), Pip(CentreColumn, BottomRow)],
            3 => [Pip(CentreColumn, TopRow), Pip(CentreColumn, 0.5f), Pip(CentreColumn, BottomRow)],
            4 => Corners(),
            5 => [.. Corners(), Pip(CentreColumn, 0.5f)],
            6 => [.. Corners(), Pip(LeftColumn, 0.5f), Pip(RightColumn, 0.5f)],
            7 => [.. Corners(), Pip(LeftColumn, 0.5f), Pip(RightColumn, 0.5f), Pip(CentreColumn, upperMid)],
            8 => [.. Corners(), Pip(LeftColumn, 0.5f), Pip(RightColumn, 0.5f), Pip(CentreColumn, upperMid), Pip(CentreColumn, 1f - upperMid)],
            9 => [.. Sides(), Pip(CentreColumn, 0.5f)],
            10 => [.. Sides(), Pip(CentreColumn, upperTenth), Pip(CentreColumn, 1f - upperTenth)],
            _ => [],
        };

        static PipPlace[] Corners() =>
            [Pip(LeftColumn, TopRow), Pip(RightColumn, TopRow), Pip(LeftColumn, BottomRow), Pip(RightColumn, BottomRow)];

        // Four rows down each side.
        static PipPlace[] Sides()
        {
            var pips = new PipPlace[8];
            for (int row = 0; row < 4; row++)
            {
                float y = TopRow + third * row;
                pips[2 * row] = Pip(LeftColumn, y);
                pips[2 * row + 1] = Pip(RightColumn, y);
            }
            return pips;
        }
    }

    // A pip below the middle row is turned; one on it stays upright, as on a printed card.
    private static PipPlace Pip(float x, float y) => new(x, y, y > 0.5f + 1e-4f);
}
