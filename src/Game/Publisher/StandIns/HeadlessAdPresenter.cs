using System.Collections;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Which stand-in panel is up, and for which placement; a value, so a show makes nothing.</summary>
public readonly record struct AdPanel(AdFormat Format, string? Placement)
{
    /// <summary>Every panel has "Close"; a rewarded video's has "Success" too.</summary>
    public bool Offers(AdButton button) => button == AdButton.Close || button == AdButton.Success && Format == AdFormat.RewardedVideo;
}

/// <summary>
/// Ad panels without a screen, for tests and the bot. It answers by itself, at once or after some seconds of
/// unscaled time (a rewarded panel with <see cref="RewardedAnswer"/>, an interstitial with "Close"), or,
/// with no delay set, waits until <see cref="Press"/> is called.
/// </summary>
public sealed class HeadlessAdPresenter(AdButton rewardedAnswer = AdButton.Success, float? answerAfterSeconds = 0f) : IAdPresenter
{
    Action<AdButton>? _answer;
    int _shown;
    // Made with the presenter: one panel shows at a time, so one routine serves every delayed answer once the last ended.
    LaterAnswer _later = new();

    public AdButton RewardedAnswer { get; set; } = rewardedAnswer;

    /// <summary>Null: never answers by itself.</summary>
    public float? AnswerAfterSeconds { get; set; } = answerAfterSeconds;

    /// <summary>The panel on screen, or null.</summary>
    public AdPanel? Showing { get; private set; }

    /// <summary>How many panels have been shown.</summary>
    public int ShownCount => _shown;

    public void ShowRewarded(string? placement, Action<AdButton> answer) =>
        Show(new AdPanel(AdFormat.RewardedVideo, placement), answer, RewardedAnswer);

    public void ShowInterstitial(string? placement, Action<AdButton> answer) =>
        Show(new AdPanel(AdFormat.Interstitial, placement), answer, AdButton.Close);

    /// <summary>Presses a button of the panel on screen; false when no panel shows that button.</summary>
    public bool Press(AdButton button)
    {
        if (Showing is not { } panel || _answer == null || !panel.Offers(button)) return false;
        var answer = _answer;
        Showing = null;
        _answer = null;
        answer(button);
        return true;
    }

    void Show(AdPanel panel, Action<AdButton> answer, AdButton button)
    {
        if (Showing != null) throw new InvalidOperationException($"An ad panel is already showing ({Showing}).");
        Showing = panel;
        _answer = answer;
        _shown++;
        if (AnswerAfterSeconds is not float delay) return;
        if (delay <= 0f)
        {
            Press(button);
            return;
        }
        var world = World.Current ?? throw new InvalidOperationException("A delayed answer needs a running world.");
        if (_later.Running) _later = new LaterAnswer();   // one still waits for a panel answered another way
        world.Sequences.StartUnownedReused(_later.Begin(this, world, button, world.Clock.RealNowPrecise + delay));
    }

    /// <summary>Presses the button once the real clock reaches the time, if the same show is still up.</summary>
    sealed class LaterAnswer : IEnumerator
    {
        HeadlessAdPresenter? _presenter;
        World? _world;
        int _show;
        AdButton _button;
        double _at;

        public bool Running { get; private set; }

        public object? Current => null;

        public LaterAnswer Begin(HeadlessAdPresenter presenter, World world, AdButton button, double at)
        {
            (_presenter, _world, _show, _button, _at, Running) = (presenter, world, presenter._shown, button, at, true);
            return this;
        }

        public bool MoveNext()
        {
            if (!Running) return false;
            if (_world!.Clock.RealNowPrecise < _at) return true;
            Running = false;
            var presenter = _presenter!;
            (_presenter, _world) = (null, null);
            if (presenter.Showing != null && presenter._shown == _show) presenter.Press(_button);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
