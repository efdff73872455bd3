using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases;

/// <summary>
/// The laboratory as the game builds it, shopping by itself: the counters, the injector buy button and its
/// price, the upgrade panel, the variant buttons and the tubes round the figure. It shops with a purse of its
/// own, kept in memory, so saved progress is never touched. By frames at 60 a second: the right arm and
/// the left leg are tapped at 0.4 s and 0.6 s and take their level colours; an injector is bought at 0.8 s;
/// at 1 s the fire variant is bought, its burst plays at 2.75 s, and the figure morphs into the fire body
/// from 3 s, half-way at frame 198, done at 3.6 s. Taps (clicks) on the figure paint more.
/// </summary>
public static class ShopShowcase
{
    /// <summary>The frame at which the morph into the fire body is half-way.</summary>
    public const int HalfMorphFrame = 198;

    /// <summary>Levels by slot: hips, left leg, right leg, left arm, right arm.</summary>
    static readonly int[] Levels = [3, 1, 4, 2, 5];

    public static void Build(World world)
    {
        var prefs = ShowcasePrefs.Use(world);
        prefs.SetInt(SaveDataName.TOTAL_GOLD, 150);
        prefs.SetFloat(SaveDataName.TOTAL_GEM, 180f);   // the power upgrade within reach, the other two not
        prefs.SetInt(SaveDataName.STEROID_COUNTER, 4);
        prefs.SetInt(SaveDataName.LEVEL, 6);
        prefs.SetInt(SaveDataName.PLAYER_LEVEL, 5);
        prefs.SetInt(SaveDataName.PLAYER_LEVEL_COST, 2);
        prefs.SetInt(SaveKeys.Pot, 2);
        prefs.SetInt(SaveDataName.PLAYER_TIP, 0);
        if (SaveController.Instance == null) new SceneObject("Showcase Services").AddComponent<SaveController>();

        var lab = LabBuilder.Build(world);
        var shop = lab.Shop;
        var figure = lab.Figure;
        shop.Figure!.Levels.levels = Levels;

        var label = new SceneObject("Morph Label", figure.Root.Transform);
        // Under the figure: the shop's cards cover the room above its head.
        label.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);
        label.AddComponent<WorldText>(t => { t.Value = "MORPH 0%"; t.FontSize = 0.13f; t.BadgeColor = CharacterPalette.Fire; t.OutlineWidth = 0.02f; });
        label.AddComponent<MorphLabel>(l => l.Morph = shop.Figure.Morph);

        figure.Root.AddComponent<ShopScript>(s =>
        {
            s.Paint = shop.Figure.Paint;
            s.Taps = [figure.RightLowerArm, figure.LeftLowerLeg];
            s.Buy = shop.BuyButton;
            s.Fire = shop.TubeButtons[1];
        });
    }
}

/// <summary>Plays the showcase's purchases and taps by frames at 60 a second, so a still picture of any frame is the same.</summary>
public sealed class ShopScript : Component
{
    public shooting? Paint { get; set; }
    public Transform[] Taps { get; set; } = [];
    public Button? Buy { get; set; }
    public Button? Fire { get; set; }
    int _frames;

    protected override void Update()
    {
        _frames++;
        for (int i = 0; i < Taps.Length; i++)
            if (_frames == 24 + 12 * i) Paint?.PaintAt(Taps[i].Position);
        if (_frames == 48) Buy?.Click();
        if (_frames == 60) Fire?.Click();
    }
}
