/*
 * Relays the rewarded-video callbacks that MediationAdManager registers to the ad manager, keeping
 * no state between them.
 */
using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>The network's rewarded-video reports, passed on to the ad manager.</summary>
public sealed class MediationRewardedListener(AdManager manager, DebugLog log) : IRewardedAdListener
{
    public void OnRewardedVideoLoaded(bool isPrecache) => manager.OnRewardedLoaded();
    public void OnRewardedVideoFailedToLoad() => log.Info("Failed to load rewarded");
    /// <summary>
    /// The manager's load-failure path is entered from a failed show; a failed load is only logged.
    /// </summary>
    public void OnRewardedVideoShowFailed() => manager.OnRewardedLoadFailed("fail");
    public void OnRewardedVideoShown() => manager.OnRewardedShown();
    /// <summary>
    /// Amount and currency stop here: the manager learns only that a reward was earned.
    /// </summary>
    public void OnRewardedVideoFinished(double amount, string currency) => manager.OnRewardedAdRewarded();
    public void OnRewardedVideoClosed(bool finished) => manager.OnRewardedClosed();
    public void OnRewardedVideoExpired() { }
    public void OnRewardedVideoClicked() { }
}
