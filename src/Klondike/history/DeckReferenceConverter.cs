using System.Text.Json;
using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>Writes a pile as {"deck":i} and reads it back as the same live pile object.</summary>
public sealed class DeckReferenceConverter : JsonConverter<Deck>
{
    public override Deck Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => TableReferences.From(options).DeckAt(TableReferences.ReadReference(ref reader, "deck"));

    public override void Write(Utf8JsonWriter writer, Deck value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("deck", TableReferences.From(options).IndexOf(value));
        writer.WriteEndObject();
    }
}
