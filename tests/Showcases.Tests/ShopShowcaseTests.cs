using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Lab;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases.Tests;

public class ShopShowcaseTests
{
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
                var moved = mesh.BlendShapes[part].GetDeltaVertices();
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
