/*
 * Runs the render scene in a headless host and checks that its muscle, particles, trails, label
 * and camera are active, then taps its button. The effects are sampled over many frames because
 * one frame could not show movement.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Showcases.Tests;

/// <summary>The render showcase without a window: everything it shows is alive as data.</summary>
public class ShowcaseHeadlessTests
{
    [Fact]
    public void The_showcase_moves_its_effects_and_its_button_counts_taps()
    {
        using var host = new HeadlessHost(seed: 3);
        var idx = ShowcaseRegistry.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(idx["render"]);
        host.Step(2);
        var list = RenderList.Of(host.World);
        var skin = host.World.FindObjectOfType<SkinnedMeshRenderer>()!;
        // Both start beyond the opposite end of the checked range, so the first sample replaces
        // them.
        float lowest = 100f, highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, skin.GetBlendShapeWeight(0));
            highest = MathF.Max(highest, skin.GetBlendShapeWeight(0));
        }
        Assert.True(lowest < 10f && highest > 90f, $"the muscle only went from {lowest} to {highest}");
        Assert.Contains(list.Particles, p => p.ParticleCount > 0);
        Assert.Contains(list.Trails, t => t.PointCount > 5);
        Assert.Equal("Lv.12", Assert.Single(list.WorldTexts).Value);
        Assert.NotNull(CameraBrain.For(host.World).Live);

        var button = host.World.FindObject(RenderShowcase.ClickButtonName)!;
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        // Pressed at the centre of the button's screen rectangle. A step follows the press and
        // another the release, so the two fall in separate frames and together count as one tap.
        host.Input.Press(0, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        host.Step();
        host.Input.Release(0);
        host.Step();
        Assert.Equal(1, button.GetComponent<ClickCounter>()!.Count);
    }
}
