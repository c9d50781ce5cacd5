using System.Runtime.CompilerServices;
using Klondike.Cards;

namespace Klondike.History;

/// <summary>Checks that a stored game describes a real table of this game before it is put on screen.</summary>
public static class SavedGameCheck
{
    /// <summary>The longest time and the most moves a record may hold: far beyond any game, far below a wrap.</summary>
    public const int MaxCounter = 100_000_000;

    /// <summary>
    /// The reason the record is unusable, or null when its counters are sound and its newest snapshot is a table
    /// that play can reach.
    /// </summary>
    public static string? Check(UndoData record, CardLogic table, int defaultUndoCounts)
    {
        if (record.States == null) return "it has no snapshot list";
        if (record.CardsNums == null || !CardLogic.IsPermutation(record.CardsNums)) return "its deal order is not a permutation of the 52 cards";
        // The score never goes below 0: the time penalty stops there.
        if (record.Score < 0) return $"its score {record.Score} is below 0";
        if (record.Time is < 0 or > MaxCounter) return $"its time {record.Time} is not between 0 and {MaxCounter} seconds";
        if (record.Steps is < 0 or > MaxCounter) return $"its move count {record.Steps} is not between 0 and {MaxCounter}";
        if (record.AvailableUndoCounts < 0 || record.AvailableUndoCounts > defaultUndoCounts)
        {
            return $"its undo allowance {record.AvailableUndoCounts} is not between 0 and {defaultUndoCounts}";
        }
        // The game never stores a game without its table: an empty history is no game to continue.
        if (record.States.Count == 0) return "its snapshot list (States) is empty";
        if (CheckSnapshot(record.States[^1], record.CardsNums, table, ObjectIndexes(table), new List<DeckRecord>()) is { } p) return "its newest snapshot " + p;
        // A won game is never kept; a stored table with every card home is one nobody can play on.
        return IsWon(record.States[^1]) ? "its newest snapshot is a won table (every card on the foundations), no game to continue" : null;
    }

    /// <summary>
    /// Keeps only the snapshots after the newest broken one, so an undo never walks into a table that
    /// cannot exist. Answers how many were dropped.
    /// </summary>
    public static int DropBrokenHistory(UndoData record, CardLogic table)
    {
        var indexes = ObjectIndexes(table);
        // A long game holds ten thousand snapshots: they are checked side by side, newest broken one wins.
        var states = record.States;
        var newestBroken = -1;
        var part = Math.Max(64, states.Count / (4 * Environment.ProcessorCount));
        Parallel.For(0, (states.Count - 1 + part - 1) / part, () => new List<DeckRecord>(), (p, _, scratch) =>
        {
            var from = p * part;
            for (var i = Math.Min(states.Count - 2, from + part - 1); i >= from && i > Volatile.Read(ref newestBroken); i--)
            {
                if (CheckSnapshot(states[i], record.CardsNums, table, indexes, scratch) == null) continue;
                for (var seen = Volatile.Read(ref newestBroken); seen < i; seen = Volatile.Read(ref newestBroken))
                {
                    if (Interlocked.CompareExchange(ref newestBroken, i, seen) == seen) break;
                }
                break;
            }
            return scratch;
        }, _ => { });
        if (newestBroken < 0) return 0;
        states.RemoveRange(0, newestBroken + 1);
        return newestBroken + 1;
    }

    /// <summary>Whether the four foundations of a (checked) snapshot hold all 52 cards.</summary>
    private static bool IsWon(UndoStates state)
    {
        if (state.Packed is { } packed) return packed.AllHome();
        var piles = state.DecksRecord;
        var home = 0;
        for (var i = 0; i < 4; i++) home += piles[i].Cards.Count;
        return home == Public.CARD_NUMS;
    }

