using System.Numerics;
using Klondike.Cards;

namespace Klondike.Assist;

/// <summary>
/// One suggested move: the card (with every card lying on it), the pile it goes to and its kind, and where it
/// flies from and to. A flight that plays the move hands the card to that pile, never to one found by overlap.
/// </summary>
public sealed class HintElement
{
    public Card HintCard;
    public Deck DestinationPile;
    public DeckType DestinationPack;
    public Vector3 FromPosition;
    public Vector3 ToPosition;

    public HintElement(Card hintCard, Vector3 fromPosition, Vector3 toPosition, Deck destinationPile)
    {
        HintCard = hintCard;
        FromPosition = fromPosition;
        ToPosition = toPosition;
        DestinationPile = destinationPile;
        DestinationPack = destinationPile.Type;
    }

    /// <summary>Refills a pooled record, so a generation on a table it has seen allocates nothing.</summary>
    internal void Set(Card hintCard, Vector3 fromPosition, Vector3 toPosition, Deck destinationPile)
    {
        HintCard = hintCard;
        FromPosition = fromPosition;
        ToPosition = toPosition;
        DestinationPile = destinationPile;
        DestinationPack = destinationPile.Type;
    }

    public override string ToString() => $"{HintCard} -> {DestinationPack} {ToPosition}";
}
