using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The local ad-mediation service. Its "ads" are the presenter's panels. Like a real service it loads ads
/// before they can show, reloads a rewarded video after each one, and calls back later, from <see cref="Poll"/>:
/// a rewarded video raises availability lost, opened, started, then on the panel's answer ended and closed,
/// and for "Success" the reward <see cref="RewardDelaySeconds"/> after closing. An interstitial raises
/// opened and shown, then closed.
/// </summary>
public sealed class AdMediationStandIn(IAdPresenter presenter, Func<double>? clock = null) : IAdMediationService
{
    readonly Func<double> _clock = clock ?? StandInClock.RealNow;
    readonly List<(double At, long Order, Action Raise)> _pending = new();
    readonly List<Action> _due = new();
    long _order;
    bool _initialized;
    bool _interstitialReady, _interstitialLoading;
    bool _rewardedReady, _rewardedLoading;
    bool _onScreen;
    AdFormat _onScreenFormat;
    bool _bannerLoaded;

    public string ShortName => "local";

    /// <summary>Seconds of unscaled time an ad takes to load.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>When the reward of a watched video arrives after it closed; infinity: never.</summary>
    public float RewardDelaySeconds { get; set; }

    /// <summary>Makes the next rewarded show fail, like a network that cannot play.</summary>
    public bool FailNextRewardedShow { get; set; }

    public bool IsInitialized => _initialized;

    public event Action? Initialized;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShown;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoClicked;
    public event Action? RewardedVideoEnded;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoRewarded;
    public event Action<string>? RewardedVideoShowFailed;
    public event Action? BannerLoaded;
    public event Action? BannerClicked;

    public void Initialize(string appKey)
    {
        if (_initialized) return;
        // A stand-in needs no key; it starts on the next poll, as a real service answers later.
        Raise(0, () =>
        {
            _initialized = true;
            Initialized?.Invoke();
        });
    }

    public void Poll()
    {
        double now = _clock();
        _due.Clear();
        _pending.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        int n = 0;
        while (n < _pending.Count && _pending[n].At <= now) _due.Add(_pending[n++].Raise);
        _pending.RemoveRange(0, n);
        // Callbacks raised by these wait for the next poll.
        foreach (var raise in _due) raise();
    }

    // --- interstitials ---

    public bool IsInterstitialReady => _interstitialReady && !_onScreen;

    public void LoadInterstitial()
    {
        if (!_initialized || _interstitialReady || _interstitialLoading) return;
        _interstitialLoading = true;
        Raise(LoadSeconds, () =>
        {
            _interstitialLoading = false;
            _interstitialReady = true;
        });
    }

    public void ShowInterstitial(string? placement)
    {
        if (!IsInterstitialReady) return;
        _interstitialReady = false;
        _onScreen = true;
        _onScreenFormat = AdFormat.Interstitial;
        Raise(0, () => InterstitialOpened?.Invoke());
        Raise(0, () => InterstitialShown?.Invoke());
        presenter.ShowInterstitial(placement, Once(_ =>
        {
            _onScreen = false;
            Raise(0, () => InterstitialClosed?.Invoke());
        }));
    }

    // --- rewarded videos ---

    public bool IsRewardedVideoAvailable => _rewardedReady && !_onScreen;

    public void LoadRewardedVideo()
    {
        if (!_initialized || _rewardedReady || _rewardedLoading) return;
        _rewardedLoading = true;
        Raise(LoadSeconds, () =>
        {
            _rewardedLoading = false;
            _rewardedReady = true;
            RewardedVideoAvailabilityChanged?.Invoke(true);
        });
    }

    public void ShowRewardedVideo(string? placement)
    {
        if (FailNextRewardedShow || !IsRewardedVideoAvailable)
        {
            string why = FailNextRewardedShow ? "the network could not play the video" : "no rewarded video is loaded";
            FailNextRewardedShow = false;
            Raise(0, () => RewardedVideoShowFailed?.Invoke(why));
            return;
        }
        _rewardedReady = false;
        _onScreen = true;
        _onScreenFormat = AdFormat.RewardedVideo;
        Raise(0, () => RewardedVideoAvailabilityChanged?.Invoke(false));
        Raise(0, () => RewardedVideoOpened?.Invoke());
        Raise(0, () => RewardedVideoStarted?.Invoke());
        presenter.ShowRewarded(placement, Once(button =>
        {
            _onScreen = false;
            Raise(0, () => RewardedVideoEnded?.Invoke());
            Raise(0, () => RewardedVideoClosed?.Invoke());
            if (button == AdButton.Success && float.IsFinite(RewardDelaySeconds))
                Raise(Math.Max(0f, RewardDelaySeconds), () => RewardedVideoRewarded?.Invoke());
            LoadRewardedVideo();
        }));
    }

    /// <summary>What a panel calls when its ad area is tapped.</summary>
    public void ClickAd()
    {
        if (!_onScreen) return;
        if (_onScreenFormat == AdFormat.Interstitial) Raise(0, () => InterstitialClicked?.Invoke());
        else Raise(0, () => RewardedVideoClicked?.Invoke());
    }

    // --- banner ---

    public void LoadBanner(string position)
    {
        if (!_initialized || _bannerLoaded) return;
        Raise(LoadSeconds, () =>
        {
            _bannerLoaded = true;
            BannerLoaded?.Invoke();
        });
    }

    /// <summary>The stand-in's banner has no picture; showing it changes nothing.</summary>
    public void DisplayBanner() { }

    /// <summary>What a banner strip calls when tapped.</summary>
    public void ClickBanner()
    {
        if (_bannerLoaded) Raise(0, () => BannerClicked?.Invoke());
    }

    void Raise(double afterSeconds, Action raise) => _pending.Add((_clock() + afterSeconds, _order++, raise));

    static Action<AdButton> Once(Action<AdButton> answer)
    {
        bool answered = false;
        return button =>
        {
            if (answered)
            {
                Log.Warning("An ad panel answered twice; the second answer is ignored.");
                return;
            }
            answered = true;
            answer(button);
        };
    }
}
