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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_won_again_makes_next_to_nothing_from_the_panel_opening_to_the_next_level(bool newNumber)
    {
        // The panel's texts, tweens and analytics event, the video's placement, callbacks and panel, the ad
        // stand-in's calls and the bot's taps were all made anew at every win. A level under a new number (as
        // every next level is) formatted its analytics id at the win and gave the ad panel a new record.
        using var f = new WinFlowFixture(withSdk: true);
        f.Presenter.AnswerAfterSeconds = 0.5f;
        f.W.Tweens.Reserve(64);   // as the game's start does
        var bot = new AutoplayBot(f.W, levels: 4);
        f.W.InputSource = bot;
        int number = 12;
        long Win()
        {
            f.W.Prefs.SetInt(SaveDataName.LEVEL, 12);
            f.W.Prefs.SetInt(SaveKeys.TotalLevel, newNumber ? number++ : number);
            f.W.Scenes.LoadNow(12);
            for (int i = 0; i < 5; i++) f.Host.Step();   // the level's first frames are load
            f.Canvas.collectedGem = 6;
            f.Canvas.multi = 1.5f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            CanvasManager.EnableEndPanel(true);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < 30 * 60; i++)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                f.Host.Step();
                // The frame the next button loads the next level is load, not play.
                if (f.W.Scenes.ActiveIndex != 12) break;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(13, f.W.Scenes.ActiveIndex);
            return allocated;
        }
        Win();
        // The runtime's own work (its type-check table growing) now and then lands in one win: the quietest of
        // three counts.
        long again = Math.Min(Win(), Math.Min(Win(), Win()));

        Assert.Equal((4, 4), (bot.Wins, bot.RewardsAsked));
        // 8.5 kB before; the second win's start still makes 56 B once, the third nothing.
        Assert.Equal(0, again);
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
