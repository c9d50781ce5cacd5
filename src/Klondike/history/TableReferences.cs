using System.Text.Json;
using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// How a saved game names a live card or pile. A card is written as {"card":i}, i its index in the
/// table's CardsArray; a pile as {"deck":i}, i its index in AllDeckArray (0-3 foundations, 4-10 columns,
/// 11 waste, 12 stock). Both are the same objects in every run, so the identities hold across runs.
/// This converter carries the table; the reference converters find it among the options' converters.
/// </summary>
public sealed class TableReferences : JsonConverter<TableReferences>
{
    private readonly Dictionary<Card, int> _cardIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Deck, int> _deckIndex = new(ReferenceEqualityComparer.Instance);

    public TableReferences(CardLogic table)
    {
        Table = table;
    }

    public CardLogic Table { get; }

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

    internal static TableReferences From(JsonSerializerOptions options)
    {
        var list = options.Converters;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is TableReferences t) return t;
        }
        throw new InvalidOperationException("card and pile references need the table among the converters");
    }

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

    /// <summary>Reads {"name": integer} and nothing else.</summary>
    internal static int ReadReference(ref Utf8JsonReader reader, string name)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a {name} reference must be an object");
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals(name))
        {
            throw new JsonException($"a {name} reference must hold \"{name}\"");
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var index))
        {
            throw new JsonException($"a {name} reference needs an integer");
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) throw new JsonException($"a {name} reference holds one field only");
        return index;
    }
}
