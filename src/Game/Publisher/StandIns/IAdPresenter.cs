namespace SwoleSprint.Game;

/// <summary>The buttons of the stand-in ad panels.</summary>
public enum AdButton
{
    Success,
    Close,
}

/// <summary>
/// What the ad-mediation stand-in shows in place of an ad: a full-screen panel that waits for one button.
/// A presenter calls <c>answer</c> exactly once, when the panel goes away, from the game thread (a button
/// click or a frame step). It may answer at once, inside the show call.
/// </summary>
public interface IAdPresenter
{
    /// <summary>A rewarded video: a panel with "Success" (the video was watched) and "Close" (it was not).</summary>
    void ShowRewarded(string? placement, Action<AdButton> answer);

    /// <summary>An interstitial: a panel with "Close" only.</summary>
    void ShowInterstitial(string? placement, Action<AdButton> answer);
}
