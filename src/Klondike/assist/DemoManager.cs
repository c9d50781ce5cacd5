using System.Collections;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Solver;

namespace Klondike.Assist;

/// <summary>
/// The demo: D solves the table as it stands on a worker thread, then plays the winning line, one move per
/// flight, through the same drop and stock click a player's moves take (so score, moves, undo and the saved
/// game follow). Any key or press stops it; so does a move that the table does not take as the line expects.
/// The status line says what it is doing, and says so when no winning line was found.
/// </summary>
public sealed class DemoManager : Component
{
    public CardLogic CardLogic = null!;
    public HintManager HintComponent = null!;

    /// <summary>The table's status line, which the live line shares.</summary>
    public StatusLine? Status;

    /// <summary>How long the search may take before the demo gives up.</summary>
    public TimeSpan SolveTime = TimeSpan.FromSeconds(5);
    public float FlightSeconds = 0.25f;
    public float StockPauseSeconds = 0.15f;

    // One wait object for every poll: a frame that only looks at the worker allocates nothing.
    private static readonly Wait Poll = Wait.Seconds(0.05f);

    private RoutineHandle? _routine;
    private CancellationTokenSource? _cancel;
    private int _pressesAtStart;
    private long _startFrame;

    public bool IsRunning => _routine != null;

    /// <summary>
    /// Whether the demo has played a move of the game on the table: such a game, won, is the demo's win and not
    /// the player's. A new deal or a continued game starts without.
    /// </summary>
    public bool HasPlayedThisGame { get; private set; }

    public void Follow(CardLogic table)
    {
        CardLogic = table;
        table.StepCarriedOut += step =>
        {
            if (step.Kind is StepKind.Deal or StepKind.Load) HasPlayedThisGame = false;
        };
    }

    /// <summary>How many moves of its line the running (or last) demo has played.</summary>
    public int MovesPlayed { get; private set; }

    public override void Update()
    {
        if (IsRunning && Scene.Clock.FrameCount != _startFrame && Scene.Pointer.PressCount != _pressesAtStart) Stop();
    }

    /// <summary>A key went down: a running demo stops, unless this is the frame the key D started it in.</summary>
    public void StopOnKey()
    {
        if (IsRunning && Scene.Clock.FrameCount != _startFrame) Stop();
    }

    /// <summary>Starts the demo from the table as it stands; the D key's and the settings button's action.</summary>
    public void StartDemo()
    {
        if (IsRunning || CardLogic.AreFoundationsFull) return;
        _cancel = new CancellationTokenSource();
        _pressesAtStart = Scene.Pointer.PressCount;
        _startFrame = Scene.Clock.FrameCount;
        _routine = StartRoutine(Play(_cancel.Token));
    }

    /// <summary>Stops the demo: the search is cancelled and a flight in the air goes back to its place.</summary>
    public void Stop()
    {
        if (_routine == null) return;
        StopRoutine(_routine);
        _routine = null;
        _cancel?.Cancel();
        HintComponent.ResetHint();
        ShowStatus("", running: false);
    }

    private IEnumerator Play(CancellationToken cancel)
    {
        MovesPlayed = 0;
        ShowStatus("SOLVING...", running: true);
        var position = SolverPosition.FromTable(CardLogic);
        var budget = SolverBudget.ForGame(SolveTime);
        var search = Task.Run(() => KlondikeSolver.Solve(position, budget, cancel), cancel);
        while (!search.IsCompleted) yield return Poll;
        var result = search.Status == TaskStatus.RanToCompletion ? search.Result : null;
        if (result?.Verdict != SolverVerdict.Winnable)
        {
            var why = result?.Verdict == SolverVerdict.Unwinnable ? "no longer winnable" : "no winning line found in time";
            Scene.Log.Info("Demo: " + why + ".");
            ShowStatus(result?.Verdict == SolverVerdict.Unwinnable ? "NOT WINNABLE" : "NO WIN FOUND", running: false);
            _routine = null;
            yield break;
        }
        ShowStatus("DEMO", running: true);
        foreach (var move in result.Line)
        {
            // Marked before the move: the move that wins ends the game inside it.
            HasPlayedThisGame = true;
            if (move.IsStockClick)
            {
                CardLogic.OnClickPack();
                MovesPlayed++;
                yield return Wait.Seconds(StockPauseSeconds);
                continue;
            }
            var card = CardLogic.CardsArray.First(c => c.CardNumber == move.CardNumber);
            var pile = CardLogic.PileAt(move.PileIndex);
            if (pile == null || !HintComponent.FlyAndDrop(card, pile, FlightSeconds))
            {
                Scene.Log.Warning("Demo: the table does not take the move " + move + "; the demo stops.");
                break;
            }
            while (HintComponent.IsHintProcess) yield return Wait.EndOfFrame;
            if (card.Deck != pile)
            {
                Scene.Log.Warning("Demo: the move " + move + " landed elsewhere; the demo stops.");
                break;
            }
            MovesPlayed++;
        }
        ShowStatus("", running: false);
        _routine = null;
    }

    private void ShowStatus(string text, bool running) => Status?.ShowDemo(text, running);

    public override void OnDestroy()
    {
        _cancel?.Cancel();
    }
}
