using System.Numerics;
using Klondike.Cards;
using Klondike.Composition;
using Klondike.Platform;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests.Cards;

/// <summary>
/// Whichever road a move takes, its cards end up laid out on the pile that took them and are what a player sees
/// there: every card where the pile puts it and drawn above the cards beneath it, a foundation showing its new top.
/// Each column move comes from a column laid out before its target, so its cards start out drawn below the target's.
/// </summary>
public class MovedCardsLayoutTests
{
    private static TableFixture Table()
    {
        var f = Create(new TableOptions { IsCountable = false });
        f.Arrange(
            (f.Foundation(0), [Id("s", 1)], 0),
            (f.Column(0), [Id("c", 2), Id("d", 9), Id("s", 8), Id("h", 7)], 1),
            (f.Column(1), [Id("c", 3), Id("c", 9)], 1),
            (f.Column(2), [Id("c", 4), Id("s", 2)], 1),
            (f.Column(3), [Id("d", 2), Id("h", 1)], 1),
            (f.Column(5), [Id("h", 10)], 0),
            (f.Column(6), [Id("c", 10)], 0));
        return f;
    }

    public static TheoryData<string, int, int, int> Moves => new()
    {
        // road, the card moved (with the cards on it), the pile it comes from, the pile that takes it (0-3 foundations, 4-10 columns)
        { "a card dragged onto a column", Id("c", 9), 5, 9 },
        { "a run dragged onto a column", Id("d", 9), 4, 10 },
        { "a card dragged onto a foundation", Id("s", 2), 6, 0 },
        { "a card double-clicked home", Id("h", 1), 7, 1 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_moved_cards_are_laid_out_and_drawn_on_the_pile_that_took_them(string road, int number, int from, int to)
    {
        var f = Table();
        var card = f.CardOf(number);
        var source = f.Logic.PileAt(from)!;
        var target = f.Logic.PileAt(to)!;
        var moved = source.CardsArray.SkipWhile(c => c != card).ToArray();
        var kept = target.CardsArray.ToArray();
        if (target.Type == DeckType.DECK_TYPE_BOTTOM) Assert.True(moved[0].Owner.SiblingIndex < kept[^1].Owner.SiblingIndex, road);

        if (road.Contains("double-clicked"))
        {
            f.Driver.Click(At(card));
            f.Driver.Step(0.2f);
            f.Driver.Click(At(card));
            f.Driver.Step(0.6f);
        }
        else
        {
            // Grab the card by its centre or, under a card of its run, by the strip it shows.
            var grab = card == source.GetTopCard() ? At(card) : At(card) + new Vector2(0, 60);
            var over = (target.GetTopCard() is { } top ? At(top) : At(target)) + new Vector2(0, -30);
            f.Driver.Drag(grab, over + (grab - At(card)));
        }

        Assert.Equal([.. kept, .. moved], target.CardsArray);
        Assert.Equal(1, f.Table.GameManager.StepCount);
        foreach (var pile in f.Logic.AllDeckArray) LayoutAssert.LaidOut(f, pile);
        AssertDrawnOn(f, target, kept.Length, road);
    }

    /// <summary>What the player sees: each moved card at the point of it that nothing above it in the pile covers; a foundation shows its top alone.</summary>
    private static void AssertDrawnOn(TableFixture f, Deck target, int kept, string road)
    {
        var cards = target.CardsArray;
        for (var i = kept; i < cards.Count; i++)
        {
            var c = cards[i];
            var seen = i == cards.Count - 1 ? At(c) : At(c) + new Vector2(0, target.DeckHeight / 2 - 4);
            Assert.True(c.Owner == f.Scene.Pointer.HitTest(seen), $"{road}: {Name(c)} is not what is drawn at its place");
        }
        if (target.Type == DeckType.DECK_TYPE_ACE)
        {
            // Every card under the top lies exactly beneath it.
            Assert.Same(cards[^1].Owner, f.Scene.Pointer.HitTest(At(target)));
            Assert.All(cards, c => Assert.Equal(target.Position, c.Owner.WorldPosition));
        }
    }

    [Fact]
    public void A_card_that_auto_complete_flies_onto_a_column_is_laid_out_a_step_below_the_card_it_lands_on()
    {
        var f = Create(new TableOptions { IsCountable = false });
        // Its one progress move: the nine of diamonds from the waste onto the ten of clubs.
        f.Arrange((f.Column(6), [Id("c", 10)], 0), (f.Waste, [Id("d", 9)], 0));
        f.Driver.KeyDown(Key.A);
        f.Driver.Step(1f);
        Assert.False(f.Table.AutoComplete.IsAutoCompleteActive);
        Assert.Equal([Id("c", 10), Id("d", 9)], f.Column(6).CardsArray.Select(c => c.CardNumber));
        foreach (var pile in f.Logic.AllDeckArray) LayoutAssert.LaidOut(f, pile);
        AssertDrawnOn(f, f.Column(6), 0, "auto-complete");
    }
}
