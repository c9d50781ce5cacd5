using System.Text.Json.Serialization.Metadata;
using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>Reads the settings records of advertising by name: a record missing or not readable is none, with a log line.</summary>
public static class AdRecords
{
    public static T? Read<T>(Resources resources, string name, DebugLog log) where T : class
    {
        var text = resources.LoadRecordText(name);
        if (text == null)
        {
            log.Warning($"Settings record {name} is missing");
            return null;
        }
        var info = (JsonTypeInfo<T>)AdsJsonContext.Default.GetTypeInfo(typeof(T))!;
        if (RecordJson.TryDeserialize(text, info, out var record, out var reason)) return record;
        log.Warning($"Settings record {name} cannot be read ({reason})");
        return null;
    }
}
