using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Lab;
using SwoleSprint.Content.Showcases;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Lab;

public class LabShopTests
{
    [Fact]
    public void The_built_shop_sells_injectors_and_variants_through_its_buttons()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 100);
        w.Prefs.SetInt(SaveKeys.Pot, 1);
        w.Prefs.SetInt(SaveDataName.LEVEL, 4);
        w.BeginDeferredAwake();
        new SceneObject("Services").AddComponent<SaveController>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var room = new SceneObject("Room");
        var shop = LabShop.Build(canvas.Transform, room.Transform);
        w.EndDeferredAwake();
        host.Step(2);

        // The tray hides the buy button through its parent.
        Assert.Same(shop.BuyPanel.Transform, shop.BuyButton.Transform.Parent);
        Assert.Same(shop.Market, MarketManager.instance);
        Assert.True(shop.BuyButton.Click());
        Assert.True(shop.BuyButton.Click());
        var price = shop.BuyButton.Owner.GetComponentsInChildren<Text>().Single(t => t.Name == "Price Text");
        Assert.Equal((90, 2f, "10", "90"), (w.Prefs.GetInt(SaveDataName.TOTAL_GOLD), shop.Market.totalInjector, price.Value, shop.Gold.Value));

        // "Pot" 1 shows the normal and fire tubes and buttons; the ice ones stay hidden.
        var (normal, fire, ice) = (shop.TubeButtons[0], shop.TubeButtons[1], shop.TubeButtons[2]);
        Assert.True(normal.Owner.ActiveSelf && fire.Owner.ActiveSelf);
        Assert.False(ice.Owner.ActiveSelf);
        Assert.False(normal.Interactable);   // already chosen
        Assert.True(fire.Click());
        Assert.Equal((1, 90 - LabTuning.FireCost), (w.Prefs.GetInt(SaveDataName.PLAYER_TIP), w.Prefs.GetInt(SaveDataName.TOTAL_GOLD)));
        Assert.False(fire.Interactable);

        host.RunFor(0.3f);   // the upgrade panel prices its buttons a tenth of a second after it starts
        var costs = shop.Upgrades.upManager.Select(u => u.costText!.Value).ToArray();
        Assert.Equal(["100", "150", "200"], costs);
    }

    [Fact]
    public void The_showcase_paints_tapped_limbs_in_their_level_colours_and_morphs_the_figure_into_the_fire_body()
    {
        using var host = new HeadlessHost(seed: 3);
        var idx = ShowcaseRegistry.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(idx["shop"]);
        host.Step(40);

        var market = MarketManager.instance;
        var morph = host.World.FindObjectOfType<VariantMorph>()!;
        var surface = morph.morph;
        var body = surface.SR!;
        var paint = body.Owner.GetComponent<shooting>()!;
        var normalBody = body.SharedMesh!;

        // Every vertex a part's muscle shape moves carries that part's slot, in every variant's body.
        foreach (var mesh in morph.bodies)
        {
            Assert.Equal(normalBody.VertexCount, mesh.VertexCount);
            for (int part = 0; part < BodyShapes.PartCount; part++)
            {
                var moved = mesh.BlendShapes[part].DeltaVertices;
                for (int i = 0; i < moved.Length; i += 7)
                    if (moved[i] != Vector3.Zero) Assert.Equal(LabFigureSurface.SlotU(part), mesh.UV[i].X, 4);
            }
        }

        // The right arm (level 5) and the left leg (level 1) were tapped: painted in their colours; the left arm is clean.
        var colors = new Vector4[normalBody.VertexCount];
        paint.Colors!.GetData(colors);
        Vector4[] Of(int part) => [.. Enumerable.Range(0, colors.Length).Where(i => MathF.Abs(normalBody.UV[i].X - LabFigureSurface.SlotU(part)) < 1e-4f).Select(i => colors[i])];
        var rightArm = Of(BodyShapes.RightArm).Where(c => c.W > 0.9f).ToArray();
        Assert.True(rightArm.Length > 50, $"{rightArm.Length} right-arm vertices painted");
        var red = LabFigureSurface.LevelColor(5);
        Assert.All(rightArm, c => Assert.Equal(red.R / 255f, c.X / c.W, 2));   // premultiplied
        Assert.True(Of(BodyShapes.LeftLeg).Count(c => c.W > 0.9f) > 50);
        Assert.All(Of(BodyShapes.LeftArm), c => Assert.Equal(0f, c.W));

        host.Step(30);   // 70 frames: an injector bought at 0.8 s, fire at 1 s, saved at once
        Assert.Equal(5, host.World.Prefs.GetInt(SaveDataName.STEROID_COUNTER));
        Assert.Equal(1, market.PlayerTips);
        Assert.False(morph.IsMorphing);
        host.Step(ShopShowcase.HalfMorphFrame - 70);   // the figure morphs from 3 s to 3.6 s
        Assert.True(morph.IsMorphing);
        Assert.InRange(surface.Transformation, 0.35f, 0.65f);
        Assert.Same(morph.bodies[1], surface.NewMesh_);
        host.Step(42);
        Assert.False(morph.IsMorphing);
        Assert.Same(morph.bodies[1], body.SharedMesh);
        Assert.Equal(0f, surface.Transformation);
        Assert.Equal(70, host.World.Prefs.GetInt(SaveDataName.TOTAL_GOLD));   // 150 − 20 − 60
    }
}
