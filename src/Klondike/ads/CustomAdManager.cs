/*
 * Turns a network's callbacks into the ad manager's reports, dropping the ad unit identifier and
 * passing error codes on as text. Each failure handler also schedules a new request through
 * Invoke, 5 s later for banners and 2 s for the other kinds. Manager must be set before a handler
 * runs, as AdManager does on attaching.
 */
using System.Globalization;

namespace Klondike.Ads;

/// <summary>
/// A template adapter for a network of the integrator's choice that reports with an ad unit identifier and, on
/// failure, an error code. Its operations do nothing; its handlers are what such a network would call.
/// </summary>
public sealed class CustomAdManager : AdHelper
{
    public void StartLoadingAds() { }
    public void RequestBannerAds() { }
    public void RequestInterstitial() { }
    public void RequestRewarded() { }

    /// <summary>
    /// Invariant culture keeps the text the same on every machine: -3 gives "-3" whatever the
    /// player's locale.
    /// </summary>
    private static string Code(int errorCode) => errorCode.ToString(CultureInfo.InvariantCulture);

    public void OnBannerAdLoadedEvent(string adUnitId)
    {
        if (Manager.Settings?.showBannerOnLoad == true) ShowBanner();
        Manager.OnBannerLoaded();
    }

    public void OnBannerAdLoadFailedEvent(string adUnitId, int errorCode)
    {
        Invoke(RequestBannerAds, 5f);
        Manager.OnBannerLoadFailed(Code(errorCode));
    }

    public void OnInterstitialLoadedEvent(string adUnitId) => Manager.OnInterstitialLoaded();

    public void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        Invoke(RequestInterstitial, 2f);
        Manager.OnInterstitialLoadFailed(Code(errorCode));
    }

    /// <summary>
    /// The manager stamps the time of this report, and the interstitial spacing counts from it.
    /// </summary>
    public void OnInterstitialDismissedEvent(string adUnitId) => Manager.OnInterstitialClosed();

    public void InterstitialFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Invoke(RequestInterstitial, 2f);
        Manager.OnInterstitialLoadFailed(Code(errorCode));
    }

    public void OnRewardedAdLoadedEvent(string adUnitId) => Manager.OnRewardedLoaded();

    public void OnRewardedAdFailedEvent(string adUnitId, int errorCode)
    {
        Invoke(RequestRewarded, 2f);
        Manager.OnRewardedLoadFailed(Code(errorCode));
    }

    /// <summary>
    /// A display failure is reported as a load failure, so InterVideoAds answers both with
    /// DID_NOT_LOADED.
    /// </summary>
    public void RewardedAdFailedToDisplayEvent(string adUnitId, int errorCode)
    {
        Invoke(RequestRewarded, 2f);
        Manager.OnRewardedLoadFailed(Code(errorCode));
    }

    public void OnRewardedAdDismissedEvent(string adUnitId) => Manager.OnRewardedClosed();

    /// <summary>
    /// No tag is passed: the manager adds the one kept by ShowRewardedWithTag.
    /// </summary>
    public void OnRewardedAdReceivedRewardEvent(string adUnitId) => Manager.OnRewardedAdRewarded();
}
