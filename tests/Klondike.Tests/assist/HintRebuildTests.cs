using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Assist;

/// <summary>
/// The hints describe the table as it stands after an undo and after a continue, never the table before it: the
/// first hint glides its card from where that card lies now to a pile that takes it now.
/// </summary>
public class HintRebuildTests
{
    /// <summary>
    /// The ten of spades on a face-down card in column 2; the jack of hearts (column 5) and the jack of diamonds
    /// (column 6) both take it. Once the ten lies on the jack of hearts, the only hint left is the ten, from there,
    /// onto the jack of diamonds.
    /// </summary>
    private static void TenAndTwoJacks(TableFixture f)
        => f.Arrange((f.Column(2), [Id("d", 2), Id("s", 10)], 1), (f.Column(5), [Id("h", 11)], 0), (f.Column(6), [Id("d", 11)], 0));

    private static MemoryPreferences WithHints()
    {
        var prefs = ClosedTutorial();
        prefs.SetInt("availableHintCount", 5);
        return prefs;
    }

    /// <summary>Presses H and follows the flight to its end: the card lifted first, its first place in the air and its farthest.</summary>
    private static (Card card, Vector3 home, Vector3 first, Vector3 farthest) FollowHint(TableFixture f)
    {
        var homes = f.Logic.CardsArray.ToDictionary(c => c, c => c.Owner.LocalPosition);
        f.Driver.KeyDown(Key.H);
        Card? lifted = null;
        Vector3 first = default, farthest = default;
        for (var frame = 0; frame < 120 && f.Table.HintManager.IsHintProcess; frame++)
        {
            f.Driver.Step();
            // The flying card is drawn above the cards on it: the lowest in draw order of those away from home.
            var away = f.Logic.CardsArray.Where(c => c.Owner.LocalPosition != homes[c]).ToArray();
            if (away.Length == 0) continue;
            var card = away.MinBy(c => c.Owner.SiblingIndex)!;
            if (lifted == null)
            {
                lifted = card;
                first = farthest = card.Owner.LocalPosition;
            }
            if (card == lifted && Vector3.Distance(homes[card], card.Owner.LocalPosition) > Vector3.Distance(homes[card], farthest)) farthest = card.Owner.LocalPosition;
        }
        Assert.False(f.Table.HintManager.IsHintProcess);
        Assert.NotNull(lifted);
        return (lifted, homes[lifted], first, farthest);
    }

    private static void AssertTenGlidesOntoTheJackOfHearts(TableFixture f)
    {
        var ten = f.CardOf(Id("s", 10));
        Assert.Same(f.Column(2), ten.Deck);
        var rest = f.Snapshot();
        var (card, home, first, farthest) = FollowHint(f);
        Assert.Equal(Name(ten), Name(card));
        Assert.Equal(f.CardOf(Id("h", 11)).Owner.LocalPosition, farthest);
        // It sets off from where it lies, not from a place it held before.
        Assert.InRange(Vector3.Distance(home, first), 0f, Vector3.Distance(home, farthest) / 10);
        Assert.Equal(rest, f.Snapshot());
    }

    [Fact]
    public void After_an_undo_the_first_hint_glides_the_card_from_where_the_undo_put_it()
    {
        var f = Create(new TableOptions { IsCountable = false }, WithHints());
        TenAndTwoJacks(f);
        f.DragCard(f.CardOf(Id("s", 10)), At(f.CardOf(Id("h", 11))) + new Vector2(0, -40));
        Assert.Same(f.Column(5), f.CardOf(Id("s", 10)).Deck);

        f.Driver.KeyDown(Key.U);
        AssertTenGlidesOntoTheJackOfHearts(f);
    }

    [Fact]
    public void After_a_continue_the_first_hint_glides_a_card_of_the_continued_table()
    {
        var prefs = WithHints();
        var f = Create(new TableOptions { IsCountable = false }, prefs, seed: 5);
        TenAndTwoJacks(f);
        f.Scene.Quit();

        // A new run deals its own table first, then the continue dialog brings the stored one back.
        var next = Create(new TableOptions { IsCountable = false }, prefs, seed: 77);
        Assert.True(next.Table.ContinueLayer.ActiveSelf);
        next.Driver.Click(At(next.Table.ContinueYesButton.Owner.Rect));
        next.Driver.Step(0.5f);
        AssertTenGlidesOntoTheJackOfHearts(next);
    }
}
