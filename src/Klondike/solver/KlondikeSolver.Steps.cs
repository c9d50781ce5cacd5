/*
 * Plays a move on the search's single position in place and takes it back, so no position is
 * copied per node. Search calls ToGameMove while the card still lies where the move finds it, then
 * Apply, and on failure hands the same move and its Undo to Revert, last made first undone. Both
 * directions mark touched columns in _dirty, as their hashes no longer match.
 */
using Klondike.Cards;
using static Klondike.Cards.CardRules;

namespace Klondike.Solver;

/// <summary>Making a move on the position and taking it back, and a move in the game's terms.</summary>
public sealed partial class KlondikeSolver
{
    /// <summary>
    /// Checks no rule: the move must be legal in the position as it stands. The Undo keeps only
    /// what the move itself can't tell.
    /// </summary>
    private Undo Apply(Move m)
    {
        var u = new Undo();
        switch (m.Kind)
        {
            case Kind.WasteToFoundation:
                u.Split = _split;
                // Jumps over all the clicks that bring the card up. The old split is saved because
                // it can't be worked out from the new one.
                _split = m.Split;
                Home(m.To);
                TakeWasteTop();
                break;
            case Kind.WasteToColumn:
                u.Split = _split;
                _split = m.Split;
                _p.Columns[m.To][_p.ColumnLength[m.To]++] = TakeWasteTop();
                _dirty |= 1 << m.To;
                break;
            case Kind.ColumnToFoundation:
                Home(m.To);
                _p.ColumnLength[m.From]--;
                u.Flipped = Uncover(m.From);
                _dirty |= 1 << m.From;
                break;
            case Kind.ColumnToColumn:
                // The run reaches from Index to the column's end: length 7 and Index 4 move 3
                // cards.
                var count = _p.ColumnLength[m.From] - m.Index;
                Array.Copy(_p.Columns[m.From], m.Index, _p.Columns[m.To], _p.ColumnLength[m.To], count);
                _p.ColumnLength[m.To] += count;
                _p.ColumnLength[m.From] = m.Index;
                u.Count = count;
                u.Flipped = Uncover(m.From);
                _dirty |= 1 << m.From | 1 << m.To;
                break;
            case Kind.FoundationToColumn:
                // The foundation's count is also its top rank, so the card is read before Away
                // lowers it.
                _p.Columns[m.To][_p.ColumnLength[m.To]++] = (byte)NumberOf(m.From, _p.Foundation[m.From]);
                Away(m.From);
                _dirty |= 1 << m.To;
                break;
            case Kind.Stock:
                u.Split = _split;
                _split = Click(_p.Rule, _split, _seqLength);
                break;
        }
        return u;
    }

    /// <summary>A card of the suit goes home; an ace takes the first free foundation pile.</summary>
    private void Home(int suit)
    {
        if (_p.Foundation[suit]++ == 0) _p.FoundationPileOfSuit[suit] = FoundationPile(NumberOf(suit, 1));
    }

    private void Away(int suit)
    {
        if (--_p.Foundation[suit] == 0) _p.FoundationPileOfSuit[suit] = -1;
    }

    /// <summary>
    /// Turns up a bared face-down card: with 3 down and 1 up, losing the top leaves length 3, so
    /// the down count drops to 2. An emptied column has nothing to turn.
    /// </summary>
    private bool Uncover(int column)
    {
        var len = _p.ColumnLength[column];
        if (len > 0 && _p.ColumnDown[column] >= len)
        {
            _p.ColumnDown[column] = len - 1;
            return true;
        }
        return false;
    }

    private void Revert(Move m, Undo u)
    {
        switch (m.Kind)
        {
            case Kind.WasteToFoundation:
                Away(m.To);
                // Away has already lowered the count, hence the + 1 to name the card that left.
                ReturnToWaste((byte)NumberOf(m.To, _p.Foundation[m.To] + 1));
                _split = u.Split;
                break;
            case Kind.WasteToColumn:
                ReturnToWaste(_p.Columns[m.To][--_p.ColumnLength[m.To]]);
                _split = u.Split;
                _dirty |= 1 << m.To;
                break;
            case Kind.ColumnToFoundation:
                if (u.Flipped) _p.ColumnDown[m.From]++;
                _p.Columns[m.From][_p.ColumnLength[m.From]++] = (byte)NumberOf(m.To, _p.Foundation[m.To]);
                Away(m.To);
                _dirty |= 1 << m.From;
                break;
            case Kind.ColumnToColumn:
                if (u.Flipped) _p.ColumnDown[m.From]++;
                // Shortened first, so that the target's new length is where the run to copy back
                // begins.
                _p.ColumnLength[m.To] -= u.Count;
                Array.Copy(_p.Columns[m.To], _p.ColumnLength[m.To], _p.Columns[m.From], m.Index, u.Count);
                _p.ColumnLength[m.From] = m.Index + u.Count;
                _dirty |= 1 << m.From | 1 << m.To;
                break;
            case Kind.FoundationToColumn:
                Home(m.From);
                _p.ColumnLength[m.To]--;
                _dirty |= 1 << m.To;
                break;
            case Kind.Stock:
                _split = u.Split;
                break;
        }
    }

    /// <summary>
    /// Piles 0 to 3 are foundations, so column 0 is pile 4. Clicks before a waste card are not
    /// included; Search records them separately.
    /// </summary>
    private SolverMove ToGameMove(Move m) => m.Kind switch
    {
        Kind.Stock => SolverMove.StockClick,
        Kind.WasteToFoundation => SolverMove.Card(_seq[m.Split - 1], FoundationPile(_seq[m.Split - 1])),
        Kind.WasteToColumn => SolverMove.Card(_seq[m.Split - 1], 4 + m.To),
        Kind.ColumnToFoundation => SolverMove.Card(_p.Columns[m.From][m.Index], FoundationPile(_p.Columns[m.From][m.Index])),
        Kind.ColumnToColumn => SolverMove.Card(_p.Columns[m.From][m.Index], 4 + m.To),
        _ => SolverMove.Card(NumberOf(m.From, _p.Foundation[m.From]), 4 + m.To),
    };

    /// <summary>The foundation pile of the card's suit: the one it is built on, or for an ace the first one free.</summary>
    private int FoundationPile(int card)
    {
        var pile = _p.FoundationPileOfSuit[SuitOf(card)];
        if (pile >= 0) return pile;
        for (var f = 0; f < 4; f++)
        {
            // A pile is free when no suit's entry names it: with entries 1, -1, 0, -1 the next ace
            // gets pile 2.
            if (Array.IndexOf(_p.FoundationPileOfSuit, f) < 0) return f;
        }
        return 0;
    }
}
