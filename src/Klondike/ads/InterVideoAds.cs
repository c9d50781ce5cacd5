using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>The game's advertising glue: the key whose presence switches advertisements off.</summary>
public sealed class InterVideoAds : Component
{
    public readonly string NoAdsKey = "NoAds";
}
