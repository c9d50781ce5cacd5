using System.Text.Json.Serialization;
using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>The settings records of advertising, read from their JSON files: fields as the files name them, nothing unknown.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip)]
[JsonSerializable(typeof(AdSettings))]
[JsonSerializable(typeof(MediationAdsSettings))]
[JsonSerializable(typeof(AltMediationAdsSettings))]
[JsonSerializable(typeof(LocalAdNetworkSettings))]
internal sealed partial class AdsJsonContext : JsonSerializerContext;
