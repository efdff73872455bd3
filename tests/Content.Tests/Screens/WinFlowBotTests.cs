using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Screens;

/// <summary>The bot on the win panel: it takes the video when one comes, then presses next, all by taps.</summary>
public class WinFlowBotTests
{
    [Fact]
    public void The_bot_watches_the_video_presses_next_and_counts_the_win()
    {
        using var f = new WinFlowFixture(new Dictionary<string, int> { [SaveDataName.LEVEL] = 4, [SaveKeys.TotalLevel] = 4 }, withSdk: true);
        f.Presenter.AnswerAfterSeconds = 0.5f;
        var bot = new AutoplayBot(f.W, levels: 1);
        f.W.InputSource = bot;
        var panel = f.Open(gems: 6, multi: 1.5f);
        f.RunUntil(() => bot.Done, 30f);
        f.Host.Step();

        Assert.Equal((1, 1, 0, 1), (bot.LevelsLeft, bot.Wins, bot.Losses, bot.RewardsAsked));
        Assert.True(panel.RewardDone || !panel.IsAlive);
        Assert.InRange(bot.EarnedGem, 9 * 2, 9 * 6);
        Assert.Equal(0, bot.EarnedGem % 9);
        Assert.Equal(1.5f, bot.LastMultiplier);
        Assert.Equal(bot.EarnedGem, f.W.Prefs.GetFloat(SaveDataName.TOTAL_GEM));
        Assert.Equal(5, f.W.Prefs.GetInt(SaveDataName.LEVEL));
        Assert.Equal(5, f.W.Scenes.ActiveIndex);

        var summary = RunSummary.Capture(f.W, bot);
        Assert.Equal(("won", 1, 1, 5, 5), (summary.result, summary.levelsPlayed, summary.wins, summary.Level, summary.TotalLevel));
        Assert.Equal(bot.EarnedGem, summary.TotalGem);
    }

    [Fact]
    public void Without_a_video_the_bot_waits_a_moment_then_leaves_with_the_level_gems()
    {
        using var f = new WinFlowFixture(new Dictionary<string, int> { [SaveDataName.LEVEL] = 4, [SaveKeys.TotalLevel] = 4 });
        var bot = new AutoplayBot(f.W, levels: 1);
        f.W.InputSource = bot;
        f.Open(gems: 6, multi: 1.5f);
        f.RunUntil(() => bot.Done, 30f);
        Assert.Equal((1, 0, 9), (bot.Wins, bot.RewardsAsked, bot.EarnedGem));
        f.Host.Step();
        Assert.Equal(9f, f.W.Prefs.GetFloat(SaveDataName.TOTAL_GEM));
    }
}
