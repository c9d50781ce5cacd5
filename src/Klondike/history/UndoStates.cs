using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// One snapshot of the whole table: a record per pile, in the order of the piles array. A snapshot of the table (and
/// one read from the saved game) is kept packed, one array of numbers (<see cref="PackedSnapshot"/>), because the
/// history holds thousands: the record objects are made from it only when asked for.
/// </summary>
public sealed class UndoStates
{
    private List<DeckRecord>? _decks;
    private readonly PackedSnapshot? _packed;

    /// <summary>For the record reader only.</summary>
    public UndoStates() => _decks = new List<DeckRecord>();

    public UndoStates(Deck[] allDeckArray, Card[] allCards)
    {
        _packed = PackedSnapshot.Of(allDeckArray, allCards);
        if (_packed != null) return;
        // A table the packed form cannot name (a card or pile outside the table's arrays) is kept as records.
        _decks = new List<DeckRecord>(allDeckArray.Length);
        foreach (var deck in allDeckArray) _decks.Add(new DeckRecord(deck.CardsArray));
    }

    internal UndoStates(PackedSnapshot packed) => _packed = packed;

    /// <summary>
    /// The piles' records. For a packed snapshot each read makes them afresh (a snapshot never changes once taken,
    /// and the history must not grow by a full set of records per read): read it once into a local.
    /// </summary>
    [JsonRequired]
    public List<DeckRecord> DecksRecord
    {
        get => _decks ?? _packed!.Unpack();
        set => _decks = value;
    }

    /// <summary>The packed form, or null when the snapshot is kept as records.</summary>
    internal PackedSnapshot? Packed => _decks == null ? _packed : null;
}
