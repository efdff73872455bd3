/*
 * Checks that storage buffers, the paint kernel and the vertex stage give the same results on the
 * graphics card as on the CPU device. One class steps the morph showcase without a window and
 * reads its paint buffer back. The other opens windows and goes from single buffers, through three
 * paint hits, to whole pictures, building each scene twice so that the device is what differs. A
 * world has to be attached to its window before a buffer or painter is created, because these take
 * the device the world has at that moment. Pictures are asked for before the step that draws them.
 */
using System.Numerics;
using SwoleSprint.Content.Lab;
using SwoleSprint.Game;
using SwoleSprint.Showcases;
using MeshTransformation;

namespace SwoleSprint.Engine.Desktop.Tests;

/// <summary>The morph showcase without a window: the same scene the window tests draw, on the CPU device.</summary>
public class MorphShowcaseHeadlessTests
{
    /// <summary>
    /// Steps the scene to frame 90, then checks the morph value on both the component and its
    /// material, and reads the paint back from the buffer to compare single vertices.
    /// </summary>
    [Fact]
    public void At_frame_90_the_morph_is_half_way_and_the_tapped_arms_carry_their_level_colours()
    {
        using var host = new HeadlessHost(seed: 1);
        var idx = ShowcaseRegistry.RegisterAll(host.World.Scenes);
        host.World.Scenes.LoadNow(idx["morph"]);
        host.Step(90);

        var morph = host.World.FindObject("Morphing Runner Skin")!.GetComponent<TransformationMesh>()!;
        Assert.Equal(0.5f, morph.Transformation, 3);
        Assert.Equal(0.5f, morph.material!.GetFloat(MorphPaintSurface.Transformation), 3);
        Assert.NotNull(morph.material.GetBuffer(MorphPaintSurface.Vert));

        var painter = host.World.FindObject("Painted Runner Skin")!.GetComponent<shooting>()!;
        var skin = painter.GetComponent<SkinnedMeshRenderer>()!;
        var colors = new Vector4[painter.Colors!.Count];
        painter.Colors.GetData(colors);
        // The vertices of each arm nearest its elbow show that arm's level colour at full strength.
        var uv = skin.SharedMesh!.UV;
        // The posed vertices, not the mesh's rest positions, are searched below, as the elbow is
        // also taken from the posed skeleton.
        var pose = skin.GetPose().Vertices;
        // The U coordinate tells which part a vertex belongs to: with P parts, part k owns U from
        // k/P up to (k+1)/P, and the cast to int drops the rest.
        foreach (var (part, bone, level) in new[] { (ShowcaseBody.Part.LeftArm, ShowcaseBody.Bone.LeftElbow, MorphShowcase.Levels[0]), (ShowcaseBody.Part.RightArm, ShowcaseBody.Bone.RightElbow, MorphShowcase.Levels[1]) })
        {
            // The bone's position is in world space and the pose in the skin's own, so the elbow
            // is brought over before distances are measured.
            var elbow = skin.Transform.InverseTransformPoint(skin.Bones[(int)bone].Position);
            int nearest = Enumerable.Range(0, pose.Length)
                .Where(i => (int)(uv[i].X * ShowcaseBody.PartCount) == (int)part)
                .MinBy(i => Vector3.Distance(pose[i], elbow));
            var expected = LabFigureSurface.LevelColor(level).ToColor();
            // An exact comparison: alpha 1 means full strength, and a vertex with partly faded
            // paint would fail.
            Assert.Equal(new Vector4(expected.R, expected.G, expected.B, 1f), colors[nearest]);
        }
        // Torso and head take no paint.
        for (int i = 0; i < colors.Length; i++)
            if ((int)(uv[i].X * ShowcaseBody.PartCount) is (int)ShowcaseBody.Part.Torso or (int)ShowcaseBody.Part.Head)
                Assert.Equal(Vector4.Zero, colors[i]);
    }
}

/// <summary>Storage buffers, kernels and vertex programs on the graphics card, checked against the CPU.</summary>
public class GpuWindowTests
{
    /// <summary>
    /// Loads the scene before any window exists, so opening the host has to move a world that is
    /// already populated onto its device. The caller disposes the world, after the host that draws
    /// it.
    /// </summary>
    static World Showcase(string name = "morph")
    {
        var world = new World(1);
        var idx = ShowcaseRegistry.RegisterAll(world.Scenes);
        world.Scenes.LoadNow(idx[name]);
        return world;
    }

    static DesktopOptions Options() => new() { FixedDelta = 1f / 60f, VSync = false, Mute = true };

    /// <summary>
    /// Throws instead of skipping when the host fell back to another device, so a display without
    /// compute shaders fails these tests and cannot pass by comparing the CPU with itself.
    /// </summary>
    static GlGpuDevice Card(DesktopHost host) =>
        host.Gpu as GlGpuDevice ?? throw new InvalidOperationException($"the display's OpenGL lacks compute shaders ({host.Gpu}); these tests need OpenGL 4.3");

