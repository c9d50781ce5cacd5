using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>Marks a button with the reward it stands for (read by nothing).</summary>
public sealed class AdsButtonType : Component
{
    public RewardAdsType Type;
}
