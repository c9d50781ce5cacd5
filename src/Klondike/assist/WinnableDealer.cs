using System.Collections;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Solver;

namespace Klondike.Assist;

/// <summary>
/// Winnable deals only, when the player asks for them (a preference, off by default): each random deal is one
/// the solver has proved winnable. The next deal of each rule is searched on a worker thread ahead of time, so
/// it is there at once; when none is ready the dialog waits for the search, and when no candidate is proved
/// within the budget it says so and deals the one whose search came nearest to a win.
/// </summary>
public sealed class WinnableDealer : Component
{
    public const string PrefsKey = "WinnableDealsOnly";
    public const string Looking = "Looking for a winnable deal...";
    public const string NoProof = "No deal was proved winnable in time: dealing the nearest candidate.";

    public CardLogic CardLogic = null!;
    public Toggle? SwitchToggle;

    /// <summary>The dialog's message line.</summary>
    public Label? Message;

    /// <summary>Candidates a search tries, and the time each may take, ahead of time and while the dialog waits.</summary>
    public int Candidates = 4;
    public TimeSpan CandidateTime = TimeSpan.FromSeconds(0.75);

    /// <summary>The same for a deal wanted at once with nothing ready (the start-up deal, the win screen's new game).</summary>
    public int QuickCandidates = 4;
    public TimeSpan QuickCandidateTime = TimeSpan.FromSeconds(0.15);

    /// <summary>The nodes each candidate's search may visit (beside its time).</summary>
    public long CandidateNodes = long.MaxValue;

    /// <summary>How long the line saying that no proof came stays before the deal.</summary>
    public float NoProofPause = 1.5f;

    private readonly int[]?[] _ready = new int[2][];
    private Task<(int[] Order, bool Proved)>? _search;
    private DeckRule _searchRule;
    private CancellationTokenSource? _cancel;
    private DeckRule _requestRule;
    private Action<int[]>? _request;
    private RoutineHandle? _pause;
    private float _retryAt;
    private bool _on;

    public bool IsOn => _on;

    /// <summary>Whether a proved deal of the rule is waiting to be dealt.</summary>
    public bool HasReady(DeckRule rule) => _ready[Slot(rule)] != null;

    /// <summary>Whether the dialog is waiting for a deal.</summary>
    public bool IsRequestPending => _request != null;

    // Read before any Start: the start-up deal may already want it.
    public override void Awake() => _on = Scene.Services.Stored.ReadFlag(PrefsKey, false);

    public override void Start()
    {
        SwitchToggle?.SetIsOnWithoutNotify(_on);
        SwitchToggle?.AddListener(SetOn);
    }

    public void SetOn(bool on)
    {
        _on = on;
        Scene.Preferences.SetInt(PrefsKey, on ? 1 : 0);
        if (on) return;
        CancelRequest();
        CancelSearch();
        _ready[0] = _ready[1] = null;
    }

    public override void Update()
    {
        if (_search != null)
        {
            if (!_search.IsCompleted) return;
            Collect();
        }
        // While the dialog shows that no proof came, its deal is chosen: no new search may answer it again.
        if (!_on || _pause != null || Scene.Clock.UnscaledTime < _retryAt) return;
        // The rule the dialog waits for, else the rule in play, else the other one.
        var rule = _request != null ? _requestRule : CardLogic.CurrentRule;
        if (HasReady(rule)) rule = rule == DeckRule.ONE_RULE ? DeckRule.THREE_RULE : DeckRule.ONE_RULE;
        if (HasReady(rule) || _request != null && rule != _requestRule) return;
        StartSearch(rule);
    }

    public override void OnDestroy() => CancelSearch();

    /// <summary>
    /// A deal of the rule for the dialog: at once when one is ready, else when the search under way (or a new one)
    /// ends, after a line saying so when it proved none. A second request replaces the first.
    /// </summary>
    public void Request(DeckRule rule, Action<int[]> deal)
    {
        if (Take(rule) is { } ready)
        {
            deal(ready);
            return;
        }
        _requestRule = rule;
        _request = deal;
        Show(Looking);
        // A search for the other rule gives way to the one the player waits for.
        if (_search != null && _searchRule != rule) CancelSearch();
        _retryAt = 0;
    }

