using System.Text.Json;
using System.Text.Json.Serialization;

namespace Klondike.Platform;

/// <summary>
/// Writes an object of a record as {"name":i} and reads it back as the same live object, through the
/// <see cref="IRecordReferences{T}"/> found among the serializer's converters. A type that is stored only by
/// reference names this converter on itself, so no serializer ever writes it by value.
/// </summary>
public sealed class RecordReference<T> : JsonConverter<T> where T : class
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var references = From(options);
        return references.At(ReadIndex(ref reader, references.ReferenceName));
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var references = From(options);
        writer.WriteStartObject();
        writer.WriteNumber(references.ReferenceName, references.IndexOf(value));
        writer.WriteEndObject();
    }

    private static IRecordReferences<T> From(JsonSerializerOptions options)
    {
        var list = options.Converters;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is IRecordReferences<T> found) return found;
        }
        throw new InvalidOperationException($"a reference to a {typeof(T).Name} needs its references among the converters");
    }

    /// <summary>Reads {"name": integer} and nothing else.</summary>
    internal static int ReadIndex(ref Utf8JsonReader reader, string name)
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
