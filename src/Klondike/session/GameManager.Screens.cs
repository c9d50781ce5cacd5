using System.Collections;
using Klondike.Ads;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Stats;

namespace Klondike.Session;

/// <summary>
/// The screens and dialogs over the table, on one flow: every layer comes in through <see cref="ShowLayer"/>
/// and goes through <see cref="HideLayer"/>, which plays its "Disappear" and runs its one continuation 0.42 s
/// later. While a layer hides its buttons do not respond, so a second press runs nothing twice.
/// </summary>
public sealed partial class GameManager
{
    private readonly Dictionary<SceneObject, RoutineHandle> _hiding = new();
    private RoutineHandle? _subScreenRequest;

    /// <summary>The layers that come in over the table (set by the scene); the table is in front when none is active.</summary>
    public List<SceneObject> Layers = new();

    /// <summary>Waits the given seconds of game time, then runs the action if there is one.</summary>
    public RoutineHandle InvokeAction(Action? action, float time) => StartRoutine(InvokeRoutine(action, time));

    private static IEnumerator InvokeRoutine(Action? action, float time)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    /// <summary>Whether the table is in front: shown, with no layer over it. Keys act only then.</summary>
    public bool IsTableInFront
    {
        get
        {
            if (!_cardLayer.ActiveSelf) return false;
            foreach (var layer in Layers)
            {
                if (layer.ActiveSelf) return false;
            }
            return true;
        }
    }

    /// <summary>The show step: the table goes, the layer comes with its "Appear".</summary>
    public void ShowLayer(SceneObject? layer, Action? beforeAppear = null)
    {
        if (layer == null) return;
        _cardLayer.SetActive(false);
        layer.SetActive(true);
        SetButtonsInteractable(layer, true);
        beforeAppear?.Invoke();
        Fire(layer, _appearTrigger);
    }

    /// <summary>
    /// The hide step: "Disappear" now, the continuation after 0.42 s. A layer that is already hiding ignores the
    /// request (answers false), so each layer has one pending continuation at most.
    /// </summary>
    public bool HideLayer(SceneObject? layer, Action continuation)
    {
        if (layer == null || IsHiding(layer)) return false;
        Fire(layer, _disappearTrigger);
        SetButtonsInteractable(layer, false);
        _hiding[layer] = InvokeAction(() =>
        {
            _hiding.Remove(layer);
            SetButtonsInteractable(layer, true);
            continuation();
        }, LayerDelay);
        return true;
    }

    /// <summary>Whether the layer plays its hide animation, its continuation pending.</summary>
    public bool IsHiding(SceneObject? layer) => layer != null && _hiding.TryGetValue(layer, out var h) && h.IsRunning;

    private static void SetButtonsInteractable(SceneObject obj, bool value)
    {
        var button = obj.GetComponent<Button>();
        if (button != null) button.Interactable = value;
        var toggle = obj.GetComponent<Toggle>();
        if (toggle != null) toggle.Interactable = value;
        foreach (var child in obj.Children) SetButtonsInteractable(child, value);
    }

    /// <summary>The table comes back unless another layer is still up (the first-play tutorial).</summary>
    public void BackToTableAfter()
    {
        foreach (var layer in Layers)
        {
            if (layer.ActiveSelf && layer != _tutorialComponent.Tutorial) return;
        }
        _cardLayer.SetActive(true);
    }

    /// <summary>The continuation that returns to the table: the layer goes, the table comes back.</summary>
    private Action BackToTable(SceneObject layer) => () =>
    {
        layer.SetActive(false);
        _cardLayer.SetActive(true);
    };

    // The new-game dialog.

    public void OnClickPlayBtn() => ShowLayer(_gameLayer, () =>
    {
        InitRuleToggle(_cardLogic.CurrentRule);
        ShowDealCode(_dealCodeLabel);
        _dealCodeEntry?.Clear();
        if (_dealCodeMessage != null) _dealCodeMessage.Text = "Ctrl+C copies this deal's code.";
    });

    /// <summary>The code of the deal in play, as the dialog and the win screen show it.</summary>
    public string CurrentDealCode => Cards.DealCode.Encode(_cardLogic.CardNumberArray);

    private void ShowDealCode(Label? label)
    {
        if (label != null && _cardLogic.IsTableDealt) label.Text = "DEAL " + CurrentDealCode;
    }

