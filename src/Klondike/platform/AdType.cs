namespace Klondike.Platform;

/// <summary>The kinds of advertisement an ad network serves.</summary>
[Flags]
public enum AdType
{
    None = 0,
    Interstitial = 1,
    Banner = 2,
    RewardedVideo = 4,
}
