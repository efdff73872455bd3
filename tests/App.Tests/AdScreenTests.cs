/*
 * Drives the ad canvas presenter through a rewarded ad, a scene load and an interstitial in one
 * headless world, collecting the pressed buttons in a single list so that an extra or a missing
 * answer shows in the final comparison.
 */
using SwoleSprint.Content.Publisher;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.App.Tests;

public class AdScreenTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_rewarded_panel_answers_once_with_the_pressed_button_and_survives_loads()
    {
        var presenter = new CanvasAdPresenter();
        var answers = new List<AdButton>();
        presenter.ShowRewarded("ExtraGem Level 3", answers.Add);
        Assert.True(presenter.Panel!.ActiveInHierarchy);
        Assert.True(presenter.SuccessButton!.Owner.ActiveInHierarchy);

        presenter.SuccessButton.Click();
        presenter.SuccessButton.Click();        // the panel is gone: nothing more
        Assert.Equal(new[] { AdButton.Success }, answers);
        Assert.False(presenter.Panel!.ActiveInHierarchy);

        // Scene 1 is registered with an empty builder, so this load shows that the presenter goes
        // on working after a scene change.
        _host.World.Scenes.Register(1, "one", _ => { });
        _host.World.Scenes.LoadNow(1);
        presenter.ShowInterstitial("Game End", answers.Add);
        Assert.False(presenter.SuccessButton.Owner.ActiveInHierarchy);   // an interstitial has only "Close"
        presenter.CloseButton!.Click();
        Assert.Equal(new[] { AdButton.Success, AdButton.Close }, answers);
    }
}
