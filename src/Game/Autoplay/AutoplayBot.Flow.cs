using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// The screens between runs: the bot answers the stand-in ad screen, takes the win panel's reward when a
// video is there, presses next or retry, and starts the level from scene 0. Every press is a real tap.
public sealed partial class AutoplayBot
{
    const float RewardLoadSeconds = 4f;     // how long it waits for a video to come in
    const float RewardWatchSeconds = 12f;   // how long a watched video may take to pay
    const string AdScreenName = "Ad Stand-in";

    int _tapPhase;
    Action? _tapped;
    double _panelSince = -1, _askedAt = -1;
    bool _askedReward;
    SceneObject? _adScreen;
    int _adLookAt;
    // What the taps do as they lift, made once: a lambda over the panel's figures would be a new object every
    // frame the panel is up, taken or not.
    readonly Action _askedVideo, _leftWon, _leftLost;
    float _leavingMultiplier;
    int _leavingGems;

    /// <summary>Levels left through the win panel's next button.</summary>
    public int Wins { get; private set; }

    /// <summary>Levels left through the lose panel's retry.</summary>
    public int Losses { get; private set; }

    /// <summary>The brick-wall multiplier of the last level won.</summary>
    public float LastMultiplier { get; private set; }

    /// <summary>Gems banked by the win panels the bot left.</summary>
    public int EarnedGem { get; private set; }

    /// <summary>Rewarded videos it asked for.</summary>
    public int RewardsAsked { get; private set; }

    /// <summary>Handles the screens between runs; true when it took this frame.</summary>
    bool Flow(CanvasManager? canvas, InteractionSystem? hub)
    {
        if (Tapping()) return true;
        if (AnswerAd()) return true;
        if (canvas?.WinPanel is { ActiveInHierarchy: true } win)
        {
            OnWinPanel(canvas, win);
            return true;
        }
        if (hub is { Dead: true } && canvas?.LosePanel is { ActiveInHierarchy: true } lose)
        {
            if (FirstPressable(lose) is { } retry) Tap(retry, _leftLost);
            else Release();
            return true;
        }
        if (hub == null && canvas is { lab: true, startButton: { } start })
        {
            if (start.AcceptsTouches) Tap(start, null);
            else Release();
            return true;
        }
        return false;
    }

    void OnWinPanel(CanvasManager canvas, SceneObject win)
    {
        double now = _world.Clock.RealNowPrecise;
        if (_panelSince < 0)
        {
            Release();
            _panelSince = now;
            _askedReward = false;
        }
        var panel = win.GetComponent<WinPanelController>();
        if (panel != null && !panel.RewardDone)
        {
            if (!_askedReward)
            {
                // The video button shows before the panel's first check hides it while none is loaded.
                var reward = Pressable(panel.rewardedLevel1)
                    ?? (ZentrikSDK.Monetization.IsRewardedVideoAvailable ? Pressable(panel.rewarded) : null);
                if (reward != null)
                {
                    _askedReward = true;
                    RewardsAsked++;
                    Tap(reward, _askedVideo);
                    return;
                }
                if (now - _panelSince < RewardLoadSeconds) return;
            }
            else if (_askedAt < 0 || now - _askedAt < RewardWatchSeconds) return;
        }
        var next = panel != null ? Pressable(panel.nextLevel1) ?? Pressable(panel.next) : FirstPressable(win);
        if (next == null) return;
        _leavingMultiplier = canvas.multi;
        _leavingGems = panel?.EarnedGem ?? 0;
        Tap(next, _leftWon);
    }

    void LeftWon()
    {
        LastMultiplier = _leavingMultiplier;
        EarnedGem += _leavingGems;
        Left(RunSummary.Won, _leavingMultiplier, _leavingGems);
    }

    void Left(string result, float multiplier, int gems)
    {
        RecordLeaving(result, multiplier, gems);
        if (result == RunSummary.Won) Wins++;
        else Losses++;
        LastResult = result;
        LevelsLeft++;
        _hub = null;
        if (LevelsLeft >= Levels) Done = true;
    }

    /// <summary>Presses the stand-in ad screen's buttons: the reward when it offers one, else close.</summary>
    bool AnswerAd()
    {
        if (!SceneObject.Exists(_adScreen))
        {
            _adScreen = null;
            if (_world.Clock.FrameCount < _adLookAt) return false;
            _adLookAt = _world.Clock.FrameCount + 30;
            _adScreen = _world.FindObject(AdScreenName);
            if (_adScreen == null) return false;
        }
        if (!_adScreen!.ActiveInHierarchy) return false;
        Button? close = null;
        foreach (var b in _adScreen.GetComponentsInChildren<Button>())
        {
            if (!b.AcceptsTouches) continue;
            if (b.Name == "Success")
            {
                Tap(b, null);
                return true;
            }
            if (b.Name == "Close") close = b;
        }
        if (close != null) Tap(close, null);
        else Release();
        return true;
    }

    /// <summary>Starts a tap on a button: down this frame, up the next; <paramref name="done"/> runs as it lifts.</summary>
    void Tap(Button button, Action? done)
    {
        var r = (button.Target?.Rect ?? button.Owner.GetComponent<RectTransform>())?.ScreenRect;
        if (r is not { } rect) return;
        Release();
        Press(new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f));
        _tapped = done;
        _tapPhase = 1;
    }

    bool Tapping()
    {
        if (_tapPhase == 0) return false;
        Release();
        _tapPhase = 0;
        var done = _tapped;
        _tapped = null;
        done?.Invoke();
        return true;
    }

    /// <summary>Forgets the screens of the scene before.</summary>
    void ResetFlow()
    {
        _tapPhase = 0;
        _tapped = null;
        _panelSince = -1;
        _askedAt = -1;
        _askedReward = false;
    }

    static Button? Pressable(SceneObject? o) =>
        o is { ActiveInHierarchy: true } && o.GetComponent<Button>() is { AcceptsTouches: true } b ? b : null;

    static Button? FirstPressable(SceneObject panel)
    {
        foreach (var b in panel.GetComponentsInChildren<Button>())
            if (b.AcceptsTouches) return b;
        return null;
    }
}
