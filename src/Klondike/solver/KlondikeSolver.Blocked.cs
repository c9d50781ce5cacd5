using Klondike.Cards;
using static Klondike.Cards.CardRules;

namespace Klondike.Solver;

/// <summary>A quick proof that a table can no longer be won, from the order of its cards alone.</summary>
public sealed partial class KlondikeSolver
{
    /// <summary>
    /// Whether some card can never go home, whatever is played. It grows, as far as it can, the cards that could
    /// ever leave their places, be had from the stock and waste, and go home, on hopeful terms; each rule below
    /// only ever says "could", never "cannot", and says it of anything that some line of play could do, so it
    /// never leaves out what a winning line does:
    /// <list type="bullet">
    /// <item>a foundation's card is always to be had, and a place once free stays free (hopeful: in play a card
    /// may come back over it);</item>
    /// <item>a column card leaves once every card over it has left, or with them as the base of a face-up run
    /// (those are the only ways a card in a column can move): going home once the card below it in suit can go
    /// home, onto a card that fits on it once that card can be had bare in a column, from the stock or from home,
    /// or as a king once another column is empty or could be emptied;</item>
    /// <item>a card of the stock and waste can be had under draw one always (clicks bring every card up); under
    /// draw three from the start of a round when it tops a three, when it is the last, when the card after it can
    /// be had and taken (it then lies on top of the waste), when one card before it can be taken and that brings
    /// it to the top of a three, or when two can (then it can be shifted to any place in a three); in the middle
    /// of a round every card counts as to be had, the threes there not being known;</item>
    /// <item>a card of the stock and waste can be taken once it can be had and it can go home, or onto a card to
    /// be had, or as a king to a column that is or could be empty;</item>
    /// <item>a card goes home once it can be had and the one below it in suit can go home.</item>
    /// </list>
    /// In any won game every card goes home, and each step of such a game passes these tests on what came before
    /// it; so a card these tests never reach proves the table lost. (A card over one of its own suit's lower cards,
    /// with both cards that fit on it under it too, is such a card.) The reference search confirms each firing on
    /// the small tables of the tests and benches.
    /// </summary>
    internal static bool IsBlocked(SolverPosition p)
    {
        Span<byte> talon = stackalloc byte[52];
        var n = 0;
        for (var i = 0; i < p.WasteLength; i++) talon[n++] = p.Waste[i];
        for (var i = p.StockLength - 1; i >= 0; i--) talon[n++] = p.Stock[i];
        return IsBlocked(p, talon[..n], p.WasteLength);
    }