    /// <summary>Ctrl+C: the deal's code goes to the clipboard.</summary>
    public void CopyDealCode()
    {
        if (!_cardLogic.IsTableDealt) return;
        Scene.Services.Clipboard.SetText(CurrentDealCode);
        if (_dealCodeMessage != null) _dealCodeMessage.Text = "The deal's code was copied.";
        Scene.Log.Info("Deal code copied: " + CurrentDealCode);
    }

    /// <summary>Ctrl+V in the new-game dialog: the copied text goes into the code field and is played.</summary>
    public void PasteDealCode()
    {
        if (_gameLayer == null || !_gameLayer.ActiveSelf || IsHiding(_gameLayer)) return;
        var text = Scene.Services.Clipboard.GetText();
        _dealCodeEntry?.Set(text);
        PlayDealCode(text);
    }

    /// <summary>A code typed or pasted in the new-game dialog is dealt as a replay of its order, or refused with the reason.</summary>
    public void PlayDealCode(string text)
    {
        if (_gameLayer == null || !_gameLayer.ActiveSelf || IsHiding(_gameLayer)) return;
        if (!Cards.DealCode.TryDecode(text, out var order, out var why))
        {
            if (_dealCodeMessage != null) _dealCodeMessage.Text = "That is no deal code: " + why + ".";
            return;
        }
        _winnableDealer?.CancelRequest();
        _cardLogic.InitSpecificCardNums(order);
        DealFromDialog(replay: true);
    }

    /// <summary>RANDOM: a new order; with winnable deals only, one proved winnable, which the dialog may wait for.</summary>
    public void OnClickModalRandom()
    {
        if (_gameLayer == null || IsHiding(_gameLayer)) return;
        if (_winnableDealer is not { IsOn: true } dealer)
        {
            DealFromDialog(replay: false);
            return;
        }
        var rule = _cardLogic.TempRule;
        dealer.Request(rule, order =>
        {
            // The player changed the rule while the dialog waited: the deal must be proved for the new one.
            if (_cardLogic.TempRule != rule)
            {
                OnClickModalRandom();
                return;
            }
            _cardLogic.InitSpecificCardNums(order);
            DealFromDialog(replay: true);
        });
    }

    public void OnClickModalReplay()
    {
        _winnableDealer?.CancelRequest();
        DealFromDialog(replay: true);
    }

    private void DealFromDialog(bool replay)
    {
        if (_gameLayer == null || IsHiding(_gameLayer)) return;
        _adManager.ShowInterstitial();
        HideLayer(_gameLayer, () =>
        {
            RecordGivenUpGame();
            _cardLogic.CurrentRule = _cardLogic.TempRule;
            _cardLogic.TempRule = _cardLogic.CurrentRule;
            Statistics?.InitRuleToggle(_cardLogic.CurrentRule);
            Statistics?.PlayedGames?.Invoke();
            _gameLayer.SetActive(false);
            _cardLayer.SetActive(true);
            Deal(replay);
        });
    }

    public void OnClickModalClose()
    {
        _winnableDealer?.CancelRequest();
        if (_gameLayer != null) HideLayer(_gameLayer, BackToTable(_gameLayer));
    }

    public void InitRuleToggle(DeckRule rule)
    {
        if (rule == DeckRule.ONE_RULE) { if (_oneDrawRuleToggle != null) _oneDrawRuleToggle.IsOn = true; }
        else if (_threeDrawRuleToggle != null) _threeDrawRuleToggle.IsOn = true;
    }

    public void ChangeRuleType(DeckRule rule) => _cardLogic.TempRule = rule;

    // Settings, rules and statistics.

    public void OnClickSettingBtn() => ShowLayer(_settingLayer);

    public void OnClickSettingLayerCloseBtn()
    {
        if (_settingLayer == null) return;
        HideLayer(_settingLayer, () =>
        {
            _settingLayer.SetActive(false);
            var covered = (_statisticLayer?.ActiveInHierarchy ?? false) || (_ruleLayer?.ActiveInHierarchy ?? false)
                || (_chooserLayer?.ActiveInHierarchy ?? false);
            _cardLayer.SetActive(!covered);
        });
    }

    public void OnClickSettingLayerRuleBtn() => OpenSubScreen(nameof(OnRuleAppearing));

