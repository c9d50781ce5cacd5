using Klondike.Cards;
using static Klondike.Cards.CardRules;

namespace Klondike.Solver;

/// <summary>The moves the search tries, in their order, and the ones it leaves out; the stock and waste's rounds of clicks.</summary>
public sealed partial class KlondikeSolver
{
    /// <summary>The moves worth trying, most promising first; with <paramref name="all"/> every legal move.</summary>
    private int Generate(Span<Move> buffer, bool all)
    {
        var n = 0;
        // Empty columns are all alike: the search puts a king on the first one only.
        var firstEmpty = Array.IndexOf(_p.ColumnLength, 0);
        // For each card, the columns it may go on, a bit each: worked out once from the columns' tops.
        Span<byte> fits = stackalloc byte[52];
        fits.Clear();
        for (var d = 0; d < 7; d++)
        {
            var len = _p.ColumnLength[d];
            if (len == 0)
            {
                if (!all && d != firstEmpty) continue;
                for (var suit = 0; suit < 4; suit++) fits[NumberOf(suit, 13)] |= (byte)(1 << d);
                continue;
            }
            // Only a card one rank lower can go on a top card: of those, the ones the rule lets on.
            var top = _p.Columns[d][len - 1];
            if (RankOf(top) == 1) continue;
            for (var suit = 0; suit < 4; suit++)
            {
                var card = NumberOf(suit, RankOf(top) - 1);
                if (MayGoOnColumn(ColorOf(card), RankOf(card), ColorOf(top), RankOf(top))) fits[card] |= (byte)(1 << d);
            }
        }
        // Every card the stock can bring to the top of the waste, with the clicks it takes (the current top with none).
        Span<int> talonCard = stackalloc int[60];
        Span<int> talonClicks = stackalloc int[60];
        Span<int> talonSplit = stackalloc int[60];
        var talon = all ? TopOnly(talonCard, talonClicks, talonSplit) : Talon(talonCard, talonClicks, talonSplit);
        // The cards a move can take now: face up in a column, brought up by the stock, or on top of a foundation.
        Span<bool> reachable = stackalloc bool[52];
        reachable.Clear();
        for (var t = 0; t < talon; t++) reachable[talonCard[t]] = true;
        for (var c = 0; c < 7; c++)
        {
            for (var i = _p.ColumnDown[c]; i < _p.ColumnLength[c]; i++) reachable[_p.Columns[c][i]] = true;
        }
        for (var suit = 0; suit < 4; suit++)
        {
            if (_p.Foundation[suit] > 0) reachable[NumberOf(suit, _p.Foundation[suit])] = true;
        }
        // Whether a king could go to an empty column: from the stock, off face-down cards, or from a foundation.
        var kingToPlace = false;
        for (var t = 0; t < talon && !kingToPlace; t++) kingToPlace = RankOf(talonCard[t]) == 13;
        for (var c = 0; c < 7 && !kingToPlace; c++)
        {
            var down = _p.ColumnDown[c];
            kingToPlace = down > 0 && _p.ColumnLength[c] > down && RankOf(_p.Columns[c][down]) == 13;
        }
        for (var suit = 0; suit < 4 && !kingToPlace; suit++) kingToPlace = _p.Foundation[suit] == 13;
        // Home moves. One that uncovers nothing (nor empties a column) can wait until what it makes possible can
        // follow; under draw one so can a card from the stock and waste, which stays within reach. A king makes
        // nothing possible but the win: nothing could ever follow it, so it goes as soon as it fits.
        var homeWaits = !all && _prune;
        for (var t = 0; t < talon; t++)
        {
            if (homeWaits && _p.Rule == DeckRule.ONE_RULE && RankOf(talonCard[t]) < 13 && !MayFollowHome(talonCard[t], reachable)) continue;
            if (FitsFoundation(talonCard[t])) buffer[n++] = new Move { Kind = Kind.WasteToFoundation, To = (byte)SuitOf(talonCard[t]), Clicks = (byte)talonClicks[t], Card = (byte)talonCard[t], Split = (byte)talonSplit[t] };
        }
        for (var c = 0; c < 7; c++)
        {
            var len = _p.ColumnLength[c];
            if (len == 0 || !FitsFoundation(_p.Columns[c][len - 1])) continue;
            if (homeWaits && len - 1 > _p.ColumnDown[c] && !MayUseHome(c, len - 1, reachable)) continue;
            buffer[n++] = new Move { Kind = Kind.ColumnToFoundation, From = (byte)c, Index = (byte)(len - 1), To = (byte)SuitOf(_p.Columns[c][len - 1]) };
        }
        // Runs that uncover a face-down card, the most hidden cards first.
        var uncoverStart = n;
        for (var c = 0; c < 7; c++)
        {
            var down = _p.ColumnDown[c];
            if (down == 0 || _p.ColumnLength[c] == 0) continue;
            for (int mask = fits[_p.Columns[c][down]] & ~(1 << c), d = 0; mask != 0; mask >>= 1, d++)
            {
                if ((mask & 1) != 0) buffer[n++] = new Move { Kind = Kind.ColumnToColumn, From = (byte)c, Index = (byte)down, To = (byte)d };
            }
        }
        for (var i = uncoverStart + 1; i < n; i++)
        {
            var m = buffer[i];
            var j = i - 1;
            while (j >= uncoverStart && _p.ColumnDown[buffer[j].From] < _p.ColumnDown[m.From]) { buffer[j + 1] = buffer[j]; j--; }
            buffer[j + 1] = m;
        }
        // Under draw one every card of the stock and waste can be had at any time, so a card from there goes on a
        // column only for a card that can be put on it next (until then it can as well wait where it is).
        var waitInStock = !all && _prune && _p.Rule == DeckRule.ONE_RULE;
        for (var t = 0; t < talon; t++)
        {
            if (waitInStock && !MayTakeNext(talonCard[t], fits, reachable)) continue;
            for (int mask = fits[talonCard[t]], d = 0; mask != 0; mask >>= 1, d++)
            {
                if ((mask & 1) != 0) buffer[n++] = new Move { Kind = Kind.WasteToColumn, To = (byte)d, Clicks = (byte)talonClicks[t], Card = (byte)talonCard[t], Split = (byte)talonSplit[t] };
            }
        }
        // Clicks alone are a move of the game, but the search plays them only on the way to a card.
        if (all && _seqLength > 0) buffer[n++] = new Move { Kind = Kind.Stock };
        // The rest of the column moves: a whole column onto another (it empties one), then runs from within.
        for (var c = 0; c < 7; c++)
        {
            var len = _p.ColumnLength[c];
            for (var i = Math.Max(_p.ColumnDown[c], 0); i < len; i++)
            {
                if (i == _p.ColumnDown[c] && _p.ColumnDown[c] > 0) continue; // already listed as uncovering
                if (_narrow && i > _p.ColumnDown[c]) break;
                // A run moved off a face-up card onto its twin only lays that card bare: worth it only when the
                // bare card can then be used.
                if (!all && _prune && i > _p.ColumnDown[c] && !MayUseBare(c, i, reachable)) continue;
                // A column emptied only makes room for a king: worth it only with no room already and a king that
                // can go there next (for the same reason, it can wait until then).
                if (!all && _prune && i == 0 && (firstEmpty >= 0 || !kingToPlace)) continue;
                for (int mask = fits[_p.Columns[c][i]] & ~(1 << c), d = 0; mask != 0; mask >>= 1, d++)
                {
                    // A king already at the bottom gains nothing from an empty column.
                    if ((mask & 1) == 0 || !all && i == 0 && _p.ColumnLength[d] == 0) continue;
                    buffer[n++] = new Move { Kind = Kind.ColumnToColumn, From = (byte)c, Index = (byte)i, To = (byte)d };
                }
            }
        }
        // A foundation's top back down onto a column.
        for (var s = 0; s < 4 && !_narrow; s++)
        {
            var r = _p.Foundation[s];
            if (r == 0) continue;
            // Brought down, a card only offers a place (or lets the card under it come down too): worth it only
            // when something can take that place or that card has somewhere to go.
            if (!all && _prune && !MayUseDown(NumberOf(s, r), fits, reachable)) continue;
            for (int mask = fits[NumberOf(s, r)], d = 0; mask != 0; mask >>= 1, d++)
            {
                if ((mask & 1) != 0) buffer[n++] = new Move { Kind = Kind.FoundationToColumn, From = (byte)s, To = (byte)d };
            }
        }
        return n;
    }

