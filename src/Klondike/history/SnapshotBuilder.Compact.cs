using System.Buffers.Text;
using System.Runtime.CompilerServices;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// The quick way through a snapshot: the game's writer lays every snapshot out byte for byte the same way (no white
/// space, the fields in their order, numbers as the writer writes them), so its text is matched against those bytes
/// instead of being read token by token. Anything that differs in the least answers null, and the JSON reader
/// (<see cref="Read"/>) reads the slice instead: what is taken, and the snapshot it makes, stay the reader's.
/// </summary>
internal sealed partial class SnapshotBuilder
{
    /// <summary>
    /// The snapshot that <paramref name="text"/> begins with, when it is laid out exactly as the game writes it;
    /// <paramref name="length"/> is how many bytes it takes. Null when it is not (then read it with <see cref="Read"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PackedSnapshot? ReadCompact(ReadOnlySpan<byte> text, out int length)
    {
        length = 0;
        var at = 0;
        if (!Literal(text, ref at, "{\"DecksRecord\":["u8)) return null;
        _lengths.Clear();
        var count = 0;
        if (!Next(text, at, (byte)']'))
        {
            while (true)
            {
                if (!Literal(text, ref at, "{\"Cards\":["u8)) return null;
                var first = count;
                if (!Next(text, at, (byte)']'))
                {
                    while (true)
                    {
                        if (!Literal(text, ref at, "{\"card\":"u8) || !Integer(text, ref at, out var card)) return null;
                        if (card < 0 || card >= _cards.Length || !Literal(text, ref at, "}"u8)) return null;
                        Grow(count + 1);
                        _numbers[count * PackedSnapshot.Stride + PackedSnapshot.Object] = card;
                        count++;
                        if (!Comma(text, ref at)) break;
                    }
                }
                if (!Literal(text, ref at, "],\"CardsRecord\":["u8)) return null;
                var k = first;
                if (!Next(text, at, (byte)']'))
                {
                    while (true)
                    {
                        if (k >= count || !CompactCard(text, ref at, _numbers.AsSpan(k * PackedSnapshot.Stride, PackedSnapshot.Stride))) return null;
                        k++;
                        if (!Comma(text, ref at)) break;
                    }
                }
                if (k != count || !Literal(text, ref at, "]}"u8)) return null;
                _lengths.Add(count - first);
                if (!Comma(text, ref at)) break;
            }
        }
        if (!Literal(text, ref at, "]}"u8)) return null;
        length = at;
        return Pack(count);
    }

