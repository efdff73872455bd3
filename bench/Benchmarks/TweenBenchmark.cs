using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// One frame of a busy level's tweens and timed sequences: 10,000 tweens that never end (moves, scales,
/// rotations and floats through a getter and a setter, all yo-yo loops) and 1,000 sequences that wait on
/// <c>null</c> or on a reused wait instruction. Nothing else is in the world, so a frame is their update.
/// Steady play must allocate nothing, and neither must making a tween once the pool is warm.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark : IQuickBenchmark, IDisposable
{
    const int TweenCount = 10_000;
    const int SequenceCount = 1_000;
    const float Dt = 1f / 60f;

    World? _world;
    readonly float[] _values = new float[TweenCount / 4];

    /// <summary>Waits a few frames, then is ready to be yielded again.</summary>
    sealed class FewFrames : IWaitInstruction
    {
        int _left;
        public FewFrames Again(int frames) { _left = frames; return this; }
        public bool KeepWaiting => --_left > 0;
    }

    sealed class Looper : Component
    {
        public bool UseWait;
        readonly FewFrames _wait = new();

        protected override void Start() => StartSequence(Loop());

        IEnumerator Loop()
        {
            while (true)
            {
                if (UseWait) yield return _wait.Again(3);
                else yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(seed: 1);
        _world.Tweens.Reserve(TweenCount);
        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutElastic, Ease.OutBounce };

        int objects = TweenCount / 4;
        for (int i = 0; i < objects; i++)
        {
            var t = new SceneObject($"tweened{i}").Transform;
            t.Position = new Vector3(i % 50, 0, i / 50);
            float d = 0.5f + (i % 7) * 0.25f;
            var ease = eases[i % eases.Length];
            Tween.Move(t, t.Position + new Vector3(0, 2, 1), d).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            Tween.Scale(t, 1.5f, d * 0.8f).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
            Tween.Rotate(t, new Vector3(0, 90, 15), d * 1.3f).SetLoops(-1, LoopType.Yoyo);
            int k = i;
            Tween.To(() => _values[k], v => _values[k] = v, 100f, d).SetEase(ease).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < SequenceCount; i++)
        {
            var o = new SceneObject($"sequenced{i}");
            o.AddComponent<Looper>(l => l.UseWait = (i & 1) == 1);
        }

        _world.Frame(Dt);   // starts the sequences
        if (_world.Tweens.Count != TweenCount || _world.Sequences.Count != SequenceCount)
            throw new InvalidOperationException($"Set-up made {_world.Tweens.Count} tweens and {_world.Sequences.Count} sequences.");
    }

    [Benchmark]
    public void Frame() => _world!.Frame(Dt);

    public void RunQuick(Action<string, double, string> report)
    {
        Setup();
        for (int i = 0; i < 120; i++) Frame();
        report("tween_frame_us", Measure.MedianMicroseconds(Frame, samples: 300, warmup: 30), "us");
        report("tween_alloc_bytes_per_frame", Measure.AllocatedBytesPerCall(Frame, calls: 300), "B");

        // Making a tween reuses a pooled body: with no lambdas of the caller's, it allocates nothing either.
        var probe = new SceneObject("probe").Transform;
        report("tween_create_alloc_bytes", Measure.AllocatedBytesPerCall(() =>
        {
            Tween.Move(probe, Vector3.One, 1f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).Kill();
            Frame();
        }, calls: 300), "B");
        if (_world!.Tweens.Count != TweenCount || _world.Sequences.Count != SequenceCount)
            throw new InvalidOperationException("Tweens or sequences ended during the run.");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