    public void OnClickStatisticBtn() => OpenSubScreen(nameof(OnStatisticAppearing));

    /// <summary>Settings go, then the sub-screen comes 0.42 s later, called by its name.</summary>
    private void OpenSubScreen(string appearing)
    {
        if (_settingLayer == null || IsHiding(_settingLayer) || _subScreenRequest is { IsRunning: true }) return;
        _subScreenRequest = InvokeAction(() =>
        {
            OnClickSettingLayerCloseBtn();
            Invoke(appearing, LayerDelay);
        }, 0f);
    }

    public void OnRuleAppearing() => SubScreenAppearing(_ruleLayer);

    public void OnClickRuleBackBtn() => BackToSettings(_ruleLayer);

    public void OnStatisticAppearing() => SubScreenAppearing(_statisticLayer);

    /// <summary>The statistics go back to settings, their toggles first set to the rule in force.</summary>
    public void OnClickStatisticLayerCloseBtn() => BackToSettings(_statisticLayer, () => Statistics?.InitRuleToggle(_cardLogic.CurrentRule));

    /// <summary>A sub-screen of settings comes in; the table stays hidden under it, whichever of the two delayed steps ran first.</summary>
    private void SubScreenAppearing(SceneObject? layer)
    {
        _cardLayer.SetActive(false);
        if (layer == null) return;
        layer.SetActive(true);
        SetButtonsInteractable(layer, true);
        Fire(layer, _appearTrigger);
    }

    /// <summary>A sub-screen goes; 0.42 s later settings come back.</summary>
    private void BackToSettings(SceneObject? layer, Action? first = null)
    {
        if (layer == null) return;
        HideLayer(layer, () =>
        {
            first?.Invoke();
            layer.SetActive(false);
            OnClickSettingBtn();
        });
    }

    /// <summary>The chooser of card backs and backgrounds, a sub-screen of settings as the rules are.</summary>
    public void OnClickChooserBtn() => OpenSubScreen(nameof(OnChooserAppearing));

    public void OnChooserAppearing() => SubScreenAppearing(_chooserLayer);

    public void OnClickChooserCloseBtn() => BackToSettings(_chooserLayer);

    // The exit dialog.

    public void OnClickExitBtn() => ShowLayer(_exitLayer);

    public void OnClickExitNoBtn()
    {
        if (_exitLayer != null) HideLayer(_exitLayer, BackToTable(_exitLayer));
    }

    public void OnClickExitYesBtn()
    {
        if (_exitLayer != null) HideLayer(_exitLayer, Scene.RequestQuit);
    }

    /// <summary>
    /// The window's close button: with the table in front it asks, as the exit button does; over any other
    /// screen (or a second time) the game quits at once, saving what there is to save.
    /// </summary>
    public void OnWindowCloseRequest()
    {
        if (IsTableInFront) OnClickExitBtn();
        else Scene.RequestQuit();
    }

    // The continue dialog.

    /// <summary>Continue, yes: the stored game comes back after the dialog has gone.</summary>
    public void OnClickContinueYesBtn()
    {
        if (_continueLayer == null) return;
        HideLayer(_continueLayer, () =>
        {
            LoadGame();
            _continueLayer.SetActive(false);
            _cardLayer.SetActive(true);
        });
    }

    /// <summary>Continue, no: a new deal; the stored game stays stored until the next quit replaces it.</summary>
    public void OnClickContinueNoBtn()
    {
        if (_continueLayer == null) return;
        HideLayer(_continueLayer, () =>
        {
            _cardLogic.InitCardLogic();
            Deal(replay: false);
            _continueLayer.SetActive(false);
            _cardLayer.SetActive(true);
        });
    }

    // The win screen.

    /// <summary>A new game from the win screen: dealt at once under the disappearing win screen.</summary>
    public void OnClickWinNewGame()
    {
        if (IsHiding(_winLayer)) return;
        _adManager.ShowInterstitial();
        HideLayer(_winLayer, () =>
        {
            _winLayer.SetActive(false);
            var covered = (_statisticLayer?.ActiveInHierarchy ?? false) || (_ruleLayer?.ActiveInHierarchy ?? false) || _winLayer.ActiveInHierarchy;
            _cardLayer.SetActive(!covered);
        });
        Deal(replay: false);
        Statistics?.PlayedGames?.Invoke();
    }
}
