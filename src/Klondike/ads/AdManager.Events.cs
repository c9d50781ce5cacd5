namespace Klondike.Ads;

/// <summary>The class-wide events of advertising, and the adapter reports that raise them.</summary>
public sealed partial class AdManager
{
    public static event Action? OnSdkInitialisedEvent;
    public static event Action? OnBannerLoadedEvent;
    public static event Action<string>? OnBannerLoadFailedEvent;
    public static event Action? OnInterstitialLoadedEvent;
    public static event Action<string>? OnInterstitialLoadFailedEvent;
    public static event Action? OnInterstitialShownEvent;
    public static event Action? OnInterstitialClosedEvent;
    public static event Action? OnRewardedLoadedEvent;
    public static event Action<string>? OnRewardedLoadFailedEvent;
    public static event Action? OnRewardedShownEvent;
    public static event Action? OnRewardedClosedEvent;
    public static event Action<string>? OnRewardedAdRewardedEvent;
    public static event Action<bool, bool>? OnConsentVerifiedEvent;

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
    public static void RaiseRewarded(string tag) => OnRewardedAdRewardedEvent?.Invoke(tag);
}
