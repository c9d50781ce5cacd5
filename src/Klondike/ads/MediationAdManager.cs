using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>
/// The working adapter: it starts the scene's ad network with the application key of its settings record and the
/// three kinds of advertisement, and relies on the network to have them loaded; it shows one only when loaded.
/// </summary>
public sealed class MediationAdManager : AdHelper
{
    public MediationAdsSettings? Settings { get; private set; }

    private IAdNetwork Network => Scene.Services.AdNetwork;

    public override void InitializeAdNetwork()
    {
        Settings = AdRecords.Read<MediationAdsSettings>(Scene.Resources, "AdNetworkSettings/MediationAdsSettings", Scene.Log);
        Network.Initialize(Settings?.GetAppId() ?? "", AdType.Interstitial | AdType.Banner | AdType.RewardedVideo);
        Network.SetInterstitialCallbacks(new MediationInterstitialListener(Manager, Scene.Log));
        Network.SetRewardedCallbacks(new MediationRewardedListener(Manager, Scene.Log));
        Invoke(StartLoadingAds, 2f);
    }

    // The network loads by itself once started; these ask it for nothing.
    public void StartLoadingAds() { }
    public void RequestBannerAds() { }
    public void RequestInterstitial() { }
    public void RequestRewarded() { }

    public override void ShowBanner() => Network.Show(AdType.Banner);

    public override void HideBanner() => Network.HideBanner();

    public override bool IsInterstitialAvailable() => Network.IsLoaded(AdType.Interstitial);

    public override void ShowInterstitial()
    {
        if (IsInterstitialAvailable()) Network.Show(AdType.Interstitial);
    }

    public override bool IsRewardedAvailable() => Network.IsLoaded(AdType.RewardedVideo);

    public override void ShowRewarded()
    {
        if (IsRewardedAvailable()) Network.Show(AdType.RewardedVideo);
    }

    /// <summary>A banner that loaded is shown when the settings ask for it, then reported (no network calls this).</summary>
    public void BannerAdLoadedEvent()
    {
        if (Manager.Settings?.showBannerOnLoad == true) ShowBanner();
        Manager.OnBannerLoaded();
    }
}
