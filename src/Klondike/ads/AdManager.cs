using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>Drives the ad network. Until an adapter is configured, requests show nothing and no reward arrives.</summary>
public sealed class AdManager : Component
{
    public static AdManager? Instance { get; private set; }

    public static event Action<string>? OnRewardedAdRewardedEvent;

    public int InterstitialRequests { get; private set; }

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowInterstitial() => InterstitialRequests++;

    /// <summary>The tag of the last rewarded video asked for; the reward comes back with it.</summary>
    public string? LastRewardedTag { get; private set; }

    public void ShowRewardedWithTag(string tag)
    {
        LastRewardedTag = tag;
        Scene.Log.Info($"No ad network is set up: the rewarded video for \"{tag}\" cannot be shown");
    }

    public static void RaiseRewarded(string tag) => OnRewardedAdRewardedEvent?.Invoke(tag);
}
