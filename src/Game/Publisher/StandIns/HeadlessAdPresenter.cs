using System.Collections;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Which stand-in panel is up, and for which placement.</summary>
public sealed record AdPanel(AdFormat Format, string? Placement)
{
    static readonly AdButton[] RewardedButtons = [AdButton.Success, AdButton.Close];
    static readonly AdButton[] InterstitialButtons = [AdButton.Close];

    public IReadOnlyList<AdButton> Buttons => Format == AdFormat.RewardedVideo ? RewardedButtons : InterstitialButtons;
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
    AdPanel? _lastRewarded, _lastInterstitial;

    public AdButton RewardedAnswer { get; set; } = rewardedAnswer;

    /// <summary>Null: never answers by itself.</summary>
    public float? AnswerAfterSeconds { get; set; } = answerAfterSeconds;

    /// <summary>The panel on screen, or null.</summary>
    public AdPanel? Showing { get; private set; }

    /// <summary>How many panels have been shown.</summary>
    public int ShownCount => _shown;

    public void ShowRewarded(string? placement, Action<AdButton> answer) =>
        Show(Panel(ref _lastRewarded, AdFormat.RewardedVideo, placement), answer, RewardedAnswer);

    public void ShowInterstitial(string? placement, Action<AdButton> answer) =>
        Show(Panel(ref _lastInterstitial, AdFormat.Interstitial, placement), answer, AdButton.Close);

    // A panel is a value: the last one of a format serves again for the same placement.
    static AdPanel Panel(ref AdPanel? last, AdFormat format, string? placement) =>
        last is { } panel && panel.Placement == placement ? panel : last = new AdPanel(format, placement);

    /// <summary>Presses a button of the panel on screen; false when no panel shows that button.</summary>
    public bool Press(AdButton button)
    {
        if (Showing == null || _answer == null || !Offers(Showing, button)) return false;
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

    static bool Offers(AdPanel panel, AdButton button)
    {
        var buttons = panel.Buttons;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] == button) return true;
        return false;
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
