using System.Numerics;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>What the renderer leaves out and how it draws many of a kind: the picture must not change.</summary>
public class RenderCostTests
{
    static DesktopOptions Options => new() { FixedDelta = 1f / 60f, VSync = false, Mute = true };

    /// <summary>A window on <paramref name="world"/> with its one scene, made by <paramref name="build"/>, loaded.</summary>
    // One frame's picture and its draws, with instanced drawing on or off.
    static Color32[] Picture(DesktopHost host, bool instanced, out int draws)
    {
        host.Renderer.Instancing = instanced;
        host.Renderer.CaptureNextFrame();
        host.Step();
        draws = host.Renderer.Stats.DrawCalls;
        return host.Renderer.CapturedPixels(out _, out _);
    }

    // The next frame's pixels.
    static Color32[] Frame(DesktopHost host)
    {
        host.Renderer.CaptureNextFrame();
        host.Step();
        return host.Renderer.CapturedPixels(out _, out _);
    }

    // Pixels whose colours differ by more than a rounding.
    static int Differing(Color32[] a, Color32[] b) =>
        a.Zip(b).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 6);

    static DesktopHost Show(World world, Action build)
    {
        world.Scenes.Register(0, "Test", _ => build());
        world.Scenes.LoadNow(0);
        return DesktopHost.Open(world, Options);
    }

    // A window on a camera's view with a canvas, which <paramref name="fill"/> fills.
    static DesktopHost ShowCanvas(World world, Action<Transform> fill) => Show(world, () =>
    {
        Camera(world);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        fill(canvas.Transform);
    });

    static SceneObject Camera(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 30f; s.FogEnd = 60f; });
        return cam;
    }

    // The camera a little above and behind, looking down the road, with a sun.
    static void RoadView(World world)
    {
        var cam = Camera(world);
        cam.Transform.Position = new Vector3(0f, 3f, -9f);
        cam.Transform.Rotation = MathEx.Euler(18f, 0f, 0f);
        new SceneObject("Sun").AddComponent<Light>();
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
        using var host = Show(world, () =>
        {
            Camera(world);
            box = new SceneObject("Box");
            box.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(Vector3.One * 2f); r.SharedMaterial = new Material("Red", new Color(0.9f, 0.1f, 0.1f)); });
        });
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

        // In the middle of the view but scaled to nothing (an effect not grown yet): nothing to draw.
        box.Transform.Position = Vector3.Zero;
        box.Transform.LocalScale = Vector3.Zero;
        host.Step();
        Assert.Equal((0, 1), (host.Renderer.Stats.DrawCalls, host.Renderer.Stats.Culled));
        box.Transform.LocalScale = Vector3.One;

        // Half out of the frustum's side it is still drawn.
        box.Transform.Position = new Vector3(2.4f, 0f, 0f);
        host.Step();
        Assert.Equal(1, host.Renderer.Stats.DrawCalls);

        box.Transform.Position = Vector3.Zero;
        var back = Centre(host);
        Assert.Equal(1, host.Renderer.Stats.DrawCalls);
        Assert.Equal(seen, back);
    }

    [SkippableFact]
    public void A_far_level_without_vertices_draws_nothing_from_its_distance_on()
    {
        Display.Require();
        using var world = new World(1);
        SceneObject ball = null!;
        using var host = Show(world, () =>
        {
            Camera(world);
            ball = new SceneObject("Ball");
            ball.AddComponent<SkinnedMeshRenderer>(r =>
            {
                r.SharedMesh = Primitives.Sphere(1.5f);
                r.SharedMaterial = new Material("Blue", new Color(0.1f, 0.2f, 0.9f));
                r.FarLevels = [new DetailLevel(Primitives.Sphere(1.5f, 6, 8), 10f), new DetailLevel(new Mesh(), 20f)];
            });
        });
        // Near, on the coarse twin, then past the empty one's distance (still inside the fog): nothing drawn, nothing
        // culled; and back in front of it, drawn again.
        foreach (var (z, draws) in new[] { (0f, 1), (8f, 1), (18f, 0), (8f, 1) })
        {
            ball.Transform.Position = new Vector3(0f, 0f, z);
            host.Step();
            Assert.Equal((draws, 0), (host.Renderer.Stats.DrawCalls, host.Renderer.Stats.Culled));
        }
    }

    [SkippableFact]
    public void A_scene_that_is_unloaded_takes_its_meshes_off_the_card_and_lets_them_go()
    {
        Display.Require();
        using var world = new World(1);
        var old = new List<WeakReference>();
        void Scene(int boxes)
        {
            Camera(world);
            for (int i = 0; i < boxes; i++)
            {
                var mesh = Primitives.Box(Vector3.One * 0.5f);
                old.Add(new WeakReference(mesh));
                new SceneObject($"Box {i}").AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material("Red", new Color(0.9f, 0.1f, 0.1f)); });
            }
        }
        world.Scenes.Register(1, "Three boxes", _ => Scene(3));
        using var host = Show(world, () => Scene(3));
        host.Step();
        Assert.Equal(3, host.Renderer.MeshesOnCard);

        // A level after a level: the card holds the new scene's meshes only, and the old ones are garbage.
        var before = old.Take(3).ToList();
        world.Scenes.Load(1);
        host.Step();
        host.Step();
        Assert.Equal(3, host.Renderer.MeshesOnCard);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.All(before, w => Assert.False(w.IsAlive, "a mesh of the unloaded scene is still held"));
    }

    [SkippableFact]
    public void A_skinned_renderer_long_out_of_view_lets_its_buffers_go_and_draws_the_same_when_back()
    {
        Display.Require();
        using var world = new World(1);
        SceneObject ball = null!;
        using var host = Show(world, () =>
        {
            Camera(world);
            ball = new SceneObject("Ball");
            ball.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = Primitives.Sphere(1.5f); r.SharedMaterial = new Material("Blue", new Color(0.1f, 0.2f, 0.9f)); });
        });
        host.Step();
        var seen = Centre(host);
        int uploads = host.Renderer.MeshUploads;

        // Drawn all along: kept.
        for (int i = 0; i < GpuResources.IdleFrames + 120; i++) host.Step();
        Assert.Equal(uploads, host.Renderer.MeshUploads);

        // Behind the camera long enough: let go, and made again when seen.
        ball.Transform.Position = new Vector3(0f, 0f, -12f);
        for (int i = 0; i < GpuResources.IdleFrames + 120; i++) host.Step();
        ball.Transform.Position = Vector3.Zero;
        Assert.Equal(seen, Centre(host));
        Assert.Equal(uploads + 1, host.Renderer.MeshUploads);

        // And again: the holder let go the first time serves the second return, which allocates nothing.
        ball.Transform.Position = new Vector3(0f, 0f, -12f);
        for (int i = 0; i < GpuResources.IdleFrames + 120; i++) host.Step();
        ball.Transform.Position = Vector3.Zero;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(uploads + 2, host.Renderer.MeshUploads);
    }

    [SkippableFact]
    public void A_wall_of_bricks_out_of_view_since_the_load_comes_into_view_without_allocating()
    {
        Display.Require();
        using var world = new World(1);
        var bricks = new List<SceneObject>();
        using var host = Show(world, () =>
        {
            Camera(world);
            var brick = Primitives.Box(new Vector3(0.4f, 0.2f, 0.2f));
            var red = new Material("Brick", new Color(0.85f, 0.3f, 0.2f));
            // Far down the road, past the fog's end, as a level's road of bricks is until its finish.
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject("Brick " + i);
                o.Transform.Position = new Vector3(-3f + (i % 15) * 0.42f, -2f + (i / 15) * 0.22f, 200f);
                o.AddComponent<MeshRenderer>(r => { r.Mesh = brick; r.SharedMaterial = red; });
                bricks.Add(o);
            }
        });
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(0, host.Renderer.Stats.DrawCalls);

        foreach (var o in bricks) o.Transform.Position -= new Vector3(0f, 0f, 195f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, host.Renderer.Stats.DrawCalls);
    }

    [SkippableFact]
    public void A_wall_switched_off_at_the_load_comes_on_in_play_without_allocating()
    {
        // Its meshes were uploaded and its batch made the first time it was drawn (a hold bar, a key wall and its lock).
        Display.Require();
        using var world = new World(1);
        var walls = new List<SceneObject>();
        using var host = Show(world, () =>
        {
            Camera(world);
            var brick = Primitives.Box(new Vector3(0.4f, 0.2f, 0.2f));
            // Three walls, each of its own meshes and materials, come on one after another: the quietest frame
            // must be empty (the runtime's own tables may grow in any one of them).
            for (int w = 0; w < 3; w++)
            {
                var red = new Material("Brick " + w, new Color(0.85f, 0.3f, 0.2f));
                var wall = new SceneObject("Wall " + w, active: false);
                for (int i = 0; i < 30; i++)
                {
                    var o = new SceneObject("Brick " + i, wall.Transform);
                    o.Transform.Position = new Vector3(-3f + (i % 15) * 0.42f, -1f + (i / 15) * 0.22f + w * 0.7f, 5f);
                    o.AddComponent<MeshRenderer>(r => { r.Mesh = brick; r.SharedMaterial = red; });
                }
                var shackle = new SceneObject("Lock", wall.Transform);
                shackle.Transform.Position = new Vector3(0f, 1f + w * 0.7f, 5f);
                shackle.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(0.3f); r.SharedMaterial = new Material("Gold " + w, new Color(0.9f, 0.7f, 0.2f)); });
                walls.Add(wall);
            }
        });
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Equal(0, host.Renderer.Stats.DrawCalls);

        long quietest = long.MaxValue;
        for (int w = 0; w < walls.Count; w++)
        {
            walls[w].SetActive(true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(2 * (w + 1), host.Renderer.Stats.DrawCalls);
        }
        Assert.Equal(0, quietest);
    }

    [SkippableFact]
    public void More_characters_than_ever_before_going_out_of_view_let_their_buffers_go_without_allocating()
    {
        // The holders kept for the next renderer in view, and the list of those to let go, grew as they were swept.
        Display.Require();
        using var world = new World(1);
        using var host = Show(world, () => Camera(world));
        var sphere = Primitives.Sphere(0.3f);
        var blue = new Material("Blue", new Color(0.1f, 0.2f, 0.9f));
        long Round(int count)
        {
            var heads = new List<SceneObject>();
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject("Head " + i);
                o.Transform.Position = new Vector3(-1.4f + (i % 8) * 0.4f, -2f + (i / 8) * 0.4f, 0f);
                o.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = sphere; r.SharedMaterial = blue; });
                heads.Add(o);
            }
            for (int i = 0; i < 3; i++) host.Step();
            foreach (var o in heads) o.Transform.Position = new Vector3(0f, 0f, -12f);
            long allocated = 0;
            for (int i = 0; i < GpuResources.IdleFrames + 120; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return allocated;
        }
        // Each round twice the heads of the one before, so each sweep lets more go than any before it; the quietest
        // round counts (the runtime's own table growth may land in one).
        long quietest = Math.Min(Round(10), Math.Min(Round(20), Round(40)));
        Assert.Equal(0, quietest);
    }

    [SkippableFact]
    public void Instanced_and_single_draws_give_the_same_picture()
    {
        Display.Require();
        using var world = new World(1);
        using var host = Show(world, () =>
        {
            RoadView(world);
            var brick = Primitives.Box(new Vector3(1f, 0.5f, 0.5f));
            var red = new Material("Brick", new Color(0.85f, 0.3f, 0.2f));
            var gold = new Material("Gold", new Color(1f, 0.8f, 0.2f));
            // A wall of turned, stretched bricks in two materials, and one brick of a third alone.
            for (int i = 0; i < 40; i++)
            {
                var o = new SceneObject("Brick " + i);
                o.Transform.Position = new Vector3(-3.5f + (i % 8), 0.3f + 0.6f * (i / 8), (i % 3) * 0.4f);
                o.Transform.Rotation = MathEx.Euler(0f, i * 9f, i * 4f);
                o.Transform.LocalScale = new Vector3(1f, 1f + (i % 4) * 0.2f, 0.8f);
                o.AddComponent<MeshRenderer>(r => { r.Mesh = brick; r.SharedMaterial = i % 5 == 0 ? gold : red; });
            }
            var lone = new SceneObject("Lone");
            lone.Transform.Position = new Vector3(0f, 4f, 1f);
            lone.AddComponent<MeshRenderer>(r => { r.Mesh = brick; r.SharedMaterial = new Material("Blue", new Color(0.2f, 0.4f, 0.9f)); });
        });
        host.Step();

        var single = Picture(host, instanced: false, out int singleDraws);
        var batched = Picture(host, instanced: true, out int batchedDraws);
        Assert.Equal((41, 3), (singleDraws, batchedDraws));
        Assert.True(single.Distinct().Count() > 50, "the wall is missing from the picture");
        int differing = Differing(single, batched);
        Assert.True(differing < single.Length / 2000, $"{differing} pixels differ");
    }

    [SkippableFact]
    public void Transparent_meshes_share_draws_only_where_the_picture_stays_the_same()
    {
        Display.Require();
        using var world = new World(1);
        using var host = Show(world, () =>
        {
            RoadView(world);
            new SceneObject("Floor").AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(new Vector3(12f, 0.1f, 30f)); r.SharedMaterial = new Material("Floor", new Color(0.9f, 0.9f, 0.95f)); });
            var disc = Primitives.Cylinder(0.6f, 0.02f);
            var glass = Primitives.Capsule(0.25f, 0.9f);
            var glow = new Material("Glow", new Color(0.3f, 1f, 0.4f, 0.45f)) { Blend = BlendMode.Transparent };
            var glassMat = new Material("Glass", new Color(0.6f, 0.8f, 1f, 0.5f)) { Blend = BlendMode.Transparent };
            // Pickups down a road, each a glow on the floor and a glass above it, alternating in distance; the last two
            // stand close, one behind the other, so the far one's glass and the near one's glow cover each other.
            var at = new[] { new Vector3(-2f, 0f, 8f), new Vector3(2f, 0f, 6f), new Vector3(-2f, 0f, 4f), new Vector3(2f, 0f, 2f), new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, -1.2f) };
            foreach (var p in at)
            {
                var g = new SceneObject("Glow");
                g.Transform.Position = p + new Vector3(0f, 0.07f, 0f);
                g.AddComponent<MeshRenderer>(r => { r.Mesh = disc; r.SharedMaterial = glow; });
                var c = new SceneObject("Glass");
                c.Transform.Position = p + new Vector3(0f, 0.5f, 0f);
                c.AddComponent<MeshRenderer>(r => { r.Mesh = glass; r.SharedMaterial = glassMat; });
            }
        });
        host.Step();

        var single = Picture(host, instanced: false, out int singleDraws);
        var shared = Picture(host, instanced: true, out int sharedDraws);
        Assert.Equal(13, singleDraws);
        // The floor, the four apart in two draws, and the close pair's glass and glow where they cover each other.
        Assert.InRange(sharedDraws, 4, 6);
        Assert.True(single.Count(p => p.G > p.R + 60 && p.G > p.B + 20) > 500, "the glows are missing from the picture");
        int differing = Differing(single, shared);
        Assert.True(differing < single.Length / 5000, $"{differing} pixels differ");
    }

    [SkippableFact]
    public void A_shadow_worked_out_in_one_pass_looks_like_its_four_layers()
    {
        Display.Require();
        using var world = new World(1);
        using var host = ShowCanvas(world, canvas =>
        {
            // A soft card, a pill rounder than half its height, a hard button shadow and a small chip whose corners cap.
            var images = new (Vector2 At, Vector2 Size, float Radius, Color Shadow, Vector2 Offset, float Softness)[]
            {
                (new(0f, 300f), new(700f, 200f), 24f, new Color(0.1f, 0.1f, 0.2f, 0.3f), new(0f, -10f), 18f),
                (new(0f, 0f), new(500f, 110f), 80f, new Color(0.1f, 0.1f, 0.2f, 0.25f), new(6f, -12f), 30f),
                (new(-150f, -300f), new(360f, 150f), 44f, new Color(0.11f, 0.48f, 0.22f, 0.9f), new(0f, -14f), 6f),
                (new(250f, -300f), new(60f, 30f), 40f, new Color(0f, 0f, 0f, 0.5f), new(0f, -8f), 12f),
            };
            foreach (var (at, size, radius, shadow, offset, softness) in images)
                Content.Screens.UiParts.Ui("Image", canvas, new Vector2(0.5f, 0.5f), at, size).AddComponent<Image>(i =>
                {
                    i.Color = Color.White;
                    i.CornerRadius = radius;
                    i.ShadowColor = shadow;
                    i.ShadowOffset = offset;
                    i.ShadowSoftness = softness;
                });
        });
        host.Step();

        Color32[] Picture(bool layered)
        {
            host.Renderer.LayeredShadows = layered;
            return Frame(host);
        }
        var layers = Picture(true);
        var onePass = Picture(false);
        // The layers' corners are fans of ten and their edges sampled four times; one pass draws true arcs with a pixel of
        // soft edge: they part only along the layers' edges, and by little.
        var diff = layers.Zip(onePass).Select(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B)).ToArray();
        Assert.True(diff.Count(d => d > 12) < 4000, $"{diff.Count(d => d > 12)} pixels differ by more than 12");
        Assert.True(diff.Count(d => d > 75) < 400, $"{diff.Count(d => d > 75)} pixels differ by more than 75");
        Assert.True(diff.Max() < 170, $"a pixel differs by {diff.Max()}");
        // The button's hard green shadow under it, over the pale sky.
        Assert.True(layers.Count(p => p.G > p.R + 55 && p.B < p.G) > 1000, "the shadows are missing from the picture");
    }

    [SkippableFact]
    public void Outlines_worked_out_in_one_pass_look_like_their_rings_of_copies()
    {
        Display.Require();
        using var world = new World(1);
        using var host = ShowCanvas(world, canvas =>
        {
            // Thin outlines (eight copies), thick ones (twenty-four), sizes from each atlas, in rows of more texts than the
            // program's table holds in one batch.
            var sizes = new (float Font, float Outline)[] { (40f, 3f), (60f, 4f), (90f, 7f), (140f, 10f), (30f, 2f) };
            for (int i = 0; i < 40; i++)
            {
                var (font, outline) = sizes[i % sizes.Length];
                var at = new Vector2(-380f + i % 4 * 250f, 820f - i / 4 * 170f);
                Content.Screens.UiParts.Ui("Text", canvas, new Vector2(0.5f, 0.5f), at, new Vector2(250f, 160f)).AddComponent<Text>(t =>
                {
                    t.Value = i % 3 == 0 ? "Wg8" : i % 3 == 1 ? "x3.5" : "★ 12";
                    t.FontSize = font;
                    t.Color = Color.White;
                    t.OutlineWidth = outline;
                    t.OutlineColor = i % 2 == 0 ? Color.FromHex("#1B2340") : new Color(0.1f, 0.05f, 0.3f, 0.8f);
                });
            }
            new SceneObject("Label").AddComponent<WorldText>(t =>
            {
                t.Value = "Lv.12";
                t.FontSize = 0.3f;
                t.BadgeColor = new Color(0.1f, 0.7f, 0.3f);
                t.OutlineWidth = 0.08f;
            });
        });
        host.Step();

        Color32[] Picture(bool rings)
        {
            host.Renderer.OutlinesInRings = rings;
            return Frame(host);
        }
        var rings = Picture(true);
        var onePass = Picture(false);
        // The copies were blended one by one into eight bits each time; one pass blends once.
        int differing = Differing(rings, onePass);
        Assert.True(differing < 300, $"{differing} pixels differ");

        // Still outlined: light glyph pixels with dark ring pixels beside them, over the pale sky.
        const int w = 540, h = 960;
        bool light(Color32 c) => c.R > 235 && c.G > 235 && c.B > 235;
        bool dark(Color32 c) => c.R + c.G + c.B < 200;
        int ringed = 0, lit = 0;
        for (int y = 3; y < h - 3; y++)
            for (int x = 3; x < w - 3; x++)
            {
                if (!light(onePass[y * w + x])) continue;
                lit++;
                if (dark(onePass[y * w + x + 3]) || dark(onePass[y * w + x - 3]) || dark(onePass[(y + 3) * w + x]) || dark(onePass[(y - 3) * w + x])) ringed++;
            }
        Assert.True(lit > 5000, $"{lit} light pixels");
        Assert.True(ringed > lit / 8, $"{ringed} of {lit} light pixels have a dark ring beside them");
    }

    [SkippableFact]
    public void A_label_whose_text_changes_is_measured_again_and_stays_centred_in_its_badge()
    {
        Display.Require();
        using var world = new World(1);
        WorldText label = null!;
        using var host = Show(world, () =>
        {
            Camera(world);
            label = new SceneObject("Label").AddComponent<WorldText>(t =>
            {
                t.Value = "Lv.1";
                t.FontSize = 0.3f;
                t.BadgeColor = new Color(0.1f, 0.7f, 0.3f);
                t.OutlineWidth = 0.05f;
            });
        });
        host.Step();

        Color32[] Picture()
        {
            host.Renderer.CaptureNextFrame();
            host.Step();
            return host.Renderer.CapturedPixels(out _, out _);
        }
        // The badge's columns in the middle row, in the badge's own colour.
        (int Left, int Right) Read(Color32[] px)
        {
            const int w = 540, h = 960;
            bool green(Color32 c) => Math.Abs(c.R - 26) < 6 && Math.Abs(c.G - 179) < 6 && Math.Abs(c.B - 77) < 6;
            var row = Enumerable.Range(0, w).Where(x => green(px[h / 2 * w + x])).ToArray();
            return (row.Length == 0 ? -1 : row.Min(), row.Length == 0 ? -1 : row.Max());
        }

        var shortText = Picture();
        var (l1, r1) = Read(shortText);
        Assert.True(r1 - l1 > 40, $"badge {l1}..{r1}");
        // White letters inside the badge.
        Assert.Contains(Enumerable.Range(l1, r1 - l1).Select(x => shortText[480 * 540 + x]), c => c.R > 240 && c.G > 240 && c.B > 240);

        label.Value = "Lv.1234567";
        var (l2, r2) = Read(Picture());
        Assert.True(r2 - l2 > (r1 - l1) * 1.6f, $"the longer text's badge is {l2}..{r2} against {l1}..{r1}");
        Assert.True(Math.Abs((l2 + r2) - (l1 + r1)) <= 2, "the longer badge is not centred where the short one was");

        label.Value = string.Concat("Lv.", "1");   // the same text in another string
        Assert.Equal(shortText, Picture());
    }

    [SkippableFact]
    public void The_frame_counter_shows_over_the_game_and_goes_away_again()
    {
        Display.Require();
        using var world = new World(1);
        using var host = Show(world, () => Camera(world));
        world.Settings.FrameCounter = true;
        host.Step();
        // Bright text on a dark panel in the bottom-left corner, over the sky.
        Color32[] Corner()
        {
            host.Renderer.CaptureNextFrame();
            host.Step();
            var px = host.Renderer.CapturedPixels(out int w, out int h);
            return Enumerable.Range(h - 110, 100).SelectMany(y => Enumerable.Range(10, 300).Select(x => px[y * w + x])).ToArray();
        }
        var shown = Corner();
        Assert.Contains(shown, c => c.R < 110 && c.B < 150);
        Assert.Contains(shown, c => c.R > 230 && c.G > 230 && c.B > 230);
        world.Settings.FrameCounter = false;
        Assert.DoesNotContain(Corner(), c => c.R < 110 && c.B < 150);
    }
}

