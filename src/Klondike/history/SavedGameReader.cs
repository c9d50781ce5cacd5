using System.Runtime.CompilerServices;
using System.Text.Json;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// Reads the saved-game record straight from its UTF-8 text into packed snapshots, in one pass and without a record
/// object per card: a long game is a hundred megabytes. It takes only the text the game writes, every field in its
/// place (whitespace aside); any other text, even one the record contract would take, answers false, and the
/// contract reads it instead, so what is taken and what is refused, and why, stay the contract's.
/// </summary>
internal static class SavedGameReader
{
    private static ReadOnlySpan<byte> IsCountable => "IsCountable"u8;
    private static ReadOnlySpan<byte> AvailableUndoCounts => "AvailableUndoCounts"u8;
    private static ReadOnlySpan<byte> Score => "Score"u8;
    private static ReadOnlySpan<byte> Steps => "Steps"u8;
    private static ReadOnlySpan<byte> Time => "Time"u8;
    private static ReadOnlySpan<byte> States => "States"u8;
    private static ReadOnlySpan<byte> CardsNums => "CardsNums"u8;

    /// <summary>The record the text holds, or null when it is not the game's own text of a record of this table.</summary>
    public static UndoData? TryRead(ReadOnlySpan<byte> utf8, CardLogic table)
    {
        var piles = Piles(table);
        var reader = new Utf8JsonReader(utf8);
        var record = new UndoData();
        try
        {
            if (!ReadHead(ref reader, record)) return null;
            var builder = new SnapshotBuilder(table.CardsArray, piles);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (builder.Read(ref reader) is not { } snapshot) return null;
                record.States.Add(new UndoStates(snapshot));
            }
            if (!Name(ref reader, CardsNums) || !reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            if (ReadNums(utf8[start..(int)reader.BytesConsumed]) is not { } order) return null;
            record.CardsNums = order;
            // The object ends, and nothing follows it.
            if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject || reader.Read()) return null;
        }
        catch (JsonException)
        {
            return null;
        }
        return record;
    }

    /// <summary>
    /// Reads the record's counters into <paramref name="record"/>, from its start to the opening of its snapshot list;
    /// false when the text is not the game's own there (or, read block by block, not all there yet).
    /// </summary>
    internal static bool ReadHead(ref Utf8JsonReader reader, UndoData record) =>
        reader.Read() && reader.TokenType == JsonTokenType.StartObject
        && Bool(ref reader, IsCountable, out record.IsCountable)
        && Int(ref reader, AvailableUndoCounts, out record.AvailableUndoCounts)
        && Int(ref reader, Score, out record.Score)
        && Int(ref reader, Steps, out record.Steps)
        && Int(ref reader, Time, out record.Time)
        && Name(ref reader, States) && reader.Read() && reader.TokenType == JsonTokenType.StartArray;

    private static Deck?[] Piles(CardLogic table)
    {
        var piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < piles.Length; i++) piles[i] = table.PileAt(i);
        return piles;
    }

    internal static int[]? ReadNums(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
            var nums = new List<int>(Public.CARD_NUMS);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (!Value(ref reader, out var n)) return null;
                nums.Add(n);
            }
            return reader.Read() ? null : nums.ToArray();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The next token is the property <paramref name="name"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Name(ref Utf8JsonReader reader, ReadOnlySpan<byte> name) =>
        reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals(name);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Int(ref Utf8JsonReader reader, ReadOnlySpan<byte> name, out int value)
    {
        value = 0;
        return Name(ref reader, name) && reader.Read() && Value(ref reader, out value);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Value(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        return reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Bool(ref Utf8JsonReader reader, ReadOnlySpan<byte> name, out bool value)
    {
        value = false;
        if (!Name(ref reader, name) || !reader.Read()) return false;
        if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
        value = reader.TokenType == JsonTokenType.True;
        return true;
    }
}
