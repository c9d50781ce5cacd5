using System.Diagnostics;

namespace Klondike.Solver;

/// <summary>The narrow search and the full one, on one thread or several.</summary>
public sealed partial class KlondikeSolver
{
    /// <summary>How long the narrow search runs alone before the full search's other threads join in.</summary>
    private static readonly TimeSpan HelpAfter = TimeSpan.FromMilliseconds(10);

    /// <summary>The narrow search and the full one (by one search, or by several over one table of positions).</summary>
    private sealed class Pass(SolverPosition position, SolverBudget whole, CancellationToken cancel, bool prune)
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private readonly int _count = Math.Clamp(whole.Searches, 1, PositionTable.MaxOwners);
        private readonly List<Thread> _helpers = new();
        private readonly List<SolverResult> _full = new();
        private readonly object _gate = new();
        private bool _closed;
        private SharedPositionTable? _table;
        private CancellationTokenSource? _stop;

        public SolverResult Run()
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            _stop = stop;
            _table = new SharedPositionTable(_count, whole.MaxPositions);
            var quarter = whole with { MaxNodes = Math.Max(1, whole.MaxNodes / 4), MaxTime = whole.MaxTime / 4 };
            SolverResult first;
            using (_count > 1 ? new Timer(_ => Help(), null, HelpAfter, Timeout.InfiniteTimeSpan) : null)
            {
                first = new KlondikeSolver(position.Clone(), quarter, stop.Token) { _narrow = true, _prune = prune }.Run();
            }
            if (first.Verdict == SolverVerdict.Winnable || cancel.IsCancellationRequested)
            {
                stop.Cancel();
                var helped = Close();
                _table.Release();
                return first with
                {
                    Verdict = first.Verdict == SolverVerdict.Winnable ? SolverVerdict.Winnable : SolverVerdict.Unknown,
                    Nodes = first.Nodes + helped.Sum(r => r.Nodes), Elapsed = _watch.Elapsed,
                };
            }
            Help();
            var rest = whole with { MaxNodes = Math.Max(1, (whole.MaxNodes - first.Nodes) / _count), MaxTime = whole.MaxTime - _watch.Elapsed };
            var main = new KlondikeSolver(position.Clone(), rest, stop.Token, _table) { _prune = prune }.Run();
            if (main.Verdict == SolverVerdict.Winnable) stop.Cancel();
            var all = Close().Append(main).ToArray();
            var positions = _table.Count;
            _table.Release();
            var nodes = first.Nodes + all.Sum(r => r.Nodes);
            var mostHome = Math.Max(first.MostHome, all.Max(r => r.MostHome));
            var won = Array.Find(all, r => r.Verdict == SolverVerdict.Winnable);
            if (won != null) return won with { Nodes = nodes, Positions = positions, Elapsed = _watch.Elapsed, MostHome = mostHome };
            // A search that ran dry while another was still at work proves the loss only with that one's end.
            var verdict = all.All(r => r.Verdict == SolverVerdict.Unwinnable) ? SolverVerdict.Unwinnable : SolverVerdict.Unknown;
            return new SolverResult(verdict, [], nodes, positions, _watch.Elapsed, mostHome);
        }

        /// <summary>Starts the full search's other threads, once.</summary>
        private void Help()
        {
            lock (_gate)
            {
                if (_closed || _helpers.Count > 0 || _count == 1) return;
                var each = whole with { MaxNodes = Math.Max(1, whole.MaxNodes / _count), MaxTime = whole.MaxTime - _watch.Elapsed };
                for (var k = 1; k < _count; k++)
                {
                    // The first of them in a fixed order of its own, the others each in a shuffled one.
                    var search = new KlondikeSolver(position.Clone(), each, _stop!.Token, _table)
                    {
                        _prune = prune, _owner = k, _fixedOrder = k == 1, _shuffle = k == 1 ? 0 : 0x9E3779B97F4A7C15UL * (ulong)k,
                    };
                    var thread = new Thread(() =>
                    {
                        var r = search.Run();
                        lock (_full) _full.Add(r);
                        if (r.Verdict == SolverVerdict.Winnable) _stop.Cancel();
                    }, StackSize) { IsBackground = true, Name = "Solver" };
                    _helpers.Add(thread);
                    thread.Start();
                }
            }
        }

        /// <summary>No more threads start; waits for those that did, and gives their results.</summary>
        private SolverResult[] Close()
        {
            lock (_gate) _closed = true;
            foreach (var t in _helpers) t.Join();
            lock (_full) return _full.ToArray();
        }
    }
}
