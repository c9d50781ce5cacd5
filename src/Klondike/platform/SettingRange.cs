using System.Globalization;

namespace Klondike.Platform;

/// <summary>
/// The check of a number read from a settings file: inside its sensible range it is taken as it is; outside it
/// (or not a number at all) the field's default serves, with a log line naming the record, the field and the range.
/// </summary>
public static class SettingRange
{
    /// <summary>The value when it lies in <paramref name="min"/>..<paramref name="max"/>, else <paramref name="fallback"/> with a warning.</summary>
    public static float Check(float value, float min, float max, float fallback, string record, string field, DebugLog log)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        log.Warning($"Settings record {record}: {field} {Text(value)} is not between {Text(min)} and {Text(max)}; using {Text(fallback)}");
        return fallback;
    }

    /// <summary>The whole-number form of <see cref="Check(float, float, float, float, string, string, DebugLog)"/>.</summary>
    public static int Check(int value, int min, int max, int fallback, string record, string field, DebugLog log)
    {
        if (value >= min && value <= max) return value;
        log.Warning($"Settings record {record}: {field} {Text(value)} is not between {Text(min)} and {Text(max)}; using {Text(fallback)}");
        return fallback;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
