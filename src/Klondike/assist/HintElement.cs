using System.Numerics;
using Klondike.Cards;

namespace Klondike.Assist;

/// <summary>One suggested move: the card (with every card lying on it), the kind of pile it goes to, and where it flies from and to.</summary>
public sealed class HintElement
{
    public Card HintCard;
    public DeckType DestinationPack;
    public Vector3 FromPosition;
    public Vector3 ToPosition;

    public HintElement(Card hintCard, Vector3 fromPosition, Vector3 toPosition, DeckType destinationPack)
    {
        HintCard = hintCard;
        FromPosition = fromPosition;
        ToPosition = toPosition;
        DestinationPack = destinationPack;
    }

    /// <summary>Refills a pooled record, so a generation on a table it has seen allocates nothing.</summary>
    internal void Set(Card hintCard, Vector3 fromPosition, Vector3 toPosition, DeckType destinationPack)
    {
        HintCard = hintCard;
        FromPosition = fromPosition;
        ToPosition = toPosition;
        DestinationPack = destinationPack;
    }

    public override string ToString() => $"{HintCard} -> {DestinationPack} {ToPosition}";
}
