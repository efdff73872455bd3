/*
 * Plays whole runs of the real scenes with an AutoplayBot as the world's input source and checks
 * what the runs leave behind. Play drives several levels from a chosen scene and returns the bot,
 * the world and one ledger row per level left; the first test compares those rows with the saved
 * gold, gems and injector count. The second test reduces single runs to a text summary, so that
 * equal seeds and skills can be compared exactly.
 */
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>The game loop from a fresh save, played by the bot: gold from the road reopens the laboratory, and the bot's hand.</summary>
public class EconomyTests
{
    /// <summary>
    /// The caller owns the returned World and must dispose it. The loop also ends quietly at its
    /// frame cap, 36,000 frames or ten minutes of game time per level, so callers have to assert
    /// that the levels were really won.
    /// </summary>
    static (AutoplayBot Bot, World World, List<LevelRecord> Rows) Play(int seed, int levels, float skill, int scene)
    {
        var world = new World(seed);
        GameScenes.RegisterAll(world.Scenes);
        GameBootstrap.CreateServices(world);
        world.Scenes.LoadNow(scene);
        var bot = new AutoplayBot(world, levels, skill: skill);
        var rows = new List<LevelRecord>();
        bot.LevelLeft += rows.Add;
        world.InputSource = bot;
        for (int i = 0; i < levels * 36_000 && !bot.Done; i++) world.Frame(1f / 60f);
        world.Frame(1f / 60f);
        bot.FlushLedger();
        return (bot, world, rows);
    }

    [Fact]
    public void A_fresh_save_earns_gold_on_the_road_and_spends_it_in_the_reopened_laboratory()
    {
        var (bot, world, rows) = Play(seed: 1, levels: 3, skill: 1f, scene: GameScenes.Laboratory);
        using var _ = world;
        Assert.Equal(3, bot.Wins);
        Assert.Equal(3, rows.Count);
        Assert.All(rows, r => Assert.True(r.GoldEarned >= 10, $"level {r.Level} paid {r.GoldEarned} gold"));
        // The tutorial's visit, then at least one more paid for with the gold.
        Assert.True(bot.LabVisits >= 2, $"{bot.LabVisits} laboratory visits");
        int stroids = world.Prefs.GetInt(SaveDataName.STEROID_COUNTER, 0);
        Assert.True(stroids >= 2, $"{stroids} injectors bought");
        // The run starts from a new World in which the test stores no gold, so a total below the
        // bot's earnings means that some was spent.
        Assert.True(world.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0) < bot.GoldEarned, "no gold was spent");
        Assert.True(bot.LabInjections >= 2);
        Assert.Equal(bot.LabVisits, rows[^1].LabVisits);
        Assert.Equal(world.Prefs.GetFloat(SaveDataName.TOTAL_GEM, 0f), rows[^1].TotalGem);
    }

    [Fact]
    public void The_bots_hand_follows_its_seed_and_a_perfect_hand_is_the_plain_bot()
    {
        static string Run(int seed, float? skill)
        {
            using var world = new World(seed);
            GameScenes.RegisterAll(world.Scenes);
            GameBootstrap.CreateServices(world);
            world.Scenes.LoadNow(3);
            // A null skill takes the constructor call without that argument, which lets the test
            // pin its default to the behaviour of skill 1.
            var bot = skill is float s ? new AutoplayBot(world, skill: s) : new AutoplayBot(world);
            world.InputSource = bot;
            for (int i = 0; i < 36_000 && !bot.Done; i++) world.Frame(1f / 60f);
            var r = RunSummary.Capture(world, bot);
            return $"{r.result} frames {r.frames} gems {r.earnedGem} x{r.multiplier}";
        }

        string clumsy = Run(4, 0.3f), perfect = Run(4, 1f);
        Assert.Equal(clumsy, Run(4, 0.3f));
        Assert.NotEqual(clumsy, Run(5, 0.3f));
        Assert.Equal(Run(4, null), perfect);
        Assert.NotEqual(clumsy, perfect);
    }
}
