using System.Runtime.CompilerServices;
using System.Numerics;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>
/// A snapshot of the table as one array of numbers: the pile count, each pile's length, then per card, piles in
/// order and each bottom first, its object's place in the table's card array and the fields of its record (the pile
/// it names as a place in the piles array, -1 for none; the position as the bits of its three floats). About 2.7 KB a
/// snapshot where the records take several times that in objects. Never changed once made.
/// </summary>
internal sealed class PackedSnapshot
{
    /// <summary>The numbers kept per card.</summary>
    public const int Stride = 13;

    public const int Object = 0, CardType = 1, CardNumber = 2, Number = 3, CardStatus = 4, CardColor = 5, IsDraggable = 6,
        IndexZ = 7, SiblingIndex = 8, Deck = 9, X = 10, Y = 11, Z = 12;

    private readonly int[] _data;
    private readonly Card[] _cards;
    private readonly Deck?[] _piles;

    public PackedSnapshot(int[] data, Card[] cards, Deck?[] piles)
    {
        _data = data;
        _cards = cards;
        _piles = piles;
    }

    public int PileCount => _data[0];

    public int LengthOf(int pile) => _data[1 + pile];

    /// <summary>Where the cards begin: the numbers of card k of the snapshot start at CardsStart + k * Stride.</summary>
    public int CardsStart => 1 + _data[0];

    public ReadOnlySpan<int> Data => _data;

    /// <summary>One field of card <paramref name="card"/> of the snapshot (counted over the piles in order).</summary>
    public int Field(int card, int field) => _data[CardsStart + card * Stride + field];

    public static float Coordinate(int bits) => BitConverter.Int32BitsToSingle(bits);

    [ThreadStatic] private static Card[]? _indexedCards;
    [ThreadStatic] private static Dictionary<Card, int>? _cardIndex;

    /// <summary>The table packed, or null when a pile or a card is not one of the table's (then it is kept as records).</summary>
    public static PackedSnapshot? Of(Deck[] piles, Card[] cards)
    {
        var total = 0;
        foreach (var pile in piles)
        {
            if (pile == null) return null;
            total += pile.CardsArray.Count;
        }
        var index = IndexOf(cards, fresh: false);
        var data = new int[1 + piles.Length + total * Stride];
        data[0] = piles.Length;
        var at = 1 + piles.Length;
        for (var p = 0; p < piles.Length; p++)
        {
            var list = piles[p].CardsArray;
            data[1 + p] = list.Count;
            foreach (var card in list)
            {
                if (card == null) return null;
                if (!index.TryGetValue(card, out var i) || cards[i] != card)
                {
                    // The array's cards changed since it was indexed: indexed again, once.
                    index = IndexOf(cards, fresh: true);
                    if (!index.TryGetValue(card, out i)) return null;
                }
                var deck = card.Deck == null ? -1 : card.Deck == piles[p] ? p : Array.IndexOf(piles, card.Deck);
                if (deck == -1 && card.Deck != null) return null;
                var position = card.Owner.LocalPosition;
                data[at + Object] = i;
                data[at + CardType] = card.CardType;
                data[at + CardNumber] = card.CardNumber;
                data[at + Number] = card.Number;
                data[at + CardStatus] = card.CardStatus;
                data[at + CardColor] = card.CardColor;
                data[at + IsDraggable] = card.IsDraggable ? 1 : 0;
                data[at + IndexZ] = card.IndexZ;
                data[at + SiblingIndex] = card.Owner.SiblingIndex;
                data[at + Deck] = deck;
                data[at + X] = BitConverter.SingleToInt32Bits(position.X);
                data[at + Y] = BitConverter.SingleToInt32Bits(position.Y);
                data[at + Z] = BitConverter.SingleToInt32Bits(position.Z);
                at += Stride;
            }
        }
        return new PackedSnapshot(data, cards, piles);
    }

    // The table's card array hardly ever changes: its index is made once per thread and array, and checked on each use.
    private static Dictionary<Card, int> IndexOf(Card[] cards, bool fresh)
    {
        if (!fresh && ReferenceEquals(_indexedCards, cards) && _cardIndex!.Count == cards.Length) return _cardIndex;
        var index = new Dictionary<Card, int>(cards.Length, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < cards.Length; i++)
        {
            if (cards[i] != null) index[cards[i]] = i;
        }
        (_indexedCards, _cardIndex) = (cards, index);
        return index;
    }

    /// <summary>The piles' records, made afresh.</summary>
    public List<DeckRecord> Unpack() => UnpackInto(new List<DeckRecord>(PileCount));

    /// <summary>
    /// The piles' records in <paramref name="into"/>, its records used again where it has them: a check of every
    /// snapshot of a long history reads them all without making a set of records for each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<DeckRecord> UnpackInto(List<DeckRecord> into)
    {
        if (into.Count > PileCount) into.RemoveRange(PileCount, into.Count - PileCount);
        var at = CardsStart;
        for (var p = 0; p < PileCount; p++)
        {
            var n = LengthOf(p);
            if (p == into.Count) into.Add(new DeckRecord(n));
            var pile = into[p];
            pile.Cards.Clear();
            if (pile.CardsRecord.Count > n) pile.CardsRecord.RemoveRange(n, pile.CardsRecord.Count - n);
            for (var k = 0; k < n; k++, at += Stride)
            {
                pile.Cards.Add(_cards[_data[at + Object]]);
                if (k == pile.CardsRecord.Count) pile.CardsRecord.Add(new CardRecord());
                var r = pile.CardsRecord[k];
                var deck = _data[at + Deck];
                r.CardType = _data[at + CardType];
                r.CardNumber = _data[at + CardNumber];
                r.Number = _data[at + Number];
                r.CardStatus = _data[at + CardStatus];
                r.CardColor = _data[at + CardColor];
                r.IsDraggable = _data[at + IsDraggable] != 0;
                r.IndexZ = _data[at + IndexZ];
                r.SiblingIndex = _data[at + SiblingIndex];
                r.Deck = deck < 0 ? null : _piles[deck];
                r.Position = new Vector3(Coordinate(_data[at + X]), Coordinate(_data[at + Y]), Coordinate(_data[at + Z]));
            }
        }
        return into;
    }

    /// <summary>Whether the first four piles, the foundations, hold all 52 cards.</summary>
    public bool AllHome()
    {
        var home = 0;
        for (var p = 0; p < 4 && p < PileCount; p++) home += LengthOf(p);
        return home == Public.CARD_NUMS;
    }
}