    /// <summary>
    /// Whether the card a run from place <paramref name="i"/> of column <paramref name="c"/> would leave bare can
    /// be used next: it goes home, or the other card that fits on it can be reached. Nothing else such a move
    /// makes possible (a run of its column that holds the bare card can as well go with the moved run still on it,
    /// and the move be made from there), so in a winning line it can always wait until just before such a use;
    /// leaving it out otherwise loses no win.
    /// </summary>
    private bool MayUseBare(int c, int i, ReadOnlySpan<bool> reachable)
    {
        var col = _p.Columns[c];
        if (FitsFoundation(col[i - 1])) return true;
        // The twin of the run's base: same rank, the other suit of its colour.
        var b = col[i];
        return MayBeHad(NumberOf(TwinSuit(SuitOf(b)), RankOf(b)), reachable);
    }

    /// <summary>
    /// Whether a column's top card sent home off a face-up card can be used next: the card after it in its suit
    /// can follow it, or the card it lays bare goes home or takes the top card's twin. Nothing else it makes
    /// possible needs it: the bare card's run can as well move with the top card on it, and a card brought back
    /// down from its foundation could as well have gone from its column straight there; so in a winning line it
    /// can wait until just before such a use.
    /// </summary>
    private bool MayUseHome(int c, int i, ReadOnlySpan<bool> reachable)
    {
        var card = _p.Columns[c][i];
        return MayFollowHome(card, reachable) || FitsFoundation(_p.Columns[c][i - 1]) || MayBeHad(NumberOf(TwinSuit(SuitOf(card)), RankOf(card)), reachable);
    }

