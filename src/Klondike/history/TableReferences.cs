using System.Text.Json;
using System.Text.Json.Serialization;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.History;

/// <summary>
/// How a saved game names a live card or pile. A card is written as {"card":i}, i its index in the
/// table's CardsArray; a pile as {"deck":i}, i its index in AllDeckArray (0-3 foundations, 4-10 columns,
/// 11 waste, 12 stock). Both are the same objects in every run, so the identities hold across runs.
/// This converter carries the table; the reference converter of cards and of piles finds it among the options'
/// converters.
/// </summary>
public sealed class TableReferences : JsonConverter<TableReferences>, IRecordReferences<Card>, IRecordReferences<Deck>
{
    private readonly Dictionary<Card, int> _cardIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Deck, int> _deckIndex = new(ReferenceEqualityComparer.Instance);

    public TableReferences(CardLogic table)
    {
        Table = table;
    }

    public CardLogic Table { get; }

    string IRecordReferences<Card>.ReferenceName => "card";

    string IRecordReferences<Deck>.ReferenceName => "deck";

    Card IRecordReferences<Card>.At(int index) => CardAt(index);

    Deck IRecordReferences<Deck>.At(int index) => DeckAt(index);

    public int IndexOf(Card card)
    {
        if (_cardIndex.Count == 0 || !_cardIndex.TryGetValue(card, out var i) || Table.CardsArray[i] != card) Rebuild();
        return _cardIndex.TryGetValue(card, out var j) ? j : throw new JsonException($"card {card} is not one of the table's cards");
    }

    public int IndexOf(Deck deck)
    {
        if (_deckIndex.Count == 0 || !_deckIndex.TryGetValue(deck, out var i) || Table.PileAt(i) != deck) Rebuild();
        return _deckIndex.TryGetValue(deck, out var j) ? j : throw new JsonException($"pile {deck.Owner.Name} is not one of the table's piles");
    }

    public Card CardAt(int index) => index >= 0 && index < Table.CardsArray.Length
        ? Table.CardsArray[index]
        : throw new JsonException($"card reference {index} maps to no card");

    public Deck DeckAt(int index) => Table.PileAt(index) ?? throw new JsonException($"pile reference {index} maps to no pile");

    private void Rebuild()
    {
        _cardIndex.Clear();
        _deckIndex.Clear();
        for (var i = 0; i < Table.CardsArray.Length; i++) _cardIndex[Table.CardsArray[i]] = i;
        for (var i = 0; i < CardLogic.PileCount; i++)
        {
            if (Table.PileAt(i) is { } pile) _deckIndex[pile] = i;
        }
    }

    public override TableReferences Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => throw new NotSupportedException();

    public override void Write(Utf8JsonWriter writer, TableReferences value, JsonSerializerOptions options) => throw new NotSupportedException();
}
