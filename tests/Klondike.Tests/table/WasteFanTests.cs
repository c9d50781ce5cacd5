using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Table;

/// <summary>The waste's fan leaves the whole index of each covered card in view, and stays clear of the foundations.</summary>
public class WasteFanTests
{
    private static TableFixture DrawThree(MemoryPreferences? prefs = null)
    {
        var f = Create(new TableOptions { Rule = DeckRule.THREE_RULE, IsCountable = false }, prefs ?? ClosedTutorial());
        f.Driver.Click(At(f.Stock));
        f.Driver.Click(At(f.Stock));
        Assert.Equal(6, f.Waste.GetCardNums());
        return f;
    }

    /// <summary>The fanned cards' strips: each covered card shows from its left edge to the next card's.</summary>
    private static void AssertIndicesShow(TableFixture f, bool large)
    {
        var fanned = f.Waste.CardsArray.TakeLast(3).ToList();
        var index = Layout.CardWidth * (large ? Layout.LargeIndexShare : Layout.IndexShare);
        for (var i = 0; i < 2; i++)
        {
            var strip = fanned[i + 1].Owner.Rect.Min.X - fanned[i].Owner.Rect.Min.X;
            Assert.True(strip >= index + 4, $"{Name(fanned[i])} shows {strip} of its {index} wide index");
            // Drawn under the card that covers it.
            Assert.True(fanned[i].Owner.SiblingIndex < fanned[i + 1].Owner.SiblingIndex);
        }
        var top = fanned[^1].Owner.Rect;
        Assert.True(top.Min.X + top.Size.X + 10 <= f.Foundation(0).Owner.Rect.Min.X, "the fan runs into the foundations");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_draw_three_each_covered_card_shows_its_rank_and_suit(bool large)
    {
        var f = DrawThree();
        if (large) f.Table.Shirts.SetLargeIndex(true);
        AssertIndicesShow(f, large);
        // Switching back lays the fan out again.
        f.Table.Shirts.SetLargeIndex(!large);
        AssertIndicesShow(f, !large);
    }

    [Fact]
    public void A_stored_game_with_a_fanned_waste_comes_back_as_it_was()
    {
        var prefs = ClosedTutorial();
        var first = DrawThree(prefs);
        var table = first.Snapshot();
        first.Scene.Quit();

        var next = Create(new TableOptions { Rule = DeckRule.THREE_RULE, IsCountable = false }, prefs);
        next.Driver.Step(0.5f);
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        next.Driver.Step(0.5f);
        Assert.Equal(table, next.Snapshot());
        Assert.DoesNotContain(next.Log.Lines, l => l.Contains("no record", StringComparison.OrdinalIgnoreCase));
        AssertIndicesShow(next, false);
    }
}