public class CornerSegmentTests
{
    [Fact]
    public void Rounded_corners_take_the_fewest_segments_that_keep_within_a_sixth_of_a_pixel_of_the_arc()
    {
        int last = 1;
        for (float r = 0.5f; r <= 200f; r += 0.5f)
        {
            int n = UiPainter.Segments(r);
            float sag = r * (1f - MathF.Cos(MathF.PI / 4f / n));   // the widest gap between a chord and its arc
            Assert.True(n == 10 || sag <= 0.15f + 1e-4f, $"radius {r}: {n} segments leave {sag} px");
            Assert.True(n >= last && n <= 10, $"radius {r}: {n} segments after {last}");
            last = n;
        }
        Assert.Equal(10, UiPainter.Segments(60f));
        Assert.True(UiPainter.Segments(7f) <= 5);
    }
}

public class TransparentRunTests
{
    static readonly Mesh Glow = Primitives.Quad(), Glass = Primitives.Box(Vector3.One);
    static readonly Material Soft = new("Soft", Color.White), Clear = new("Clear", Color.White);

    static Vector4 At(float x, float y) => new(x, y, x + 1f, y + 1f);

    /// <summary>The draws as lists of the items' places in the far-to-near list.</summary>
    static int[][] Runs(params (Mesh? Mesh, Material Material, Vector4 Area)[] items)
    {
        var runs = new TransparentRuns();
        runs.Begin(items.Length);
        foreach (var (mesh, material, area) in items) runs.Add(mesh, 0, material, area);
        runs.End();
        return Enumerable.Range(0, runs.Count).Select(r => Enumerable.Range(runs.Start(r), runs.Length(r)).Select(runs.Item).ToArray()).ToArray();
    }

