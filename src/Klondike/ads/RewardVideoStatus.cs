namespace Klondike.Ads;

/// <summary>The state of the last rewarded video (kept, read by nothing).</summary>
public enum RewardVideoStatus
{
    None = 0,
    FailedToLoad = 1,
    Loaded = 2,
}
