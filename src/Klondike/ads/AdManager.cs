using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>
/// The one way the game shows advertisements: it reads its settings record, settles the player's consent, attaches
/// the adapter of the chosen network to its own object, and forwards the game's requests to it, each behind its
/// switch, interstitials also behind a minimum spacing. It republishes what the adapter reports as its events; the scene
/// holds one (<see cref="Platform.Scene.Single{T}"/>).
/// </summary>
public sealed partial class AdManager : Singleton<AdManager>
{
#pragma warning disable IDE1006 // the fields keep the names the design gives them
    public bool hasInitialised;
    public AdNetworkSelection selectedAdNetwork;
    public AdHelper? adBehaviour;
    public Type? adComponentType;
    public string rewardedVideoTag = "";
    public AdSettings? adSettings;
    public float lastInterstitialShownTime;
    public bool consentVerified;
    public bool consentAllowed;
    public bool consentCheckAttempted;
#pragma warning restore IDE1006

    public const string ConsentVerifiedKey = "consentVerified";
    public const string ConsentAllowedKey = "consentAllowed";

    // The question was answered: the game stores 1 (a value other than 0 or 1 is refused, and the question comes again).
    private bool IsConsentVerified => Scene.Services.Stored.ReadInt(ConsentVerifiedKey, 0, 1, -1) >= 0;

    /// <summary>The settings in force (none before the start).</summary>
    public AdSettings? Settings => adSettings;

    /// <summary>How many interstitials the game asked for (shown or not).</summary>
    public int InterstitialRequests { get; private set; }

    /// <summary>Waiting for the player's answer to the consent question.</summary>
    public bool IsWaitingForConsent => adSettings != null && !IsConsentVerified
        && adSettings.enableConsent && adSettings.consentSelection == ConsentSelection.RequiredAll;

    public override void Start()
    {
        adSettings = AdRecords.Read<AdSettings>(Scene.Resources, "AdSettings", Scene.Log);
        if (adSettings == null)
        {
            Scene.Log.Warning("Advertising is switched off: its settings record cannot be used");
            // With advertising off for want of settings there is nothing to ask the player either.
            adSettings = new AdSettings { adsEnabled = false, enableConsent = false };
        }
        VerifyConsent();
    }

    private bool AdsOn => adSettings?.adsEnabled == true;

    public void ShowBanner()
    {
        if (AdsOn && adSettings!.bannerAdsEnabled) adBehaviour?.ShowBanner();
    }

    public void HideBanner()
    {
        if (AdsOn && adSettings!.bannerAdsEnabled) adBehaviour?.HideBanner();
    }

    public bool IsInterstitialAvailable() => AdsOn && adSettings!.interstitialAdsEnabled && adBehaviour != null && adBehaviour.IsInterstitialAvailable();

    /// <summary>Shows an interstitial unless one closed less than the spacing ago, or interstitials are off.</summary>
    public void ShowInterstitial()
    {
        InterstitialRequests++;
        if (lastInterstitialShownTime > 0 && Scene.Clock.Time - lastInterstitialShownTime < (float)(adSettings?.delayBetweenIngerstitials ?? 0)) return;
        if (AdsOn && adSettings!.interstitialAdsEnabled) adBehaviour?.ShowInterstitial();
    }

    public bool IsRewardedAvailable() => AdsOn && adSettings!.rewardedAdsEnabled && adBehaviour != null && adBehaviour.IsRewardedAvailable();

    /// <summary>Remembers the tag (always, before the switch), then shows a rewarded video.</summary>
    public void ShowRewardedWithTag(string tag)
    {
        rewardedVideoTag = tag;
        if (AdsOn && adSettings!.rewardedAdsEnabled) adBehaviour?.ShowRewarded();
    }

    /// <summary>The consent step: a stored decision completes it; otherwise ask, or decide without asking.</summary>
    public void VerifyConsent()
    {
        if (IsConsentVerified)
        {
            OnConsentVerificationCompleted();
            return;
        }
        if (consentCheckAttempted) return;
        GetUserConsent();
    }

    private void GetUserConsent()
    {
        if (adSettings!.enableConsent && adSettings.consentSelection == ConsentSelection.RequiredAll) return;
        Scene.Preferences.SetInt(ConsentVerifiedKey, 1);
        Scene.Preferences.SetInt(ConsentAllowedKey, 0);
        OnConsentVerificationCompleted();
    }

    /// <summary>The consent dialog's answer: stored, then the consent step completes.</summary>
    public void SetConsentStatus(bool allowed)
    {
        Scene.Preferences.SetInt(ConsentVerifiedKey, 1);
        Scene.Preferences.SetInt(ConsentAllowedKey, allowed ? 1 : 0);
        OnConsentVerificationCompleted();
    }

    private void OnConsentVerificationCompleted()
    {
        consentVerified = IsConsentVerified;
        consentAllowed = Scene.Services.Stored.ReadFlag(ConsentAllowedKey, false);
        OnConsentVerifiedEvent?.Invoke(consentVerified, consentAllowed);
        if (AdsOn) Initialise();
    }

    /// <summary>At most once: the adapter is attached now and started 0.1 s later.</summary>
    public void Initialise()
    {
        if (hasInitialised) return;
        selectedAdNetwork = adSettings!.selectedAdNetwork;
        AddRequiredComponent(selectedAdNetwork);
        Invoke(InitializeAdNetwork, 0.1f);
        hasInitialised = true;
    }

    private void AddRequiredComponent(AdNetworkSelection network)
    {
        if (!AdsOn) return;
        adBehaviour = network switch
        {
            AdNetworkSelection.AltMediation => Scene.Add<AltMediationAdManager>(Owner),
            AdNetworkSelection.Mediation => Scene.Add<MediationAdManager>(Owner),
            AdNetworkSelection.Custom => Scene.Add<CustomAdManager>(Owner),
            _ => null,
        };
        if (adBehaviour == null) return;
        adBehaviour.Manager = this;
        adComponentType = adBehaviour.GetType();
    }

    public void InitializeAdNetwork()
    {
        if (AdsOn) adBehaviour?.InitializeAdNetwork();
    }
}
