namespace Klondike.Ads;

/// <summary>How a rewarded video ended, other than with its reward.</summary>
public enum RewardAdsState
{
    CLOSE = 0,
    TOO_EARLY_CLOSE = 1,
    DID_NOT_LOADED = 2,
}
