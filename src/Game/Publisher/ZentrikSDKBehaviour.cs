/*
 * Connects the ad-mediation service to the game: Awake claims the world's single slot and starts
 * the services, Update polls mediation, and OnDestroy undoes both. Mediation callbacks keep the
 * two showing flags and the end times, which the availability checks and cooldown read, and pass
 * events on to the tracking facade. A rewarded video stays "showing" after it closes until its
 * reward arrives, its show fails or the timeout passes, and its result delegate is taken out of
 * its field before it is called. Use must come before Awake.
 */
using SwoleSprint.Engine;
using static SwoleSprint.Game.ZentrikSDK.Tracking;

namespace SwoleSprint.Game;

/// <summary>
/// The publisher SDK's runtime component: one per run, kept across scene loads. It starts the three services
/// with the settings' keys, follows the ad-mediation callbacks and answers the facade's ad questions.
/// </summary>
public class ZentrikSDKBehaviour : Component
{
    /// <summary>
    /// Gets true when the reward is earned, and false when the show fails or no reward comes in
    /// time after the close. A request refused as unavailable does not call it.
    /// </summary>
    public delegate void RewardedVideoResultDelegate(bool isSuccess);

    /// <summary>Where the banner sits; its name is the banner events' placement.</summary>
    public const string BannerPosition = "Bottom";

    /// <summary>What the publisher keeps in one world: its runtime component and whoever listens to the facade's ad events.</summary>
    internal sealed class WorldState
    {
        static readonly WorldSlot<WorldState> Slot = new();

        public ZentrikSDKBehaviour? Instance;
        public Action<bool>? RewardedVideoAvailabilityChanged;
        public Action? AdStart;
        public Action? AdStop;

        /// <summary>
        /// Creates the state on first use, so listeners and the component share one object
        /// whichever comes first.
        /// </summary>
        public static WorldState Of(World world) => Slot.GetOrAdd(world, () => new WorldState());

        /// <summary>The current world's; listening needs a world, as the other facades do.</summary>
        public static WorldState Current => Of(World.Current ?? throw new InvalidOperationException("No world is running."));
    }

    /// <summary>The current world's single live runtime component; one whose object was destroyed no longer counts.</summary>
    public static ZentrikSDKBehaviour? Instance =>
        World.Current is { } world && WorldState.Of(world).Instance is { IsAlive: true } sdk ? sdk : null;

    WorldState? _state;
    /// <summary>
    /// Bound to the component's own world, unlike the static Instance, which follows World.Current.
    /// </summary>
    WorldState State => _state ??= WorldState.Of(World);

    internal string? activeInterstitialVideoPlacementName;
    /// <summary>
    /// Real-clock time the interstitial cooldown counts from; closing a rewarded video moves it as
    /// well.
    /// </summary>
    internal float lastInterstitialShowTime;

    internal int activeTestGroupIndex = 1;
    /// <summary>
    /// Ads stay off until StartServices puts the configured group here.
    /// </summary>
    internal TestGroupSettings activeTestGroupSettings = TestGroupSettings.Disabled;
    internal bool isShowingInterstitial;
    internal bool isShowingRewarded;
    internal string? activeRewardedVideoPlacementName;
    /// <summary>
    /// At float.MaxValue the timeout test in Update cannot pass, because adding five seconds leaves
    /// a time the clock does not reach.
    /// </summary>
    internal float lastRewardedVideoEndTime = float.MaxValue;
    internal RewardedVideoResultDelegate? activeRewardedVideoResultDelegate;

    PublisherServices? _services;
    ZentrikSDKSettings? _settings;
    bool _woke;
    /// <summary>
    /// True only while mediation runs; analytics and attribution may be working when it is false.
    /// </summary>
    bool _started;

    /// <summary>
    /// Sets the services and settings; call it before Awake (in AddComponent's configure step). Without it the
    /// component reads the shipped settings and runs stand-ins that record nothing.
    /// </summary>
    public void Use(PublisherServices services, ZentrikSDKSettings settings)
    {
        if (_woke) throw new InvalidOperationException("The publisher services are chosen before the component wakes.");
        _services = services;
        _settings = settings;
    }

    /// <summary>
    /// Null until Use or StartServices has set it, despite the type.
    /// </summary>
    internal PublisherServices Services => _services!;

    IAdMediationService Ads => _services!.AdMediation;

    float Now => World.Clock.RealNow;

    protected override void Awake()
    {
        _woke = true;
        // A second component destroys its own object and returns before it starts services or
        // claims the slot. Update and OnDestroy then skip it, because the slot holds the first
        // one.
        if (State.Instance is { IsAlive: true })
        {
            Log.Info("ZentrikSDK: Multiple instances detected, destroying self.");
            SceneObject.Destroy(Owner);
            return;
        }
        // Claimed before the services start, because tracking calls made from their callbacks find
        // the services through Instance.
        State.Instance = this;
        SceneObject.KeepAcrossLoads(Owner);
        StartServices();
    }

