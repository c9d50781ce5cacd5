using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>One snapshot of the whole table: a record per pile, in the order of the piles array.</summary>
public sealed class UndoStates
{
    [JsonRequired]
    public List<DeckRecord> DecksRecord;

    /// <summary>The snapshot's saved-game text, made at its first save (a snapshot is never changed once taken).</summary>
    internal byte[]? CachedJson;

    /// <summary>For the record reader only.</summary>
    public UndoStates() => DecksRecord = new List<DeckRecord>();

    public UndoStates(Deck[] allDeckArray, Card[] allCards)
    {
        DecksRecord = new List<DeckRecord>(allDeckArray.Length);
        foreach (var deck in allDeckArray) DecksRecord.Add(new DeckRecord(deck.CardsArray));
    }
}
