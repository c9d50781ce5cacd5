using System.Collections;
using Klondike.Ads;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Stats;

namespace Klondike.Session;

/// <summary>Handlers of the screens and dialogs, and the draw-rule choice.</summary>
public sealed partial class GameManager
{
    /// <summary>Waits the given seconds of game time, then runs the action if there is one.</summary>
    public RoutineHandle InvokeAction(Action? action, float time) => StartRoutine(InvokeRoutine(action, time));

    private static IEnumerator InvokeRoutine(Action? action, float time)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    public void InitRuleToggle(DeckRule rule)
    {
        if (rule == DeckRule.ONE_RULE) { if (_oneDrawRuleToggle != null) _oneDrawRuleToggle.IsOn = true; }
        else if (_threeDrawRuleToggle != null) _threeDrawRuleToggle.IsOn = true;
    }

    public void ChangeRuleType(DeckRule rule) => _cardLogic.TempRule = rule;

    /// <summary>A new game from the win screen: dealt at once under the disappearing win screen.</summary>
    public void OnClickWinNewGame()
    {
        AdManager.Instance?.ShowInterstitial();
        Fire(_winLayer, _disappearTrigger);
        InvokeAction(() =>
        {
            _winLayer.SetActive(false);
            var covered = (_statisticLayer?.ActiveInHierarchy ?? false) || (_ruleLayer?.ActiveInHierarchy ?? false) || _winLayer.ActiveInHierarchy;
            _cardLayer.SetActive(!covered);
        }, LayerDelay);
        _cardLogic.Shuffle(false);
        _undoPerformComponent.ResetUndoStates();
        StatisticsController.Instance?.PlayedGames?.Invoke();
    }

    /// <summary>Continue, yes: the stored game comes back after the dialog has gone.</summary>
    public void OnClickContinueYesBtn()
    {
        Fire(_continueLayer, _disappearTrigger);
        InvokeAction(() =>
        {
            LoadGame();
            _continueLayer?.SetActive(false);
            _cardLayer.SetActive(true);
        }, LayerDelay);
    }

    /// <summary>Continue, no: a new deal; the stored game stays stored until the next quit replaces it.</summary>
    public void OnClickContinueNoBtn()
    {
        Fire(_continueLayer, _disappearTrigger);
        InvokeAction(() =>
        {
            _cardLogic.InitCardLogic();
            _cardLogic.Shuffle(false);
            _continueLayer?.SetActive(false);
            _cardLayer.SetActive(true);
        }, LayerDelay);
    }
}
