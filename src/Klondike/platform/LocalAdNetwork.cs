namespace Klondike.Platform;

/// <summary>
/// A small advertising network of our own, standing in for a mediation SDK: once started it "loads" an
/// interstitial and a rewarded video after a short delay, shows one as a full-window overlay of the game (an
/// animated panel with a countdown, clearly marked as an advertisement), and reports every step to the listeners.
/// An interstitial can be closed once its countdown has run out; a rewarded video closed early grants nothing.
/// Its settings can make loads or shows fail, so that every failure path can be reached. It is moved on by the
/// overlay's frame step, so every report arrives on the game's thread.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    private readonly LocalAdNetworkSettings _settings;
    private IInterstitialAdListener? _interstitialListener;
    private IRewardedAdListener? _rewardedListener;
    private AdType _types;
    private double _clock;
    private double? _interstitialDue;
    private double? _rewardedDue;
    private bool _interstitialLoaded;
    private bool _rewardedLoaded;
    private bool _rewardGiven;

    public LocalAdNetwork(LocalAdNetworkSettings settings) => _settings = settings;

    public string AppKey { get; private set; } = "";

    public bool IsInitialised { get; private set; }

    /// <summary>What is on screen now: an interstitial, a rewarded video, or nothing.</summary>
    public AdType Showing { get; private set; }

    public float ShowElapsed { get; private set; }

    /// <summary>
    /// How long what is shown lasts, never past the longest sensible length: settings made in code (not read
    /// through the checked reader) cannot keep an advertisement on screen for good either.
    /// </summary>
    public float ShowLength => Showing == AdType.RewardedVideo
        ? Bounded(_settings.rewardedSeconds, LocalAdNetworkSettings.MaxRewardedSeconds)
        : Bounded(_settings.interstitialSeconds, LocalAdNetworkSettings.MaxInterstitialSeconds);

    private static float Bounded(float seconds, float max) => float.IsNaN(seconds) ? max : Math.Clamp(seconds, 0f, max);

    private double LoadDelay => Bounded(_settings.loadDelaySeconds, LocalAdNetworkSettings.MaxLoadDelaySeconds);

    /// <summary>An interstitial can be closed once its countdown has run out, a video at any time.</summary>
    public bool CanClose => Showing == AdType.RewardedVideo || ShowElapsed >= ShowLength;

    /// <summary>Whether a load is on its way, so the overlay keeps the frames coming until it lands.</summary>
    public bool IsLoading => _interstitialDue != null || _rewardedDue != null;

    public void Initialize(string appKey, AdType types)
    {
        if (IsInitialised) return;
        IsInitialised = true;
        AppKey = appKey;
        _types = types;
        if (types.HasFlag(AdType.Interstitial)) _interstitialDue = _clock + LoadDelay;
        if (types.HasFlag(AdType.RewardedVideo)) _rewardedDue = _clock + LoadDelay;
    }

    public bool IsLoaded(AdType type) => type switch
    {
        AdType.Interstitial => _interstitialLoaded,
        AdType.RewardedVideo => _rewardedLoaded,
        _ => false,
    };

    public void Show(AdType type)
    {
        if (Showing != AdType.None || !IsLoaded(type)) return;
        if (type == AdType.RewardedVideo)
        {
            _rewardedLoaded = false;
            if (_settings.failRewardedShow)
            {
                _rewardedDue = _clock + LoadDelay;
                _rewardedListener?.OnRewardedVideoShowFailed();
                return;
            }
            _rewardGiven = false;
            Begin(type);
            _rewardedListener?.OnRewardedVideoShown();
            return;
        }
        if (type != AdType.Interstitial) return;
        _interstitialLoaded = false;
        Begin(type);
        _interstitialListener?.OnInterstitialShown();
    }

    private void Begin(AdType type)
    {
        Showing = type;
        ShowElapsed = 0;
    }

    public void HideBanner() { }

    public void SetInterstitialCallbacks(IInterstitialAdListener listener) => _interstitialListener = listener;

    public void SetRewardedCallbacks(IRewardedAdListener listener) => _rewardedListener = listener;

    /// <summary>The player closes what is shown (ignored for an interstitial still counting down).</summary>
    public void Close()
    {
        if (Showing == AdType.None || !CanClose) return;
        var shown = Showing;
        var finished = ShowElapsed >= ShowLength;
        Showing = AdType.None;
        if (shown == AdType.Interstitial)
        {
            _interstitialDue = _clock + LoadDelay;
            _interstitialListener?.OnInterstitialClosed();
        }
        else
        {
            _rewardedDue = _clock + LoadDelay;
            _rewardedListener?.OnRewardedVideoClosed(finished);
        }
    }

    /// <summary>Moves the network's clock on: loads land (or fail), a video that has played to its end rewards.</summary>
    public void Advance(float seconds)
    {
        _clock += seconds;
        if (_interstitialDue is { } i && _clock >= i)
        {
            _interstitialDue = null;
            if (_settings.failInterstitialLoad)
            {
                // Tried again later, as a real network does.
                _interstitialDue = _clock + LoadDelay * 4;
                _interstitialListener?.OnInterstitialFailedToLoad();
            }
            else
            {
                _interstitialLoaded = true;
                _interstitialListener?.OnInterstitialLoaded(false);
            }
        }
        if (_rewardedDue is { } r && _clock >= r)
        {
            _rewardedDue = null;
            if (_settings.failRewardedLoad)
            {
                _rewardedDue = _clock + LoadDelay * 4;
                _rewardedListener?.OnRewardedVideoFailedToLoad();
            }
            else
            {
                _rewardedLoaded = true;
                _rewardedListener?.OnRewardedVideoLoaded(false);
            }
        }
        if (Showing == AdType.None) return;
        ShowElapsed += seconds;
        if (Showing == AdType.RewardedVideo && !_rewardGiven && ShowElapsed >= ShowLength)
        {
            _rewardGiven = true;
            _rewardedListener?.OnRewardedVideoFinished(1, "reward");
        }
    }
}
