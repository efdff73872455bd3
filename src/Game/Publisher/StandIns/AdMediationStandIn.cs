using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The local ad-mediation service. Its "ads" are the presenter's panels. Like a real service it loads ads
/// before they can show, reloads a rewarded video after each one, and calls back later, from <see cref="Poll"/>:
/// a rewarded video raises availability lost, opened, started, then on the panel's answer ended and closed,
/// and for "Success" the reward <see cref="RewardDelaySeconds"/> after closing. An interstitial raises
/// opened and shown, then closed.
/// </summary>
public sealed class AdMediationStandIn : IAdMediationService
{
    // What a poll raises; kept as a kind rather than a closure, so an ad's callbacks make nothing.
    enum Happening
    {
        Initialized,
        InterstitialLoaded,
        InterstitialOpened,
        InterstitialShown,
        InterstitialClicked,
        InterstitialClosed,
        RewardedLoaded,
        RewardedGone,
        RewardedOpened,
        RewardedStarted,
        RewardedClicked,
        RewardedEnded,
        RewardedClosed,
        RewardedEarned,
        RewardedShowFailed,
        BannerLoaded,
        BannerClicked,
    }

    readonly record struct Pending(double At, long Order, Happening What, string? Why);

    readonly IAdPresenter _presenter;
    readonly Func<double> _clock;
    // Room for the callbacks of a show and a load or two.
    readonly List<Pending> _pending = new(16);
    readonly List<Pending> _due = new(16);
    readonly Action<AdButton> _interstitialAnswer, _rewardedAnswer;
    long _order;
    bool _initialized;
    bool _interstitialReady, _interstitialLoading;
    bool _rewardedReady, _rewardedLoading;
    bool _onScreen;
    AdFormat _onScreenFormat;
    bool _bannerLoaded;

