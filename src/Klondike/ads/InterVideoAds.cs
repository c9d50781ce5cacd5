using Klondike.Platform;

namespace Klondike.Ads;

/// <summary>
/// The game's advertising glue: the no-ads key (deleted at every start, so the no-ads offer always stands), and
/// <see cref="RewardAction"/>, raised here from the scene's ad manager's rewarded-video events: a video that failed to
/// show reports <see cref="RewardAdsState.DID_NOT_LOADED"/>, one closed before its reward
/// <see cref="RewardAdsState.TOO_EARLY_CLOSE"/>. It knows nothing of the session: the composition root tells it which
/// reward is on offer and hears when the banner goes.
/// </summary>
public sealed class InterVideoAds : Component
{
    /// <summary>A rewarded video ended without its reward: why, and the reward that was on offer.</summary>
    public event Action<RewardAdsState, RewardAdsType>? RewardAction;

    /// <summary>The banner was hidden: whatever made room for it may take its place back.</summary>
    public event Action? BannerHidden;

    internal AdManager _adManager = null!;

    /// <summary>The reward the open offer stands for, as the session keeps it.</summary>
    internal Func<RewardAdsType> _offeredReward = () => RewardAdsType.None;
    public readonly string NoAdsKey = "NoAds";
    private bool _rewardedVideoFinishedLoading;
    private RewardVideoStatus _lastRewardVideoStatus;
    private bool _rewardWatching;
    private bool _rewardGranted;

    public RewardVideoStatus LastRewardVideoStatus => _lastRewardVideoStatus;

    public override void Start()
    {
        if (Scene.Preferences.HasKey(NoAdsKey)) Scene.Preferences.DeleteKey(NoAdsKey);
        _adManager.OnRewardedShownEvent += OnRewardedShown;
        _adManager.OnRewardedAdRewardedEvent += OnRewarded;
        _adManager.OnRewardedClosedEvent += OnRewardedClosed;
        _adManager.OnRewardedLoadFailedEvent += OnRewardedFailed;
        _adManager.OnRewardedLoadedEvent += OnRewardedLoaded;
    }

    public override void OnDestroy()
    {
        _adManager.OnRewardedShownEvent -= OnRewardedShown;
        _adManager.OnRewardedAdRewardedEvent -= OnRewarded;
        _adManager.OnRewardedClosedEvent -= OnRewardedClosed;
        _adManager.OnRewardedLoadFailedEvent -= OnRewardedFailed;
        _adManager.OnRewardedLoadedEvent -= OnRewardedLoaded;
    }

    public bool IsHasKeyNoAds() => Scene.Preferences.HasKey(NoAdsKey);

    public void HideBanner() => BannerHidden?.Invoke();

    private RewardAdsType Offered => _offeredReward();

    private void OnRewardedLoaded()
    {
        _rewardedVideoFinishedLoading = true;
        _lastRewardVideoStatus = RewardVideoStatus.Loaded;
    }

    private void OnRewardedShown()
    {
        _rewardWatching = true;
        _rewardGranted = false;
    }

    private void OnRewarded(string tag) => _rewardGranted = true;

    private void OnRewardedClosed()
    {
        if (!_rewardWatching) return;
        _rewardWatching = false;
        if (!_rewardGranted) RewardAction?.Invoke(RewardAdsState.TOO_EARLY_CLOSE, Offered);
    }

    private void OnRewardedFailed(string reason)
    {
        _rewardedVideoFinishedLoading = false;
        _lastRewardVideoStatus = RewardVideoStatus.FailedToLoad;
        RewardAction?.Invoke(RewardAdsState.DID_NOT_LOADED, Offered);
    }

    /// <summary>Whether a rewarded video has loaded since the last failure.</summary>
    public bool RewardedVideoReady => _rewardedVideoFinishedLoading;
}
