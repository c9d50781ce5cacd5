using System.Diagnostics;
using Klondike.Cards;

namespace Klondike.Solver;

/// <summary>
/// Decides a table with every card known: a depth-first search over the game's own moves (stock clicks under the
/// rule in force, with unlimited turn-overs; waste top, column runs and foundation tops to any pile that takes
/// them), with a table of positions seen (columns in a canonical order, as they are interchangeable), moves
/// ordered by promise, and the safe moves to the foundations made at once. It answers Winnable with its line,
/// Unwinnable once the whole reachable space is exhausted, or Unknown when the budget runs out. Nothing is
/// allocated per node but the table's entries.
/// </summary>
public sealed class KlondikeSolver
{
    private enum Kind : byte { WasteToFoundation, WasteToColumn, ColumnToFoundation, ColumnToColumn, FoundationToColumn, Stock }

    private struct Move
    {
        public Kind Kind;
        public byte From;
        public byte Index;
        public byte To;

        /// <summary>For a card from the waste: the stock clicks that bring it to the top first.</summary>
        public byte Clicks;

        /// <summary>For a card from the waste: which card that is.</summary>
        public byte Card;
    }

    private struct Undo
    {
        public bool Flipped;
        public int Count;
        public bool TurnedOver;
        public bool PreviousReset;
        public int Drawn;
    }

    private readonly SolverPosition _p;
    private readonly HashSet<UInt128> _seen = new();
    private readonly List<SolverMove> _line = new();
    private readonly List<Move[]> _moves = new();
    private readonly ulong[] _columnHash = new ulong[7];
    private readonly SolverBudget _budget;
    private readonly CancellationToken _cancel;
    private readonly Stopwatch _watch = new();
    private readonly List<Move[]> _autoMoves = new();
    private readonly List<byte[]> _talonSave = new();
    private readonly byte[] _scratchStock = new byte[52];
    private readonly byte[] _scratchWaste = new byte[52];
    private readonly HashSet<int> _talonSeen = new();
    private readonly List<Undo[]> _autoUndo = new();
    private long _nodes;
    private int _mostHome;
    private bool _aborted;
    private bool _incomplete;

    /// <summary>The deepest line searched; a deeper one is left unexplored, and the verdict can then only be a win or Unknown.</summary>
    public const int MaxDepth = 3000;

    private KlondikeSolver(SolverPosition position, SolverBudget budget, CancellationToken cancel)
    {
        _p = position;
        _budget = budget;
        _cancel = cancel;
    }

    /// <summary>Decides the position (the search runs on a copy: the caller's is left as it is).</summary>
    public static SolverResult Solve(SolverPosition position, SolverBudget? budget = null, CancellationToken cancel = default)
    {
        var solver = new KlondikeSolver(position.Clone(), budget ?? SolverBudget.Default, cancel);
        SolverResult? result = null;
        // Lines run deep (every stock click is a move): the search has a thread with a stack to match.
        var thread = new Thread(() =>
        {
            solver._watch.Start();
            var won = solver.Search(0);
            var verdict = won ? SolverVerdict.Winnable : solver._aborted || solver._incomplete ? SolverVerdict.Unknown : SolverVerdict.Unwinnable;
            result = new SolverResult(verdict, won ? solver._line.ToArray() : [], solver._nodes, solver._seen.Count, solver._watch.Elapsed, solver._mostHome);
        }, 256 * 1024 * 1024) { IsBackground = true, Name = "Solver" };
        thread.Start();
        thread.Join();
        return result!;
    }

