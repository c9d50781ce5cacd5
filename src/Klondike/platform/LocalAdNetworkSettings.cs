namespace Klondike.Platform;

/// <summary>How the local ad network behaves: its delays and lengths, and which of its steps fail (for testing every path).</summary>
public sealed class LocalAdNetworkSettings
{
    /// <summary>The longest wait for a load that makes sense: past it the game would seem to have no advertising.</summary>
    public const float MaxLoadDelaySeconds = 60f;

    /// <summary>The longest interstitial: it can always be closed after this long, whatever the settings say.</summary>
    public const float MaxInterstitialSeconds = 30f;

    /// <summary>The longest rewarded video: its reward always comes after this long, whatever the settings say.</summary>
    public const float MaxRewardedSeconds = 60f;

    /// <summary>Seconds from the start, or from the close of the last one, until an advertisement is loaded.</summary>
    public float loadDelaySeconds = 1.5f;
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 8f;
    public bool failInterstitialLoad;
    public bool failRewardedLoad;
    public bool failRewardedShow;

    /// <summary>Puts every number outside its sensible range back to its default, with a log line for each.</summary>
    public void CheckRanges(string record, DebugLog log)
    {
        var defaults = new LocalAdNetworkSettings();
        loadDelaySeconds = SettingRange.Check(loadDelaySeconds, 0f, MaxLoadDelaySeconds, defaults.loadDelaySeconds, record, nameof(loadDelaySeconds), log);
        interstitialSeconds = SettingRange.Check(interstitialSeconds, 0f, MaxInterstitialSeconds, defaults.interstitialSeconds, record, nameof(interstitialSeconds), log);
        rewardedSeconds = SettingRange.Check(rewardedSeconds, 0.5f, MaxRewardedSeconds, defaults.rewardedSeconds, record, nameof(rewardedSeconds), log);
    }
}
