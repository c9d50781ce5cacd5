/*
 * Turns the interstitial callbacks that MediationAdManager registers into ad manager calls,
 * keeping no state of its own.
 */
using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>The network's interstitial reports, passed on to the ad manager.</summary>
public sealed class MediationInterstitialListener(AdManager manager, DebugLog log) : IInterstitialAdListener
{
    public void OnInterstitialLoaded(bool isPrecache) => manager.OnInterstitialLoaded();

    public void OnInterstitialFailedToLoad()
    {
        log.Info("Failed to load interstitail");
        // The callback carries no reason, so the manager gets an empty one; only the log line
        // describes the failure.
        manager.OnInterstitialLoadFailed("");
    }

    public void OnInterstitialShowFailed() { }
    public void OnInterstitialShown() => manager.OnInterstitialShown();
    public void OnInterstitialClicked() { }
    public void OnInterstitialClosed() => manager.OnInterstitialClosed();
    public void OnInterstitialExpired() { }
}
