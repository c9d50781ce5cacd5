using System.Diagnostics;
using Klondike.Cards;
using static Klondike.Cards.CardRules;

namespace Klondike.Solver;

/// <summary>
/// Decides a table with every card known: a depth-first search over the game's own moves (stock clicks under the
/// rule in force, with unlimited turn-overs; waste top, column runs and foundation tops to any pile that takes
/// them), with a table of positions seen (the columns as a set, as they are interchangeable), moves ordered by
/// promise, the safe moves to the foundations made at once, and moves that only prepare left out while nothing can
/// use what they prepare. It answers Winnable with its line, Unwinnable once the whole reachable space is
/// exhausted, or Unknown when the budget runs out. Nothing is allocated per node but the table's entries.
/// Several searches may share the work over one table of positions (KlondikeSolver.Pass.cs). The moves are in
/// KlondikeSolver.Moves.cs, making and taking them back in KlondikeSolver.Steps.cs, the position's key in
/// KlondikeSolver.Key.cs, and the proof from the cards' order alone that a table is lost in KlondikeSolver.Blocked.cs.
/// </summary>
public sealed partial class KlondikeSolver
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
    private readonly SharedPositionTable _seen;
    private readonly bool _ownsTable;
    // For the searches after the first of several on one table: a random order of moves of their own, so that
    // they spread over the space rather than follow the first one's line.
    private ulong _shuffle;
    // For one of the searches after the first: a fixed order of its own instead (cards home from the columns,
    // then from the stock, the runs, cards from the stock to the columns, cards down from home).
    private bool _fixedOrder;
    // Which of the searches sharing the table this is.
    private int _owner;
    // The line being searched, by depth: each depth's safe moves (in the game's terms) and the move chosen there
    // with the clicks before it. The winning line is put together from these once, at the end.
    private readonly List<SolverMove[]> _autoLine = new();
    private readonly List<int> _autoCount = new();
    // The clicks before each safe move (under draw one a safe card may go home from anywhere in the stock).
    private readonly List<byte[]> _autoClicks = new();
    private readonly List<SolverMove> _chosen = new();
    private readonly List<int> _chosenClicks = new();
    private int _wonDepth = -1;
    // The moves of every node on the line, one after another: a node's moves are listed on top, and taken off
    // when it is done with. (A node never lists more than MaxMovesPerNode.)
    private Move[] _moveStack = new Move[4 * MaxMovesPerNode];
    private int _moveTop;
    private const int MaxMovesPerNode = 1024;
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

    private KlondikeSolver(SolverPosition position, SolverBudget budget, CancellationToken cancel, SharedPositionTable? seen = null)
    {
        _p = position;
        _ownsTable = seen == null;
        _seen = seen ?? new SharedPositionTable(1, budget.MaxPositions);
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
    /// down) and may spend a quarter of the budget: most won deals are won without them, and a win it finds is a
    /// win. Only the full search can say Unwinnable. With several searches in the budget, the full search starts
    /// beside the narrow one, on the other threads, once the narrow one has run alone for <see cref="HelpAfter"/>
    /// (most tables take less, and starting threads would cost more), and the narrow one's thread joins it when
    /// that is done.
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
        var thread = new Thread(() =>
        {
            // Some tables show they are lost from the order of their cards alone, before any search.
            if (prune && IsBlocked(position))
            {
                result = new SolverResult(SolverVerdict.Unwinnable, [], 0, 0, TimeSpan.Zero, position.Foundation.Sum(f => f));
                return;
            }
            result = new Pass(position, whole, cancel, prune).Run();
        }, StackSize) { IsBackground = true, Name = "Solver" };
        thread.Start();
        thread.Join();
        return result!;
    }

    // Lines run deep (every stock click is a move): each search has a thread with a stack to match.
    private const int StackSize = 256 * 1024 * 1024;

    private SolverResult Run()
    {
        _watch.Start();
        var won = Search(0);
        // The narrow search leaves moves out: its running dry proves nothing.
        var verdict = won ? SolverVerdict.Winnable : _aborted || _incomplete || _narrow ? SolverVerdict.Unknown : SolverVerdict.Unwinnable;
        var result = new SolverResult(verdict, won ? WinningLine() : [], _nodes, _seen.Count, _watch.Elapsed, _mostHome);
        if (_ownsTable) _seen.Release();
        return result;
    }

    /// <summary>Every legal move of the position, in the game's terms (for checking the solver against the game).</summary>
    public static IReadOnlyList<SolverMove> LegalMoves(SolverPosition position)
    {
        var solver = new KlondikeSolver(position, SolverBudget.Default, default);
        var buffer = new Move[MaxMovesPerNode];
        var n = solver.Generate(buffer, all: true);
        var list = new List<SolverMove>(n);
        for (var i = 0; i < n; i++) list.Add(solver.ToGameMove(buffer[i]));
        solver._seen.Release();
        // An ace alone on its foundation may move to a free one: a move of the game that the search never makes,
        // as the table it gives is the same to play on.
        for (var s = 0; s < 4; s++)
        {
            if (position.Foundation[s] != 1) continue;
            for (var f = 0; f < 4; f++)
            {
                if (f != position.FoundationPileOfSuit[s] && Array.IndexOf(position.FoundationPileOfSuit, f) < 0) list.Add(SolverMove.Card(NumberOf(s, 1), f));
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
            _autoClicks.Add(new byte[52]);
            _autoCount.Add(0);
            _chosen.Add(default);
            _chosenClicks.Add(0);
        }
        var autoMoves = _autoMoves[depth];
        var autoUndo = _autoUndo[depth];
        var autoLine = _autoLine[depth];
        var autoClicks = _autoClicks[depth];
        while (FindSafe(out var safe))
        {
            autoLine[autos] = ToGameMove(safe);
            autoClicks[autos] = safe.Clicks;
            autoMoves[autos] = safe;
            autoUndo[autos] = Apply(safe);
            autos++;
        }
        _autoCount[depth] = autos;
        var won = _p.IsWon;
        var home = _p.Foundation[0] + _p.Foundation[1] + _p.Foundation[2] + _p.Foundation[3];
        if (home > _mostHome) _mostHome = home;
        if (!won && IsNew(out var key))
        {
            var first = _moveTop;
            if (first + MaxMovesPerNode > _moveStack.Length) Array.Resize(ref _moveStack, _moveStack.Length * 2);
            var n = Generate(_moveStack.AsSpan(first, MaxMovesPerNode), all: false);
            if (_shuffle != 0) Shuffle(_moveStack.AsSpan(first, n));
            else if (_fixedOrder) OrderByKind(_moveStack.AsSpan(first, n));
            _moveTop = first + n;
            for (var i = 0; i < n && !_aborted; i++)
            {
                // Read through the field: a deeper node may have made the stack larger.
                var move = _moveStack[first + i];
                _chosen[depth] = ToGameMove(move);
                _chosenClicks[depth] = move.Clicks;
                var undo = Apply(move);
                if (Search(depth + 1)) return true;
                Revert(move, undo);
            }
            _moveTop = first;
            // Searched to its end in vain: it leaves this search's line, and every search can pass it over.
            if (!_aborted) _seen.Finish(key, _owner);
        }
        if (won)
        {
            _wonDepth = depth;
            return true;
        }
        for (var i = autos - 1; i >= 0; i--) Revert(autoMoves[i], autoUndo[i]);
        return false;
    }

    private static readonly byte[] KindRank = MakeKindRank();

    private static byte[] MakeKindRank()
    {
        var rank = new byte[6];
        rank[(int)Kind.ColumnToFoundation] = 0;
        rank[(int)Kind.WasteToFoundation] = 1;
        rank[(int)Kind.ColumnToColumn] = 2;
        rank[(int)Kind.WasteToColumn] = 3;
        rank[(int)Kind.FoundationToColumn] = 4;
        rank[(int)Kind.Stock] = 5;
        return rank;
    }

    /// <summary>A stable sort by kind (an insertion sort: a node lists a few dozen moves), keeping each kind's own order.</summary>
    private static void OrderByKind(Span<Move> moves)
    {
        for (var i = 1; i < moves.Length; i++)
        {
            var m = moves[i];
            var j = i - 1;
            while (j >= 0 && KindRank[(int)moves[j].Kind] > KindRank[(int)m.Kind]) { moves[j + 1] = moves[j]; j--; }
            moves[j + 1] = m;
        }
    }

    private void Shuffle(Span<Move> moves)
    {
        for (var i = moves.Length - 1; i > 0; i--)
        {
            // xorshift64: cheap, and each search's own.
            _shuffle ^= _shuffle << 13;
            _shuffle ^= _shuffle >> 7;
            _shuffle ^= _shuffle << 17;
            var j = (int)(_shuffle % (ulong)(i + 1));
            (moves[i], moves[j]) = (moves[j], moves[i]);
        }
    }

    /// <summary>The line that won: at each depth its safe moves, then the clicks and the move chosen there.</summary>
    private SolverMove[] WinningLine()
    {
        var line = new List<SolverMove>();
        for (var d = 0; d <= _wonDepth; d++)
        {
            for (var a = 0; a < _autoCount[d]; a++)
            {
                for (var k = 0; k < _autoClicks[d][a]; k++) line.Add(SolverMove.StockClick);
                line.Add(_autoLine[d][a]);
            }
            if (d == _wonDepth) break;
            for (var k = 0; k < _chosenClicks[d]; k++) line.Add(SolverMove.StockClick);
            line.Add(_chosen[d]);
        }
        return line.ToArray();
    }

    private bool FitsFoundation(int card) => MayGoOnFoundation(SuitOf(card), RankOf(card), SuitOf(card), _p.Foundation[SuitOf(card)]);

    /// <summary>
    /// A card of rank r is safe to play home when it is an ace or a two, or when both foundations of the other
    /// colour hold r - 2 and the other foundation of its colour r - 3. The only cards that could want it on a
    /// column are the other colour's of rank r - 1, to lie on it, and then the cards of its colour of rank r - 2,
    /// to lie on those; with the foundations that high every one of them can go home itself instead, so none
    /// needs a place. (The reference search found no table where this loses a win.)
    /// </summary>
    private bool IsSafeHome(int card)
    {
        var r = RankOf(card);
        if (r <= 2) return true;
        var suit = SuitOf(card);
        var color = ColorOf(card);
        for (var s = 0; s < 4; s++)
        {
            if (s == suit) continue;
            var need = ColorOfSuit(s) == color ? r - 3 : r - 2;
            if (_p.Foundation[s] < need) return false;
        }
        return true;
    }

    private bool AnySafeInTalon()
    {
        for (var i = 0; i < _seqLength; i++)
        {
            if (FitsFoundation(_seq[i]) && IsSafeHome(_seq[i])) return true;
        }
        return false;
    }

    private bool FindSafe(out Move move)
    {
        move = default;
        // Only under draw one, where clicks bring every card of the stock and waste up whatever leaves it: there
        // any such card that is safe goes home, with the clicks that bring it up. Under draw three a card taken
        // off the waste shifts how the rest of the stock falls into threes, and a card that later clicks would
        // have brought up can be out of reach for good.
        if (_seqLength > 0 && _p.Rule == DeckRule.ONE_RULE && AnySafeInTalon())
        {
            Span<int> cards = stackalloc int[60];
            Span<int> clicks = stackalloc int[60];
            Span<int> splits = stackalloc int[60];
            var n = Talon(cards, clicks, splits);
            for (var t = 0; t < n; t++)
            {
                if (!FitsFoundation(cards[t]) || !IsSafeHome(cards[t])) continue;
                move = new Move { Kind = Kind.WasteToFoundation, To = (byte)SuitOf(cards[t]), Card = (byte)cards[t], Split = (byte)splits[t], Clicks = (byte)clicks[t] };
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
                move = new Move { Kind = Kind.ColumnToFoundation, From = (byte)c, Index = (byte)(len - 1), To = (byte)SuitOf(top) };
                return true;
            }
        }
        return false;
    }
}
