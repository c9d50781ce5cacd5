using Klondike.Ads;

namespace Klondike.Session;

/// <summary>The ads dialog and the rewards it grants.</summary>
public sealed partial class GameManager
{
    /// <summary>The hint button: a hint while the allowance lasts, else the offer of a video that grants one.</summary>
    public void OnClickHintBtn()
    {
        var hints = _hintManager;
        if (hints.IsHintAvailable())
        {
            hints.HintButtonAction();
            return;
        }
        Scene.Log.Info("On click reward hints");
        _currentAdsType = RewardAdsType.Hints;
        ShowAdsLayer();
    }

    /// <summary>The no-ads button: the offer opens, but its watch button does nothing for it.</summary>
    public void OnClickNoAdsBtn()
    {
        _currentAdsType = RewardAdsType.NoAds;
        ShowAdsLayer();
    }

    /// <summary>
    /// A video that failed or closed before its reward: the dialog goes and comes back 0.42 s later without its
    /// watch button, with the reason.
    /// </summary>
    public void OnRewardActionState(RewardAdsState state, RewardAdsType type)
    {
        var didNotLoad = state == RewardAdsState.DID_NOT_LOADED;
        var tooEarly = state == RewardAdsState.TOO_EARLY_CLOSE;
        void WithReason()
        {
            if (_adsInfoText != null) _adsInfoText.Enabled = false;
            if (_adsDidNotLoadText != null) _adsDidNotLoadText.Enabled = didNotLoad;
            if (_adsClosedTooEarlyText != null) _adsClosedTooEarlyText.Enabled = tooEarly;
            _watchButton?.SetActive(false);
        }
        // The offer is up under the video: it goes, and its one continuation brings it back with the reason.
        if (LayerOf(_adsLayer) is { } layer && !layer.Hide(() => layer.Show(WithReason))) layer.Show(WithReason);
    }

    public void OnClickGetUndoAdsBtn()
    {
        _currentAdsType = RewardAdsType.GetUndo;
        ShowAdsLayer();
    }

    /// <summary>Opens the offer of a rewarded video for the current reward kind.</summary>
    public void ShowAdsLayer() => Show(_adsLayer, () =>
    {
        UpdateAdsInfoText(_currentAdsType);
        if (_adsInfoText != null) _adsInfoText.Enabled = true;
        if (_adsDidNotLoadText != null) _adsDidNotLoadText.Enabled = false;
        if (_adsClosedTooEarlyText != null) _adsClosedTooEarlyText.Enabled = false;
        _watchButton?.SetActive(true);
    });

    public void UpdateAdsInfoText(RewardAdsType type)
    {
        if (_adsInfoText == null) return;
        switch (type)
        {
            case RewardAdsType.NoAds:
            case RewardAdsType.Hints:
                _adsInfoText.Text = NoAdsInfoText;
                break;
            case RewardAdsType.GetUndo:
                _adsInfoText.Text = GetUndoAdsInfoText;
                break;
        }
    }

    public void OnWatchAdsBtnClick()
    {
        if (_currentAdsType is not (RewardAdsType.Hints or RewardAdsType.GetUndo)) return;
        // A video that has not loaded (the network failed to load one, or advertising is off) would make the
        // click do nothing: the offer comes back at once with the reason instead.
        if (!_adManager.IsRewardedAvailable())
        {
            Scene.Log.Info("Rewarded video: none is loaded; the offer comes back with the reason");
            OnRewardActionState(RewardAdsState.DID_NOT_LOADED, _currentAdsType);
            return;
        }
        _adManager.ShowRewardedWithTag(_currentAdsType.ToString());
    }

    public void OnClickAdsCloseBtn()
    {
        Hide(_adsLayer);
    }

    private void OnRewardedAdRewarded(string tag)
    {
        switch (tag)
        {
            case "Hints":
                OnClickAdsCloseBtn();
                _hintManager.AddHints(1);
                break;
            case "GetUndo":
                OnClickAdsCloseBtn();
                _undoPerformComponent.UpdateUndoCounts();
                break;
        }
    }
}