    public static IEnumerable<object[]> Cases()
    {
        // Glows and glasses alternating, apart on the screen: one draw each, far to near within.
        yield return [new[] { (Glow, Soft, At(0, 0)), (Glass, Clear, At(0, 5)), (Glow, Soft, At(3, 0)), (Glass, Clear, At(3, 5)) }, "0 2|1 3"];
        // The second glow covers the glass drawn between: it keeps its place after it.
        yield return [new[] { (Glow, Soft, At(0, 0)), (Glass, Clear, At(3, 5)), (Glow, Soft, At(3.5f, 5.5f)) }, "0|1|2"];
        // The same mesh in another material, or one drawn alone, shares nothing.
        yield return [new[] { (Glow, Soft, At(0, 0)), (Glow, Clear, At(5, 0)), ((Mesh?)null, Soft, At(10, 0)), (Glow, Soft, At(15, 0)), ((Mesh?)null, Soft, At(20, 0)) }, "0 3|1|2|4"];
        // Blocked once, a later one of the kind joins the newest draw of it.
        yield return [new[] { (Glow, Soft, At(0, 0)), (Glass, Clear, At(3, 0)), (Glow, Soft, At(3, 0)), (Glass, Clear, At(9, 0)), (Glow, Soft, At(20, 0)) }, "0|1 3|2 4"];
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Transparent_meshes_join_a_draw_only_past_what_they_do_not_cover((Mesh?, Material, Vector4)[] items, string expected)
    {
        var runs = Runs(items);
        Assert.Equal(expected, string.Join("|", runs.Select(r => string.Join(" ", r))));
    }

    [Fact]
    public void A_turned_box_lies_inside_its_screen_area_and_one_reaching_the_camera_covers_everything()
    {
        var rng = new Random(3);
        var (right, up, forward) = (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        for (int n = 0; n < 200; n++)
        {
            var centre = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
            var size = new Vector3(0.1f + rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + rng.NextSingle());
            var model = Matrix4x4.CreateScale(0.5f + rng.NextSingle() * 2f) * Matrix4x4.CreateFromYawPitchRoll(rng.NextSingle() * 6f, rng.NextSingle() * 6f, rng.NextSingle() * 6f)
                * Matrix4x4.CreateTranslation(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 20f - 10f, 6f + rng.NextSingle() * 30f);
            var area = TransparentRuns.ScreenArea(model, centre, size, Vector3.Zero, right, up, forward);
            for (int k = 0; k < 50; k++)
            {
                var local = centre + (new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f)) * size;
                var p = Vector3.Transform(local, model);
                Assert.InRange(p.X / p.Z, area.X - 1e-5f, area.Z + 1e-5f);
                Assert.InRange(p.Y / p.Z, area.Y - 1e-5f, area.W + 1e-5f);
            }
        }
        var near = TransparentRuns.ScreenArea(Matrix4x4.Identity, new Vector3(0f, 0f, 0.5f), Vector3.One * 2f, Vector3.Zero, right, up, forward);
        Assert.True(float.IsNegativeInfinity(near.X) && float.IsPositiveInfinity(near.W));
    }
}
