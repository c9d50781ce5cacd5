using System.Collections;
using Klondike.Cards;
using Klondike.Platform;

namespace Klondike.Assist;

/// <summary>
/// Plays the rest of a game by itself: the first progress move, as a drop flight, then the next, until no
/// progress move is listed. Every move is an ordinary step of the table. While it runs, card input ignores
/// drags and stock clicks. It can be started while it is available: availability is used up by a start,
/// lost at a table with no progress move, and given back at every deal and every continued game.
/// </summary>
public sealed class AutoCompleteManager : Component
{
    private bool _isActive;
    private CardLogic? _table;

    /// <summary>Whether a completion is playing; while it is, the table ignores the player's drags and stock clicks.</summary>
    public bool IsAutoCompleteActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            if (_table != null) _table.IsAutoPlaying = value;
        }
    }

    public float HintSetTransitionTime = 0.2f;
    public HintManager HintComponent = null!;
    public SceneObject? AutoCompleteHintButtonObj;

    private RoutineHandle? _completeRoutine;
    private Func<bool>? _flightRunning;
    private bool _isCanComplete = true;

    public bool IsCanComplete => _isCanComplete;

    /// <summary>Availability comes back with every deal and every continued game.</summary>
    public void Follow(CardLogic table)
    {
        _table = table;
        table.StepCarriedOut += step =>
        {
            if (step.Kind is StepKind.Deal or StepKind.Load) ActivateAutoCompleteAvailability();
        };
    }

    /// <summary>How many moves the running (or last) completion made.</summary>
    public int MovesPlayed { get; private set; }

    /// <summary>Starts a completion if one is available; the auto-complete button's action and the key A's.</summary>
    public void CompleteGame()
    {
        if (!_isCanComplete) return;
        _isCanComplete = false;
        if (_completeRoutine != null) StopRoutine(_completeRoutine);
        _completeRoutine = StartRoutine(CompleteRoutine());
    }

    private IEnumerator CompleteRoutine()
    {
        IsAutoCompleteActive = true;
        MovesPlayed = 0;
        HintComponent.UpdateAvailableForAutoCompleteCards();
        _flightRunning ??= () => HintComponent.IsHintProcess;
        while (HintComponent.IsHasHint())
        {
            var landed = HintComponent.DropsTaken;
            HintComponent.HintAndSet(HintSetTransitionTime);
            yield return Wait.While(_flightRunning);
            // A move that no pile took (or a flight that never started) would be offered again and again:
            // the completion ends instead of holding the table forever.
            if (HintComponent.DropsTaken == landed) break;
            MovesPlayed++;
        }
        IsAutoCompleteActive = false;
        HintComponent.UpdateAvailableForDragCards(false);
        _completeRoutine = null;
    }

    public void ActivateAutoCompleteAvailability()
    {
        _isCanComplete = true;
        AutoCompleteHintButtonObj?.SetActive(true);
    }

    public void DectivateAutoCompleteAvailability()
    {
        _isCanComplete = false;
        AutoCompleteHintButtonObj?.SetActive(false);
    }
}
