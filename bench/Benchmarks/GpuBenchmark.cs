using System.Numerics;
using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;
using SwoleSprint.Engine.Desktop;
using SwoleSprint.Game;
using SwoleSprint.Showcases;
using MeshTransformation;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// The runner's mesh morph and limb painting: a frame of the morph in skinned mode (the variant baked
/// into the swinging pose and written into its two buffers) and one paint dispatch (the pose baked, the
/// positions written, the kernel run, until its colours can be read back), on the CPU and, under a
/// display whose OpenGL has compute shaders, on the graphics card. Steady morph frames allocate nothing,
/// and neither do drawn frames of the morph showcase, on the card or through the CPU fallback.
/// </summary>
[MemoryDiagnoser]
public class GpuBenchmark : IQuickBenchmark, IDisposable
{
    const float Dt = 1f / 60f;

    World _world = null!;
    shooting _painter = null!;
    Transform[] _bones = [];
    int _frame;
    readonly Vector4[] _probe = new Vector4[1];

    [GlobalSetup]
    public void Setup() => _world = Runner(GpuDevice.Cpu, out _painter, out _bones);

    /// <summary>A world with one showcase runner morphing in skinned mode and carrying a painter.</summary>
    static World Runner(GpuDevice device, out shooting painter, out Transform[] bones)
    {
        var world = new World(1) { Gpu = device };
        var body = new ShowcaseBody();
        world.BeginDeferredAwake();
        var root = new SceneObject("Runner");
        bones = ShowcaseBody.CreateBones(root.Transform);
        var skinObject = new SceneObject("Skin", root.Transform);
        var skinBones = bones;
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = body.Normal; r.Bones = skinBones; r.SharedMaterial = new Material("Runner") { Program = MorphPaintSurface.Instance }; });
        skinObject.AddComponent<TransformationMesh>(t =>
        {
            t.NewMesh_ = body.Variant;
            t.Rig = skinBones[0];
            t.UpdateSkinedMeshrenderer = true;
            t.Transformation = 0.5f;
        });
        painter = skinObject.AddComponent<shooting>(s =>
        {
            s.computeShader = LimbPaintKernel.CreateProgram();
            s.MainObject = root.Transform;
            s.Range = 0.5f;
            s._LimbIDTexture = ShowcaseBody.LimbIds([5, 5, 0, 1, 2, 3], 6);
            s.LimbLevelTexture = MorphShowcase.LevelRow(MorphShowcase.Levels);
        });
        world.EndDeferredAwake();
        skin.ComputeBindPoses();
        world.Frame(Dt);
        return world;
    }

    /// <summary>One frame: the arm swings, so the variant is baked into a new pose and written out.</summary>
    [Benchmark]
    public void MorphFrame() => MorphFrame(_world, _bones);

    void MorphFrame(World world, Transform[] bones)
    {
        _frame++;
        bones[(int)ShowcaseBody.Bone.LeftShoulder].LocalRotation = MathEx.Euler(MathF.Sin(_frame * 0.1f) * 20f, 0f, 0f);
        world.Frame(Dt);
    }

    /// <summary>One tap's paint on the left arm, until the colours can be read.</summary>
    [Benchmark]
    public void PaintDispatch() => Paint(_world, _painter, _bones);

    void Paint(World world, shooting painter, Transform[] bones)
    {
        world.MakeCurrent();
        painter.PaintAt(bones[(int)ShowcaseBody.Bone.LeftElbow].Position);
        painter.Colors!.GetData(_probe);
    }

    public void RunQuick(Action<string, double, string> report)
    {
        Setup();
        report("morph_frame_us", Measure.MedianMicroseconds(MorphFrame, 400, warmup: 30), "us");
        report("morph_frame_alloc_bytes", Measure.AllocatedBytesPerCall(MorphFrame, 200), "B");
        double cpuPaint = Measure.MedianMicroseconds(PaintDispatch, 200, warmup: 10);
        report("paint_dispatch_us_cpu", cpuPaint, "us");

        if (DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"graphics-card figures skipped: {problem}");
            report("paint_dispatch_us", cpuPaint, "us");
            return;
        }
        using var window = new World(1);
        using var host = DesktopHost.Open(window, new DesktopOptions { VSync = false, Mute = true, FixedDelta = Dt });
        if (host.Gpu is not GlGpuDevice card)
        {
            Console.Error.WriteLine($"graphics-card figures skipped: {host.Gpu} runs kernels on the CPU");
            report("paint_dispatch_us", cpuPaint, "us");
            return;
        }
        using var world = Runner(card, out var painter, out var bones);
        report("morph_frame_us_gpu", Measure.MedianMicroseconds(() => MorphFrame(world, bones), 400, warmup: 30), "us");
        double gpuPaint = Measure.MedianMicroseconds(() => Paint(world, painter, bones), 200, warmup: 10);
        report("paint_dispatch_us_gpu", gpuPaint, "us");
        // The desktop paints on the card when it has one.
        report("paint_dispatch_us", gpuPaint, "us");

        // Whole drawn frames of the showcase allocate nothing, drawn on the card and through the CPU fallback.
        foreach (var (name, onCard) in new[] { ("morph_showcase_frame_alloc_bytes_gpu", true), ("morph_showcase_frame_alloc_bytes_cpu", false) })
        {
            using var showcase = new World(1);
            var idx = ShowcaseRegistry.RegisterAll(showcase.Scenes);
            showcase.Scenes.LoadNow(idx["morph"]);
            host.Attach(showcase);
            if (!onCard) showcase.Gpu = GpuDevice.Cpu;
            // Past the taps and the first lazily made things.
            for (int i = 0; i < 240; i++) host.Step();
            report(name, Measure.AllocatedBytesPerCall(() => host.Step(), 120), "B");
        }
        host.Attach(window);
    }

    public void Dispose() => _world?.Dispose();
}
