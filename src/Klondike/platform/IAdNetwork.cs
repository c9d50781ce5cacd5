namespace Klondike.Platform;

/// <summary>
/// An advertising network as the game's adapter drives it: started once with an application key and the kinds of
/// advertisement wanted, it loads them by itself, answers whether one is loaded, shows one, and reports through
/// the listeners, always on the game's thread.
/// </summary>
public interface IAdNetwork
{
    void Initialize(string appKey, AdType types);
    bool IsLoaded(AdType type);
    void Show(AdType type);
    void HideBanner();
    void SetInterstitialCallbacks(IInterstitialAdListener listener);
    void SetRewardedCallbacks(IRewardedAdListener listener);
}
