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

        /// <summary>For a card from the waste: the split of the draw order with that card on top of the waste.</summary>
        public byte Split;
    }

    private struct Undo
    {
        public bool Flipped;
        public int Count;
        public int Split;
    }

    private readonly SolverPosition _p;
    private readonly PositionTable _seen = new();
    // The line being searched, by depth: each depth's safe moves (in the game's terms) and the move chosen there
    // with the clicks before it. The winning line is put together from these once, at the end.
    private readonly List<SolverMove[]> _autoLine = new();
    private readonly List<int> _autoCount = new();
    private readonly List<SolverMove> _chosen = new();
    private readonly List<int> _chosenClicks = new();
    private int _wonDepth = -1;
    private readonly List<Move[]> _moves = new();
    private readonly ulong[] _columnHash = new ulong[7];
    private readonly ulong[] _columnHashB = new ulong[7];
    // The columns whose hashes are out of date, a bit each.
    private int _dirty = 0x7F;
    private ulong _talonHash;
    private ulong _talonHashB;
    private readonly SolverBudget _budget;
    private readonly CancellationToken _cancel;
    private readonly Stopwatch _watch = new();
    private readonly List<Move[]> _autoMoves = new();
    // The stock and the waste as one draw order (the waste bottom first, then the stock from its top) and the
    // split between them (how many of them are in the waste). Cards only ever leave it: a click moves the split
    // on, and the turn-over brings it back to 0.
    private readonly byte[] _seq = new byte[52];
    private int _seqLength;
    private int _split;
    // The stock states a round of clicks has shown, stamped with the round's number (nothing to clear per node).
    private readonly int[] _talonStamp = new int[53];
    private int _talonRound;
    private readonly List<Undo[]> _autoUndo = new();
    private bool _narrow;
    private bool _prune = true;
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
        for (var i = 0; i < position.WasteLength; i++) _seq[_seqLength++] = position.Waste[i];
        for (var i = position.StockLength - 1; i >= 0; i--) _seq[_seqLength++] = position.Stock[i];
        _split = position.WasteLength;
        for (var i = 0; i < _seqLength; i++) ToggleTalon(_seq[i]);
    }

    /// <summary>
    /// Decides the position (the search runs on a copy: the caller's is left as it is). A first, narrow search
    /// leaves out the moves that only rearrange (a run moved off a face-up card, a foundation's card brought back
    /// down) and may spend a part of the budget: most won deals are won without them, and a win it finds is a win.
    /// Only the full search that follows can say Unwinnable.
    /// </summary>
    public static SolverResult Solve(SolverPosition position, SolverBudget? budget = null, CancellationToken cancel = default)
        => Solve(position, budget, cancel, prune: true);

    /// <summary>
    /// The same, with <paramref name="prune"/> false making every move the rules allow (no move left out for
    /// laying a card bare or bringing one down with no use next): for checking that leaving them out loses nothing.
    /// </summary>
    internal static SolverResult Solve(SolverPosition position, SolverBudget? budget, CancellationToken cancel, bool prune)
    {
        var whole = budget ?? SolverBudget.Default;
        SolverResult? result = null;
        // Lines run deep (every stock click is a move): the search has a thread with a stack to match.
        var thread = new Thread(() =>
        {
            var watch = Stopwatch.StartNew();
            var narrow = new KlondikeSolver(position.Clone(), whole with { MaxNodes = Math.Max(1, whole.MaxNodes / 4), MaxTime = whole.MaxTime / 4 }, cancel) { _narrow = true, _prune = prune };
            var first = narrow.Run();
            if (first.Verdict == SolverVerdict.Winnable || cancel.IsCancellationRequested)
            {
                result = first with { Verdict = first.Verdict == SolverVerdict.Winnable ? SolverVerdict.Winnable : SolverVerdict.Unknown, Elapsed = watch.Elapsed };
                return;
            }
            var rest = whole with { MaxNodes = Math.Max(1, whole.MaxNodes - first.Nodes), MaxTime = whole.MaxTime - watch.Elapsed };
            var full = new KlondikeSolver(position.Clone(), rest, cancel) { _prune = prune }.Run();
            result = full with { Nodes = full.Nodes + first.Nodes, Elapsed = watch.Elapsed, MostHome = Math.Max(full.MostHome, first.MostHome) };
        }, 256 * 1024 * 1024) { IsBackground = true, Name = "Solver" };
        thread.Start();
        thread.Join();
        return result!;
    }

    private SolverResult Run()
    {
        _watch.Start();
        var won = Search(0);
        // The narrow search leaves moves out: its running dry proves nothing.
        var verdict = won ? SolverVerdict.Winnable : _aborted || _incomplete || _narrow ? SolverVerdict.Unknown : SolverVerdict.Unwinnable;
        return new SolverResult(verdict, won ? WinningLine() : [], _nodes, _seen.Count, _watch.Elapsed, _mostHome);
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
        var autos = 0;
        while (_autoMoves.Count <= depth)
        {
            _autoMoves.Add(new Move[52]);
            _autoUndo.Add(new Undo[52]);
            _autoLine.Add(new SolverMove[52]);
            _autoCount.Add(0);
            _chosen.Add(default);
            _chosenClicks.Add(0);
        }
        var autoMoves = _autoMoves[depth];
        var autoUndo = _autoUndo[depth];
        var autoLine = _autoLine[depth];
        while (FindSafe(out var safe))
        {
            autoLine[autos] = ToGameMove(safe);
            autoMoves[autos] = safe;
            autoUndo[autos] = Apply(safe);
            autos++;
        }
        _autoCount[depth] = autos;
        var won = _p.IsWon;
        var home = _p.Foundation[0] + _p.Foundation[1] + _p.Foundation[2] + _p.Foundation[3];
        if (home > _mostHome) _mostHome = home;
        if (!won && IsNew())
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
                for (var i = 0; i < n && !_aborted; i++)
                {
                    var move = moves[i];
                    _chosen[depth] = ToGameMove(move);
                    _chosenClicks[depth] = move.Clicks;
                    var undo = Apply(move);
                    if (Search(depth + 1)) return true;
                    Revert(move, undo);
                }
            }
        }
        if (won)
        {
            _wonDepth = depth;
            return true;
        }
        for (var i = autos - 1; i >= 0; i--) Revert(autoMoves[i], autoUndo[i]);
        return false;
    }

    /// <summary>The line that won: at each depth its safe moves, then the clicks and the move chosen there.</summary>
    private SolverMove[] WinningLine()
    {
        var line = new List<SolverMove>();
        for (var d = 0; d <= _wonDepth; d++)
        {
            for (var a = 0; a < _autoCount[d]; a++) line.Add(_autoLine[d][a]);
            if (d == _wonDepth) break;
            for (var k = 0; k < _chosenClicks[d]; k++) line.Add(SolverMove.StockClick);
            line.Add(_chosen[d]);
        }
        return line.ToArray();
    }

    private static int Suit(int n) => n / 13;
    private static int Rank(int n) => n % 13 + 1;
    private static int Color(int n) => CardRules.ColorOf(n);

    private bool FitsFoundation(int card) => CardRules.MayGoOnFoundation(Suit(card), Rank(card), Suit(card), _p.Foundation[Suit(card)]);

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
        if (_split > 0)
        {
            var w = _seq[_split - 1];
            if (FitsFoundation(w) && IsSafeHome(w))
            {
                move = new Move { Kind = Kind.WasteToFoundation, To = (byte)Suit(w), Card = w, Split = (byte)_split };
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
                for (var suit = 0; suit < 4; suit++) fits[suit * 13 + 12] |= (byte)(1 << d);
                continue;
            }
            // Only a card one rank lower can go on a top card: of those, the ones the rule lets on.
            var top = _p.Columns[d][len - 1];
            if (Rank(top) == 1) continue;
            for (var suit = 0; suit < 4; suit++)
            {
                var card = suit * 13 + Rank(top) - 2;
                if (CardRules.MayGoOnColumn(Color(card), Rank(card), Color(top), Rank(top))) fits[card] |= (byte)(1 << d);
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
            if (_p.Foundation[suit] > 0) reachable[suit * 13 + _p.Foundation[suit] - 1] = true;
        }
        // Whether a king could go to an empty column: from the stock, off face-down cards, or from a foundation.
        var kingToPlace = false;
        for (var t = 0; t < talon && !kingToPlace; t++) kingToPlace = Rank(talonCard[t]) == 13;
        for (var c = 0; c < 7 && !kingToPlace; c++)
        {
            var down = _p.ColumnDown[c];
            kingToPlace = down > 0 && _p.ColumnLength[c] > down && Rank(_p.Columns[c][down]) == 13;
        }
        for (var suit = 0; suit < 4 && !kingToPlace; suit++) kingToPlace = _p.Foundation[suit] == 13;
        // Home moves.
        for (var t = 0; t < talon; t++)
        {
            if (FitsFoundation(talonCard[t])) buffer[n++] = new Move { Kind = Kind.WasteToFoundation, To = (byte)Suit(talonCard[t]), Clicks = (byte)talonClicks[t], Card = (byte)talonCard[t], Split = (byte)talonSplit[t] };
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
            if (waitInStock && !MayTakeCard(talonCard[t], reachable)) continue;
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
            if (!all && _prune && !MayUseDown(s * 13 + r - 1, fits, reachable)) continue;
            for (int mask = fits[s * 13 + r - 1], d = 0; mask != 0; mask >>= 1, d++)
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
        return reachable[(Suit(b) ^ 2) * 13 + Rank(b) - 1];
    }

    /// <summary>Whether a card that may go on the given one can be reached.</summary>
    private bool MayTakeCard(int card, ReadOnlySpan<bool> reachable)
    {
        var r = Rank(card);
        if (r == 1) return false;
        for (var suit = 0; suit < 4; suit++)
        {
            if (CardRules.ColorOfSuit(suit) != Color(card) && reachable[suit * 13 + r - 2]) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a foundation's top brought down can be used next: a card that fits on it can be reached, or the
    /// card under it has somewhere to go. (The same holds as for a bare card: it can wait until then.)
    /// </summary>
    private bool MayUseDown(int card, ReadOnlySpan<byte> fits, ReadOnlySpan<bool> reachable)
    {
        return MayTakeCard(card, reachable) || Rank(card) > 1 && fits[card - 1] != 0;
    }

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

    private Undo Apply(Move m)
    {
        var u = new Undo();
        switch (m.Kind)
        {
            case Kind.WasteToFoundation:
                u.Split = _split;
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
                var count = _p.ColumnLength[m.From] - m.Index;
                Array.Copy(_p.Columns[m.From], m.Index, _p.Columns[m.To], _p.ColumnLength[m.To], count);
                _p.ColumnLength[m.To] += count;
                _p.ColumnLength[m.From] = m.Index;
                u.Count = count;
                u.Flipped = Uncover(m.From);
                _dirty |= 1 << m.From | 1 << m.To;
                break;
            case Kind.FoundationToColumn:
                _p.Columns[m.To][_p.ColumnLength[m.To]++] = (byte)(m.From * 13 + _p.Foundation[m.From] - 1);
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

    private void Revert(Move m, Undo u)
    {
        switch (m.Kind)
        {
            case Kind.WasteToFoundation:
                Away(m.To);
                ReturnToWaste((byte)(m.To * 13 + _p.Foundation[m.To]));
                _split = u.Split;
                break;
            case Kind.WasteToColumn:
                ReturnToWaste(_p.Columns[m.To][--_p.ColumnLength[m.To]]);
                _split = u.Split;
                _dirty |= 1 << m.To;
                break;
            case Kind.ColumnToFoundation:
                if (u.Flipped) _p.ColumnDown[m.From]++;
                _p.Columns[m.From][_p.ColumnLength[m.From]++] = (byte)(m.To * 13 + _p.Foundation[m.To] - 1);
                Away(m.To);
                _dirty |= 1 << m.From;
                break;
            case Kind.ColumnToColumn:
                if (u.Flipped) _p.ColumnDown[m.From]++;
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

    private SolverMove ToGameMove(Move m) => m.Kind switch
    {
        Kind.Stock => SolverMove.StockClick,
        Kind.WasteToFoundation => SolverMove.Card(_seq[m.Split - 1], FoundationPile(_seq[m.Split - 1])),
        Kind.WasteToColumn => SolverMove.Card(_seq[m.Split - 1], 4 + m.To),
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

    /// <summary>
    /// The position's key, 128 bits: the columns as a set (they are interchangeable: each column's two hashes are
    /// summed, so their order does not count), the foundations, and the stock and waste. The stock and the waste
    /// are one draw order (the waste bottom first, then the stock from its top) and the point where it is split;
    /// as cards only ever leave that order, the cards left in it name it. Clicks cost the search nothing, so two
    /// splits that clicks lead from one to the other are the same position: in draw one every split; in draw three
    /// the splits a turned-over waste reaches, the multiples of three and the end, all stand for the start. The
    /// turn-over flag changes nothing a click does (it is set only with the stock spent, when a click turns the
    /// waste over anyway). A column's hashes are worked out again only when a move changed it.
    /// </summary>
    /// <summary>
    /// Whether the position is new to the search, and notes it. Under draw three a position is also passed over
    /// when one with the same cards and an earlier split of the same round of three was seen (or, for the start
    /// of a round, one split at 1 or 2): clicks lead from that one to this one, and every move from this one is a
    /// move from that one too.
    /// </summary>
    private bool IsNew()
    {
        var key = Key();
        if (_prune && _p.Rule == DeckRule.THREE_RULE)
        {
            if (_split % 3 != 0 && _split != _seqLength)
            {
                for (var earlier = _split - 3; earlier > 0; earlier -= 3)
                {
                    if (_seen.Contains(KeyAt(earlier))) return false;
                }
            }
            else
            {
                // The start of the round is reached by clicks from any split, so the two earliest stand over it too.
                for (var earlier = 1; earlier <= 2 && earlier < _seqLength; earlier++)
                {
                    if (earlier % 3 != 0 && _seen.Contains(KeyAt(earlier))) return false;
                }
            }
        }
        return _seen.Add(key);
    }

    private UInt128 Key() => KeyAt(_split);

    private UInt128 KeyAt(int talonSplit)
    {
        for (var c = 0; c < 7; c++)
        {
            if ((_dirty & (1 << c)) == 0) continue;
            ulong h = 1469598103934665603UL ^ (ulong)_p.ColumnDown[c];
            ulong g = 0x9E3779B97F4A7C15UL + (ulong)_p.ColumnDown[c];
            var col = _p.Columns[c];
            var len = _p.ColumnLength[c];
            for (var i = 0; i < len; i++)
            {
                h = (h ^ col[i]) * 1099511628211UL;
                g = (g + col[i] + 1) * 0xBF58476D1CE4E5B9UL;
                g ^= g >> 29;
            }
            _columnHash[c] = Fmix(h ^ (ulong)len << 56);
            _columnHashB[c] = Fmix(g + ((ulong)len << 50) + 0x632BE59BD9B4E019UL);
        }
        _dirty = 0;
        ulong a = 0, b = 0;
        for (var c = 0; c < 7; c++)
        {
            a += _columnHash[c];
            b += _columnHashB[c];
        }
        var total = _seqLength;
        var split = talonSplit;
        if (_p.Rule == DeckRule.ONE_RULE || split % 3 == 0 || split == total) split = 0;
        var rest = _p.Foundation[0] | (ulong)_p.Foundation[1] << 8 | (ulong)_p.Foundation[2] << 16 | (ulong)_p.Foundation[3] << 24
            | (ulong)split << 32 | (ulong)total << 40;
        a = Fmix(a ^ Fmix(_talonHash + rest * 0xD6E8FEB86659FD93UL));
        b = Fmix(b + Fmix(_talonHashB ^ (rest * 0x9FB21C651E98DF25UL + 0x5851F42D4C957F2DUL)));
        return new UInt128(a, b);
    }

    private static ulong Fmix(ulong k)
    {
        k ^= k >> 33;
        k *= 0xFF51AFD7ED558CCDUL;
        k ^= k >> 33;
        k *= 0xC4CEB9FE1A85EC53UL;
        k ^= k >> 33;
        return k;
    }

    /// <summary>Each card's two random words for the hashes of the stock and the waste.</summary>
    private static readonly ulong[] TalonWord = MakeWords(104);

    private static ulong[] MakeWords(int n)
    {
        var words = new ulong[n];
        var x = 0x2545F4914F6CDD1DUL;
        for (var i = 0; i < n; i++)
        {
            // SplitMix64: fixed, so keys are the same from run to run.
            x += 0x9E3779B97F4A7C15UL;
            words[i] = Fmix(x) | 1;
        }
        return words;
    }

    /// <summary>A card leaves (or comes back to) the stock and waste.</summary>
    private void ToggleTalon(int card)
    {
        _talonHash ^= TalonWord[card];
        _talonHashB ^= TalonWord[52 + card];
    }
}