    public AdMediationStandIn(IAdPresenter presenter, Func<double>? clock = null)
    {
        _presenter = presenter;
        _clock = clock ?? StandInClock.RealNow;
        _interstitialAnswer = button => Answered(AdFormat.Interstitial, button);
        _rewardedAnswer = button => Answered(AdFormat.RewardedVideo, button);
    }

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
        Raise(0, Happening.Initialized);
    }

    public void Poll()
    {
        double now = _clock();
        _due.Clear();
        _pending.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
        int n = 0;
        while (n < _pending.Count && _pending[n].At <= now) _due.Add(_pending[n++]);
        _pending.RemoveRange(0, n);
        // Callbacks raised by these wait for the next poll.
        for (int i = 0; i < _due.Count; i++) Happen(_due[i]);
    }

    void Happen(Pending p)
    {
        switch (p.What)
        {
            case Happening.Initialized:
                _initialized = true;
                Initialized?.Invoke();
                break;
            case Happening.InterstitialLoaded:
                _interstitialLoading = false;
                _interstitialReady = true;
                break;
            case Happening.InterstitialOpened: InterstitialOpened?.Invoke(); break;
            case Happening.InterstitialShown: InterstitialShown?.Invoke(); break;
            case Happening.InterstitialClicked: InterstitialClicked?.Invoke(); break;
            case Happening.InterstitialClosed: InterstitialClosed?.Invoke(); break;
            case Happening.RewardedLoaded:
                _rewardedLoading = false;
                _rewardedReady = true;
                RewardedVideoAvailabilityChanged?.Invoke(true);
                break;
            case Happening.RewardedGone: RewardedVideoAvailabilityChanged?.Invoke(false); break;
            case Happening.RewardedOpened: RewardedVideoOpened?.Invoke(); break;
            case Happening.RewardedStarted: RewardedVideoStarted?.Invoke(); break;
            case Happening.RewardedClicked: RewardedVideoClicked?.Invoke(); break;
            case Happening.RewardedEnded: RewardedVideoEnded?.Invoke(); break;
            case Happening.RewardedClosed: RewardedVideoClosed?.Invoke(); break;
            case Happening.RewardedEarned: RewardedVideoRewarded?.Invoke(); break;
            case Happening.RewardedShowFailed: RewardedVideoShowFailed?.Invoke(p.Why!); break;
            case Happening.BannerLoaded:
                _bannerLoaded = true;
                BannerLoaded?.Invoke();
                break;
            case Happening.BannerClicked: BannerClicked?.Invoke(); break;
        }
    }

    // --- interstitials ---

    public bool IsInterstitialReady => _interstitialReady && !_onScreen;

    public void LoadInterstitial()
    {
        if (!_initialized || _interstitialReady || _interstitialLoading) return;
        _interstitialLoading = true;
        Raise(LoadSeconds, Happening.InterstitialLoaded);
    }

    public void ShowInterstitial(string? placement)
    {
        if (!IsInterstitialReady) return;
        _interstitialReady = false;
        _onScreen = true;
        _onScreenFormat = AdFormat.Interstitial;
        Raise(0, Happening.InterstitialOpened);
        Raise(0, Happening.InterstitialShown);
        _presenter.ShowInterstitial(placement, _interstitialAnswer);
    }

    // --- rewarded videos ---

    public bool IsRewardedVideoAvailable => _rewardedReady && !_onScreen;

    public void LoadRewardedVideo()
    {
        if (!_initialized || _rewardedReady || _rewardedLoading) return;
        _rewardedLoading = true;
        Raise(LoadSeconds, Happening.RewardedLoaded);
    }

    public void ShowRewardedVideo(string? placement)
    {
        if (FailNextRewardedShow || !IsRewardedVideoAvailable)
        {
            string why = FailNextRewardedShow ? "the network could not play the video" : "no rewarded video is loaded";
            FailNextRewardedShow = false;
            Raise(0, Happening.RewardedShowFailed, why);
            return;
        }
        _rewardedReady = false;
        _onScreen = true;
        _onScreenFormat = AdFormat.RewardedVideo;
        Raise(0, Happening.RewardedGone);
        Raise(0, Happening.RewardedOpened);
        Raise(0, Happening.RewardedStarted);
        _presenter.ShowRewarded(placement, _rewardedAnswer);
    }

    /// <summary>The panel on screen went away; a panel answers once, and only the one on screen can.</summary>
    void Answered(AdFormat format, AdButton button)
    {
        if (!_onScreen || _onScreenFormat != format)
        {
            Log.Warning("An ad panel answered twice; the second answer is ignored.");
            return;
        }
        _onScreen = false;
        if (format == AdFormat.Interstitial)
        {
            Raise(0, Happening.InterstitialClosed);
            return;
        }
        Raise(0, Happening.RewardedEnded);
        Raise(0, Happening.RewardedClosed);
        if (button == AdButton.Success && float.IsFinite(RewardDelaySeconds))
            Raise(Math.Max(0f, RewardDelaySeconds), Happening.RewardedEarned);
        LoadRewardedVideo();
    }

    /// <summary>What a panel calls when its ad area is tapped.</summary>
    public void ClickAd()
    {
        if (!_onScreen) return;
        Raise(0, _onScreenFormat == AdFormat.Interstitial ? Happening.InterstitialClicked : Happening.RewardedClicked);
    }

    // --- banner ---

    public void LoadBanner(string position)
    {
        if (!_initialized || _bannerLoaded) return;
        Raise(LoadSeconds, Happening.BannerLoaded);
    }

    /// <summary>The stand-in's banner has no picture; showing it changes nothing.</summary>
    public void DisplayBanner() { }

    /// <summary>What a banner strip calls when tapped.</summary>
    public void ClickBanner()
    {
        if (_bannerLoaded) Raise(0, Happening.BannerClicked);
    }

    void Raise(double afterSeconds, Happening what, string? why = null) => _pending.Add(new Pending(_clock() + afterSeconds, _order++, what, why));
}
