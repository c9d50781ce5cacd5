using System.Text.Json;
using System.Text.Json.Serialization;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>Writes a card as {"card":i} and reads it back as the same live card object.</summary>
public sealed class CardReferenceConverter : JsonConverter<Card>
{
    public override Card Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => TableReferences.From(options).CardAt(TableReferences.ReadReference(ref reader, "card"));

    public override void Write(Utf8JsonWriter writer, Card value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("card", TableReferences.From(options).IndexOf(value));
        writer.WriteEndObject();
    }
}