    /// <summary>
    /// A journal entry laid out exactly as the game writes it (the counters, Drop, the snapshots pushed, the deal
    /// order, in that order, nothing after), read as the entry reader and <see cref="Read"/> would read it; null when
    /// it is laid out in any other way (then read it with those).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (SavedCounters Counters, int Drop, PackedSnapshot[] Pushed, int[] Order)? ReadCompactEntry(ReadOnlySpan<byte> text)
    {
        var at = 0;
        bool countable;
        if (!Literal(text, ref at, "{\"IsCountable\":"u8)) return null;
        if (Literal(text, ref at, "true"u8)) countable = true;
        else if (Literal(text, ref at, "false"u8)) countable = false;
        else return null;
        if (!Literal(text, ref at, ",\"AvailableUndoCounts\":"u8) || !Integer(text, ref at, out var undos)
            || !Literal(text, ref at, ",\"Score\":"u8) || !Integer(text, ref at, out var score)
            || !Literal(text, ref at, ",\"Steps\":"u8) || !Integer(text, ref at, out var steps)
            || !Literal(text, ref at, ",\"Time\":"u8) || !Integer(text, ref at, out var time)
            || !Literal(text, ref at, ",\"Drop\":"u8) || !Integer(text, ref at, out var drop) || drop < 0
            || !Literal(text, ref at, ",\"Push\":["u8))
        {
            return null;
        }
        var pushed = new List<PackedSnapshot>(1);
        if (!Next(text, at, (byte)']'))
        {
            while (true)
            {
                if (ReadCompact(text[at..], out var length) is not { } snapshot) return null;
                pushed.Add(snapshot);
                at += length;
                if (!Comma(text, ref at)) break;
            }
        }
        if (!Literal(text, ref at, "],\"CardsNums\":["u8)) return null;
        var order = new List<int>(Public.CARD_NUMS);
        if (!Next(text, at, (byte)']'))
        {
            while (true)
            {
                if (!Integer(text, ref at, out var n)) return null;
                order.Add(n);
                if (!Comma(text, ref at)) break;
            }
        }
        if (!Literal(text, ref at, "]}"u8) || at != text.Length) return null;
        return (new SavedCounters(countable, undos, score, steps, time), drop, pushed.ToArray(), order.ToArray());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CompactCard(ReadOnlySpan<byte> text, ref int at, Span<int> c)
    {
        if (!Literal(text, ref at, "{\"CardType\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.CardType])
            || !Literal(text, ref at, ",\"CardNumber\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.CardNumber])
            || !Literal(text, ref at, ",\"Number\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.Number])
            || !Literal(text, ref at, ",\"CardStatus\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.CardStatus])
            || !Literal(text, ref at, ",\"CardColor\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.CardColor])
            || !Literal(text, ref at, ",\"IsDraggable\":"u8))
        {
            return false;
        }
        if (Literal(text, ref at, "true"u8)) c[PackedSnapshot.IsDraggable] = 1;
        else if (Literal(text, ref at, "false"u8)) c[PackedSnapshot.IsDraggable] = 0;
        else return false;
        if (!Literal(text, ref at, ",\"IndexZ\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.IndexZ])
            || !Literal(text, ref at, ",\"SiblingIndex\":"u8) || !Integer(text, ref at, out c[PackedSnapshot.SiblingIndex])
            || !Literal(text, ref at, ",\"Deck\":"u8))
        {
            return false;
        }
        if (Literal(text, ref at, "null"u8))
        {
            c[PackedSnapshot.Deck] = -1;
        }
        else
        {
            if (!Literal(text, ref at, "{\"deck\":"u8) || !Integer(text, ref at, out var deck)) return false;
            if (deck < 0 || deck >= _piles.Length || _piles[deck] == null || !Literal(text, ref at, "}"u8)) return false;
            c[PackedSnapshot.Deck] = deck;
        }
        return Literal(text, ref at, ",\"Position\":{\"x\":"u8) && Coordinate(text, ref at, out c[PackedSnapshot.X])
            && Literal(text, ref at, ",\"y\":"u8) && Coordinate(text, ref at, out c[PackedSnapshot.Y])
            && Literal(text, ref at, ",\"z\":"u8) && Coordinate(text, ref at, out c[PackedSnapshot.Z])
            && Literal(text, ref at, "}}"u8);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Literal(ReadOnlySpan<byte> text, ref int at, ReadOnlySpan<byte> bytes)
    {
        if (!text[at..].StartsWith(bytes)) return false;
        at += bytes.Length;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Next(ReadOnlySpan<byte> text, int at, byte b) => at < text.Length && text[at] == b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Comma(ReadOnlySpan<byte> text, ref int at)
    {
        if (!Next(text, at, (byte)',')) return false;
        at++;
        return true;
    }

    /// <summary>A JSON integer that fits an int (-?(0|[1-9][0-9]*)), as the reader's TryGetInt32 takes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Integer(ReadOnlySpan<byte> text, ref int at, out int value)
    {
        value = 0;
        var i = at;
        var negative = Next(text, i, (byte)'-');
        if (negative) i++;
        var start = i;
        long n = 0;
        while (i < text.Length && text[i] - (uint)'0' <= 9 && i - start < 11) n = n * 10 + (text[i++] - '0');
        var digits = i - start;
        // No digit, a leading zero, too long, or the number goes on as a fraction or an exponent: not the quick way.
        if (digits == 0 || (digits > 1 && text[start] == '0') || digits > 10) return false;
        if (i < text.Length && text[i] is (byte)'.' or (byte)'e' or (byte)'E' or >= (byte)'0' and <= (byte)'9') return false;
        if (negative) n = -n;
        if (n is < int.MinValue or > int.MaxValue) return false;
        value = (int)n;
        at = i;
        return true;
    }

    /// <summary>
    /// A JSON number read as the reader's TryGetSingle reads it (the same parser, the whole token, finite), kept as
    /// its bits; a whole number of a few digits, as the game writes most positions, without the parser.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Coordinate(ReadOnlySpan<byte> text, ref int at, out int bits)
    {
        bits = 0;
        var start = at;
        var i = at;
        if (Next(text, i, (byte)'-')) i++;
        var intStart = i;
        while (i < text.Length && text[i] - (uint)'0' <= 9) i++;
        var digits = i - intStart;
        if (digits == 0 || (digits > 1 && text[intStart] == '0')) return false;
        var whole = true;
        if (Next(text, i, (byte)'.'))
        {
            whole = false;
            var f = ++i;
            while (i < text.Length && text[i] - (uint)'0' <= 9) i++;
            if (i == f) return false;
        }
        if (i < text.Length && text[i] is (byte)'e' or (byte)'E')
        {
            whole = false;
            i++;
            if (i < text.Length && text[i] is (byte)'+' or (byte)'-') i++;
            var e = i;
            while (i < text.Length && text[i] - (uint)'0' <= 9) i++;
            if (i == e) return false;
        }
        var token = text[start..i];
        float v;
        if (whole && digits <= 7 && token[0] != '-')
        {
            var n = 0;
            foreach (var d in token) n = n * 10 + (d - '0');
            v = n;
        }
        else if (!Utf8Parser.TryParse(token, out v, out var consumed) || consumed != token.Length || !float.IsFinite(v))
        {
            return false;
        }
        bits = BitConverter.SingleToInt32Bits(v);
        at = i;
        return true;
    }
}
