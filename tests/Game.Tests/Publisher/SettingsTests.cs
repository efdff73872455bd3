/*
 * Checks how the publisher settings are parsed, what an unusable file leads to and where the
 * service keys come from. Bad input does not throw in these cases: the result carries a Problem
 * text and TestGroupSettings.Disabled as its active group. Keys are resolved separately from the
 * groups, so environment variables still supply them when the file is broken. Some tests go on to
 * run settings in a PublisherRig, to see what reaches the log, the events file and the ad facade.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Publisher;

public class SettingsTests
{
    const string Group = """
        { "isMediationEnabled": true, "isBannerEnabled": true, "isInterstitialEnabled": true,
          "interstitialCooldown": 12.5, "isRewardedVideoEnabled": true, "isOfferwallEnabled": false }
        """;

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and double ones insert a value. The
    /// extra text must bring its own leading comma.
    /// </summary>
    static string WithGroups(string groups, string extra = "") => $$"""{ "testGroups": [ {{groups}} ] {{extra}} }""";

    /// <summary>
    /// Keeps variables set on the machine from replacing the keys under test.
    /// </summary>
    static readonly Func<string, string?> NoEnvironment = _ => null;

    [Fact]
    public void The_shipped_settings_file_is_usable()
    {
        var s = ZentrikSDKSettings.Load(environment: NoEnvironment);

        Assert.Null(s.Problem);
        Assert.Equal(1, s.ActiveTestGroupIndex);
        Assert.True(s.TestGroups.Count >= 1);
        var g = s.ActiveTestGroup;
        Assert.True(g.isMediationEnabled && g.isInterstitialEnabled && g.isRewardedVideoEnabled);
        Assert.True(g.interstitialCooldown > 0f);
        // The lookup supplies nothing here, so these non-empty keys come from the file itself.
        Assert.All(s.Keys.All, k => Assert.NotEqual("", k));
    }

    [Fact]
    public void The_active_group_is_the_one_the_file_names()
    {
        // Replacing 12.5 makes the second group differ in its cooldown. Groups count from 1 in the
        // file, so 2 selects the second entry, TestGroups[1], with 40.
        var s = ZentrikSDKSettings.Parse(WithGroups(Group + ", " + Group.Replace("12.5", "40"), ", \"activeTestGroup\": 2"), environment: NoEnvironment);

        Assert.Null(s.Problem);
        Assert.Equal(2, s.ActiveTestGroupIndex);
        Assert.Equal(40f, s.ActiveTestGroup.interstitialCooldown);
        Assert.Equal(new TestGroupSettings
        {
            isMediationEnabled = true, isBannerEnabled = true, isInterstitialEnabled = true,
            interstitialCooldown = 12.5f, isRewardedVideoEnabled = true, isOfferwallEnabled = false,
        }, s.TestGroups[0]);
    }

    [Theory]
    [InlineData("{ \"adMediation\": { \"appKey\": \"hush-7731\" ", "not valid JSON")]
    [InlineData("[]", "JSON object")]
    [InlineData("{}", "testGroups")]
    [InlineData("{ \"testGroups\": [] }", "at least one")]
    [InlineData("{ \"testGroups\": [ 1 ] }", "testGroups[1] must be an object")]
    [InlineData("{ \"testGroups\": [ { \"isMediationEnabled\": true } ] }", "testGroups[1].isBannerEnabled")]
    [InlineData("{ \"testGroups\": [ {\"isMediationEnabled\": true, \"isBannerEnabled\": true, \"isInterstitialEnabled\": true, \"interstitialCooldown\": -1, \"isRewardedVideoEnabled\": true, \"isOfferwallEnabled\": false} ] }", "interstitialCooldown")]
    [InlineData("{ \"testGroups\": [ {\"isMediationEnabled\": \"yes\", \"isBannerEnabled\": true, \"isInterstitialEnabled\": true, \"interstitialCooldown\": 1, \"isRewardedVideoEnabled\": true, \"isOfferwallEnabled\": false} ] }", "isMediationEnabled must be true or false")]
    [InlineData("ACTIVE 3", "activeTestGroup must be a whole number from 1 to 1")]
    [InlineData("KEY", "adMediation.appKey must be a string")]
    public void An_unusable_file_disables_ads_and_says_what_is_wrong_without_quoting_it(string json, string problem)
    {
        // Attribute arguments must be constants, so these two cases pass a short label that is
        // expanded here with WithGroups.
        json = json switch
        {
            "ACTIVE 3" => WithGroups(Group, ", \"activeTestGroup\": 3"),
            "KEY" => WithGroups(Group, ", \"adMediation\": { \"appKey\": 7731 }"),
            _ => json,
        };
        var s = ZentrikSDKSettings.Parse(json, environment: NoEnvironment);

        Assert.Contains(problem, s.Problem);
        // 7731 is the key value in the first and last cases, and the message must not repeat it.
        Assert.DoesNotContain("7731", s.Problem);
        Assert.Same(TestGroupSettings.Disabled, s.ActiveTestGroup);
        Assert.False(s.ActiveTestGroup.isMediationEnabled);
    }

    [Fact]
    public void A_missing_file_disables_ads()
    {
        // The GUID makes a directory name that does not exist.
        var s = ZentrikSDKSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"), "Settings.json"), NoEnvironment);
        Assert.Equal("the file is missing", s.Problem);
        Assert.False(s.ActiveTestGroup.isMediationEnabled);
    }

    [Fact]
    public void Environment_variables_override_the_files_keys_even_when_the_file_is_unusable()
    {
        string json = WithGroups(Group, """, "analytics": { "gameKey": "file-game", "secretKey": "file-secret" }, "attribution": { "appToken": "file-token" }""");
        var env = new Dictionary<string, string?>
        {
            ["SWOLE_SPRINT_ANALYTICS_SECRET_KEY"] = "env-secret",
            ["SWOLE_SPRINT_ATTRIBUTION_APP_TOKEN"] = "",   // set but empty: the file's value stands
            ["SWOLE_SPRINT_AD_MEDIATION_APP_KEY"] = "env-ads",
        };
        Func<string, string?> lookup = v => env.GetValueOrDefault(v);

        // Four outcomes in one call: the game key has no variable and comes from the file, the
        // secret key is overridden, the empty token variable is ignored, and the ad key exists in
        // the environment alone.
        var k = ZentrikSDKSettings.Parse(json, environment: lookup).Keys;
        Assert.Equal(("file-game", "env-secret", "file-token", "env-ads"),
            (k.AnalyticsGameKey, k.AnalyticsSecretKey, k.AttributionAppToken, k.AdMediationAppKey));

        // The text is not JSON, so there are no groups to use, yet the secret key still arrives
        // from the environment.
        var broken = ZentrikSDKSettings.Parse("nope", environment: lookup);
        Assert.NotNull(broken.Problem);
        Assert.Equal("env-secret", broken.Keys.AnalyticsSecretKey);
    }

    [Fact]
    public void Keys_never_reach_the_log_the_events_file_or_a_printed_settings_object()
    {
        // Built once as a dictionary, so the rig and the settings parsed further down receive the
        // same values that are searched for at the end.
        var env = ServiceKeys.EnvironmentVariables.ToDictionary(v => v.Variable, v => (string?)("hush-" + v.Variable.GetHashCode().ToString("x")));
        using var rig = new PublisherRig(environment: v => env.GetValueOrDefault(v));
        // From here to the 4-second run the test makes the services record a level event and a
        // full rewarded video, so there is real output to search.
        KelmoEvent.Send(KelmoEventType.Start);
        rig.RunUntil(() => ZentrikSDK.Monetization.IsRewardedVideoAvailable);
        ZentrikSDK.Monetization.ShowRewardedVideo("ExtraGem Level 1", _ => { });
        rig.Host.Step(2);
        rig.Presenter.Press(AdButton.Success);
        rig.RunReal(4f);
        var settings = ZentrikSDKSettings.Parse(PublisherRig.Settings, environment: v => env.GetValueOrDefault(v));

        Assert.True(rig.Analytics!.HasKeys && rig.Attribution!.HasKeys);   // the keys did reach the services
        // Guards against an empty pass: with hardly any events written, finding no key would prove
        // little.
        Assert.True(rig.Events().Count > 5);
        // Joining the objects to the text calls their ToString, so the printed forms of the
        // settings, the keys and the active group are searched too.
        string everything = string.Join("\n", rig.LogLines) + rig.EventsText + settings + settings.Keys + ZentrikSDK.ActiveTestGroupSettings;
        Assert.All(env.Values, key => Assert.DoesNotContain(key!, everything));
    }

    [Fact]
    public void A_bad_settings_file_runs_with_ads_disabled_and_says_so_once()
    {
        using var rig = new PublisherRig(settingsJson: "{ broken");
        rig.AddSdk("{ broken");   // a second component removes itself without reading the settings again
        rig.RunReal(3f);
        // Sent with ads disabled, to show that the level event is still recorded: one progression
        // line, and no ad lines beside it.
        KelmoEvent.Send(KelmoEventType.Win);

        Assert.Single(rig.LogLines, l => l.Contains("ads are disabled"));
        Assert.Contains("ZentrikSDK: the settings 'ZentrikSDK/Settings' cannot be used (the file is not valid JSON); ads are disabled.", rig.LogLines);
        Assert.False(ZentrikSDK.Monetization.IsRewardedVideoAvailable || ZentrikSDK.Monetization.IsInterstitialAvailable);
        // With the disabled group the mediation is not even initialized, rather than being started
        // and left without ads.
        Assert.False(rig.Ads.IsInitialized);
        Assert.Same(TestGroupSettings.Disabled, ZentrikSDK.ActiveTestGroupSettings);
        Assert.Empty(rig.Events("attribution", "ad"));
        Assert.Single(rig.Events("analytics", "progression"));   // tracking goes on
    }
}