    /// <summary>Each card object's place in the table's list of card objects.</summary>
    private static Dictionary<Card, int> ObjectIndexes(CardLogic table)
    {
        var indexes = new Dictionary<Card, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < table.CardsArray.Length; i++) indexes[table.CardsArray[i]] = i;
        return indexes;
    }

    /// <summary>Null when the snapshot holds every card object exactly once in 13 piles, each card's data matching its identity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? CheckSnapshot(UndoStates state, int[] cardsNums, CardLogic table, Dictionary<Card, int> indexes, List<DeckRecord> scratch)
    {
        var piles = new Deck?[CardLogic.PileCount];
        for (var i = 0; i < piles.Length; i++) piles[i] = table.PileAt(i);
        // A packed snapshot's records are made into the scratch records, used again from snapshot to snapshot.
        var records = state?.Packed is { } packed ? packed.UnpackInto(scratch) : state?.DecksRecord;
        if (records == null || records.Count != piles.Length) return $"does not hold {piles.Length} piles";
        var seen = new HashSet<Card>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < piles.Length; i++)
        {
            var pile = records[i];
            if (pile?.Cards == null || pile.CardsRecord == null || pile.Cards.Count != pile.CardsRecord.Count)
            {
                return $"pile {i} has cards and card records that do not match";
            }
            for (var j = 0; j < pile.Cards.Count; j++)
            {
                var card = pile.Cards[j];
                var data = pile.CardsRecord[j];
                if (card == null || data == null) return $"pile {i} holds an empty card entry";
                if (!seen.Add(card)) return $"holds one card object twice";
                var objectIndex = indexes.GetValueOrDefault(card, -1);
                var n = data.CardNumber;
                if (n < 0 || n >= Public.CARD_NUMS || objectIndex < 0 || cardsNums[objectIndex] != n)
                {
                    return $"gives card object {objectIndex} the identity {n}, which the deal order does not";
                }
                if (data.CardType != CardRules.SuitOf(n) || data.Number != CardRules.RankOf(n) || data.CardColor != CardRules.ColorOf(n))
                {
                    return $"has suit, rank or colour that do not match card {n}";
                }
                if (data.CardStatus is not (0 or 1)) return $"has card {n} neither face up nor face down";
                if (data.Deck != piles[i]) return $"has card {n} in pile {i} naming another pile as its own";
            }
            if (Unreachable(i, pile.CardsRecord) is { } why) return why;
        }
        return seen.Count == Public.CARD_NUMS ? null : $"holds {seen.Count} cards, not {Public.CARD_NUMS}";
    }

    /// <summary>Why no play could lay a pile out so, or null: the building rules of each kind of pile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? Unreachable(int pile, List<CardRecord> cards)
    {
        switch (pile)
        {
            case < 4:
                for (var j = 0; j < cards.Count; j++)
                {
                    var c = cards[j];
                    if (c.CardStatus != 1) return $"has a face-down card on foundation {pile}";
                    var fits = j == 0
                        ? CardRules.MayGoOnFoundation(c.CardType, c.Number, 0, CardRules.NoRank)
                        : CardRules.MayGoOnFoundation(c.CardType, c.Number, cards[j - 1].CardType, cards[j - 1].Number);
                    if (!fits) return $"has foundation {pile} not built up by suit from the ace";
                }
                return null;
            case < 11:
                var firstUp = cards.FindIndex(c => c.CardStatus == 1);
                if (cards.Count > 0 && firstUp < 0) return $"has column {pile - 4} with its top card face down";
                for (var j = firstUp + 1; j > 0 && j < cards.Count; j++)
                {
                    var c = cards[j];
                    if (c.CardStatus != 1) return $"has a face-down card over a face-up one in column {pile - 4}";
                    if (!CardRules.MayGoOnColumn(c.CardColor, c.Number, cards[j - 1].CardColor, cards[j - 1].Number))
                    {
                        return $"has column {pile - 4} with a face-up run not built down in alternating colours";
                    }
                }
                return null;
            case 11:
                return cards.Exists(c => c.CardStatus != 1) ? "has a face-down card in the waste" : null;
            default:
                return cards.Exists(c => c.CardStatus != 0) ? "has a face-up card in the stock" : null;
        }
    }
}
