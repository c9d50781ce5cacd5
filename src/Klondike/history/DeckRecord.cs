using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>One pile when a snapshot was taken: its cards, bottom first, and the state of each.</summary>
public sealed class DeckRecord
{
    [JsonRequired]
    public List<Card> Cards;
    [JsonRequired]
    public List<CardRecord> CardsRecord;

    /// <summary>For the record reader only.</summary>
    public DeckRecord()
    {
        Cards = new List<Card>();
        CardsRecord = new List<CardRecord>();
    }

    internal DeckRecord(int capacity)
    {
        Cards = new List<Card>(capacity);
        CardsRecord = new List<CardRecord>(capacity);
    }

    public DeckRecord(List<Card> cards)
    {
        Cards = new List<Card>(cards);
        CardsRecord = new List<CardRecord>(Cards.Count);
        foreach (var c in Cards) CardsRecord.Add(new CardRecord(c));
    }
}
