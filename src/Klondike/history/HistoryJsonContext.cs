using System.Text.Json.Serialization;

namespace Klondike.History;

/// <summary>The saved game's JSON contract: compact, every field in declaration order, every field required.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(UndoData))]
internal sealed partial class HistoryJsonContext : JsonSerializerContext;