    [SkippableFact]
    public void A_buffer_on_the_card_keeps_what_is_written_and_starts_zeroed()
    {
        Display.Require();
        using var world = new World(1);
        using var host = DesktopHost.Open(world, Options());
        var card = Card(host);
        Assert.Same(card, world.Gpu);
        // Four elements of 16 bytes, one Vector4 each. No device is passed in; the next line
        // checks that the buffer took the current world's.
        using var b = new ComputeBuffer(4, 16);
        Assert.Same(card, b.Device);
        var read = new Vector4[4];
        b.GetData(read);
        Assert.All(read, v => Assert.Equal(Vector4.Zero, v));
        // Only two of the four elements are written, so the read after it also shows that a short
        // write leaves the tail at zero.
        b.SetData(new[] { new Vector4(1, 2, 3, 4), new Vector4(-5, 6.5f, 7, 8) });
        b.GetData(read);
        Assert.Equal([new(1, 2, 3, 4), new(-5, 6.5f, 7, 8), Vector4.Zero, Vector4.Zero], read);
        Assert.Throws<InvalidOperationException>(() => b.AsCpuSpan<float>());
        Assert.NotEqual(0u, card.BufferId(b));
        // The buffer is released here and disposed again when the method ends, so Dispose must
        // accept one already released.
        b.Release();
        Assert.Equal(0u, card.BufferId(b));
    }

