using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.ZentrikSDK;

namespace SwoleSprint.Game.Tests.Publisher;

public class MonetizationTests : IDisposable
{
    readonly PublisherRig _rig;
    /// <summary>
    /// Length taken for one frame, used as the tolerance where a callback may land a frame or two
    /// from the expected time.
    /// </summary>
    const float Frame = 1f / 60f;

    public MonetizationTests()
    {
        _rig = new PublisherRig();
        _rig.W.Clock.Scale = 0f;   // the ad clocks must run on unscaled time alone
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Not null here, because the constructor builds the rig with its SDK component.
    /// </summary>
    ZentrikSDKBehaviour Sdk => _rig.Sdk!;

    (string?, string?, string?) Ad(string format, string action, string? placement) => (format, action, placement);

    [Fact]
    public void One_runtime_component_per_run_survives_scene_loads_and_a_second_removes_itself()
    {
        _rig.W.Scenes.Register(0, "one", _ => { });
        _rig.W.Scenes.Register(1, "two", _ => new SceneObject("ZentrikSDK").AddComponent<ZentrikSDKBehaviour>());
        _rig.W.Scenes.LoadNow(0);
        // Loading this scene adds a second object of the same name while the first is alive. After
        // the step the original must be the one that remains.
        _rig.W.Scenes.LoadNow(1);
        _rig.Host.Step();

        Assert.Same(Sdk, ZentrikSDKBehaviour.Instance);
        Assert.True(Sdk.Owner.IsAlive);
        Assert.Equal("ZentrikSDK", Sdk.Owner.Name);
        var copies = _rig.W.Objects.Where(o => o.Name == "ZentrikSDK").ToList();
        Assert.Equal(new[] { Sdk.Owner }, copies);
        Assert.Single(_rig.LogLines, l => l == "ZentrikSDK: Multiple instances detected, destroying self.");
        // Test groups are counted from 1, and the rig's settings hold a single group.
        Assert.Equal(1, ActiveTestGroupIndex);
        Assert.Equal(3f, ActiveTestGroupSettings!.interstitialCooldown);
    }

    [Fact]
    public void Two_worlds_each_have_their_own_runtime_component_and_ad_listeners()
    {
        _rig.RunUntil(() => Monetization.IsInterstitialAvailable);
        // Creating a rig makes its world the current one, so the static Instance and Monetization
        // answer for the new world until MakeCurrent switches back.
        using (var other = new PublisherRig())
        {
            Assert.NotSame(Sdk, other.Sdk);
            Assert.Same(other.Sdk, ZentrikSDKBehaviour.Instance);
            other.RunUntil(() => Monetization.IsInterstitialAvailable);
            Monetization.ShowInterstitial("Other", true);
            other.Host.Step();
            Assert.True(other.Presenter.Press(AdButton.Close));
            other.Host.Step();
            Assert.Equal((1, 1), (other.AdStarts, other.AdStops));
            Assert.Equal((0, 0), (_rig.AdStarts, _rig.AdStops));

            _rig.W.MakeCurrent();
            Assert.Same(Sdk, ZentrikSDKBehaviour.Instance);
            Monetization.ShowInterstitial("Mine", true);
            _rig.Host.Step();
            // The other world's counts stay at one each while this world's ad starts, so the
            // listeners are kept apart.
            Assert.Equal((1, 1), (other.AdStarts, other.AdStops));
            Assert.Equal(1, _rig.AdStarts);
        }
        // A world made after another is gone starts with no runtime component and no listeners of the old one.
        using var later = new PublisherRig(withSdk: false);
        Assert.Null(ZentrikSDKBehaviour.Instance);
        later.AddSdk();
        later.Host.Step();
        Assert.NotSame(Sdk, ZentrikSDKBehaviour.Instance);
        Assert.Equal(0f, ZentrikSDKBehaviour.Instance!.lastInterstitialShowTime);
    }

    [Fact]
    public void An_interstitial_waits_for_its_cooldown_unless_told_to_ignore_it()
    {
        // The rig loads ads in 0.5 seconds, so one is ready well before the 3-second cooldown has
        // run out.
        _rig.RunUntil(() => Monetization.IsInterstitialAvailable);
        Assert.True(_rig.Now < 3f);
        Monetization.ShowInterstitial("Game End", false);
        Assert.Equal(0, _rig.Presenter.ShownCount);   // none before the cooldown has passed since start
        // A refused request still stores its placement name, although no panel is shown.
        Assert.Equal("Game End", Sdk.activeInterstitialVideoPlacementName);

        _rig.RunUntil(() => _rig.Now > 3f);
        Monetization.ShowInterstitial("Game End", false);
        Assert.Equal(new AdPanel(AdFormat.Interstitial, "Game End"), _rig.Presenter.Showing);
        _rig.Host.Step();
        Assert.Equal(1, _rig.AdStarts);
        Assert.False(Monetization.IsInterstitialAvailable || Monetization.IsRewardedVideoAvailable);   // one ad at a time

        Assert.False(_rig.Presenter.Press(AdButton.Success));   // an interstitial only closes
        Assert.True(_rig.Presenter.Press(AdButton.Close));
        _rig.Host.Step();
        Assert.Equal(1, _rig.AdStops);
        // After a close this field holds the time of closing, not of opening, so the next 3
        // seconds count from here.
        Assert.Equal(_rig.Now, Sdk.lastInterstitialShowTime);

        _rig.RunUntil(() => Monetization.IsInterstitialAvailable);   // the next one has loaded
        Monetization.ShowInterstitial("Game End", false);
        Assert.Equal(1, _rig.Presenter.ShownCount);                // the cooldown restarted when it closed
        Monetization.ShowInterstitial("Game End", true);
        Assert.Equal(2, _rig.Presenter.ShownCount);

        _rig.Host.Step();
        // Two requests were refused and left no line. The second interstitial had loaded by now,
        // yet the list has one interstitial load, so loading again is not recorded.
        Assert.Equal(new[]
        {
            Ad("interstitial", "load", null), Ad("rewarded video", "load", null),
            Ad("interstitial", "open", "Game End"), Ad("interstitial", "show", "Game End"), Ad("interstitial", "close", "Game End"),
            Ad("interstitial", "open", "Game End"), Ad("interstitial", "show", "Game End"),
        }, _rig.AttributedAds());
    }

    [Fact]
    public void The_rewarded_flow_is_tracked_in_the_services_order_and_restarts_the_interstitial_cooldown()
    {
        // By 3.5 seconds the starting cooldown has passed, so the interstitial refused further
        // down can be put down to the rewarded video alone.
        _rig.RunUntil(() => _rig.Now > 3.5f);
        Assert.True(Monetization.IsInterstitialAvailable);
        bool? result = null;

        Monetization.ShowRewardedVideo("ExtraGem Level 3", ok => result = ok);
        _rig.Host.Step();
        Assert.Equal(1, _rig.AdStarts);
        Assert.False(Monetization.IsRewardedVideoAvailable || Monetization.IsInterstitialAvailable);
        _rig.Ads.ClickAd();
        _rig.Host.Step();
        _rig.Presenter.Press(AdButton.Success);
        _rig.Host.Step();

        Assert.True(result);
        Assert.Equal(1, _rig.AdStops);
        const string p = "ExtraGem Level 3";
        // One viewing records open and close twice each, and show comes before open, unlike the
        // interstitial. Skip(1) drops the load line that precedes them.
        Assert.Equal(new[]
        {
            Ad("rewarded video", "show", p), Ad("rewarded video", "open", p), Ad("rewarded video", "open", p),
            Ad("rewarded video", "click", p), Ad("rewarded video", "close", p), Ad("rewarded video", "close", p),
        }, _rig.AttributedAds().Where(a => a.Item1 == "rewarded video").Skip(1));
        // Analytics gets a shorter list than attribution, with no entry for opening or closing.
        Assert.Equal(new[] { "loaded", "show", "clicked" },
            _rig.Events("analytics", "ad").Where(e => e.Str("format") == "rewarded video").Select(e => e.Str("action")));

        Monetization.ShowInterstitial("Game End", false);
        Assert.Equal(1, _rig.Presenter.ShownCount);   // a rewarded video counts as the last ad shown
        // Just over the 3-second cooldown, counted from the end of the rewarded video.
        _rig.RunReal(3.1f);
        Monetization.ShowInterstitial("Game End", false);
        Assert.Equal(2, _rig.Presenter.ShownCount);
        // True when the first video loaded, false once it was playing, true again with the next
        // one.
        Assert.Equal(new[] { true, false, true }, _rig.Availability);   // the next video loaded meanwhile
    }

    [Fact]
    public void A_rewarded_video_watched_again_allocates_nothing_with_its_events_and_tracking()
    {
        // Each show made the stand-in's callbacks as closures, a panel, an answer and a waiting routine, and each
        // event an attribution record of boxed fields, lowered names and arrays of strings.
        _rig.Availability.Capacity = 16;
        int paid = 0;
        // The delegate is created once and reused, since a new capturing lambda for each show
        // would itself allocate and spoil the count.
        ZentrikSDKBehaviour.RewardedVideoResultDelegate done = ok => paid += ok ? 1 : 0;
        void Watch()
        {
            _rig.RunUntil(() => Monetization.IsRewardedVideoAvailable);
            Monetization.ShowRewardedVideo("ExtraGem Level 3", done);
            _rig.Host.Step();
            _rig.Presenter.Press(AdButton.Success);
            _rig.Host.Step();
            Tracking.TrackLevelComplete(3, ". Level ", "");
        }
        // This viewing is not measured, so one-time work such as first-use setup stays out of the
        // counts. With the three measured ones it makes the 4 expected in the totals.
        Watch();

        // The runtime's own work (its type-check table growing) now and then lands in one show: the quietest of
        // three counts.
        long least = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // The counter covers the current thread, so allocations made on other threads do not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Watch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        Assert.Equal(4, paid);
        Assert.Equal(4, _rig.AttributedAds().Count(a => a == Ad("rewarded video", "show", "ExtraGem Level 3")));
        Assert.Equal(4, _rig.Events("analytics", "progression").Count);
    }

    /// <summary>
    /// The last value is the wait in seconds from the close to the result. A reward 4 seconds late
    /// still succeeds because it falls within the 5-second limit, while one that never comes, or a
    /// video closed without success, reports false at 5.
    /// </summary>
    [Theory]
    [InlineData(AdButton.Success, 0f, true, 0f)]
    [InlineData(AdButton.Success, 4f, true, 4f)]
    [InlineData(AdButton.Success, float.PositiveInfinity, false, 5f)]   // the reward never arrives
    [InlineData(AdButton.Close, 0f, false, 5f)]
    public void A_rewarded_video_succeeds_when_its_reward_arrives_and_fails_5_seconds_after_closing_otherwise(
        AdButton button, float rewardDelay, bool success, float resultAfterClose)
    {
        _rig.Ads.RewardDelaySeconds = rewardDelay;
        _rig.RunUntil(() => Monetization.IsRewardedVideoAvailable);
        var results = new List<(bool Ok, float At)>();

        Monetization.ShowRewardedVideo("ExtraGem Level 3", ok => results.Add((ok, _rig.Now)));
        _rig.RunReal(1f);
        Assert.Equal(new AdPanel(AdFormat.RewardedVideo, "ExtraGem Level 3"), _rig.Presenter.Showing);
        Assert.True(_rig.Presenter.Press(button));
        _rig.Host.Step();
        float closedAt = _rig.Now;   // the closed callback arrived in this frame
        Assert.Equal(1, _rig.AdStops);
        // Seven seconds outlast the 5-second limit, so a second, unwanted result would also be
        // caught by Assert.Single.
        _rig.RunReal(7f);

        var (ok, at) = Assert.Single(results);
        Assert.Equal(success, ok);
        // A reward is raised on the answer, a frame before the close arrives; a time-out never comes early.
        float earliest = closedAt + resultAfterClose - (success ? 2 * Frame : 1e-3f);
        // For the reward delayed by 4 seconds this accepts about 3.967 to 4.033 seconds after the
        // close, and for a time-out about 4.999 to 5.033.
        Assert.InRange(at, earliest, closedAt + resultAfterClose + 2 * Frame);
        Assert.False(Sdk.isShowingRewarded);
        // Once the result is given, the end time stands at float.MaxValue instead of the time of
        // the close.
        Assert.Equal(float.MaxValue, Sdk.lastRewardedVideoEndTime);
        Assert.True(Monetization.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_request_with_no_video_ready_is_dropped_uncalled_and_a_failed_show_reports_false()
    {
        var results = new List<bool>();
        Monetization.ShowRewardedVideo("ExtraGem Level 1", results.Add);   // nothing has loaded yet
        // Long enough for a video to load and for a 5-second time-out to pass, so a request that
        // had been queued or timed would have shown itself.
        _rig.RunReal(7f);
        Assert.Empty(results);
        Assert.Equal(0, _rig.Presenter.ShownCount);
        Assert.Null(Sdk.activeRewardedVideoResultDelegate);

        _rig.Ads.FailNextRewardedShow = true;
        Monetization.ShowRewardedVideo("ExtraGem Level 1", results.Add);
        _rig.Host.Step();
        // A show that fails reports within one frame and does not wait for the 5-second limit. The
        // video stays available afterwards.
        Assert.Equal(new[] { false }, results);
        Assert.False(Sdk.isShowingRewarded);
        Assert.True(Monetization.IsRewardedVideoAvailable);
    }

    [Fact]
    public void A_new_request_replaces_the_pending_callback_and_a_lost_result_still_frees_the_ads()
    {
        _rig.RunUntil(() => Monetization.IsRewardedVideoAvailable);
        var first = new List<bool>();
        var second = new List<bool>();

        Monetization.ShowRewardedVideo("ExtraGem Level 1", first.Add);
        _rig.Host.Step();
        Monetization.ShowRewardedVideo("ExtraGem Level 2", second.Add);   // none available while one plays: both dropped
        _rig.Presenter.Press(AdButton.Close);
        _rig.RunReal(6f);

        // The second request finds no video available and also discards the first callback, so the
        // close has nobody to tell. The playing state must still end, or both kinds of ad would
        // stay unavailable.
        Assert.Empty(first);
        Assert.Empty(second);
        Assert.False(Sdk.isShowingRewarded);
        Assert.True(Monetization.IsRewardedVideoAvailable);
        Assert.True(Monetization.IsInterstitialAvailable);
    }
}

/// <summary>Each case starts its own run with its own switches.</summary>
public class AdStartTests
{
    static (string?, string?, string?) Ad(string format, string action, string? placement) => (format, action, placement);

    /// <summary>
    /// The last case has the banner switched on but mediation off, and expects no ad lines: the
    /// banner depends on mediation.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Ad_services_start_when_the_mediation_is_ready_and_load_what_is_enabled(bool mediation, bool banner)
    {
        using var rig = new PublisherRig(PublisherRig.SettingsWith(mediation: mediation, banner: banner));
        rig.RunReal(1f);
        // Clicked in every case. Where no banner was loaded, the click must leave no line.
        rig.Ads.ClickBanner();
        rig.Host.Step();

        var expected = new List<(string?, string?, string?)>();
        if (mediation)
        {
            expected.Add(Ad("interstitial", "load", null));
            expected.Add(Ad("rewarded video", "load", null));
        }
        if (mediation && banner)
        {
            expected.Add(Ad("banner", "load", "Bottom"));
            expected.Add(Ad("banner", "click", "Bottom"));
        }
        Assert.Equal(expected, rig.AttributedAds());
        // The two services word the same step differently: "load" and "click" in attribution are
        // "loaded" and "clicked" in analytics.
        Assert.Equal(expected.Select(e => e.Item2 == "load" ? "loaded" : "clicked"),
            rig.Events("analytics", "ad").Select(e => e.Str("action")));
        // With mediation off, no availability event is raised at all, not even one saying false.
        Assert.Equal(mediation ? new[] { true } : Array.Empty<bool>(), rig.Availability);
        Assert.Equal(mediation, Monetization.IsRewardedVideoAvailable && Monetization.IsInterstitialAvailable);
    }
}
