using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

/// <summary>The autoplay bot in the laboratory of the real game, touching the screen only.</summary>
public class LabAutoplayTests
{
    static (World World, AutoplayBot Bot) Game(params (string Key, int Value)[] saved)
    {
        var world = new World(seed: 1);
        foreach (var (key, value) in saved)
        {
            world.Prefs.SetInt(key, value);
            if (key == InjectorStock.Key) world.Prefs.SetFloat(key, value);
        }
        GameScenes.RegisterAll(world.Scenes);
        GameBootstrap.CreateServices(world);
        var bot = new AutoplayBot(world, levels: 3);
        world.InputSource = bot;
        world.Scenes.LoadNow(GameScenes.Laboratory);
        return (world, bot);
    }

    static bool RunUntilLevel(World world, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            world.Frame(1f / 60f);
            if (world.Scenes.ActiveIndex != GameScenes.Laboratory) return true;
        }
        return false;
    }

    [Fact]
    public void On_a_fresh_install_the_bot_buys_injects_the_right_arm_starts_and_enters_level_1()
    {
        var (world, bot) = Game();
        using var _ = world;
        Assert.True(RunUntilLevel(world, 1200), "the bot never left the laboratory");

        Assert.Equal(GameScenes.FirstLevel, world.Scenes.ActiveIndex);
        Assert.Equal(3, world.Prefs.GetInt(SaveDataName.TUTORIAL));
        Assert.Equal(1, world.Prefs.GetInt(SaveDataName.RIGHT_ARM));
        Assert.Equal(1, world.Prefs.GetInt(SaveDataName.STEROID_COUNTER));
        Assert.Equal(0f, InjectorStockOf(world));
        Assert.Equal(1, bot.LabInjections);
        var summary = RunSummary.Capture(world, bot);
        Assert.Equal(1f, summary.limbs[SaveDataName.RIGHT_ARM]);
        Assert.Equal(1, summary.StroidCount);
    }

    [Fact]
    public void On_a_later_visit_the_bot_puts_each_injector_into_the_weakest_limb_before_it_starts()
    {
        var (world, bot) = Game((SaveDataName.LEVEL, 3), (SaveDataName.TUTORIAL, 3), (InjectorStock.Key, 2), (SaveDataName.STEROID_COUNTER, 5),
            (SaveDataName.RIGHT_ARM, 2), (SaveDataName.LEFT_ARM, 1), (SaveDataName.RIGHT_LEG, 1));
        using var _ = world;
        // No gold for another one.
        world.FindObjectOfType<MarketManager>()!.buyButton!.Interactable = false;
        Assert.True(RunUntilLevel(world, 1800), "the bot never left the laboratory");

        Assert.Equal(3, world.Scenes.ActiveIndex);
        Assert.Equal(1, world.Prefs.GetInt(SaveDataName.LEFT_LEG));
        Assert.Equal(1, world.Prefs.GetInt(SaveDataName.HIPS));
        Assert.Equal(2, world.Prefs.GetInt(SaveDataName.RIGHT_ARM));
        Assert.Equal(0f, InjectorStockOf(world));
        Assert.Equal(2, bot.LabInjections);
    }

    static float InjectorStockOf(World world) => world.Prefs.GetFloat(InjectorStock.Key, -1f);
}
