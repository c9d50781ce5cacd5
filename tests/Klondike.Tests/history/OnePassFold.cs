using System.Text.Json;
using Klondike.Cards;
using Klondike.History;

namespace Klondike.Tests.History;

/// <summary>
/// The reference the streamed read answers to: the record's whole text read in one pass by the JSON reader, then each
/// journal entry read and applied in turn, with none of the stream's shortcuts (no split at snapshots' first bytes,
/// no byte-for-byte match of the writer's layout, nothing read side by side).
/// </summary>
internal static class OnePassFold
{
    /// <summary>The record with its journal folded in; null when any of it is not the game's own text or an entry does not apply.</summary>
    public static UndoData? Read(byte[] text, IReadOnlyList<byte[]> journal, CardLogic table)
    {
        if (SavedGameReader.TryRead(text, table) is not { } record) return null;
        var piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < piles.Length; i++) piles[i] = table.PileAt(i);
        var builder = new SnapshotBuilder(table.CardsArray, piles);
        foreach (var entry in journal)
        {
            if (!SavedGameJournal.TryReadEntry(entry, out var c, out var drop, out var pushed, out var nums, out _)) return null;
            if (drop > record.States.Count) return null;
            record.States.RemoveRange(record.States.Count - drop, drop);
            foreach (var state in pushed)
            {
                var reader = new Utf8JsonReader(state.Span);
                try
                {
                    if (!reader.Read() || builder.Read(ref reader) is not { } snapshot || reader.Read()) return null;
                    record.States.Add(new UndoStates(snapshot));
                }
                catch (JsonException)
                {
                    return null;
                }
            }
            if (SavedGameReader.ReadNums(nums.Span) is not { } order) return null;
            (record.IsCountable, record.AvailableUndoCounts, record.Score, record.Steps, record.Time, record.CardsNums) =
                (c.IsCountable, c.AvailableUndoCounts, c.Score, c.Steps, c.Time, order);
        }
        return record;
    }
}
