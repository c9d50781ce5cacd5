using System.Collections;
using Klondike.Platform;

namespace Klondike.Session;

/// <summary>The start-up decision: the kept game offered, one start-up layer at a time, or a deal at once.</summary>
public sealed partial class GameManager
{
    /// <summary>Start-up: offer the stored unfinished game when allowed, else deal at once.</summary>
    private void InitGameState()
    {
        // A kept game is offered even on a start that shows the tutorial (a store from an older version, or one
        // that lost its FirstPlay row): it is never overwritten by a deal the player did not choose.
        if (UseLoadLastGameOption && _undoPerformComponent.IsHasGame() && _continueLayer != null)
        {
            StartRoutine(OfferContinue());
            return;
        }
        InitSettingBtns();
        _cardLogic.InitCardLogic();
        Deal(replay: false);
        InitMenuView(false);
    }

    /// <summary>
    /// The continue question comes once every start-up step has run, after the advertising question if that
    /// is asked and after the first-play tutorial if that is due: one start-up layer at a time.
    /// </summary>
    private IEnumerator OfferContinue()
    {
        yield return Wait.EndOfFrame;
        if (MayOfferContinue) Show(_continueLayer);
        else _layers.Changed += OfferContinueOnceInFront;
    }

    // The tutorial comes in a moment after the start; until it has been closed once, the question waits for it.
    private bool MayOfferContinue => _layers.Front == null && _tutorialComponent.IsHasKey();

    private void OfferContinueOnceInFront()
    {
        if (!MayOfferContinue) return;
        _layers.Changed -= OfferContinueOnceInFront;
        Show(_continueLayer);
    }
}
