namespace Klondike.Ads;

/// <summary>A placeholder adapter for another mediation network: it reads its settings and shows nothing.</summary>
public sealed class AltMediationAdManager : AdHelper
{
    public AltMediationAdsSettings? Settings { get; private set; }

    public override void InitializeAdNetwork()
    {
        Settings = AdRecords.Read<AltMediationAdsSettings>(Scene.Resources, "AdNetworkSettings/AltMediationAdsSettings", Scene.Log);
        Invoke(StartLoadingAds, 2f);
    }

    public void StartLoadingAds() { }
    public void RequestBannerAds() { }
    public void RequestInterstitial() { }
    public void RequestRewarded() { }
}
