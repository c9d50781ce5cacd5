using Klondike.Composition;

namespace Klondike.Desktop.Tests;

public class FaceLayoutTests
{
    // Card fractions: x of the width, y of the height, both from the top-left corner.
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public static Box Around(float x, float y, float width, float height) => new(x - width / 2, y - height / 2, x + width / 2, y + height / 2);

        public Box Turned => new(1 - Right, 1 - Bottom, 1 - Left, 1 - Top);

        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;
    }

    // What the corner index covers at its largest: rank and suit side by side across the top (a "10" and its
    // suit end short of the middle), the small suit under the rank; and the same turned at the foot.
    private static readonly Box IndexStrip = new(FaceLayout.IndexLeft, 0, 0.55f, FaceLayout.IndexBottom(large: true));
    private static readonly Box IndexSuit = new(FaceLayout.IndexLeft, IndexStrip.Bottom,
        FaceLayout.IndexSuitRight, IndexStrip.Bottom + FaceLayout.IndexSuitGap + FaceLayout.IndexSuitHeight(large: true));
    private static readonly Box[] Index = [IndexStrip, IndexSuit, IndexStrip.Turned, IndexSuit.Turned];

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, false)] // the seventh pip sits above the middle only
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    public void Each_rank_has_as_many_pips_as_its_value_laid_out_symmetrically_inside_the_card_clear_of_the_indices(int rank, bool halfTurnSymmetric)
    {
        var pips = FaceLayout.Pips(rank);
        Assert.Equal(rank, pips.Length);

        var (width, height) = rank == 1 ? FaceLayout.AcePip(suit: 0) : (FaceLayout.PipWidth, FaceLayout.PipHeight);
        var boxes = pips.Select(p => Box.Around(p.X, p.Y, width, height)).ToArray();
        foreach (var (pip, box) in pips.Zip(boxes))
        {
            Assert.True(box.Left >= 0 && box.Top >= 0 && box.Right <= 1 && box.Bottom <= 1, $"{pip} leaves the card");
            Assert.DoesNotContain(Index, i => i.Overlaps(box));
            // The lower half is painted upside down; a pip on the middle row stays upright.
            Assert.Equal(pip.Y > 0.5f, pip.Inverted);
        }
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++) Assert.False(boxes[i].Overlaps(boxes[j]), $"{pips[i]} and {pips[j]} overlap");
        }

        // Mirrored left to right; turned half a turn, the same but for which pips stand upside down.
        Assert.Equal(Canonical(pips), Canonical(pips.Select(p => p with { X = 1 - p.X })));
        var turned = pips.Select(p => new PipPlace(1 - p.X, 1 - p.Y, 1 - p.Y > 0.5f + 1e-4f));
        Assert.Equal(halfTurnSymmetric, Canonical(pips).SequenceEqual(Canonical(turned)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void Court_cards_and_ranks_outside_the_deck_have_no_pips(int rank)
        => Assert.Empty(FaceLayout.Pips(rank));

    [Theory]
    [InlineData(false, 17)]
    [InlineData(true, 15)]
    public void The_whole_index_shows_on_a_covered_card_of_a_squeezed_column(bool large, int cards)
    {
        // A column that would run past the bottom of the table closes its steps up to fit (as the piles do).
        var nominal = Layout.CardHeight / 3.5f;
        var step = MathF.Min(nominal, (Layout.TableauY - Layout.TableauBottomY) / (cards - 1));
        // Under the strip's end a pixel of white in the window the game opens (the canvas at its own size),
        // then the covering card's edge.
        var onePixel = 1f / Layout.CardHeight;
        Assert.True(FaceLayout.IndexBottom(large) + onePixel <= step / Layout.CardHeight,
            $"the index ends at {FaceLayout.IndexBottom(large):F3} of the card, a column of {cards} shows {step / Layout.CardHeight:F3}");
    }

    [Fact]
    public void The_small_suit_under_the_rank_stays_in_the_part_of_a_card_a_waste_fan_leaves_in_view()
        // The waste fans its cards a third of a card apart.
        => Assert.True(FaceLayout.IndexSuitRight <= 1f / 3f - 0.03f);

    private static List<PipPlace> Canonical(IEnumerable<PipPlace> pips) =>
        [.. pips.Select(p => new PipPlace(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), p.Inverted)).OrderBy(p => p.Y).ThenBy(p => p.X)];
}