    /// <summary>
    /// Whether a card within reach, moved next onto a place just made for it, would be a move the search makes
    /// then: not a foundation's card, nor under draw one a card from the stock and waste, with nothing to use
    /// it next, nor a run off a face-up card that lays bare a card with no use.
    /// </summary>
    private bool MayMoveNext(int z, ReadOnlySpan<byte> fits, ReadOnlySpan<bool> reachable)
    {
        if (_p.Foundation[SuitOf(z)] == RankOf(z)) return MayUseDown(z, fits, reachable);
        if (Array.IndexOf(_seq, (byte)z, 0, _seqLength) >= 0) return _p.Rule != DeckRule.ONE_RULE || MayTakeCard(z, reachable);
        for (var c = 0; c < 7; c++)
        {
            var i = Array.IndexOf(_p.Columns[c], (byte)z, _p.ColumnDown[c], _p.ColumnLength[c] - _p.ColumnDown[c]);
            if (i >= 0) return i == _p.ColumnDown[c] || MayUseBare(c, i, reachable);
        }
        return true;
    }

    /// <summary>Whether the card after the given one in its suit can be reached, to follow it home.</summary>
    private static bool MayFollowHome(int card, ReadOnlySpan<bool> reachable) => RankOf(card) < 13 && reachable[card + 1];

    /// <summary>
    /// Under draw one, whether a card from the stock and waste put on a column can take a card next: one that
    /// fits on it can be reached, and that card's own move would not wait in turn (<see cref="MayMoveNext"/>:
    /// the two moves could then as well wait together).
    /// </summary>
    private bool MayTakeNext(int card, ReadOnlySpan<byte> fits, ReadOnlySpan<bool> reachable)
    {
        var r = RankOf(card);
        if (r == 1) return false;
        for (var suit = 0; suit < 4; suit++)
        {
            var z = NumberOf(suit, r - 1);
            if (ColorOfSuit(suit) != ColorOf(card) && MayBeHad(z, reachable) && MayMoveNext(z, fits, reachable)) return true;
        }
        return false;
    }

