/*
 * Plays the laboratory with the autoplay bot as the world's input source and checks what it has
 * bought, injected and saved by the time a level loads. Game seeds the preferences, registers the
 * real scenes and loads the laboratory; the tests then advance the world frame by frame at 60
 * frames a second until the active scene changes. Results are read from the saved values, the
 * bot's own counter and, for what must be seen in the laboratory itself, from samples taken while
 * that scene is still active.
 */
using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

/// <summary>The autoplay bot in the laboratory of the real game, touching the screen only.</summary>
public class LabAutoplayTests
{
    /// <summary>
    /// Saved values go in before the services are created and the scene loads, so anything that
    /// reads them on start finds them. The caller owns the returned world and disposes it.
    /// </summary>
    static (World World, AutoplayBot Bot) Game(params (string Key, int Value)[] saved)
    {
        var world = new World(seed: 1);
        foreach (var (key, value) in saved)
        {
            world.Prefs.SetInt(key, value);
            // The injector stock is held under one key both as an int and as a float, so a seeded
            // stock has to fill both or the two would disagree.
            if (key == SaveKeys.AvailableInjector) world.Prefs.SetFloat(key, value);
        }
        GameScenes.RegisterAll(world.Scenes);
        GameBootstrap.CreateServices(world);
        var bot = new AutoplayBot(world, levels: 3);
        world.InputSource = bot;
        world.Scenes.LoadNow(GameScenes.Laboratory);
        return (world, bot);
    }

    /// <summary>
    /// Returns true on the first frame after which the laboratory is no longer active, and false
    /// once the frames run out. A limit of 1200 frames is 20 seconds of game time.
    /// </summary>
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
    public void On_a_later_visit_the_bot_puts_each_injector_into_the_weakest_limb_and_taps_it_before_it_starts()
    {
        // Hips and left leg are not seeded, so they are the weakest. Two injectors take each from
        // 0 to 1, while the right arm stays at 2.
        var (world, bot) = Game((SaveDataName.LEVEL, 3), (SaveDataName.TUTORIAL, 3), (SaveKeys.AvailableInjector, 2), (SaveDataName.STEROID_COUNTER, 5),
            (SaveDataName.RIGHT_ARM, 2), (SaveDataName.LEFT_ARM, 1), (SaveDataName.RIGHT_LEG, 1));
        using var _ = world;
        // No gold for another one.
        world.FindObjectOfType<MarketManager>()!.buyButton!.Interactable = false;
        var paint = world.FindObjectOfType<shooting>()!;
        var body = paint.Owner.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;
        var colors = new System.Numerics.Vector4[body.VertexCount];
        for (int i = 0; i < 1800 && world.Scenes.ActiveIndex == GameScenes.Laboratory; i++)
        {
            world.Frame(1f / 60f);
            // The paint is copied after each frame spent in the laboratory, so the array keeps the
            // last state before the scene changed.
            if (world.Scenes.ActiveIndex == GameScenes.Laboratory) paint.Colors!.GetData(colors);
        }
        // The two limbs it injected are painted (a tap reaches about a limb's length); the far arms are not.
        int Painted(int part) => Enumerable.Range(0, colors.Length)
            .Count(i => MathF.Abs(body.UV[i].X - LabFigureSurface.SlotU(part)) < 1e-4f && colors[i].W > 0.9f);
        // A vertex belongs to a limb when its U coordinate matches that limb's slot, and counts as
        // painted when the W of its colour is above 0.9.
        Assert.True(Painted(BodyShapes.LeftLeg) > 50 && Painted(BodyShapes.Hips) > 50, $"left leg {Painted(BodyShapes.LeftLeg)}, hips {Painted(BodyShapes.Hips)}");
        Assert.Equal((0, 0), (Painted(BodyShapes.LeftArm), Painted(BodyShapes.RightArm)));

        Assert.Equal(3, world.Scenes.ActiveIndex);
        Assert.Equal(1, world.Prefs.GetInt(SaveDataName.LEFT_LEG));
        Assert.Equal(1, world.Prefs.GetInt(SaveDataName.HIPS));
        Assert.Equal(2, world.Prefs.GetInt(SaveDataName.RIGHT_ARM));
        Assert.Equal(0f, InjectorStockOf(world));
        Assert.Equal(2, bot.LabInjections);
    }

    /// <summary>
    /// The gold left gives the prices: 90 for variant 2, 60 for variant 1 and 10 for variant 0.
    /// Gold equal to the price is not enough: with 90 the bot passes over variant 2, buys variant 1
    /// and keeps 30.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 0, 2, 10)]    // the dearest it can afford
    [InlineData(2, 90, 0, 1, 30)]     // ice needs more than its price
    [InlineData(1, 100, 0, 1, 40)]    // ice is not unlocked yet
    [InlineData(2, 80, 1, 0, 70)]     // fire is in use
    [InlineData(2, 10, 1, 1, 10)]     // nothing above its price
    [InlineData(0, 500, 0, 0, 500)]   // no tube unlocked
    public void On_a_later_visit_with_nothing_to_inject_the_bot_buys_one_variant_and_lets_the_figure_change_before_it_starts(
        int pot, int gold, int inUse, int chosen, int goldLeft)
    {
        // Every limb at its limit: no injector or upgrade to buy, so the gold is the variants'.
        var (world, _) = Game((SaveDataName.LEVEL, 3), (SaveDataName.TUTORIAL, 3), (SaveKeys.Pot, pot), (SaveDataName.TOTAL_GOLD, gold),
            (SaveDataName.PLAYER_TIP, inUse), (SaveDataName.HIPS, 6), (SaveDataName.RIGHT_ARM, 6), (SaveDataName.LEFT_ARM, 6),
            (SaveDataName.RIGHT_LEG, 6), (SaveDataName.LEFT_LEG, 6));
        using var _ = world;
        var morph = world.FindObjectOfType<VariantMorph>()!;
        // Stays at -1 until the start button is seen switched off, and is then set once. No row
        // expects -1, so a press that goes unseen fails the last check.
        int shownAtLeave = -1;
        for (int i = 0; i < 1800 && world.Scenes.ActiveIndex == GameScenes.Laboratory; i++)
        {
            // The start button's press switches the button off; the figure must have changed by then.
            if (shownAtLeave < 0 && world.FindObjectOfType<CanvasManager>() is { goGameButton: { Interactable: false } }) shownAtLeave = morph.shown;
            world.Frame(1f / 60f);
        }

        Assert.Equal(3, world.Scenes.ActiveIndex);
        Assert.Equal((chosen, goldLeft), (world.Prefs.GetInt(SaveDataName.PLAYER_TIP), world.Prefs.GetInt(SaveDataName.TOTAL_GOLD)));
        Assert.Equal(chosen, shownAtLeave);
    }

    /// <summary>
    /// The default of -1 tells a stock that was never written from one that has been used up to 0.
    /// </summary>
    static float InjectorStockOf(World world) => world.Prefs.GetFloat(SaveKeys.AvailableInjector, -1f);
}
