using System.Text.Json;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Publisher;

/// <summary>The level event as the game sends it, through the services the app starts, with the shipped settings.</summary>
public class LevelEventEndToEndTests
{
    [Fact]
    public void Level_start_through_the_shipped_stand_ins_writes_one_progression_and_one_attribution_line()
    {
        using var rig = new PublisherRig(withSdk: false);
        var host = rig.Host;
        string path = rig.EventsPath;
        new SceneObject("ZentrikSDK").AddComponent<ZentrikSDKBehaviour>(b =>
            b.Use(StandInServices.Create(path, new HeadlessAdPresenter()), ZentrikSDKSettings.Load()));
        // The stored level 7 comes back as "Level_7" in both lines.
        Prefs.SetInt(SaveKeys.TotalLevel, 7);
        host.Step(30);   // the ad services start meanwhile and add lines of their own

        KelmoEvent.Send(KelmoEventType.Start);

        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var progression = Assert.Single(lines, l => l.Str("service") == "analytics" && l.Str("kind") == "progression");
        Assert.Equal("start", progression.Str("status"));
        Assert.Equal(new[] { "Level_7", ". Level ", "" }, progression.Strings("progression"));
        // Ad lines are recorded under attribution as well, so the kind has to be filtered too.
        var level = Assert.Single(lines, l => l.Str("service") == "attribution" && l.Str("kind")!.StartsWith("level"));
        Assert.Equal(("level start", ". Level ", "Level_7"), (level.Str("kind"), level.Str("name"), level.Str("id")));
        foreach (var line in new[] { progression, level })
            Assert.Equal(host.World.Clock.RealNow, line.GetProperty("time").GetDouble(), 3);
        Assert.Contains("Track Progress:start", rig.LogLines);
    }
}