    /// <summary>Every legal move of the position, in the game's terms (for checking the solver against the game).</summary>
    public static IReadOnlyList<SolverMove> LegalMoves(SolverPosition position)
    {
        var solver = new KlondikeSolver(position, SolverBudget.Default, default);
        var buffer = new Move[1024];
        var n = solver.Generate(buffer, all: true);
        var list = new List<SolverMove>(n);
        for (var i = 0; i < n; i++) list.Add(solver.ToGameMove(buffer[i]));
        // An ace alone on its foundation may move to a free one: a move of the game that the search never makes,
        // as the table it gives is the same to play on.
        for (var s = 0; s < 4; s++)
        {
            if (position.Foundation[s] != 1) continue;
            for (var f = 0; f < 4; f++)
            {
                if (f != position.FoundationPileOfSuit[s] && Array.IndexOf(position.FoundationPileOfSuit, f) < 0) list.Add(SolverMove.Card(s * 13, f));
            }
        }
        return list;
    }

    private bool Search(int depth)
    {
        if (_aborted) return false;
        if (++_nodes > _budget.MaxNodes || (_nodes & 1023) == 0 && (_cancel.IsCancellationRequested || _budget.MaxTime is { } t && _watch.Elapsed > t))
        {
            _aborted = true;
            return false;
        }
        if (depth >= MaxDepth)
        {
            _incomplete = true;
            return false;
        }
        // The safe moves to the foundations first: they never cost a win.
        var lineMark = _line.Count;
        var autos = 0;
        while (_autoMoves.Count <= depth)
        {
            _autoMoves.Add(new Move[52]);
            _autoUndo.Add(new Undo[52]);
        }
        var autoMoves = _autoMoves[depth];
        var autoUndo = _autoUndo[depth];
        while (FindSafe(out var safe))
        {
            _line.Add(ToGameMove(safe));
            autoMoves[autos] = safe;
            autoUndo[autos] = Apply(safe);
            autos++;
        }
        var won = _p.IsWon;
        var home = _p.Foundation[0] + _p.Foundation[1] + _p.Foundation[2] + _p.Foundation[3];
        if (home > _mostHome) _mostHome = home;
        if (!won && _seen.Add(Key()))
        {
            if (_seen.Count > _budget.MaxPositions)
            {
                _aborted = true;
            }
            else
            {
                while (_moves.Count <= depth) _moves.Add(new Move[1024]);
                var moves = _moves[depth];
                var n = Generate(moves, all: false);
                while (_talonSave.Count <= depth) _talonSave.Add(new byte[108]);
                var save = _talonSave[depth];
                for (var i = 0; i < n && !_aborted; i++)
                {
                    var move = moves[i];
                    var mark = _line.Count;
                    if (move.Clicks > 0) SaveTalon(save);
                    for (var k = 0; k < move.Clicks; k++)
                    {
                        _line.Add(SolverMove.StockClick);
                        var ignored = new Undo();
                        ClickStock(ref ignored);
                    }
                    _line.Add(ToGameMove(move));
                    var undo = Apply(move);
                    if (Search(depth + 1)) return true;
                    Revert(move, undo);
                    if (move.Clicks > 0) RestoreTalon(save);
                    _line.RemoveRange(mark, _line.Count - mark);
                }
            }
        }
        if (won) return true;
        for (var i = autos - 1; i >= 0; i--) Revert(autoMoves[i], autoUndo[i]);
        _line.RemoveRange(lineMark, _line.Count - lineMark);
        return false;
    }

    private static int Suit(int n) => n / 13;
    private static int Rank(int n) => n % 13 + 1;
    private static int Color(int n) => CardRules.ColorOf(n);

    private bool FitsFoundation(int card) => CardRules.MayGoOnFoundation(Suit(card), Rank(card), Suit(card), _p.Foundation[Suit(card)]);

    private bool FitsColumn(int card, int column)
    {
        var len = _p.ColumnLength[column];
        if (len == 0) return Rank(card) == 13;
        var top = _p.Columns[column][len - 1];
        return CardRules.MayGoOnColumn(Color(card), Rank(card), Color(top), Rank(top));
    }

