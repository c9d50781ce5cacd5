/*
 * Reads and writes a Vector3 for System.Text.Json by hand, token by token, with Read accepting the
 * three names in whatever order they come and turning down malformed objects with a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Klondike.History;

/// <summary>A position as {"x":..,"y":..,"z":..}; floats are written in their shortest round-trip form.</summary>
public sealed class PositionConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a position must be an object");
        float x = 0, y = 0, z = 0;
        // One bit per coordinate: x is 1, y is 2, z is 4, so 7 means complete; x and z alone give
        // 5 and fail below. A repeated name passes, its last value winning.
        var seen = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var which = reader.ValueTextEquals("x") ? 1 : reader.ValueTextEquals("y") ? 2 : reader.ValueTextEquals("z") ? 4 : 0;
            if (which == 0) throw new JsonException("a position holds only x, y and z");
            // The token type is tested first because TryGetSingle throws InvalidOperationException
            // on a non-number.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out var v) || !float.IsFinite(v))
            {
                throw new JsonException("a position coordinate must be a finite number");
            }
            seen |= which;
            if (which == 1) x = v; else if (which == 2) y = v; else z = v;
        }
        // The reader must stay on the closing brace, where the serializer expects a converter to
        // finish.
        if (reader.TokenType != JsonTokenType.EndObject || seen != 7) throw new JsonException("a position needs x, y and z");
        return new Vector3(x, y, z);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // WriteNumber throws ArgumentException for NaN or infinity.
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}
