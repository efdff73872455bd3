/*
 * Checks what the tracking calls send to two services, analytics and attribution, and when they
 * send nothing. A test calls KelmoEvent.Send or a static Track method, and the rig records the
 * outgoing events, which are then filtered by service and kind and read field by field. Recording
 * depends on the rig's live ZentrikSDKBehaviour: once that is destroyed, progress calls still
 * write their log line but no event is added. xUnit builds a new instance of the class for each
 * test case, so counts such as "two events" start from a fresh rig.
 */
using System.Text.Json;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.ZentrikSDK.Tracking;

namespace SwoleSprint.Game.Tests.Publisher;

public class TrackingTests : IDisposable
{
    readonly PublisherRig _rig = new(settingsJson: Disabled);
    public void Dispose() => _rig.Dispose();

    // Ads off, so the only lines are the ones a test sends.
    const string Disabled = """
        { "testGroups": [ { "isMediationEnabled": false, "isBannerEnabled": false, "isInterstitialEnabled": false,
          "interstitialCooldown": 0, "isRewardedVideoEnabled": false, "isOfferwallEnabled": false } ] }
        """;

    /// <summary>
    /// The same moment goes by different words in three places: a win is "complete" for analytics,
    /// "level finish" for attribution and "finish" in the log. The null row leaves the save key
    /// unset, so it pins the fallback to level 1.
    /// </summary>
    [Theory]
    [InlineData(KelmoEventType.Start, null, "start", "level start", "Level_1", "start")]
    [InlineData(KelmoEventType.Win, 10, "complete", "level finish", "Level_10", "finish")]
    [InlineData(KelmoEventType.Fail, 3, "fail", "level fail", "Level_3", "fail")]
    public void Each_level_moment_reports_the_saved_total_level(KelmoEventType type, int? totalLevel, string status, string kind, string id, string word)
    {
        if (totalLevel is int n) Prefs.SetInt(SaveKeys.TotalLevel, n);
        KelmoEvent.Send(type);

        var p = Assert.Single(_rig.Events("analytics", "progression"));
        Assert.Equal(status, p.Str("status"));
        Assert.Equal(new[] { id, ". Level ", "" }, p.Strings("progression"));
        var a = Assert.Single(_rig.Events("attribution", kind));
        Assert.Equal((". Level ", id), (a.Str("name"), a.Str("id")));
        // One progression event and one attribution event make up the two, so a duplicate or a
        // stray event of another kind fails here.
        Assert.Equal(2, _rig.Events().Count);
        Assert.Contains("Track Progress:" + word, _rig.LogLines);
    }

    /// <summary>
    /// A null or empty event name cuts the strings down to the level id and drops the details, even
    /// when they are given. The attribution name tells the two apart: null falls back to "Level_4",
    /// while empty stays empty. With a real name, null details keep their place as a null third
    /// string.
    /// </summary>
    [Theory]
    [InlineData(null, "d", new[] { "Level_4" }, "Level_4")]
    [InlineData("", "d", new[] { "Level_4" }, "")]
    [InlineData("Boss", "hard", new[] { "Level_4", "Boss", "hard" }, "Boss")]
    [InlineData("Boss", null, new[] { "Level_4", "Boss", null }, "Boss")]
    public void The_event_name_decides_the_progression_strings_and_the_attribution_name(
        string? eventName, string? details, string?[] strings, string attributionName)
    {
        TrackProgress(ProgressEvent.Complete, 4, eventName, details);

        Assert.Equal(strings, Assert.Single(_rig.Events("analytics", "progression")).Strings("progression"));
        var a = Assert.Single(_rig.Events("attribution", "level finish"));
        Assert.Equal((attributionName, "Level_4"), (a.Str("name"), a.Str("id")));
    }

    [Fact]
    public void An_unknown_progress_event_sends_an_undefined_status_and_no_attribution_event()
    {
        TrackProgress((ProgressEvent)7, 2, null, null);

        // Single runs over the unfiltered events, so it also proves that attribution got nothing.
        var line = Assert.Single(_rig.Events());
        Assert.Equal(("analytics", "undefined"), (line.Str("service"), line.Str("status")));
        Assert.Contains("Track Progress:", _rig.LogLines);
    }

    [Fact]
    public void Design_and_custom_events_carry_their_strings_values_and_units()
    {
        // The order of these four calls matters, because the checks below go by position: two
        // plain events first, then a count, then a duration.
        TrackEvent("tap");
        TrackEvent("buy", "shop", "injector", "gold");
        TrackEventCount("buy", "shop", "injector", "gold", 3f);
        TrackEventDuration("run", "level", "boss", "fight", 1.5);

        var analytics = _rig.Events("analytics", "design");
        Assert.Equal(new[] { "tap", "buy:shop:injector:gold", "buy:shop:injector:gold", "run:level:boss:fight" },
            analytics.Select(e => e.Str("eventName")));
        // Looks at whether the field is present, not at its number: a plain event has no "value"
        // at all, rather than a zero.
        Assert.Equal(new[] { false, false, true, true }, analytics.Select(e => e.TryGetProperty("value", out _)));
        Assert.Equal(new[] { 3.0, 1.5 }, analytics.Skip(2).Select(e => e.GetProperty("value").GetDouble()));

        var attribution = _rig.Events().Where(e => e.Str("service") == "attribution").ToList();
        Assert.Equal(new[] { "event", "event", "custom", "custom" }, attribution.Select(e => e.Str("kind")));
        // With just a name given, the category, element and action fields are left out instead of
        // being written as null. FieldNames does not list service and kind, which this event also
        // has.
        Assert.Equal(new[] { "name" }, attribution[0].FieldNames());
        Assert.Equal(("buy", "shop", "injector", "gold"),
            (attribution[1].Str("name"), attribution[1].Str("category"), attribution[1].Str("element"), attribution[1].Str("action")));
        Assert.Equal(new[] { "count", "seconds" }, attribution.Skip(2).Select(e => e.Str("unit")));
        Assert.Equal(1.5, attribution[3].GetProperty("value").GetDouble());
    }

