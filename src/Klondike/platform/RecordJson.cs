using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Klondike.Platform;

/// <summary>Turns plain records into compact JSON text and back, never throwing on bad text.</summary>
public static class RecordJson
{
    public static string Serialize<T>(T record, JsonTypeInfo<T> typeInfo) => JsonSerializer.Serialize(record, typeInfo);

    /// <summary>Reads a record; on text that is not one, answers false with a reason fit for the log.</summary>
    public static bool TryDeserialize<T>(string? text, JsonTypeInfo<T> typeInfo, out T? record, out string reason) where T : class
    {
        record = null;
        if (string.IsNullOrEmpty(text))
        {
            reason = "the text is empty";
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize(text, typeInfo);
        }
        catch (JsonException ex)
        {
            reason = ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            reason = ex.Message;
            return false;
        }
        if (record == null)
        {
            reason = "the text holds null";
            return false;
        }
        reason = "";
        return true;
    }
}
