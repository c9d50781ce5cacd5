/*
 * Walks a snapshot's JSON tokens in one fixed field order and gathers them as plain ints, so no
 * object is made per card. For each pile, Read first takes the card references, which open one row
 * of PackedSnapshot.Stride ints per card, and then the card records, for which ReadCard fills the
 * remaining slots of the same rows. Pack copies the rows and pile lengths into an array of the
 * snapshot's own. The row buffer and length list are shared with ReadCompact and reused by each
 * read, so one builder serves one read at a time.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// Reads one snapshot of the game's own text, {"DecksRecord":[{"Cards":[{"card":i}..],"CardsRecord":[{..}..]}..]},
/// into a packed snapshot; null for any other text (then the record contract reads the whole record). A reference
/// the table has no card or pile for is other text too: the contract refuses it with its own reason.
/// </summary>
internal sealed partial class SnapshotBuilder
{
    /// <summary>
    /// Case matters among these names: "Deck" is a field of the card record, while "deck" is the
    /// pile index inside its value.
    /// </summary>
    private static ReadOnlySpan<byte> DecksRecord => "DecksRecord"u8;
    private static ReadOnlySpan<byte> Cards => "Cards"u8;
    private static ReadOnlySpan<byte> CardsRecord => "CardsRecord"u8;
    private static ReadOnlySpan<byte> CardRef => "card"u8;
    private static ReadOnlySpan<byte> DeckRef => "deck"u8;
    private static ReadOnlySpan<byte> CardType => "CardType"u8;
    private static ReadOnlySpan<byte> CardNumber => "CardNumber"u8;
    private static ReadOnlySpan<byte> Number => "Number"u8;
    private static ReadOnlySpan<byte> CardStatus => "CardStatus"u8;
    private static ReadOnlySpan<byte> CardColor => "CardColor"u8;
    private static ReadOnlySpan<byte> IsDraggable => "IsDraggable"u8;
    private static ReadOnlySpan<byte> IndexZ => "IndexZ"u8;
    private static ReadOnlySpan<byte> SiblingIndex => "SiblingIndex"u8;
    private static ReadOnlySpan<byte> Deck => "Deck"u8;
    private static ReadOnlySpan<byte> Position => "Position"u8;
    private static ReadOnlySpan<byte> X => "x"u8;
    private static ReadOnlySpan<byte> Y => "y"u8;
    private static ReadOnlySpan<byte> Z => "z"u8;

    /// <summary>
    /// A card reference is an index into this array; the array itself is kept, not copied, and
    /// handed to each snapshot.
    /// </summary>
    private readonly Card[] _cards;
    /// <summary>
    /// A null entry is an index with no pile, and a reference to it is refused.
    /// </summary>
    private readonly Deck?[] _piles;
    /// <summary>
    /// Cards per pile, in the order the piles are read.
    /// </summary>
    private readonly List<int> _lengths = new(CardLogic.PileCount);
    /// <summary>
    /// Scratch rows, one per card over all piles. They are not cleared between reads, so only rows
    /// below the current count mean anything.
    /// </summary>
    private int[] _numbers = new int[64 * PackedSnapshot.Stride];

    public SnapshotBuilder(Card[] cards, Deck?[] piles)
    {
        _cards = cards;
        _piles = piles;
    }

    /// <summary>Reads the snapshot whose start the reader is on; the reader ends on its end.</summary>
    // Run for every card of every snapshot while a long game is read at start-up, before the runtime would have
    // compiled it well: compiled fully at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PackedSnapshot? Read(ref Utf8JsonReader reader)
    {
        // A null answer leaves the reader wherever the mismatch was met, so reading the same text
        // another way needs a reader from its start.
        if (reader.TokenType != JsonTokenType.StartObject) return null;
        if (!SavedGameReader.Name(ref reader, DecksRecord) || !reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
        _lengths.Clear();
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject) return null;
            // The row of this pile's first card: the references below advance count, and the
            // records then start again from here.
            var first = count;
            if (!SavedGameReader.Name(ref reader, Cards) || !reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.StartObject || !SavedGameReader.Int(ref reader, CardRef, out var card)) return null;
                // The index is checked here because the snapshot later holds only the number.
                if (card < 0 || card >= _cards.Length || !reader.Read() || reader.TokenType != JsonTokenType.EndObject) return null;
                Grow(count + 1);
                _numbers[count * PackedSnapshot.Stride + PackedSnapshot.Object] = card;
                count++;
            }
            if (!SavedGameReader.Name(ref reader, CardsRecord) || !reader.Read() || reader.TokenType != JsonTokenType.StartArray) return null;
            var k = first;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // As many records as cards, or it is not the game's text.
                if (k >= count || !ReadCard(ref reader, _numbers.AsSpan(k * PackedSnapshot.Stride, PackedSnapshot.Stride))) return null;
                k++;
            }
            // Too few records are caught here. With first 3 and count 5, the records fill rows 3
            // and 4; a single record leaves k at 4 and the snapshot is refused.
            if (k != count || !reader.Read() || reader.TokenType != JsonTokenType.EndObject) return null;
            // An empty pile adds 0, which keeps later lengths at their pile's position.
            _lengths.Add(count - first);
        }
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) return null;
        return Pack(count);
    }

    /// <summary>The snapshot read so far (the pile lengths and <paramref name="count"/> cards' numbers), packed.</summary>
    private PackedSnapshot Pack(int count)
    {
        // Layout: the number of piles, each pile's length, then the card rows. Two piles of 1 and
        // 2 cards give 2, 1, 2, with the rows starting at index 3.
        var data = new int[1 + _lengths.Count + count * PackedSnapshot.Stride];
        data[0] = _lengths.Count;
        for (var p = 0; p < _lengths.Count; p++) data[1 + p] = _lengths[p];
        // Copied because the next read overwrites the buffer, and cut at count because rows of a
        // longer, earlier snapshot may follow.
        _numbers.AsSpan(0, count * PackedSnapshot.Stride).CopyTo(data.AsSpan(1 + _lengths.Count));
        return new PackedSnapshot(data, _cards, _piles);
    }

    /// <summary>
    /// One doubling is enough, as callers ask for one card more at a time: the 65th card takes the
    /// buffer from 64 rows to 128. Resizing keeps the rows already read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Grow(int cards)
    {
        if (cards * PackedSnapshot.Stride > _numbers.Length) Array.Resize(ref _numbers, _numbers.Length * 2);
    }

    /// <summary>
    /// Fills every slot of the row but Object, which the reference pass has set. A failure may
    /// leave the row half written, but Read then answers null before anything is packed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ReadCard(ref Utf8JsonReader reader, Span<int> c)
    {
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        if (!SavedGameReader.Int(ref reader, CardType, out c[PackedSnapshot.CardType])
            || !SavedGameReader.Int(ref reader, CardNumber, out c[PackedSnapshot.CardNumber])
            || !SavedGameReader.Int(ref reader, Number, out c[PackedSnapshot.Number])
            || !SavedGameReader.Int(ref reader, CardStatus, out c[PackedSnapshot.CardStatus])
            || !SavedGameReader.Int(ref reader, CardColor, out c[PackedSnapshot.CardColor])
            || !SavedGameReader.Bool(ref reader, IsDraggable, out var draggable)
            || !SavedGameReader.Int(ref reader, IndexZ, out c[PackedSnapshot.IndexZ])
            || !SavedGameReader.Int(ref reader, SiblingIndex, out c[PackedSnapshot.SiblingIndex])
            || !SavedGameReader.Name(ref reader, Deck) || !reader.Read())
        {
            return false;
        }
        c[PackedSnapshot.IsDraggable] = draggable ? 1 : 0;
        if (reader.TokenType == JsonTokenType.Null)
        {
            // No pile is -1, since 0 is a valid pile index.
            c[PackedSnapshot.Deck] = -1;
        }
        else
        {
            if (reader.TokenType != JsonTokenType.StartObject || !SavedGameReader.Int(ref reader, DeckRef, out var deck)) return false;
            if (deck < 0 || deck >= _piles.Length || _piles[deck] == null || !reader.Read() || reader.TokenType != JsonTokenType.EndObject) return false;
            c[PackedSnapshot.Deck] = deck;
        }
        if (!SavedGameReader.Name(ref reader, Position) || !reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
        if (!Coordinate(ref reader, X, out c[PackedSnapshot.X]) || !Coordinate(ref reader, Y, out c[PackedSnapshot.Y])
            || !Coordinate(ref reader, Z, out c[PackedSnapshot.Z]))
        {
            return false;
        }
        // The position's end, then the record's.
        return reader.Read() && reader.TokenType == JsonTokenType.EndObject && reader.Read() && reader.TokenType == JsonTokenType.EndObject;
    }

    /// <summary>A finite coordinate, as the position's own reader takes it, kept as its bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Coordinate(ref Utf8JsonReader reader, ReadOnlySpan<byte> name, out int bits)
    {
        bits = 0;
        if (!SavedGameReader.Name(ref reader, name) || !reader.Read() || reader.TokenType != JsonTokenType.Number) return false;
        // A number too large for a float, such as 1e39, can be parsed as infinity instead of
        // failing, hence the second test.
        if (!reader.TryGetSingle(out var v) || !float.IsFinite(v)) return false;
        // The bits let a float sit in the int row without rounding: 1.5 is kept as 0x3FC00000.
        bits = BitConverter.SingleToInt32Bits(v);
        return true;
    }
}