    /// <summary>
    /// A card is safe to play home when it is an ace or a two, or when both foundations of the other colour hold
    /// its rank less one and the other foundation of its colour its rank less two: then no card can need it.
    /// </summary>
    private bool IsSafeHome(int card)
    {
        var r = Rank(card);
        if (r <= 2) return true;
        var suit = Suit(card);
        var color = Color(card);
        for (var s = 0; s < 4; s++)
        {
            if (s == suit) continue;
            var need = CardRules.ColorOfSuit(s) == color ? r - 2 : r - 1;
            if (_p.Foundation[s] < need) return false;
        }
        return true;
    }

    private bool FindSafe(out Move move)
    {
        move = default;
        if (_p.WasteLength > 0)
        {
            var w = _p.Waste[_p.WasteLength - 1];
            if (FitsFoundation(w) && IsSafeHome(w))
            {
                move = new Move { Kind = Kind.WasteToFoundation, To = (byte)Suit(w) };
                return true;
            }
        }
        for (var c = 0; c < 7; c++)
        {
            var len = _p.ColumnLength[c];
            if (len == 0) continue;
            var top = _p.Columns[c][len - 1];
            if (FitsFoundation(top) && IsSafeHome(top))
            {
                move = new Move { Kind = Kind.ColumnToFoundation, From = (byte)c, Index = (byte)(len - 1), To = (byte)Suit(top) };
                return true;
            }
        }
        return false;
    }

    /// <summary>The moves worth trying, most promising first; with <paramref name="all"/> every legal move.</summary>
    private int Generate(Move[] buffer, bool all)
    {
        var n = 0;
        // Every card the stock can bring to the top of the waste, with the clicks it takes (the current top with none).
        Span<int> talonCard = stackalloc int[120];
        Span<int> talonClicks = stackalloc int[120];
        var talon = all ? TopOnly(talonCard, talonClicks) : Talon(talonCard, talonClicks);
        // Home moves.
        for (var t = 0; t < talon; t++)
        {
            if (FitsFoundation(talonCard[t])) buffer[n++] = new Move { Kind = Kind.WasteToFoundation, To = (byte)Suit(talonCard[t]), Clicks = (byte)talonClicks[t], Card = (byte)talonCard[t] };
        }
        for (var c = 0; c < 7; c++)
        {
            var len = _p.ColumnLength[c];
            if (len > 0 && FitsFoundation(_p.Columns[c][len - 1])) buffer[n++] = new Move { Kind = Kind.ColumnToFoundation, From = (byte)c, Index = (byte)(len - 1), To = (byte)Suit(_p.Columns[c][len - 1]) };
        }
        // Runs that uncover a face-down card, the most hidden cards first.
        var uncoverStart = n;
        for (var c = 0; c < 7; c++)
        {
            var down = _p.ColumnDown[c];
            if (down == 0 || _p.ColumnLength[c] == 0) continue;
            for (var d = 0; d < 7; d++)
            {
                if (d != c && FitsColumn(_p.Columns[c][down], d)) buffer[n++] = new Move { Kind = Kind.ColumnToColumn, From = (byte)c, Index = (byte)down, To = (byte)d };
            }
        }
        for (var i = uncoverStart + 1; i < n; i++)
        {
            var m = buffer[i];
            var j = i - 1;
            while (j >= uncoverStart && _p.ColumnDown[buffer[j].From] < _p.ColumnDown[m.From]) { buffer[j + 1] = buffer[j]; j--; }
            buffer[j + 1] = m;
        }
        for (var t = 0; t < talon; t++)
        {
            for (var d = 0; d < 7; d++)
            {
                if (FitsColumn(talonCard[t], d)) buffer[n++] = new Move { Kind = Kind.WasteToColumn, To = (byte)d, Clicks = (byte)talonClicks[t], Card = (byte)talonCard[t] };
            }
        }
        // Clicks alone are a move of the game, but the search plays them only on the way to a card.
        if (all && (_p.StockLength > 0 || _p.WasteLength > 0)) buffer[n++] = new Move { Kind = Kind.Stock };
        // The rest of the column moves: a whole column onto another (it empties one), then runs from within.
        for (var c = 0; c < 7; c++)
        {
            var len = _p.ColumnLength[c];
            for (var i = Math.Max(_p.ColumnDown[c], 0); i < len; i++)
            {
                if (i == _p.ColumnDown[c] && _p.ColumnDown[c] > 0) continue; // already listed as uncovering
                var card = _p.Columns[c][i];
                for (var d = 0; d < 7; d++)
                {
                    if (d == c || !FitsColumn(card, d)) continue;
                    // A king already at the bottom gains nothing from an empty column.
                    if (!all && i == 0 && _p.ColumnLength[d] == 0) continue;
                    buffer[n++] = new Move { Kind = Kind.ColumnToColumn, From = (byte)c, Index = (byte)i, To = (byte)d };
                }
            }
        }
        // A foundation's top back down onto a column.
        for (var s = 0; s < 4; s++)
        {
            var r = _p.Foundation[s];
            if (r == 0) continue;
            var card = s * 13 + r - 1;
            for (var d = 0; d < 7; d++)
            {
                if (FitsColumn(card, d)) buffer[n++] = new Move { Kind = Kind.FoundationToColumn, From = (byte)s, To = (byte)d };
            }
        }
        return n;
    }

