using System.Text.Json.Serialization.Metadata;
using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>
/// Reads the settings records of advertising by name: a record missing or not readable is none, with a log line; a
/// number out of its sensible range gets its default, with a log line.
/// </summary>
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
        if (RecordJson.TryDeserialize(text, info, out var record, out var reason))
        {
            // A number that reads but makes no sense (an advertisement of a day) gets its default.
            if (record is AdSettings ads) ads.CheckRanges(name, log);
            if (record is LocalAdNetworkSettings network) network.CheckRanges(name, log);
            return record;
        }
        log.Warning($"Settings record {name} cannot be read ({reason})");
        return null;
    }
}