    /// <summary>Whether a card that may go on the given one can be had (<see cref="MayBeHad"/>).</summary>
    private bool MayTakeCard(int card, ReadOnlySpan<bool> reachable)
    {
        var r = RankOf(card);
        if (r == 1) return false;
        for (var suit = 0; suit < 4; suit++)
        {
            if (ColorOfSuit(suit) != ColorOf(card) && MayBeHad(NumberOf(suit, r - 1), reachable)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a foundation's top brought down can be used next: a card that fits on it can be had, or the card
    /// under it could go somewhere. (The same holds as for a bare card: it can wait until then.) Cards further
    /// down the foundations count as to be had, and as places for the card under it: several cards brought down
    /// can each be waiting for another, as a king brought down for the queen under the other king, which waits
    /// in turn for a place for that queen; a rule that asked only for what is to be had now would leave them all out.
    /// </summary>
    private bool MayUseDown(int card, ReadOnlySpan<byte> fits, ReadOnlySpan<bool> reachable)
    {
        var r = RankOf(card);
        for (var suit = 0; suit < 4; suit++)
        {
            if (ColorOfSuit(suit) == ColorOf(card)) continue;
            if (r > 1 && MayBeHad(NumberOf(suit, r - 1), reachable)) return true;
            // A place for the card under it: a card of this one's rank and the other colour.
            if (r > 1 && MayBeHad(NumberOf(suit, r), reachable)) return true;
        }
        return r > 1 && fits[card - 1] != 0;
    }

    /// <summary>Whether the card can be reached now, or lies anywhere on a foundation (from where it can be brought down).</summary>
    private bool MayBeHad(int card, ReadOnlySpan<bool> reachable) => reachable[card] || RankOf(card) <= _p.Foundation[SuitOf(card)];

    private int TopOnly(Span<int> cards, Span<int> clicks, Span<int> splits)
    {
        if (_split == 0) return 0;
        cards[0] = _seq[_split - 1];
        clicks[0] = 0;
        splits[0] = _split;
        return 1;
    }

    /// <summary>
    /// Clicks the stock round (on the split alone) until the split comes back, noting each split's top card and
    /// the clicks to it: a card is reachable from the waste exactly when it shows on top at one of these splits.
    /// </summary>
    private int Talon(Span<int> cards, Span<int> clicks, Span<int> splits)
    {
        var n = 0;
        var split = _split;
        var round = ++_talonRound;
        for (var k = 0; k < 2 * 53; k++)
        {
            ref var stamp = ref _talonStamp[split];
            if (stamp == round) break;
            stamp = round;
            if (split > 0)
            {
                cards[n] = _seq[split - 1];
                clicks[n] = k;
                splits[n] = split;
                n++;
            }
            if (_seqLength == 0) break;
            split = Click(_p.Rule, split, _seqLength);
        }
        return n;
    }

    /// <summary>
    /// One stock click by the rule, on the split of a draw order of the given length: one card or three (fewer at
    /// the end) go over to the waste, and with the stock spent the waste turns over. (Under draw three the click
    /// that spends the stock only draws, so the next one turns the waste over, as the game plays it.)
    /// </summary>
    private static int Click(DeckRule rule, int split, int length)
    {
        if (split >= length) return 0;
        return rule == DeckRule.ONE_RULE ? split + 1 : Math.Min(split + 3, length);
    }

    /// <summary>The waste's top card leaves the draw order.</summary>
    private byte TakeWasteTop()
    {
        var card = _seq[--_split];
        Array.Copy(_seq, _split + 1, _seq, _split, _seqLength - _split - 1);
        _seqLength--;
        ToggleTalon(card);
        return card;
    }

    /// <summary>A card comes back on top of the waste.</summary>
    private void ReturnToWaste(byte card)
    {
        Array.Copy(_seq, _split, _seq, _split + 1, _seqLength - _split);
        _seq[_split++] = card;
        _seqLength++;
        ToggleTalon(card);
    }
}