    private int TopOnly(Span<int> cards, Span<int> clicks)
    {
        if (_p.WasteLength == 0) return 0;
        cards[0] = _p.Waste[_p.WasteLength - 1];
        clicks[0] = 0;
        return 1;
    }

    /// <summary>
    /// Clicks the stock round on a copy until its state comes back, noting each distinct state's top card and the
    /// clicks to it: a card is reachable from the waste exactly when it shows on top in one of these states.
    /// </summary>
    private int Talon(Span<int> cards, Span<int> clicks)
    {
        var n = 0;
        var sl = _p.StockLength;
        var wl = _p.WasteLength;
        var reset = _p.NeedReset;
        Array.Copy(_p.Stock, _scratchStock, sl);
        Array.Copy(_p.Waste, _scratchWaste, wl);
        _talonSeen.Clear();
        for (var k = 0; k < cards.Length; k++)
        {
            if (!_talonSeen.Add(sl << 8 | wl << 1 | (reset ? 1 : 0))) break;
            if (wl > 0)
            {
                cards[n] = _scratchWaste[wl - 1];
                clicks[n] = k;
                n++;
            }
            if (sl == 0 && wl == 0) break;
            Click(_p.Rule, _scratchStock, ref sl, _scratchWaste, ref wl, ref reset);
        }
        return n;
    }

    /// <summary>One stock click by the rule, on any stock and waste.</summary>
    private static int Click(DeckRule rule, byte[] stock, ref int sl, byte[] waste, ref int wl, ref bool reset)
    {
        var drawn = 0;
        if (rule == DeckRule.ONE_RULE)
        {
            if (sl > 0) { waste[wl++] = stock[--sl]; drawn = 1; }
            else if (wl > 0) TurnOver(stock, ref sl, waste, ref wl);
            return drawn;
        }
        if (reset)
        {
            TurnOver(stock, ref sl, waste, ref wl);
            reset = false;
        }
        else if (sl == 0)
        {
            if (wl > 0) TurnOver(stock, ref sl, waste, ref wl);
        }
        else
        {
            for (var i = 0; i < 3 && sl > 0; i++)
            {
                waste[wl++] = stock[--sl];
                drawn++;
                reset = sl == 0;
                if (reset) break;
            }
        }
        return drawn;
    }

    private static void TurnOver(byte[] stock, ref int sl, byte[] waste, ref int wl)
    {
        for (var i = 0; i < wl; i++) stock[i] = waste[wl - 1 - i];
        sl = wl;
        wl = 0;
    }

