using System.Numerics;
using Klondike.Cards;
using static Klondike.Tests.TableFixture;

namespace Klondike.Tests;

/// <summary>
/// What the rules say a laid-out pile looks like, worked out here from the rules themselves rather than
/// from the layout code: each card's side, place, picture, draggability and draw order.
/// </summary>
public static class LayoutAssert
{
    /// <summary>Asserts that the pile is laid out as the rules say, given which of its cards were face up before the step.</summary>
    public static void LaidOut(TableFixture f, Deck pile, ISet<Card>? faceUpBefore = null)
    {
        var cards = pile.CardsArray;
        var n = cards.Count;
        var at = pile.Position;
        for (var i = 0; i < n; i++)
        {
            var card = cards[i];
            var where = $"{f.PileName(pile)}[{i}] {Name(card)}";
            Assert.Same(pile, card.Deck);
            Assert.True(card.Owner.ActiveInHierarchy || pile.Type != DeckType.DECK_TYPE_BOTTOM, where + " is hidden " + f.Snapshot());
            var expectedPicture = "Sprites/cards/" + (card.CardStatus == 1 ? "shcd"[card.CardType] switch
            {
                's' => "spade", 'h' => "heart", 'c' => "club", _ => "diamond",
            } + card.Number : f.Table.Shirts.ShirtName);
            Assert.Equal(expectedPicture, card.BackgroundImage.ShownSprite?.Path);
            switch (pile.Type)
            {
                case DeckType.DECK_TYPE_PACK:
                    Assert.Equal((0, false, at), (card.CardStatus, card.IsDraggable, card.Owner.WorldPosition));
                    break;
                case DeckType.DECK_TYPE_WASTE:
                    var fan = n < 3 ? (n == 2 ? i : 0) : i == n - 1 ? 2 : i == n - 2 ? 1 : 0;
                    Assert.Equal((1, i == n - 1), (card.CardStatus, card.IsDraggable));
                    Assert.Equal(at + new Vector3(fan * pile.WasteHorizontalSpace, 0, 0), card.Owner.WorldPosition);
                    break;
                case DeckType.DECK_TYPE_ACE:
                    Assert.Equal(at, card.Owner.WorldPosition);
                    if (i == n - 1) Assert.Equal((1, true), (card.CardStatus, card.IsDraggable));
                    break;
                case DeckType.DECK_TYPE_BOTTOM:
                    // The nominal step, or less where the column would run past the bottom of the table.
                    var nominal = pile.VerticalSpace;
                    var step = n < 2 ? nominal : MathF.Min(nominal, (at.Y - pile.LayoutBottomY) / (n - 1));
                    Assert.True(step > nominal / 4, where + ": the column collapsed");
                    Assert.Equal(at.Y - step * i, card.Owner.WorldPosition.Y, 3);
                    Assert.Equal(at.X, card.Owner.WorldPosition.X);
                    if (i == n - 1) Assert.Equal(1, card.CardStatus);
                    Assert.Equal(card.CardStatus == 1, card.IsDraggable);
                    if (i > 0 && cards[i - 1].CardStatus == 1) Assert.Equal(1, card.CardStatus);
                    break;
            }
            if (faceUpBefore != null && faceUpBefore.Contains(card) && pile.Type != DeckType.DECK_TYPE_PACK)
            {
                Assert.True(card.CardStatus == 1, where + " turned face down");
            }
        }
        // Draw order follows the pile: each card above the one beneath it.
        for (var i = 1; i < n; i++) Assert.True(cards[i].Owner.SiblingIndex > cards[i - 1].Owner.SiblingIndex);
    }
}
