using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// Writes the saved-game record as compact UTF-8 JSON straight from the snapshot records, field by field in
/// declaration order: the same text the record contract reads back, made without the contract's per-field
/// indirection, into one buffer that is reused from save to save. A game of a thousand moves is ten megabytes; a
/// journal entry, a snapshot or two.
/// </summary>
internal sealed class SavedGameWriter
{
    private static readonly JsonEncodedText IsCountable = JsonEncodedText.Encode("IsCountable");
    private static readonly JsonEncodedText AvailableUndoCounts = JsonEncodedText.Encode("AvailableUndoCounts");
    private static readonly JsonEncodedText Score = JsonEncodedText.Encode("Score");
    private static readonly JsonEncodedText Steps = JsonEncodedText.Encode("Steps");
    private static readonly JsonEncodedText Time = JsonEncodedText.Encode("Time");
    private static readonly JsonEncodedText States = JsonEncodedText.Encode("States");
    private static readonly JsonEncodedText CardsNums = JsonEncodedText.Encode("CardsNums");
    private static readonly JsonEncodedText DecksRecord = JsonEncodedText.Encode("DecksRecord");
    private static readonly JsonEncodedText Cards = JsonEncodedText.Encode("Cards");
    private static readonly JsonEncodedText CardsRecord = JsonEncodedText.Encode("CardsRecord");
    private static readonly JsonEncodedText CardType = JsonEncodedText.Encode("CardType");
    private static readonly JsonEncodedText CardNumber = JsonEncodedText.Encode("CardNumber");
    private static readonly JsonEncodedText Number = JsonEncodedText.Encode("Number");
    private static readonly JsonEncodedText CardStatus = JsonEncodedText.Encode("CardStatus");
    private static readonly JsonEncodedText CardColor = JsonEncodedText.Encode("CardColor");
    private static readonly JsonEncodedText IsDraggable = JsonEncodedText.Encode("IsDraggable");
    private static readonly JsonEncodedText IndexZ = JsonEncodedText.Encode("IndexZ");
    private static readonly JsonEncodedText SiblingIndex = JsonEncodedText.Encode("SiblingIndex");
    private static readonly JsonEncodedText Deck = JsonEncodedText.Encode("Deck");
    private static readonly JsonEncodedText Position = JsonEncodedText.Encode("Position");
    private static readonly JsonEncodedText CardRef = JsonEncodedText.Encode("card");
    private static readonly JsonEncodedText DeckRef = JsonEncodedText.Encode("deck");
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    private ArrayBufferWriter<byte> _buffer = new(1 << 16);
    private readonly ArrayBufferWriter<byte> _stateBuffer = new(1 << 14);
    private readonly Utf8JsonWriter _writer;
    private readonly Utf8JsonWriter _stateWriter;
    private readonly TableReferences _references;

    public SavedGameWriter(TableReferences references)
    {
        _references = references;
        var options = new JsonWriterOptions { SkipValidation = true };
        _writer = new Utf8JsonWriter(_buffer, options);
        _stateWriter = new Utf8JsonWriter(_stateBuffer, options);
    }

    /// <summary>The name of the snapshot list and of the deal order, for the journal's fold.</summary>
    internal static JsonEncodedText StatesName => States;

    internal static JsonEncodedText CardsNumsName => CardsNums;

    /// <summary>The record as UTF-8 JSON; the bytes stay valid until the next call.</summary>
    public ReadOnlyMemory<byte> Write(UndoData data) => Write(
        new SavedCounters(data.IsCountable, data.AvailableUndoCounts, data.Score, data.Steps, data.Time), data.States, data.CardsNums);

