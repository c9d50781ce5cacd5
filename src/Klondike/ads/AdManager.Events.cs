namespace Klondike.Ads;

/// <summary>
/// The events of advertising, and the adapter reports that raise them. They are the scene's: each scene's manager
/// has its own, so what one scene's network reports never reaches another scene's game.
/// </summary>
public sealed partial class AdManager
{
    public event Action? OnSdkInitialisedEvent;
    public event Action? OnBannerLoadedEvent;
    public event Action<string>? OnBannerLoadFailedEvent;
    public event Action? OnInterstitialLoadedEvent;
    public event Action<string>? OnInterstitialLoadFailedEvent;
    public event Action? OnInterstitialShownEvent;
    public event Action? OnInterstitialClosedEvent;
    public event Action? OnRewardedLoadedEvent;
    public event Action<string>? OnRewardedLoadFailedEvent;
    public event Action? OnRewardedShownEvent;
    public event Action? OnRewardedClosedEvent;
    public event Action<string>? OnRewardedAdRewardedEvent;
    public event Action<bool, bool>? OnConsentVerifiedEvent;

    public void OnSdkInitialised() => OnSdkInitialisedEvent?.Invoke();
    public void OnBannerLoaded() => OnBannerLoadedEvent?.Invoke();
    public void OnBannerLoadFailed(string reason) => OnBannerLoadFailedEvent?.Invoke(reason);
    public void OnInterstitialLoaded() => OnInterstitialLoadedEvent?.Invoke();
    public void OnInterstitialLoadFailed(string reason) => OnInterstitialLoadFailedEvent?.Invoke(reason);
    public void OnInterstitialShown() => OnInterstitialShownEvent?.Invoke();

    /// <summary>The spacing counts from this moment, stamped before anyone hears of the close.</summary>
    public void OnInterstitialClosed()
    {
        lastInterstitialShownTime = Scene.Clock.Time;
        OnInterstitialClosedEvent?.Invoke();
    }

    public void OnRewardedLoaded() => OnRewardedLoadedEvent?.Invoke();
    public void OnRewardedLoadFailed(string reason) => OnRewardedLoadFailedEvent?.Invoke(reason);
    public void OnRewardedShown() => OnRewardedShownEvent?.Invoke();
    public void OnRewardedClosed() => OnRewardedClosedEvent?.Invoke();
    public void OnRewardedAdRewarded() => OnRewardedAdRewardedEvent?.Invoke(rewardedVideoTag);

    /// <summary>Raises the reward event as if a video had been watched (for tests of the reward flows).</summary>
    public void RaiseRewarded(string tag) => OnRewardedAdRewardedEvent?.Invoke(tag);
}
