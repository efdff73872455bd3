namespace SwoleSprint.Game;

/// <summary>Where a level stands, as the analytics service counts it.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>What happened to an ad, as the analytics service counts it.</summary>
public enum AdAction
{
    Loaded,
    Clicked,
    Show,
}

public enum AdFormat
{
    Interstitial,
    RewardedVideo,
    Banner,
}

/// <summary>The game-analytics service: progression, design and ad events. Never reports a failure.</summary>
public interface IAnalyticsService
{
    void Initialize(string gameKey, string secretKey);

    /// <summary>A progression with the level's id alone.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>A progression with three strings: the level's id, a name and details.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression, string name, string? details);

    void DesignEvent(string? eventName);

    void DesignEvent(string? eventName, float value);

    void AdEvent(AdAction action, AdFormat format, string? network, string? placement);
}
