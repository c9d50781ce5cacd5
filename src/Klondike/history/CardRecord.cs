/*
 * Holds a copy of one card's values, taken when the record is built, so later changes to the card
 * leave them as they were. A DeckRecord makes one for each card of a pile, in the pile's order.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>The state of one card when a snapshot was taken.</summary>
public sealed class CardRecord
{
    [JsonRequired]
    public int CardType;
    [JsonRequired]
    public int CardNumber;
    [JsonRequired]
    public int Number;
    [JsonRequired]
    public int CardStatus;
    [JsonRequired]
    public int CardColor;
    [JsonRequired]
    public bool IsDraggable;
    [JsonRequired]
    public int IndexZ;
    [JsonRequired]
    public int SiblingIndex;
    /// <summary>
    /// The field must be present in the stored text, but its value may be null. It refers to the
    /// live pile, not to a copy of it.
    /// </summary>
    [JsonRequired]
    public Deck? Deck;
    [JsonRequired]
    [JsonConverter(typeof(PositionConverter))]
    public Vector3 Position;

    /// <summary>For the record reader only.</summary>
    public CardRecord()
    {
    }

    public CardRecord(Card card)
    {
        CardType = card.CardType;
        CardNumber = card.CardNumber;
        Number = card.Number;
        CardStatus = card.CardStatus;
        CardColor = card.CardColor;
        IsDraggable = card.IsDraggable;
        IndexZ = card.IndexZ;
        Deck = card.Deck;
        SiblingIndex = card.Owner.SiblingIndex;
        Position = card.Owner.LocalPosition;
    }
}
