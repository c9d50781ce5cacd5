using System.Globalization;

namespace Klondike.Platform;

/// <summary>
/// The one way the game reads a stored value: each key through a reader that knows its kind (a whole number or
/// text) and its range. The store is outside input: a value of the wrong kind or out of range gets a log line,
/// is kept aside under a key of its own (<c>KEY.rejected-YYYYMMDD-HHMMSS</c>, as a refused saved game is, so that no
/// later write can overwrite it), and the default takes its place.
/// </summary>
public sealed class CheckedPreferences(IPreferences store, DebugLog log, Func<DateTime> now)
{
    /// <summary>What a key kept aside is named with, before the time of the keeping.</summary>
    public const string RejectedInfix = ".rejected-";

    // Two defaults that no store mixes up tell whether the value is of the asked kind at all.
    private const string NotTextA = "\u0001";
    private const string NotTextB = "\u0002";

    /// <summary>
    /// The whole number stored under <paramref name="key"/> when it lies in <paramref name="min"/>..<paramref name="max"/>;
    /// <paramref name="fallback"/> when none is stored, or (with a log line, the value kept aside) when the stored one
    /// is text or out of range.
    /// </summary>
    public int ReadInt(string key, int min, int max, int fallback)
    {
        if (!store.HasKey(key)) return fallback;
        var value = store.GetInt(key, 0);
        if (value == 0 && store.GetInt(key, 1) == 1)
        {
            var text = store.GetString(key, NotTextA);
            if (text == NotTextA && store.GetString(key, NotTextB) == NotTextB)
            {
                // Neither kind (a row the store could not read at all): there is nothing here to keep aside.
                log.Warning($"Stored value '{key}' cannot be read; using {fallback}");
                return fallback;
            }
            var kept = SetAside(key, aside => store.SetString(aside, text));
            log.Warning($"Stored value '{key}' holds the text \"{Shorten(text)}\", not a whole number; {kept}; using {fallback}");
            return fallback;
        }
        if (value >= min && value <= max) return value;
        var keptInt = SetAside(key, aside => store.SetInt(aside, value));
        log.Warning($"Stored value '{key}' holds {value.ToString(CultureInfo.InvariantCulture)}, not between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}; {keptInt}; using {fallback}");
        return fallback;
    }

    /// <summary>A switch stored as 0 or 1.</summary>
    public bool ReadFlag(string key, bool fallback) => ReadInt(key, 0, 1, fallback ? 1 : 0) != 0;

    /// <summary>
    /// The text stored under <paramref name="key"/> when it is text of at most <paramref name="maxLength"/>
    /// characters; <paramref name="fallback"/> when none is stored, or (with a log line, the value kept aside) when the
    /// stored one is a number or too long.
    /// </summary>
    public string ReadText(string key, string fallback, int maxLength = int.MaxValue)
    {
        if (!store.HasKey(key)) return fallback;
        var text = store.GetString(key, NotTextA);
        if (text == NotTextA && store.GetString(key, NotTextB) == NotTextB)
        {
            var value = store.GetInt(key, 0);
            if (value == 0 && store.GetInt(key, 1) == 1)
            {
                log.Warning($"Stored value '{key}' cannot be read; using \"{Shorten(fallback)}\"");
                return fallback;
            }
            var kept = SetAside(key, aside => store.SetInt(aside, value));
            log.Warning($"Stored value '{key}' holds the number {value.ToString(CultureInfo.InvariantCulture)}, not text; {kept}; using \"{Shorten(fallback)}\"");
            return fallback;
        }
        if (text.Length <= maxLength) return text;
        var keptText = SetAside(key, aside => store.SetString(aside, text));
        log.Warning($"Stored value '{key}' holds {text.Length.ToString(CultureInfo.InvariantCulture)} characters, more than {maxLength.ToString(CultureInfo.InvariantCulture)}; {keptText}; using \"{Shorten(fallback)}\"");
        return fallback;
    }

    // The value goes to a free key named with the time, then the key itself is emptied for the default.
    private string SetAside(string key, Action<string> write)
    {
        var stem = key + RejectedInfix + now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; store.HasKey(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        write(aside);
        store.DeleteKey(key);
        return $"kept it aside as '{aside}'";
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