    /// <summary>A runner with the showcase body, its limb textures and a painter, on the running world's device.</summary>
    static shooting Painted(World world)
    {
        // Scene objects are created without naming a world, and two worlds are alive in the test
        // that calls this, so the right one is made current first.
        world.MakeCurrent();
        var body = new ShowcaseBody();
        world.BeginDeferredAwake();
        var root = new SceneObject("Runner");
        root.Transform.Position = new Vector3(0.3f, 0f, 2f);
        root.Transform.Rotation = MathEx.Euler(0f, 160f, 0f);
        root.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        var bones = ShowcaseBody.CreateBones(root.Transform);
        var skinObject = new SceneObject("Skin", root.Transform);
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = body.Normal; r.Bones = bones; r.SharedMaterial = new Material("Runner") { Program = MorphPaintSurface.Instance }; });
        skinObject.AddComponent<TransformationMesh>();
        var painter = skinObject.AddComponent<shooting>(s =>
        {
            s.computeShader = LimbPaintKernel.CreateProgram();
            s.MainObject = root.Transform;
            s.Range = 0.7f;
            s.MinDistanceDamage = 0.1f;
            s.MaxDistanceDamage = 0.9f;
            // Five texels whose red falls by 60 each: 255, 195, 135, 75 and 15.
            var fade = new Texture(5, 1);
            for (int i = 0; i < 5; i++) fade.Pixels[i] = new Color32((byte)(255 - i * 60), 0, 0);
            s.RangeDamageTexture = fade;
            s._LimbIDTexture = ShowcaseBody.LimbIds([5, 5, 0, 1, 2, 3], 6);
            s.LimbLevelTexture = MorphShowcase.LevelRow([6, 3, 1, 4, 2]);
        });
        world.EndDeferredAwake();
        // Bind poses are taken while the bones are at rest, and only then are two of them turned.
        // The other way round the turned pose would count as the rest pose, and skinning would
        // move nothing.
        skin.ComputeBindPoses();
        bones[(int)ShowcaseBody.Bone.LeftShoulder].LocalRotation = MathEx.Euler(20f, 0f, -30f);
        bones[(int)ShowcaseBody.Bone.RightHip].LocalRotation = MathEx.Euler(-25f, 0f, 0f);
        return painter;
    }

    static Vector4[] PaintThreeHits(World world, shooting painter)
    {
        world.Frame(1f / 60f);
        // Hits are given in the runner's own space and carried to the world, so they follow its
        // move, turn and scale of 1.2: a height of 1.35 becomes 1.62.
        var root = painter.MainObject!;
        // A shoulder, a knee between the legs, and the chest: limbs and parts without paint.
        foreach (var local in new[] { new Vector3(-0.45f, 1.35f, 0.05f), new Vector3(0f, 0.5f, 0.1f), new Vector3(0.1f, 1.3f, 0.2f) })
            painter.PaintAt(root.TransformPoint(local));
        var c = new Vector4[painter.Colors!.Count];
        painter.Colors.GetData(c);
        return c;
    }

    /// <summary>
    /// Paints the same hits in two worlds, one on the card and one that never gets a window and so
    /// stays on the CPU device, then compares them vertex by vertex.
    /// </summary>
    [SkippableFact]
    public void The_card_paints_the_same_colours_as_the_cpu_for_the_same_hits()
    {
        Display.Require();
        using var gpuWorld = new World(1);
        using var host = DesktopHost.Open(gpuWorld, Options());
        var card = Card(host);
        // Read before the runner is built, so the count of three also shows that building it and
        // running one frame dispatch nothing.
        int before = card.Dispatches;
        var onCard = PaintThreeHits(gpuWorld, Painted(gpuWorld));
        Assert.Equal(before + 3, card.Dispatches);

        using var cpuWorld = new World(1);
        var onCpu = PaintThreeHits(cpuWorld, Painted(cpuWorld));
        Assert.Same(GpuDevice.Cpu, cpuWorld.Gpu);

        Assert.Equal(onCpu.Length, onCard.Length);
        // Two empty buffers would agree as well, so vertices with alpha above zero are counted: of
        // 1000, between 50 and 900 must be painted.
        int painted = 0;
        for (int i = 0; i < onCpu.Length; i++)
        {
            Assert.True(Vector4.Distance(onCpu[i], onCard[i]) < 1e-4f, $"vertex {i}: {onCard[i]} on the card, {onCpu[i]} on the CPU");
            if (onCpu[i].W > 0f) painted++;
        }
        // The hits reached a fair part of the body, but not the head and torso.
        Assert.InRange(painted, onCpu.Length / 20, onCpu.Length * 9 / 10);
    }

    [SkippableFact]
    public void The_showcase_draws_the_same_picture_on_the_card_and_in_a_window_without_card_compute()
    {
        Display.Require();
        Color32[] a, b;
        int w, h;
        // This block closes the first window before the second one opens, as the process can hold
        // only one.
        using (var onCard = Showcase())
        using (var host = DesktopHost.Open(onCard, Options()))
        {
            Card(host);
            a = Frame90(host, out w, out h);
        }

        var lines = new List<string>();
        // What a driver without OpenGL 4.3 gets: buffers in memory, kernels and the vertex stage in C#.
        using (var onCpu = Showcase())
        {
            // Subscribed before the window opens, so that a line logged during opening is caught.
            onCpu.LogWritten += lines.Add;
            using var host = DesktopHost.Open(onCpu, new DesktopOptions { FixedDelta = 1f / 60f, VSync = false, Mute = true, GpuCompute = false });
            Assert.Same(GpuDevice.Cpu, host.Gpu);
            Assert.Same(GpuDevice.Cpu, onCpu.Gpu);
            b = Frame90(host, out _, out _);
        }
        Assert.Single(lines, l => l.StartsWith("gpu: ") && l.Contains("run on the CPU"));

        // Both pictures are walked by the first one's length and width, so the two windows must
        // have the same size. The sum is divided by three channels per pixel: one pixel in a
        // hundred off by 100 in each channel gives a mean of 1.0, which already fails.
        long diff = 0;
        for (int i = 0; i < a.Length; i++)
            diff += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        double mean = diff / (3.0 * a.Length);
        Assert.True(mean < 1.0, $"the pictures differ by {mean:0.00} per channel on average");

        // The painted runner's left arm (on the right of the picture, facing us) is red; the morphing
        // runner's fire shape makes it wider than the painted one at the same height.
        foreach (var picture in new[] { a, b })
        {
            var arm = AverageColor(picture, w, (int)(w * 0.86f), (int)(h * 0.47f), 4);
            Assert.True(arm.R > 180 && arm.G < 110, $"arm colour {arm}");
            Assert.True(Width(picture, w, (int)(h * 0.45f), 0, w / 2) > Width(picture, w, (int)(h * 0.45f), w / 2, w) * 1.1f,
                "the half-way morph is no wider than the normal body");
        }
    }

    /// <summary>
    /// Takes 89 plain steps and captures the 90th, the frame at which the headless test finds the
    /// morph at 0.5.
    /// </summary>
    static Color32[] Frame90(DesktopHost host, out int w, out int h)
    {
        for (int i = 0; i < 89; i++) host.Step();
        host.Renderer.CaptureNextFrame();
        host.Step();
        return host.Renderer.CapturedPixels(out w, out h);
    }

    /// <summary>
    /// Averages a square of 2r + 1 pixels a side, 81 pixels for r = 4, with whole-number division.
    /// The square must lie inside the picture, since nothing is clamped.
    /// </summary>
    static (int R, int G, int B) AverageColor(Color32[] px, int w, int cx, int cy, int r)
    {
        int n = 0, sr = 0, sg = 0, sb = 0;
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                var c = px[y * w + x];
                sr += c.R; sg += c.G; sb += c.B; n++;
            }
        return (sr / n, sg / n, sb / n);
    }

    /// <summary>Pixels of skin or paint (not sky, floor or shorts) along a row between two columns.</summary>
    static int Width(Color32[] px, int w, int y, int from, int to)
    {
        int count = 0;
        for (int x = from; x < to; x++)
        {
            var c = px[y * w + x];
            // Warm colours only: (200, 150, 120) counts, while white fails because its red does
            // not exceed its blue. The end column is left out, so the two halves of a row share no
            // pixel.
            if (c.R > 150 && c.R > c.B + 40) count++;
        }
        return count;
    }
}
