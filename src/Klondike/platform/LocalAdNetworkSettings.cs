namespace Klondike.Platform;

/// <summary>How the local ad network behaves: its delays and lengths, and which of its steps fail (for testing every path).</summary>
public sealed class LocalAdNetworkSettings
{
    /// <summary>Seconds from the start, or from the close of the last one, until an advertisement is loaded.</summary>
    public float loadDelaySeconds = 1.5f;
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 8f;
    public bool failInterstitialLoad;
    public bool failRewardedLoad;
    public bool failRewardedShow;
}
