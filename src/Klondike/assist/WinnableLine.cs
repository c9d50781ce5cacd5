using System.Collections;
using Klondike.Cards;
using Klondike.History;
using Klondike.Platform;
using Klondike.Solver;

namespace Klondike.Assist;

/// <summary>
/// The live line on the table: after every step the table reports it asks the solver, on a worker thread, whether
/// the game can still be won, and says "Winnable", or "No longer winnable: undo N moves" with N the undos back to
/// the last winnable table of the history, or "Not winnable from the deal" when no table of it is, or nothing
/// while it does not know. The next change cancels the search
/// under way; the frame never waits for it. It can be switched off, kept as a preference.
/// </summary>
public sealed class WinnableLine : Component
{
    public const string PrefsKey = "WinnableLine";

    public CardLogic CardLogic = null!;
    public UndoPerformer Undo = null!;

    /// <summary>The table's status line, which the demo shares.</summary>
    public StatusLine? Line;
    public Toggle? SwitchToggle;

    /// <summary>The time each position may take; the history walk spends it per table it looks at.</summary>
    public TimeSpan SolveTime = TimeSpan.FromSeconds(1);

    private CancellationTokenSource? _cancel;
    // One wait object for every poll: a frame that only looks at the worker allocates nothing.
    private static readonly Wait Poll = Wait.Seconds(0.05f);

    private RoutineHandle? _waiting;
    private bool _on = true;

    public bool IsOn => _on;

    /// <summary>Whether a search is under way.</summary>
    public bool IsSearching => _waiting != null;

    // The switch is read before any component starts: the start-up's deal already asks for a verdict.
    public override void Awake() => _on = Scene.Services.Stored.ReadFlag(PrefsKey, true);

    public override void Start()
    {
        SwitchToggle?.SetIsOnWithoutNotify(_on);
        SwitchToggle?.AddListener(SetOn);
    }

    /// <summary>The line follows the table: every step it reports (a move, an undo, a load, a deal) starts a new search.</summary>
    public void Follow(CardLogic table)
    {
        CardLogic = table;
        table.StepCarriedOut += _ => Restart();
    }

    public void SetOn(bool on)
    {
        _on = on;
        Scene.Preferences.SetInt(PrefsKey, on ? 1 : 0);
        Cancel();
        Line?.ShowVerdict("");
        if (on) Restart();
    }

    /// <summary>
    /// The search under way is for a table that is gone: it gives way to one for the table as it stands. The verdict
    /// of the table before stays on the line, dimmed, until the new one comes; a won game has none.
    /// </summary>
    private void Restart()
    {
        Cancel();
        if (!_on || !CardLogic.IsTableDealt) return;
        if (CardLogic.AreFoundationsFull)
        {
            Line?.ShowVerdict("");
            return;
        }
        StartSearch();
    }

    private void StartSearch()
    {
        // The table is read here, on the frame's thread; the history is an immutable chain of snapshots that the
        // worker walks back itself, as far as it needs to, so a step costs the same at move 10,000 as at move 1.
        var now = SolverPosition.FromTable(CardLogic);
        var history = Undo.History;
        var rule = CardLogic.CurrentRule;
        _cancel = new CancellationTokenSource();
        var cancel = _cancel.Token;
        var budget = SolverBudget.ForGame(SolveTime);
        var search = Task.Run(() => Judge(now, NewestFirst(history, rule), budget, cancel), cancel);
        _waiting = StartRoutine(Await(search));
    }

    /// <summary>
    /// The text for a table: "Winnable"; when it is proved lost, the undos back to the latest table of the history
    /// (<paramref name="newestFirst"/>, the table before the last step first) proved winnable, or that the deal itself
    /// is lost; nothing when a search runs out of its budget.
    /// </summary>
    public static string Judge(SolverPosition now, IEnumerable<SolverPosition> newestFirst, SolverBudget budget, CancellationToken cancel)
    {
        var verdict = KlondikeSolver.Solve(now, budget, cancel).Verdict;
        if (verdict == SolverVerdict.Winnable) return "Winnable";
        if (verdict == SolverVerdict.Unknown) return "";
        var n = 0;
        foreach (var position in newestFirst)
        {
            if (cancel.IsCancellationRequested) break;
            n++;
            var earlier = KlondikeSolver.Solve(position, budget, cancel).Verdict;
            if (earlier == SolverVerdict.Winnable) return $"No longer winnable: undo {n} moves";
            if (earlier == SolverVerdict.Unknown) return "";
        }
        // Every table back to the deal is proved lost (unless the walk was cancelled, when no one reads it).
        return "Not winnable from the deal";
    }

    private IEnumerator Await(Task<string> search)
    {
        while (!search.IsCompleted) yield return Poll;
        _waiting = null;
        if (search.Status != TaskStatus.RanToCompletion) yield break;
        if (search.Result.Length > 0) Scene.Log.Info("Live line: " + search.Result);
        Line?.ShowVerdict(search.Result);
    }

    private void Cancel()
    {
        _cancel?.Cancel();
        if (_waiting != null) StopRoutine(_waiting);
        _waiting = null;
    }

    private static IEnumerable<SolverPosition> NewestFirst(HistoryNode? history, DeckRule rule)
    {
        for (var node = history; node != null; node = node.Parent) yield return FromState(node.State, rule);
    }

    /// <summary>A snapshot of the history as the solver reads it (piles in the table's order, as the snapshot keeps them).</summary>
    public static SolverPosition FromState(UndoStates state, DeckRule rule)
    {
        var p = new SolverPosition { Rule = rule };
        if (state.Packed is { } packed)
        {
            // Read from the packed numbers: the whole history is read on every search, no records made for it.
            var card = 0;
            for (var pile = 0; pile < packed.PileCount; pile++)
            {
                for (var i = 0; i < packed.LengthOf(pile); i++, card++)
                {
                    p.Place(pile, i, packed.Field(card, PackedSnapshot.CardNumber), packed.Field(card, PackedSnapshot.CardStatus) != 0);
                }
            }
            return p;
        }
        var piles = state.DecksRecord;
        for (var pile = 0; pile < piles.Count; pile++)
        {
            var cards = piles[pile].CardsRecord;
            for (var i = 0; i < cards.Count; i++) p.Place(pile, i, cards[i].CardNumber, cards[i].CardStatus != 0);
        }
        return p;
    }
}