    private void SaveTalon(byte[] save)
    {
        Array.Copy(_p.Stock, 0, save, 0, 52);
        Array.Copy(_p.Waste, 0, save, 52, 52);
        save[104] = (byte)_p.StockLength;
        save[105] = (byte)_p.WasteLength;
        save[106] = (byte)(_p.NeedReset ? 1 : 0);
    }

    private void RestoreTalon(byte[] save)
    {
        Array.Copy(save, 0, _p.Stock, 0, 52);
        Array.Copy(save, 52, _p.Waste, 0, 52);
        _p.StockLength = save[104];
        _p.WasteLength = save[105];
        _p.NeedReset = save[106] == 1;
    }

    private Undo Apply(Move m)
    {
        var u = new Undo();
        switch (m.Kind)
        {
            case Kind.WasteToFoundation:
                Home(m.To);
                _p.WasteLength--;
                break;
            case Kind.WasteToColumn:
                _p.Columns[m.To][_p.ColumnLength[m.To]++] = _p.Waste[--_p.WasteLength];
                break;
            case Kind.ColumnToFoundation:
                Home(m.To);
                _p.ColumnLength[m.From]--;
                u.Flipped = Uncover(m.From);
                break;
            case Kind.ColumnToColumn:
                var count = _p.ColumnLength[m.From] - m.Index;
                Array.Copy(_p.Columns[m.From], m.Index, _p.Columns[m.To], _p.ColumnLength[m.To], count);
                _p.ColumnLength[m.To] += count;
                _p.ColumnLength[m.From] = m.Index;
                u.Count = count;
                u.Flipped = Uncover(m.From);
                break;
            case Kind.FoundationToColumn:
                _p.Columns[m.To][_p.ColumnLength[m.To]++] = (byte)(m.From * 13 + _p.Foundation[m.From] - 1);
                Away(m.From);
                break;
            case Kind.Stock:
                u.PreviousReset = _p.NeedReset;
                ClickStock(ref u);
                break;
        }
        return u;
    }

    /// <summary>A card of the suit goes home; an ace takes the first free foundation pile.</summary>
    private void Home(int suit)
    {
        if (_p.Foundation[suit]++ == 0) _p.FoundationPileOfSuit[suit] = FoundationPile(suit * 13);
    }

    private void Away(int suit)
    {
        if (--_p.Foundation[suit] == 0) _p.FoundationPileOfSuit[suit] = -1;
    }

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

    private void ClickStock(ref Undo u)
    {
        var sl = _p.StockLength;
        var wl = _p.WasteLength;
        var reset = _p.NeedReset;
        var before = wl;
        u.Drawn = Click(_p.Rule, _p.Stock, ref sl, _p.Waste, ref wl, ref reset);
        u.TurnedOver = wl == 0 && before > 0;
        _p.StockLength = sl;
        _p.WasteLength = wl;
        _p.NeedReset = reset;
    }

    private void Revert(Move m, Undo u)
    {
        switch (m.Kind)
        {
            case Kind.WasteToFoundation:
                Away(m.To);
                _p.Waste[_p.WasteLength++] = (byte)(m.To * 13 + _p.Foundation[m.To]);
                break;
            case Kind.WasteToColumn:
                _p.Waste[_p.WasteLength++] = _p.Columns[m.To][--_p.ColumnLength[m.To]];
                break;
            case Kind.ColumnToFoundation:
                if (u.Flipped) _p.ColumnDown[m.From]++;
                _p.Columns[m.From][_p.ColumnLength[m.From]++] = (byte)(m.To * 13 + _p.Foundation[m.To] - 1);
                Away(m.To);
                break;
            case Kind.ColumnToColumn:
                if (u.Flipped) _p.ColumnDown[m.From]++;
                _p.ColumnLength[m.To] -= u.Count;
                Array.Copy(_p.Columns[m.To], _p.ColumnLength[m.To], _p.Columns[m.From], m.Index, u.Count);
                _p.ColumnLength[m.From] = m.Index + u.Count;
                break;
            case Kind.FoundationToColumn:
                Home(m.From);
                _p.ColumnLength[m.To]--;
                break;
            case Kind.Stock:
                if (u.TurnedOver)
                {
                    for (var i = 0; i < _p.StockLength; i++) _p.Waste[i] = _p.Stock[_p.StockLength - 1 - i];
                    _p.WasteLength = _p.StockLength;
                    _p.StockLength = 0;
                }
                for (var i = 0; i < u.Drawn; i++) _p.Stock[_p.StockLength++] = _p.Waste[--_p.WasteLength];
                _p.NeedReset = u.PreviousReset;
                break;
        }
    }

