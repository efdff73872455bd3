using System.Numerics;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>The toon shader turns a material towards its detail colour by "_DetailMix", and leaves others alone.</summary>
public class DetailMixTests
{
    static readonly Color Ember = new(0.9f, 0.25f, 0.08f);

    // Top to bottom: a plain white bar, one with the mix but no detail colour, one with the colour but no mix, and a burnt one.
    static readonly (float Mix, Color? Detail)[] Bars = [(0f, null), (0.9f, null), (0f, Ember), (0.9f, Ember)];

    [SkippableFact]
    public void Only_a_material_with_a_detail_colour_and_a_mix_turns_towards_it()
    {
        Display.Require();
        using var world = new World(1);
        world.Scenes.Register(0, "Detail", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
            cam.Transform.Position = new Vector3(0f, 0f, -5f);
            var mesh = Primitives.Box(new Vector3(2f, 1f, 0.2f));
            for (int i = 0; i < Bars.Length; i++)
            {
                var m = new Material("Bar " + i, Color.White);
                m.SetFloat(Material.DetailMixProperty, Bars[i].Mix);
                if (Bars[i].Detail is { } d) m.SetColor(Material.DetailColorProperty, d);
                var bar = new SceneObject("Bar " + i);
                bar.Transform.Position = new Vector3(0f, 1.8f - 1.2f * i, 0f);
                bar.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
            }
        });
        world.Scenes.LoadNow(0);
        using var host = DesktopHost.Open(world, new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true });
        host.Step();
        host.Renderer.CaptureNextFrame();
        host.Step();
        var px = host.Renderer.CapturedPixels(out int w, out int h);

        // Rows 0 at the top: the bars sit at 1.8, 0.6, -0.6 and -1.8 of a view 5.77 high at this distance.
        var bars = Bars.Select((_, i) => px[(int)(h * (0.5f - (1.8f - 1.2f * i) / 5.77f)) * w + w / 2]).ToArray();
        Assert.All(bars[..3], c => Assert.True(Math.Abs(c.R - bars[0].R) <= 2 && Math.Abs(c.B - bars[0].B) <= 2, $"{c} differs from the plain {bars[0]}"));
        Assert.True(bars[0].B > 150, $"the plain bar is {bars[0]}");
        var burnt = bars[3];
        Assert.True(burnt.R > burnt.G + 80 && burnt.B < 80, $"the burnt bar is {burnt}");
    }
}
