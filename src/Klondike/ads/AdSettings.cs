using System.Text.Json.Serialization;
using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>The ad manager's settings record ("AdSettings"), shipped as JSON with the game.</summary>
public sealed class AdSettings
{
#pragma warning disable IDE1006 // the record keeps the field names of its file
    public bool enableConsent = true;

    [JsonConverter(typeof(JsonStringEnumConverter<ConsentSelection>))]
    public ConsentSelection consentSelection = ConsentSelection.RequiredAll;

    public bool adsEnabled = true;

    [JsonConverter(typeof(JsonStringEnumConverter<AdNetworkSelection>))]
    public AdNetworkSelection selectedAdNetwork = AdNetworkSelection.Mediation;

    public bool bannerAdsEnabled = true;
    public bool showBannerOnLoad = true;
    public bool interstitialAdsEnabled = true;
    public bool showInterstitialOnGameOver = true;
    public int delayBetweenIngerstitials;
    public bool rewardedAdsEnabled = true;
#pragma warning restore IDE1006

    /// <summary>The longest spacing between interstitials that makes sense (an hour).</summary>
    public const int MaxDelayBetweenInterstitials = 3600;

    /// <summary>Puts every number outside its sensible range back to its default, with a log line for each.</summary>
    public void CheckRanges(string record, DebugLog log)
    {
        delayBetweenIngerstitials = SettingRange.Check(delayBetweenIngerstitials, 0, MaxDelayBetweenInterstitials, 0, record, nameof(delayBetweenIngerstitials), log);
    }
}
