using System.Text.Json.Serialization;

namespace Klondike.History;

/// <summary>The saved game's JSON contract: compact, every field in declaration order, every field required.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    // Cards and piles are written as references to the live objects, never by value.
    Converters = [typeof(CardReferenceConverter), typeof(DeckReferenceConverter)])]
[JsonSerializable(typeof(UndoData))]
internal sealed partial class HistoryJsonContext : JsonSerializerContext;