    /// <summary>The dialog closed or dealt otherwise: nothing is dealt for it.</summary>
    public void CancelRequest()
    {
        if (_request != null) Show("");
        _request = null;
        if (_pause != null) StopRoutine(_pause);
        _pause = null;
    }

    /// <summary>
    /// A deal of the rule wanted now: the ready one, else a short search here and now (a few candidates for a
    /// fraction of a second each), else the nearest candidate with a line in the log.
    /// </summary>
    public int[] TakeNow(DeckRule rule)
    {
        if (Take(rule) is { } ready) return ready;
        var candidates = MakeCandidates(QuickCandidates);
        var (order, proved) = Pick(candidates, rule, Budget(QuickCandidateTime), default);
        if (!proved) Scene.Log.Warning("No deal was proved winnable in time; dealing the nearest candidate.");
        return order;
    }

    /// <summary>
    /// Solves the candidates in turn and answers the first proved winnable; when none is, the one whose search
    /// came nearest to a win (never one proved lost, unless all were).
    /// </summary>
    public static (int[] Order, bool Proved) Pick(IReadOnlyList<int[]> candidates, DeckRule rule, SolverBudget each, CancellationToken cancel)
    {
        int[]? nearest = null;
        var nearestHome = -1;
        foreach (var order in candidates)
        {
            if (cancel.IsCancellationRequested) break;
            var result = KlondikeSolver.Solve(SolverPosition.FromDeal(order, rule), each, cancel);
            if (result.Verdict == SolverVerdict.Winnable) return (order, true);
            if (result.Verdict == SolverVerdict.Unknown && result.MostHome > nearestHome)
            {
                nearest = order;
                nearestHome = result.MostHome;
            }
        }
        return (nearest ?? candidates[^1], false);
    }

    private int[]? Take(DeckRule rule)
    {
        var order = _ready[Slot(rule)];
        _ready[Slot(rule)] = null;
        return order;
    }

    private void StartSearch(DeckRule rule)
    {
        // The candidates are drawn here, from the game's one random source; the worker only solves them.
        var candidates = MakeCandidates(Candidates);
        _cancel = new CancellationTokenSource();
        var cancel = _cancel.Token;
        var each = Budget(CandidateTime);
        _searchRule = rule;
        _search = Task.Run(() => Pick(candidates, rule, each, cancel), cancel);
    }

    private void Collect()
    {
        var search = _search!;
        _search = null;
        if (search.Status != TaskStatus.RanToCompletion)
        {
            if (search.Exception is { } e) Scene.Log.Warning("The search for a winnable deal failed: " + e.InnerException?.Message);
            _retryAt = Scene.Clock.UnscaledTime + 5;
            return;
        }
        var (order, proved) = search.Result;
        if (_request != null && _searchRule == _requestRule)
        {
            var deal = _request;
            if (proved)
            {
                _request = null;
                Show("");
                deal(order);
                return;
            }
            Show(NoProof);
            _pause = StartRoutine(DealAfterPause(deal, order));
            return;
        }
        if (proved) _ready[Slot(_searchRule)] = order;
        else _retryAt = Scene.Clock.UnscaledTime + 2;
    }

    private IEnumerator DealAfterPause(Action<int[]> deal, int[] order)
    {
        yield return Wait.Seconds(NoProofPause);
        _pause = null;
        _request = null;
        Show("");
        deal(order);
    }

    private void CancelSearch()
    {
        _cancel?.Cancel();
        _cancel = null;
        _search = null;
    }

    private int[][] MakeCandidates(int count)
    {
        var candidates = new int[count][];
        for (var k = 0; k < count; k++) candidates[k] = CardLogic.RandomOrder(Scene.Random);
        return candidates;
    }

    private void Show(string text)
    {
        if (Message != null) Message.Text = text;
    }

    private SolverBudget Budget(TimeSpan time) => SolverBudget.ForGame(time) with { MaxNodes = CandidateNodes };

    private static int Slot(DeckRule rule) => rule == DeckRule.ONE_RULE ? 0 : 1;
}
