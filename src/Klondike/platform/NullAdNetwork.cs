namespace Klondike.Platform;

/// <summary>No network at all: nothing ever loads, nothing is ever shown, nothing is reported.</summary>
public sealed class NullAdNetwork : IAdNetwork
{
    public void Initialize(string appKey, AdType types) { }
    public bool IsLoaded(AdType type) => false;
    public void Show(AdType type) { }
    public void HideBanner() { }
    public void SetInterstitialCallbacks(IInterstitialAdListener listener) { }
    public void SetRewardedCallbacks(IRewardedAdListener listener) { }
}