    /// <summary>The record of these counters, snapshots and deal order as UTF-8 JSON; valid until the next call.</summary>
    public ReadOnlyMemory<byte> Write(SavedCounters counters, IReadOnlyList<UndoStates> states, int[] cardsNums)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        WriteCounters(w, counters);
        w.WriteStartArray(States);
        foreach (var state in states) WriteState(w, state);
        w.WriteEndArray();
        WriteCardsNums(w, cardsNums);
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenMemory;
    }

    /// <summary>A journal entry: the counters, the newest snapshots dropped, the snapshot texts added; valid until the next call.</summary>
    public ReadOnlyMemory<byte> WriteEntry(SavedCounters counters, int drop, IReadOnlyList<byte[]> push, int[] cardsNums)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        SavedGameJournal.WriteEntry(_writer, counters, drop, push, cardsNums);
        _writer.Flush();
        return _buffer.WrittenMemory;
    }

    /// <summary>
    /// A whole record is megabytes in a long game: a buffer grown past a few snapshots is let go after use rather than
    /// kept for the rest of the run.
    /// </summary>
    public void Shrink()
    {
        if (_buffer.Capacity <= 1 << 20) return;
        _buffer = new ArrayBufferWriter<byte>(1 << 16);
        _writer.Reset(_buffer);
    }

    internal static void WriteCounters(Utf8JsonWriter w, SavedCounters c)
    {
        w.WriteBoolean(IsCountable, c.IsCountable);
        w.WriteNumber(AvailableUndoCounts, c.AvailableUndoCounts);
        w.WriteNumber(Score, c.Score);
        w.WriteNumber(Steps, c.Steps);
        w.WriteNumber(Time, c.Time);
    }

    internal static void WriteCardsNums(Utf8JsonWriter w, int[] cardsNums)
    {
        w.WriteStartArray(CardsNums);
        foreach (var n in cardsNums) w.WriteNumberValue(n);
        w.WriteEndArray();
    }

    /// <summary>The text of one snapshot, as the record holds it.</summary>
    public byte[] StateText(UndoStates state)
    {
        _stateBuffer.ResetWrittenCount();
        _stateWriter.Reset(_stateBuffer);
        WriteState(_stateWriter, state);
        _stateWriter.Flush();
        return _stateBuffer.WrittenSpan.ToArray();
    }

    private void WriteState(Utf8JsonWriter w, UndoStates state)
    {
        if (state.Packed is { } packed)
        {
            WritePacked(w, packed);
            return;
        }
        w.WriteStartObject();
        w.WriteStartArray(DecksRecord);
        foreach (var pile in state.DecksRecord)
        {
            w.WriteStartObject();
            w.WriteStartArray(Cards);
            foreach (var card in pile.Cards)
            {
                w.WriteStartObject();
                w.WriteNumber(CardRef, _references.IndexOf(card));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray(CardsRecord);
            foreach (var record in pile.CardsRecord) WriteCard(w, record);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A packed snapshot, straight from its numbers: the same text its records would give.</summary>
    private static void WritePacked(Utf8JsonWriter w, PackedSnapshot packed)
    {
        var data = packed.Data;
        w.WriteStartObject();
        w.WriteStartArray(DecksRecord);
        var first = packed.CardsStart;
        for (var p = 0; p < packed.PileCount; p++)
        {
            var n = packed.LengthOf(p);
            w.WriteStartObject();
            w.WriteStartArray(Cards);
            for (var k = 0; k < n; k++)
            {
                w.WriteStartObject();
                w.WriteNumber(CardRef, data[first + k * PackedSnapshot.Stride + PackedSnapshot.Object]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray(CardsRecord);
            for (var k = 0; k < n; k++)
            {
                var c = data.Slice(first + k * PackedSnapshot.Stride, PackedSnapshot.Stride);
                w.WriteStartObject();
                w.WriteNumber(CardType, c[PackedSnapshot.CardType]);
                w.WriteNumber(CardNumber, c[PackedSnapshot.CardNumber]);
                w.WriteNumber(Number, c[PackedSnapshot.Number]);
                w.WriteNumber(CardStatus, c[PackedSnapshot.CardStatus]);
                w.WriteNumber(CardColor, c[PackedSnapshot.CardColor]);
                w.WriteBoolean(IsDraggable, c[PackedSnapshot.IsDraggable] != 0);
                w.WriteNumber(IndexZ, c[PackedSnapshot.IndexZ]);
                w.WriteNumber(SiblingIndex, c[PackedSnapshot.SiblingIndex]);
                if (c[PackedSnapshot.Deck] is var deck and >= 0)
                {
                    w.WriteStartObject(Deck);
                    w.WriteNumber(DeckRef, deck);
                    w.WriteEndObject();
                }
                else
                {
                    w.WriteNull(Deck);
                }
                w.WriteStartObject(Position);
                WriteCoordinate(w, X, PackedSnapshot.Coordinate(c[PackedSnapshot.X]));
                WriteCoordinate(w, Y, PackedSnapshot.Coordinate(c[PackedSnapshot.Y]));
                WriteCoordinate(w, Z, PackedSnapshot.Coordinate(c[PackedSnapshot.Z]));
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            first += n * PackedSnapshot.Stride;
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private void WriteCard(Utf8JsonWriter w, CardRecord r)
    {
        w.WriteStartObject();
        w.WriteNumber(CardType, r.CardType);
        w.WriteNumber(CardNumber, r.CardNumber);
        w.WriteNumber(Number, r.Number);
        w.WriteNumber(CardStatus, r.CardStatus);
        w.WriteNumber(CardColor, r.CardColor);
        w.WriteBoolean(IsDraggable, r.IsDraggable);
        w.WriteNumber(IndexZ, r.IndexZ);
        w.WriteNumber(SiblingIndex, r.SiblingIndex);
        if (r.Deck is { } deck)
        {
            w.WriteStartObject(Deck);
            w.WriteNumber(DeckRef, _references.IndexOf(deck));
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull(Deck);
        }
        w.WriteStartObject(Position);
        WriteCoordinate(w, X, r.Position.X);
        WriteCoordinate(w, Y, r.Position.Y);
        WriteCoordinate(w, Z, r.Position.Z);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Most coordinates are whole numbers, whose shortest round-trip form is the integer itself; writing them as
    /// integers gives the same text as the float form at a fraction of the cost.
    /// </summary>
    private static void WriteCoordinate(Utf8JsonWriter w, JsonEncodedText name, float value)
    {
        if (value >= -1e7f && value <= 1e7f && value == (int)value && !(value == 0 && float.IsNegative(value)))
        {
            w.WriteNumber(name, (int)value);
        }
        else
        {
            w.WriteNumber(name, value);
        }
    }
}
