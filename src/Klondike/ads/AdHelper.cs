using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>The base of every network adapter: what the ad manager forwards to the network it drives.</summary>
public abstract class AdHelper : Component
{
    /// <summary>The manager the adapter reports to.</summary>
    public AdManager Manager = null!;

    public virtual void InitializeAdNetwork() { }
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual bool IsInterstitialAvailable() => false;
    public virtual void ShowInterstitial() { }
    public virtual bool IsRewardedAvailable() => false;
    public virtual void ShowRewarded() { }
}