    private SolverMove ToGameMove(Move m) => m.Kind switch
    {
        Kind.Stock => SolverMove.StockClick,
        Kind.WasteToFoundation => SolverMove.Card(_p.Waste[_p.WasteLength - 1], FoundationPile(_p.Waste[_p.WasteLength - 1])),
        Kind.WasteToColumn => SolverMove.Card(_p.Waste[_p.WasteLength - 1], 4 + m.To),
        Kind.ColumnToFoundation => SolverMove.Card(_p.Columns[m.From][m.Index], FoundationPile(_p.Columns[m.From][m.Index])),
        Kind.ColumnToColumn => SolverMove.Card(_p.Columns[m.From][m.Index], 4 + m.To),
        _ => SolverMove.Card(m.From * 13 + _p.Foundation[m.From] - 1, 4 + m.To),
    };

    /// <summary>The foundation pile of the card's suit: the one it is built on, or for an ace the first one free.</summary>
    private int FoundationPile(int card)
    {
        var pile = _p.FoundationPileOfSuit[Suit(card)];
        if (pile >= 0) return pile;
        for (var f = 0; f < 4; f++)
        {
            if (Array.IndexOf(_p.FoundationPileOfSuit, f) < 0) return f;
        }
        return 0;
    }

    /// <summary>The position's key: two 64-bit hashes over the foundations, stock, waste, flag and the columns in sorted order.</summary>
    private UInt128 Key()
    {
        for (var c = 0; c < 7; c++)
        {
            ulong h = 1469598103934665603UL ^ (ulong)_p.ColumnDown[c];
            var col = _p.Columns[c];
            for (var i = 0; i < _p.ColumnLength[c]; i++) h = (h ^ col[i]) * 1099511628211UL + (ulong)i;
            _columnHash[c] = h ^ ((ulong)(uint)_p.ColumnLength[c] << 56);
        }
        Array.Sort(_columnHash);
        ulong a = 14695981039346656037UL, b = 0x9E3779B97F4A7C15UL;
        void Mix(ulong v)
        {
            a = (a ^ v) * 1099511628211UL;
            b = (b + v) * 0xBF58476D1CE4E5B9UL;
            b ^= b >> 31;
        }
        for (var s = 0; s < 4; s++) Mix(_p.Foundation[s]);
        // The stock and the waste as one draw order (the waste bottom first, then the stock from its top) and the
        // point where it is split. Clicks cost the search nothing, so two splits that clicks lead from one to the
        // other are the same position: in draw one every split; in draw three the splits a turned-over waste
        // reaches, the multiples of three and the end, all stand for the start. The turn-over flag changes nothing
        // a click does (it is set only with the stock spent, when a click turns the waste over anyway).
        var total = _p.StockLength + _p.WasteLength;
        var split = _p.WasteLength;
        if (_p.Rule == DeckRule.ONE_RULE || split % 3 == 0 || split == total) split = 0;
        Mix(((ulong)(uint)total << 8) | (uint)split);
        for (var i = 0; i < _p.WasteLength; i++) Mix(_p.Waste[i]);
        for (var i = _p.StockLength - 1; i >= 0; i--) Mix(_p.Stock[i]);
        for (var c = 0; c < 7; c++) Mix(_columnHash[c]);
        return new UInt128(a, b);
    }
}
