using System.Numerics;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>What the renderer leaves out and how it draws many of a kind: the picture must not change.</summary>
public class RenderCostTests
{
    static DesktopOptions Options => new() { FixedDelta = 1f / 60f, VSync = false, Mute = true };

    static SceneObject Camera(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 30f; s.FogEnd = 60f; });
        return cam;
    }

    static Color32 Centre(DesktopHost host)
    {
        host.Renderer.CaptureNextFrame();
        host.Step();
        var px = host.Renderer.CapturedPixels(out int w, out int h);
        return px[h / 2 * w + w / 2];
    }

    [SkippableFact]
    public void A_box_out_of_view_is_not_drawn_and_comes_back_in_view()
    {
        Display.Require();
        using var world = new World(1);
        SceneObject box = null!;
        world.Scenes.Register(0, "Cull", _ =>
        {
            Camera(world);
            box = new SceneObject("Box");
            box.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(Vector3.One * 2f); r.SharedMaterial = new Material("Red", new Color(0.9f, 0.1f, 0.1f)); });
        });
        world.Scenes.LoadNow(0);
        using var host = DesktopHost.Open(world, Options);
        host.Step();
        var seen = Centre(host);
        Assert.Equal((1, 0), (host.Renderer.Stats.DrawCalls, host.Renderer.Stats.Culled));
        Assert.True(seen.R > 150 && seen.G < 90, $"the box is {seen} in the middle");

        // Behind the camera, beside it out of the frustum, and past the fog's end: culled each time.
        foreach (var away in new[] { new Vector3(0f, 0f, -12f), new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, 80f) })
        {
            box.Transform.Position = away;
            host.Step();
            Assert.Equal((0, 1), (host.Renderer.Stats.DrawCalls, host.Renderer.Stats.Culled));
        }

        // Half out of the frustum's side it is still drawn.
        box.Transform.Position = new Vector3(2.4f, 0f, 0f);
        host.Step();
        Assert.Equal(1, host.Renderer.Stats.DrawCalls);

        box.Transform.Position = Vector3.Zero;
        var back = Centre(host);
        Assert.Equal(1, host.Renderer.Stats.DrawCalls);
        Assert.Equal(seen, back);
    }
}
