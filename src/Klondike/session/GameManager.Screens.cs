using System.Collections;
using Klondike.Ads;
using Klondike.Cards;
using Klondike.Platform;
using Klondike.Stats;

namespace Klondike.Session;

/// <summary>
/// The screens and dialogs over the table. Each is a <see cref="Layer"/> that shows and hides itself; the
/// layers together keep the table shown exactly while none covers it, and answer what is in front.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The layers over the table (set by the scene).</summary>
    internal LayerStack _layers = null!;

    /// <summary>The objects of the layers that come in over the table.</summary>
    public IEnumerable<SceneObject> Layers => _layers.Layers.Select(l => l.Owner);

    /// <summary>Waits the given seconds of game time, then runs the action if there is one.</summary>
    public RoutineHandle InvokeAction(Action? action, float time) => StartRoutine(InvokeRoutine(action, time));

    private static IEnumerator InvokeRoutine(Action? action, float time)
    {
        yield return Wait.Seconds(time);
        action?.Invoke();
    }

    private static Layer? LayerOf(SceneObject? obj) => obj?.GetComponent<Layer>();

    private static bool IsHiding(SceneObject? obj) => LayerOf(obj)?.IsHiding == true;

    private static void Show(SceneObject? obj, Action? beforeAppear = null) => LayerOf(obj)?.Show(beforeAppear);

    private static void Hide(SceneObject? obj, Action? then = null) => LayerOf(obj)?.Hide(then);

    // The new-game dialog.

    public void OnClickPlayBtn() => Show(_gameLayer, () =>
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

    /// <summary>
    /// The dialog's deal: the dialog goes, then the game is dealt under the rule picked in it. Asked for with
    /// the dialog closed (REPLAY from the menu) the deal comes at once under the rule in force, whatever the
    /// dialog's toggles were left at.
    /// </summary>
    private void DealFromDialog(bool replay)
    {
        if (_gameLayer == null || IsHiding(_gameLayer)) return;
        var fromDialog = _gameLayer.ActiveSelf;
        if (!fromDialog && !_layers.IsTableInFront) return;
        if (!fromDialog) _cardLogic.TempRule = _cardLogic.CurrentRule;
        _adManager.ShowInterstitial();
        void DealNow()
        {
            RecordGivenUpGame();
            _cardLogic.CurrentRule = _cardLogic.TempRule;
            _cardLogic.TempRule = _cardLogic.CurrentRule;
            Statistics?.InitRuleToggle(_cardLogic.CurrentRule);
            Statistics?.PlayedGames?.Invoke();
            Deal(replay);
        }
        if (fromDialog) Hide(_gameLayer, DealNow);
        else DealNow();
    }

    public void OnClickModalClose()
    {
        _winnableDealer?.CancelRequest();
        Hide(_gameLayer);
    }

    public void InitRuleToggle(DeckRule rule)
    {
        if (rule == DeckRule.ONE_RULE) { if (_oneDrawRuleToggle != null) _oneDrawRuleToggle.IsOn = true; }
        else if (_threeDrawRuleToggle != null) _threeDrawRuleToggle.IsOn = true;
    }

    public void ChangeRuleType(DeckRule rule) => _cardLogic.TempRule = rule;

    // Settings, rules and statistics.

    public void OnClickSettingBtn() => Show(_settingLayer);

    public void OnClickSettingLayerCloseBtn() => Hide(_settingLayer);

    public void OnClickSettingLayerRuleBtn() => OpenSubScreen(_ruleLayer);

    public void OnClickStatisticBtn() => OpenSubScreen(_statisticLayer);

    /// <summary>The chooser of card backs and backgrounds, a sub-screen of settings as the rules are.</summary>
    /// <summary>The chooser comes in with its check marks on the back and the background in use.</summary>
    public void OnClickChooserBtn() => Hide(_settingLayer, () => Show(_chooserLayer, () => _shirts?.SetSettings()));

    /// <summary>
    /// A sub-screen of settings: settings go, and their one continuation brings the sub-screen in. Opened from
    /// the table (the menu, F1) it comes in at once, and its way back leads to the table.
    /// </summary>
    private void OpenSubScreen(SceneObject? subScreen) => OpenFrom(_settingLayer, subScreen);

    /// <summary>
    /// The screen that <paramref name="screen"/> goes back to: the one it was opened from, or none (the table)
    /// when it was opened over the table.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject?> _backTo = new();

    private void OpenFrom(SceneObject? from, SceneObject? screen)
    {
        if (screen == null) return;
        if (from != null && from.ActiveSelf)
        {
            if (IsHiding(from)) return;
            _backTo[screen] = from;
            Hide(from, () => Show(screen));
            return;
        }
        if (!_layers.IsTableInFront) return;
        _backTo[screen] = null;
        Show(screen);
    }

    public void OnClickRuleBackBtn() => BackToSettings(_ruleLayer);

    /// <summary>KEYS on the rules screen: the rules go and the list of every key comes in (over the table, asked from there).</summary>
    public void OnClickRuleKeysBtn() => OpenFrom(_ruleLayer, _keysLayer);

    /// <summary>The keys go back to the rules when they came from there, else to the table.</summary>
    public void OnClickKeysBackBtn()
    {
        if (_keysLayer == null) return;
        var back = _backTo.GetValueOrDefault(_keysLayer);
        if (back == _ruleLayer) Hide(_keysLayer, () => Show(_ruleLayer));
        else Hide(_keysLayer);
    }

    /// <summary>The statistics go back to settings, their toggles first set to the rule in force.</summary>
    public void OnClickStatisticLayerCloseBtn() => BackToSettings(_statisticLayer, () => Statistics?.InitRuleToggle(_cardLogic.CurrentRule));

    public void OnClickChooserCloseBtn() => BackToSettings(_chooserLayer);

    /// <summary>A sub-screen goes; its continuation brings settings back, unless it was opened over the table.</summary>
    private void BackToSettings(SceneObject? subScreen, Action? first = null)
    {
        if (subScreen == null) return;
        var toTable = _backTo.TryGetValue(subScreen, out var back) && back == null;
        Hide(subScreen, () =>
        {
            first?.Invoke();
            if (!toTable) OnClickSettingBtn();
        });
    }

    // The exit dialog.

    public void OnClickExitBtn() => Show(_exitLayer);

    public void OnClickExitNoBtn() => Hide(_exitLayer);

    public void OnClickExitYesBtn() => Hide(_exitLayer, Scene.RequestQuit);

    /// <summary>
    /// The window's close button: with the table in front it asks, as the exit button does; over any other
    /// screen (or a second time) the game quits at once, saving what there is to save.
    /// </summary>
    public void OnWindowCloseRequest()
    {
        if (_layers.IsTableInFront) OnClickExitBtn();
        else Scene.RequestQuit();
    }

    // The continue dialog.

    /// <summary>Continue, yes: the stored game comes back after the dialog has gone.</summary>
    public void OnClickContinueYesBtn() => Hide(_continueLayer, LoadGame);

    /// <summary>Continue, no: a new deal; the stored game stays stored until the next quit replaces it.</summary>
    public void OnClickContinueNoBtn() => Hide(_continueLayer, () =>
    {
        _cardLogic.InitCardLogic();
        Deal(replay: false);
    });

    // The win screen.

    /// <summary>A new game from the win screen: dealt at once under the disappearing win screen.</summary>
    public void OnClickWinNewGame()
    {
        if (IsHiding(_winLayer)) return;
        _adManager.ShowInterstitial();
        Hide(_winLayer);
        Deal(replay: false);
        Statistics?.PlayedGames?.Invoke();
    }
}