    /// <summary>The same, with the stock and waste given as one draw order (the waste bottom first) and the split between them.</summary>
    private static bool IsBlocked(SolverPosition p, ReadOnlySpan<byte> talon, int split)
    {
        Span<sbyte> column = stackalloc sbyte[52];
        Span<byte> place = stackalloc byte[52];
        Span<bool> left = stackalloc bool[52];
        Span<bool> home = stackalloc bool[52];
        // For each column, the lowest place from which every card up to the top could leave.
        Span<int> free = stackalloc int[7];
        // For each column, the lowest place from which the cards up to the top are one face-up run.
        Span<int> run = stackalloc int[7];
        // Which cards of the stock and waste can be had, and taken.
        Span<bool> had = stackalloc bool[52];
        Span<bool> taken = stackalloc bool[52];
        Span<bool> inTalon = stackalloc bool[52];
        Span<bool> placed = stackalloc bool[52];
        inTalon.Clear();
        placed.Clear();
        column.Fill(-1);
        left.Clear();
        had.Clear();
        taken.Clear();
        var n = talon.Length;
        for (var k = 0; k < n; k++) inTalon[talon[k]] = true;
        // Only from the start of a round are the threes known; in the middle of one, every card counts as to be had.
        var threes = p.Rule == DeckRule.THREE_RULE && (split % 3 == 0 || split == n);
        for (var card = 0; card < 52; card++) home[card] = RankOf(card) <= p.Foundation[SuitOf(card)];
        for (var c = 0; c < 7; c++)
        {
            var len = p.ColumnLength[c];
            var col = p.Columns[c];
            for (var i = 0; i < len; i++)
            {
                column[col[i]] = (sbyte)c;
                place[col[i]] = (byte)i;
            }
            free[c] = len;
            var r = len;
            while (r - 1 >= p.ColumnDown[c] && (r == len || MayGoOnColumn(ColorOf(col[r]), RankOf(col[r]), ColorOf(col[r - 1]), RankOf(col[r - 1])))) r--;
            run[c] = r;
        }
        var changed = true;
        while (changed)
        {
            changed = false;
            // The stock and waste: what can be had, and of that what can be taken (home, onto a card to be had, or a king).
            var takenBefore = 0;
            for (var k = 0; k < n; k++)
            {
                var t = talon[k];
                if (!had[t] && (!threes || takenBefore >= 2 || k == n - 1 || (k + 1) % 3 == 0 || takenBefore == 1 && k % 3 == 0
                    || had[talon[k + 1]] && taken[talon[k + 1]]))
                {
                    had[t] = true;
                    changed = true;
                }
                if (had[t] && !placed[t] && (RankOf(t) == 13 && MayEmpty(-1, free) || HasPlace(t, column, place, free, left, placed, inTalon)))
                {
                    placed[t] = true;
                    changed = true;
                }
                if (had[t] && !taken[t] && (placed[t] || RankOf(t) == 1 || home[t - 1]))
                {
                    taken[t] = true;
                    changed = true;
                }
                if (taken[t]) takenBefore++;
            }
            for (var card = 0; card < 52; card++)
            {
                if (home[card] || RankOf(card) > 1 && !home[card - 1]) continue;
                var c = column[card];
                if (c >= 0 ? left[card] || place[card] + 1 >= free[c] : had[card])
                {
                    home[card] = true;
                    changed = true;
                }
            }
            for (var c = 0; c < 7; c++)
            {
                var len = p.ColumnLength[c];
                var col = p.Columns[c];
                for (var i = len - 1; i >= 0; i--)
                {
                    var x = col[i];
                    if (left[x]) continue;
                    var bare = i + 1 >= free[c];
                    if (!bare && i < run[c]) break;
                    // A card below may still leave with this one on it, as a run.
                    if (!(bare && (RankOf(x) == 1 || home[x - 1]) || RankOf(x) == 13 && MayEmpty(c, free) || HasPlace(x, column, place, free, left, placed, inTalon))) continue;
                    // The card leaves, and any run on it with it.
                    for (var j = i; j < len; j++) left[col[j]] = true;
                    free[c] = i;
                    changed = true;
                }
            }
        }
        for (var card = 0; card < 52; card++)
        {
            if (!home[card]) return true;
        }
        return false;
    }

    /// <summary>Whether a column other than the given one is empty, or could be emptied.</summary>
    private static bool MayEmpty(int except, ReadOnlySpan<int> free)
    {
        for (var c = 0; c < 7; c++)
        {
            if (c != except && free[c] == 0) return true;
        }
        return false;
    }

    /// <summary>Whether a card that the given one fits on could be had: bare in its column, moved, from the stock, or home.</summary>
    private static bool HasPlace(int x, ReadOnlySpan<sbyte> column, ReadOnlySpan<byte> place, ReadOnlySpan<int> free, ReadOnlySpan<bool> left, ReadOnlySpan<bool> placed, ReadOnlySpan<bool> inTalon)
    {
        if (RankOf(x) == 13) return false;
        for (var s = 0; s < 4; s++)
        {
            if (ColorOfSuit(s) == ColorOf(x)) continue;
            var parent = NumberOf(s, RankOf(x) + 1);
            var c = column[parent];
            if (c >= 0 ? left[parent] || place[parent] + 1 >= free[c] : inTalon[parent] ? placed[parent] : true) return true;
        }
        return false;
    }
}
