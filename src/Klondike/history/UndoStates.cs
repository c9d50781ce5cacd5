using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>One snapshot of the whole table: a record per pile, in the order of the piles array.</summary>
public sealed class UndoStates
{
    [JsonRequired]
    public List<DeckRecord> DecksRecord;

    /// <summary>For the record reader only.</summary>
    public UndoStates() => DecksRecord = new List<DeckRecord>();

    public UndoStates(Deck[] allDeckArray, Card[] allCards)
    {
        DecksRecord = new List<DeckRecord>(allDeckArray.Length);
        foreach (var deck in allDeckArray) DecksRecord.Add(new DeckRecord(deck.CardsArray));
    }
}
