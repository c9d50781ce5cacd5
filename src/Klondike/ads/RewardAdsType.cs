namespace Klondike.Ads;

/// <summary>The reward a rewarded video grants; "GetUndo" and "Hints" are also the request tags.</summary>
public enum RewardAdsType
{
    None = 0,
    NoAds = 1,
    GetUndo = 2,
    Hints = 3,
}