    /// <summary>
    /// Runs the codes -1 to 5 for each format, so the range 0 to 4 is tested with one code beyond
    /// either end. Analytics hears of 0, 3 and 4, except that a banner's 4 is dropped; code 4
    /// therefore gives "show" for an interstitial and null for a banner.
    /// </summary>
    public static TheoryData<AdFormat, int, string?> AdCases()
    {
        var data = new TheoryData<AdFormat, int, string?>();
        foreach (var format in Enum.GetValues<AdFormat>())
            for (int e = -1; e <= 5; e++)
            {
                string? analytics = e switch
                {
                    0 => "loaded",
                    3 => "clicked",
                    4 when format != AdFormat.Banner => "show",
                    _ => null,
                };
                data.Add(format, e, analytics);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(AdCases))]
    public void Ad_events_reach_analytics_by_the_table_and_attribution_always_within_range(AdFormat format, int adEvent, string? analyticsAction)
    {
        var e = (AdEvent)adEvent;
        switch (format)
        {
            case AdFormat.Interstitial: TrackInterstitial(e, "sdk", "net", "Game End"); break;
            case AdFormat.RewardedVideo: TrackRewarded(e, "sdk", "net", "Game End"); break;
            // AdCases takes its formats from the enum, so a format added there arrives here
            // without further work and is sent as a banner until it gets its own case.
            default: TrackBanner(e, "sdk", "net", "Game End"); break;
        }

        string formatName = AttributionEvent.FormatName(format);
        var analytics = _rig.Events("analytics", "ad");
        if (analyticsAction == null) Assert.Empty(analytics);
        else
        {
            var a = Assert.Single(analytics);
            Assert.Equal((analyticsAction, formatName, "net", "Game End"), (a.Str("action"), a.Str("format"), a.Str("network"), a.Str("placement")));
        }

        var attribution = _rig.Events("attribution", "ad");
        // Codes 1 and 2, and a banner's 4, reach attribution although analytics stays silent about
        // them. The attribution action is the enum member's name in lower case, not the analytics
        // word.
        if (adEvent is < 0 or > 4) Assert.Empty(attribution);
        else
        {
            var t = Assert.Single(attribution);
            Assert.Equal((formatName, e.ToString().ToLowerInvariant(), "sdk", "net", "Game End"),
                (t.Str("format"), t.Str("action"), t.Str("sdkName"), t.Str("newtwork"), t.Str("placement")));
        }
    }

    [Fact]
    public void Without_a_live_runtime_component_nothing_reaches_a_service_and_ads_do_nothing()
    {
        Prefs.SetInt(SaveKeys.TotalLevel, 2);
        KelmoEvent.Send(KelmoEventType.Win);
        Assert.Equal(2, _rig.Events().Count);   // the rig's component is alive: it records

        // The frame step comes before the check so that the destruction has been carried out when
        // Instance is read.
        SceneObject.Destroy(_rig.Sdk!.Owner);
        _rig.Host.Step();
        Assert.Null(ZentrikSDKBehaviour.Instance);

        KelmoEvent.Send(KelmoEventType.Fail);
        TrackEvent("tap");
        TrackBanner(AdEvent.Load, "sdk", "net", "Bottom");
        Assert.Equal(2, _rig.Events().Count);
        Assert.Contains("Track Progress:fail", _rig.LogLines);   // the facade's own log line still runs

        int results = 0;
        ZentrikSDK.Monetization.ShowRewardedVideo("ExtraGem Level 2", _ => results++);
        ZentrikSDK.Monetization.ShowInterstitial("Game End", ignoreInterval: true);
        ZentrikSDK.Monetization.ResetInterstitialTime();
        // Running on gives a late callback or a late ad time to turn up before the zeros are
        // checked. The reward callback must not run at all, not even to report a failure.
        _rig.RunReal(6f);
        Assert.Equal(0, results);
        Assert.Equal(0, _rig.Presenter.ShownCount);
        Assert.False(ZentrikSDK.Monetization.IsInterstitialAvailable);
        Assert.False(ZentrikSDK.Monetization.IsRewardedVideoAvailable);
        Assert.Equal(0, ZentrikSDK.ActiveTestGroupIndex);
        Assert.Null(ZentrikSDK.ActiveTestGroupSettings);
    }

    [Fact]
    public void KelmoEvent_keeps_the_first_live_instance_and_a_later_scene_may_make_a_new_one()
    {
        var first = new SceneObject("events").AddComponent<KelmoEvent>();
        var second = new SceneObject("events again").AddComponent<KelmoEvent>();
        _rig.Host.Step();
        Assert.Same(first, KelmoEvent.instance);
        Assert.False(second.IsAlive);
        Assert.True(second.Owner.IsAlive);   // only the component goes

        SceneObject.Destroy(first.Owner);
        _rig.Host.Step();
        Assert.Null(KelmoEvent.instance);   // a destroyed one lets go of the shared field
        // No frame is stepped before the check, so the field is taken while the component is being
        // added. Had the destroyed instance kept the field, this one would be dropped as the
        // second was.
        var third = new SceneObject("next scene's").AddComponent<KelmoEvent>();
        Assert.Same(third, KelmoEvent.instance);
    }
}