    void StartServices()
    {
        _settings ??= ZentrikSDKSettings.Load();
        // Unconfigured (a component placed by hand): record nothing, and close any ad at once so none can hang.
        _services ??= StandInServices.Create(null, new HeadlessAdPresenter(AdButton.Close));
        // A problem in the settings turns off ads only; the analytics and attribution services are
        // still initialized below, with whatever keys the environment gave.
        if (_settings.Problem != null)
            Log.Info($"ZentrikSDK: the settings '{_settings.Source}' cannot be used ({_settings.Problem}); ads are disabled.");

        activeTestGroupIndex = _settings.ActiveTestGroupIndex;
        activeTestGroupSettings = _settings.ActiveTestGroup;

        var keys = _settings.Keys;
        _services.Analytics.Initialize(keys.AnalyticsGameKey, keys.AnalyticsSecretKey);
        _services.Attribution.Initialize(keys.AttributionAppToken);
        if (!activeTestGroupSettings.isMediationEnabled) return;
        // Handlers and the flag are set before Initialize, so that a service that reports ready
        // from inside that call is still heard.
        Subscribe(Ads, true);
        _started = true;
        Ads.Initialize(keys.AdMediationAppKey);
    }

    protected override void Update()
    {
        if (State.Instance != this || !_started) return;
        Ads.Poll();
        // Closed at 100, a video without a reward is given up on the first frame after 105.
        if (isShowingRewarded && Now > lastRewardedVideoEndTime + ZentrikSDK.REWARDED_AD_TIMEOUT_DURATION)
        {
            // Cleared even when no callback is held (a later request dropped it), or ads would stay blocked.
            isShowingRewarded = false;
            lastRewardedVideoEndTime = float.MaxValue;
            // Called last, with the flag already cleared, so the callback can itself request
            // another video.
            TakeResult()?.Invoke(false);
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate that destroyed itself must not shut down the services of the component that
        // holds the slot.
        if (State.Instance != this) return;
        if (_started) Subscribe(Ads, false);
        _started = false;
        _services?.Dispose();
        // Frees the slot so that a later component in the same world can start.
        State.Instance = null;
    }

    // --- availability ---

    internal bool IsInterstitialAvailable =>
        _started && activeTestGroupSettings.isInterstitialEnabled && !isShowingInterstitial && !isShowingRewarded && Ads.IsInterstitialReady;

    internal bool IsRewardedVideoAvailable =>
        _started && activeTestGroupSettings.isRewardedVideoEnabled && !isShowingInterstitial && !isShowingRewarded && Ads.IsRewardedVideoAvailable;

    // --- rewarded video ---

    internal void ShowRewardedVideo(string placementName, RewardedVideoResultDelegate rewardedVideoResultDelegate)
    {
        // Both fields are set before the service is asked, because its callbacks read them.
        activeRewardedVideoPlacementName = placementName;
        activeRewardedVideoResultDelegate = rewardedVideoResultDelegate;
        if (!IsRewardedVideoAvailable)
        {
            // The refused callback is dropped without being called.
            activeRewardedVideoResultDelegate = null;
            return;
        }
        Ads.ShowRewardedVideo(placementName);
        TrackRewarded(AdEvent.Show, Ads.ShortName, Ads.ShortName, activeRewardedVideoPlacementName);
    }

    /// <summary>
    /// Empties the field before the caller invokes the result, so a result is delivered once and a
    /// callback that stores a new request does not have it wiped afterwards.
    /// </summary>
    RewardedVideoResultDelegate? TakeResult()
    {
        var result = activeRewardedVideoResultDelegate;
        activeRewardedVideoResultDelegate = null;
        return result;
    }

    void OnRewardedOpened()
    {
        State.AdStart?.Invoke();
        isShowingRewarded = true;
        Rewarded(AdEvent.Open);
    }

    void OnRewardedClosed()
    {
        State.AdStop?.Invoke();
        // Starts the wait for the reward. isShowingRewarded stays true meanwhile, which keeps both
        // ad kinds unavailable until the wait ends.
        lastRewardedVideoEndTime = Now;
        // Makes an interstitial wait out its full cooldown after a rewarded video too.
        lastInterstitialShowTime = Now;
        Rewarded(AdEvent.Close);
    }

    void OnRewardEarned()
    {
        // Ends the wait before the callback runs, so the timeout cannot also report a failure for
        // this video.
        isShowingRewarded = false;
        lastRewardedVideoEndTime = float.MaxValue;
        TakeResult()?.Invoke(true);
    }

    void OnRewardedShowFailed(string reason)
    {
        isShowingRewarded = false;
        TakeResult()?.Invoke(false);
    }

    void Rewarded(AdEvent e) => TrackRewarded(e, Ads.ShortName, Ads.ShortName, activeRewardedVideoPlacementName);
    /// <summary>
    /// Started and Ended only report an event; the flags and times change in the other rewarded
    /// handlers.
    /// </summary>
    void OnRewardedStarted() => Rewarded(AdEvent.Open);
    void OnRewardedEnded() => Rewarded(AdEvent.Close);
    void OnRewardedClicked() => Rewarded(AdEvent.Click);
    void OnRewardedAvailability(bool available) => State.RewardedVideoAvailabilityChanged?.Invoke(available);

    // --- interstitial ---

    void Interstitial(AdEvent e) => TrackInterstitial(e, Ads.ShortName, Ads.ShortName, activeInterstitialVideoPlacementName);

    void OnInterstitialOpened()
    {
        State.AdStart?.Invoke();
        isShowingInterstitial = true;
        ZentrikSDK.Monetization.ResetInterstitialTime();
        Interstitial(AdEvent.Open);
    }

    void OnInterstitialClosed()
    {
        State.AdStop?.Invoke();
        isShowingInterstitial = false;
        // Counts the cooldown from the close rather than the open: opened at 60 and closed at 90
        // with a cooldown of 30, the next may show after 120.
        ZentrikSDK.Monetization.ResetInterstitialTime();
        // Requests the next interstitial now, so it has the cooldown in which to load.
        Ads.LoadInterstitial();
        Interstitial(AdEvent.Close);
    }

    void OnInterstitialShown() => Interstitial(AdEvent.Show);
    void OnInterstitialClicked() => Interstitial(AdEvent.Click);

    // --- start and banner ---

    void OnAdsReady()
    {
        // Runs when mediation reports ready, and loads only the formats the group enables. The
        // Load events for interstitial and rewarded video mark the request, whereas the banner's
        // waits for OnBannerLoaded.
        var s = activeTestGroupSettings;
        if (s.isInterstitialEnabled)
        {
            Ads.LoadInterstitial();
            Interstitial(AdEvent.Load);
        }
        if (s.isRewardedVideoEnabled)
        {
            Ads.LoadRewardedVideo();
            Rewarded(AdEvent.Load);
        }
        if (s.isBannerEnabled)
        {
            Ads.LoadBanner(BannerPosition);
            Ads.DisplayBanner();
        }
    }

    void OnBannerLoaded() => TrackBanner(AdEvent.Load, Ads.ShortName, Ads.ShortName, BannerPosition);
    void OnBannerClicked() => TrackBanner(AdEvent.Click, Ads.ShortName, Ads.ShortName, BannerPosition);

    /// <summary>
    /// The two lists must name the same handlers: one missing from the second half would keep a
    /// destroyed component attached to the service.
    /// </summary>
    void Subscribe(IAdMediationService ads, bool on)
    {
        if (on)
        {
            ads.Initialized += OnAdsReady;
            ads.InterstitialOpened += OnInterstitialOpened;
            ads.InterstitialShown += OnInterstitialShown;
            ads.InterstitialClicked += OnInterstitialClicked;
            ads.InterstitialClosed += OnInterstitialClosed;
            ads.RewardedVideoAvailabilityChanged += OnRewardedAvailability;
            ads.RewardedVideoOpened += OnRewardedOpened;
            ads.RewardedVideoStarted += OnRewardedStarted;
            ads.RewardedVideoClicked += OnRewardedClicked;
            ads.RewardedVideoEnded += OnRewardedEnded;
            ads.RewardedVideoClosed += OnRewardedClosed;
            ads.RewardedVideoRewarded += OnRewardEarned;
            ads.RewardedVideoShowFailed += OnRewardedShowFailed;
            ads.BannerLoaded += OnBannerLoaded;
            ads.BannerClicked += OnBannerClicked;
        }
        else
        {
            ads.Initialized -= OnAdsReady;
            ads.InterstitialOpened -= OnInterstitialOpened;
            ads.InterstitialShown -= OnInterstitialShown;
            ads.InterstitialClicked -= OnInterstitialClicked;
            ads.InterstitialClosed -= OnInterstitialClosed;
            ads.RewardedVideoAvailabilityChanged -= OnRewardedAvailability;
            ads.RewardedVideoOpened -= OnRewardedOpened;
            ads.RewardedVideoStarted -= OnRewardedStarted;
            ads.RewardedVideoClicked -= OnRewardedClicked;
            ads.RewardedVideoEnded -= OnRewardedEnded;
            ads.RewardedVideoClosed -= OnRewardedClosed;
            ads.RewardedVideoRewarded -= OnRewardEarned;
            ads.RewardedVideoShowFailed -= OnRewardedShowFailed;
            ads.BannerLoaded -= OnBannerLoaded;
            ads.BannerClicked -= OnBannerClicked;
        }
    }
}
