namespace SwoleSprint.Game;

/// <summary>
/// The ad-mediation service. Callbacks never fire inside the call that caused them: they are delivered by
/// <see cref="Poll"/>, which the runtime component calls once per frame, so they reach the game on its own
/// thread and in the order the service raised them.
/// </summary>
public interface IAdMediationService
{
    /// <summary>The fixed short name passed as both the sdk name and the network of every ad event.</summary>
    string ShortName { get; }

    /// <summary>Starts the service; <see cref="Initialized"/> follows once it is ready.</summary>
    void Initialize(string appKey);

    event Action? Initialized;

    void Poll();

    // --- interstitials ---
    void LoadInterstitial();
    bool IsInterstitialReady { get; }
    void ShowInterstitial(string? placement);
    event Action? InterstitialOpened;
    event Action? InterstitialShown;
    event Action? InterstitialClicked;
    event Action? InterstitialClosed;

    // --- rewarded videos ---
    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable { get; }
    void ShowRewardedVideo(string? placement);
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoOpened;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoClicked;
    event Action? RewardedVideoEnded;
    event Action? RewardedVideoClosed;
    event Action? RewardedVideoRewarded;
    event Action<string>? RewardedVideoShowFailed;

    // --- banner ---
    void LoadBanner(string position);
    void DisplayBanner();
    event Action? BannerLoaded;
    event Action? BannerClicked;
}
