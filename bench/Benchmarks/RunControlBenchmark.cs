using System.Numerics;
using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// A frame of the run's own work: the runner pushed forward and steered by a finger weaving left and right, the
/// five run cameras stepped by the brain; then the same on a pole with the balance bar following the lean.
/// Steady play must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RunControlBenchmark : IQuickBenchmark, IDisposable
{
    const float Dt = 1f / 60f;

    HeadlessHost _host = null!;
    InputAndMove _mover = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        var world = _host.World;
        world.BeginDeferredAwake();
        var runner = new SceneObject("Player") { Tag = GameTags.Player };
        var bar = new SceneObject("PoleBar", runner.Transform, active: false);
        var arrow = new SceneObject("Arrow", bar.Transform);
        runner.AddComponent<RigidBody>(b => b.IsKinematic = true);
        // The body and the mover set these parameters on the runner's animator.
        var controller = new AnimatorController("Runner")
            .Parameter("ArmId", AnimatorParameterType.Int).Parameter("ArmPower", AnimatorParameterType.Float)
            .Parameter("RunSpeed", AnimatorParameterType.Float).Parameter("Pole", AnimatorParameterType.Trigger);
        controller.DefaultState = controller.State("Run", null);
        runner.AddComponent<Animator>(a => a.Controller = controller);
        var shape = runner.AddComponent<ShapeSystem>(s =>
        {
            s.poleBar = bar;
            s.poleBarArrow = arrow.Transform;
        });
        runner.AddComponent<InteractionSystem>();
        var cams = RunRig.CreateCameras();
        _mover = RunRig.CreateMover(runner);
        world.EndDeferredAwake();
        foreach (var cam in new[] { cams.cineCam!, cams.cineCamBoss!, cams.cinePole!, cams.cineJump! })
            cam.Follow = cam.LookAt = runner.Transform;
        cams.player = shape;

        _mover.LeftMax = -3f;
        _mover.RightMax = 3f;
        _mover.StartRuning();
        _host.Input.Press(0, new Vector2(540f, 960f));
        _host.Step();
    }

    /// <summary>One frame with the finger weaving a hand's width either way every second.</summary>
    [Benchmark]
    public void RunFrame()
    {
        _frame++;
        float x = 540f + 150f * MathF.Sin(_frame * Dt * MathF.Tau);
        _host.Input.Move(0, new Vector2(x, 960f));
        _host.World.Frame(Dt);
    }

    /// <summary>One frame on an endless pole, the finger held still so the runner never falls.</summary>
    public void PoleFrame() => _host.World.Frame(Dt);

    public void RunQuick(Action<string, double, string> report)
    {
        Setup();
        report("run_frame_us", Measure.MedianMicroseconds(RunFrame, samples: 600, warmup: 60), "us");
        report("run_frame_alloc_bytes", Measure.AllocatedBytesPerCall(RunFrame, 600), "B");

        _mover.PoleStart(0f);
        for (int i = 0; i < 10; i++) RunFrame();
        report("pole_frame_us", Measure.MedianMicroseconds(PoleFrame, samples: 600, warmup: 60), "us");
        report("pole_frame_alloc_bytes", Measure.AllocatedBytesPerCall(PoleFrame, 600), "B");
    }

    public void Dispose() => _host?.Dispose();
}
