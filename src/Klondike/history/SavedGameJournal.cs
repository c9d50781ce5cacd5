using System.Runtime.CompilerServices;
using System.Buffers;
using System.Text.Json;

namespace Klondike.History;

/// <summary>
/// The journal of the saved game: after the record stored under "LastGameKey", one entry per step that was saved,
/// {"IsCountable":..,"AvailableUndoCounts":..,"Score":..,"Steps":..,"Time":..,"Drop":d,"Push":[snapshots],"CardsNums":[..]}:
/// the counters after the step, how many of the newest snapshots the step took away and the snapshots it added.
/// Folding applies the entries to the record's text, snapshot texts copied as they are, and gives the text a
/// whole write of the same game gives.
/// </summary>
internal static class SavedGameJournal
{
    private static readonly JsonEncodedText Drop = JsonEncodedText.Encode("Drop");
    private static readonly JsonEncodedText Push = JsonEncodedText.Encode("Push");

    /// <summary>Writes one entry: the counters, the snapshots dropped from the end, the snapshot texts added, the deal order.</summary>
    public static void WriteEntry(Utf8JsonWriter w, SavedCounters c, int drop, IReadOnlyList<byte[]> push, int[] cardsNums)
    {
        w.WriteStartObject();
        SavedGameWriter.WriteCounters(w, c);
        w.WriteNumber(Drop, drop);
        w.WriteStartArray(Push);
        foreach (var state in push) w.WriteRawValue(state, skipInputValidation: true);
        w.WriteEndArray();
        SavedGameWriter.WriteCardsNums(w, cardsNums);
        w.WriteEndObject();
    }

    /// <summary>The outcome of a fold: the text (not readable when the record itself has no snapshot list to fold
    /// into; then it is the record as it was), how many entries it took in, and why it stopped before the end, if it did.</summary>
    public readonly record struct Folded(ReadOnlyMemory<byte> Text, bool Readable, int Applied, string? Problem);

    /// <summary>
    /// Applies the entries in order to the record's text. An entry that does not read as one (a write cut short, a
    /// damaged row) stops the fold there: the text is the game as the last whole entry before it left it.
    /// </summary>
    public static Folded Fold(byte[] text, IReadOnlyList<byte[]> entries)
    {
        var states = new List<ReadOnlyMemory<byte>>();
        if (!TryReadStates(text, states, out var why)) return new Folded(text, false, 0, why);
        if (entries.Count == 0) return new Folded(text, true, 0, null);
        SavedCounters counters = default;
        ReadOnlyMemory<byte> cardsNums = default;
        var applied = 0;
        string? problem = null;
        foreach (var entry in entries)
        {
            if (!TryReadEntry(entry, out var c, out var drop, out var pushed, out var nums, out why))
            {
                problem = $"entry {applied + 1} of {entries.Count} {why}";
                break;
            }
            if (drop > states.Count)
            {
                problem = $"entry {applied + 1} of {entries.Count} takes away {drop} snapshots of {states.Count}";
                break;
            }
            states.RemoveRange(states.Count - drop, drop);
            states.AddRange(pushed);
            (counters, cardsNums) = (c, nums);
            applied++;
        }
        if (applied == 0) return new Folded(text, true, 0, problem);
        var buffer = new ArrayBufferWriter<byte>(Math.Max(256, text.Length + entries.Sum(e => e.Length)));
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            w.WriteStartObject();
            SavedGameWriter.WriteCounters(w, counters);
            w.WriteStartArray(SavedGameWriter.StatesName);
            foreach (var state in states) w.WriteRawValue(state.Span, skipInputValidation: true);
            w.WriteEndArray();
            w.WritePropertyName(SavedGameWriter.CardsNumsName);
            w.WriteRawValue(cardsNums.Span, skipInputValidation: true);
            w.WriteEndObject();
        }
        return new Folded(buffer.WrittenMemory, true, applied, problem);
    }

    /// <summary>The texts of the record's snapshots, as slices of it.</summary>
    private static bool TryReadStates(byte[] text, List<ReadOnlyMemory<byte>> states, out string? why)
    {
        why = null;
        try
        {
            var reader = new Utf8JsonReader(text);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail(out why, "is not a JSON object");
            var found = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isStates = reader.ValueTextEquals(SavedGameWriter.StatesName.EncodedUtf8Bytes);
                reader.Read();
                if (!isStates)
                {
                    reader.Skip();
                    continue;
                }
                if (!ReadObjects(ref reader, text, states)) return Fail(out why, "has a snapshot list that is not a list of objects");
                found = true;
            }
            return found || Fail(out why, "has no snapshot list");
        }
        catch (JsonException ex)
        {
            return Fail(out why, $"is not JSON ({ex.Message})");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool TryReadEntry(byte[] entry, out SavedCounters counters, out int drop, out List<ReadOnlyMemory<byte>> pushed,
        out ReadOnlyMemory<byte> cardsNums, out string? why)
    {
        counters = default;
        drop = -1;
        pushed = new List<ReadOnlyMemory<byte>>();
        cardsNums = default;
        why = null;
        bool? isCountable = null;
        int? undos = null, score = null, steps = null, time = null;
        var hasPush = false;
        try
        {
            var reader = new Utf8JsonReader(entry);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail(out why, "is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString();
                reader.Read();
                switch (name)
                {
                    case "IsCountable" when reader.TokenType is JsonTokenType.True or JsonTokenType.False:
                        isCountable = reader.GetBoolean();
                        break;
                    case "AvailableUndoCounts": undos = Int(ref reader); break;
                    case "Score": score = Int(ref reader); break;
                    case "Steps": steps = Int(ref reader); break;
                    case "Time": time = Int(ref reader); break;
                    case "Drop": drop = Int(ref reader) ?? -1; break;
                    case "Push":
                        if (!ReadObjects(ref reader, entry, pushed)) return Fail(out why, "has a list of snapshots that is not one");
                        hasPush = true;
                        break;
                    case "CardsNums" when reader.TokenType == JsonTokenType.StartArray:
                        var start = (int)reader.TokenStartIndex;
                        reader.Skip();
                        cardsNums = entry.AsMemory(start, (int)reader.BytesConsumed - start);
                        break;
                    default:
                        return Fail(out why, $"has the field '{name}' of a kind no entry has");
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Fail(out why, "does not end where its object ends");
        }
        catch (JsonException)
        {
            return Fail(out why, "is cut short or is not JSON");
        }
        catch (InvalidOperationException)
        {
            return Fail(out why, "is cut short or is not JSON");
        }
        if (isCountable == null || undos == null || score == null || steps == null || time == null || drop < 0 || !hasPush || cardsNums.IsEmpty)
        {
            return Fail(out why, "lacks a field");
        }
        counters = new SavedCounters(isCountable.Value, undos.Value, score.Value, steps.Value, time.Value);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int? Int(ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : throw new JsonException("not a whole number");

    /// <summary>Reads an array of objects, the reader on its start, adding each object's text; the reader ends on its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ReadObjects(ref Utf8JsonReader reader, byte[] source, List<ReadOnlyMemory<byte>> into)
    {
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) return false;
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            into.Add(source.AsMemory(start, (int)reader.BytesConsumed - start));
        }
        return reader.TokenType == JsonTokenType.EndArray;
    }

    private static bool Fail(out string? why, string reason)
    {
        why = reason;
        return false;
    }
}
