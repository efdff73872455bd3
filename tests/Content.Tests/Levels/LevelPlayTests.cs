using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>Levels played by the autoplay bot, through touches only, from their shipped files.</summary>
public class LevelPlayTests
{
    [Fact]
    public void The_bot_runs_level_1_from_its_file_to_the_finish()
    {
        using var world = new World(seed: 1);
        GameScenes.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(1);
        var bot = new AutoplayBot(world);
        world.InputSource = bot;
        for (int i = 0; i < 6000 && RunSummary.Capture(world).result == RunSummary.Running; i++) world.Frame(1f / 60f);

        var summary = RunSummary.Capture(world);
        Assert.Equal(RunSummary.Finish, summary.result);
        Assert.True(summary.playerLevel >= 5, $"the runner finished at level {summary.playerLevel}");
        Assert.True(summary.collectedGem > 0);
    }
}
