using BenchmarkDotNet.Attributes;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// Animated, skinned runners: each frame every animator poses its skeleton (a run with a heavy-arm blend)
/// and each character's four meshes are skinned with their blend shapes, the way the window's renderer
/// asks for them. Reports the median cost of one runner and how many fit in 4 ms of a frame; steady
/// frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmark : IQuickBenchmark, IDisposable
{
    const float Dt = 1f / 60f;
    World? _world;
    readonly List<SkinnedMeshRenderer> _skins = new();

    [Params(1, 32)]
    public int Characters { get; set; } = 1;

    [GlobalSetup]
    public void Setup() => Setup(Characters);

    void Setup(int count)
    {
        Dispose();
        _world = new World(seed: 1);
        _world.MakeCurrent();
        _skins.Clear();
        for (int i = 0; i < count; i++)
        {
            var rig = CharacterFactory.Build(_world, CharacterBlueprint.Runner((CharacterVariant)(i % 3)) with { Name = "Runner " + i });
            rig.Root.Transform.Position = new System.Numerics.Vector3(i % 8, 0f, i / 8);
            // Level 4 on every limb, a grown head: every blend shape at work.
            foreach (var part in Enum.GetValues<BodyPart>()) rig.SetGrowth(part, 80f, 80f);
            rig.SetHeadCount(2);
            rig.Hair.SetBlendShapeWeight(BodyShapes.HairSpikes, 90f);
            _skins.AddRange([rig.Muscles, rig.Veins, rig.HeadMesh, rig.Hair]);
            var animator = rig.Animator;
            rig.Root.AddComponent<Driver>(d => d.Animator = animator);
        }
        for (int i = 0; i < 30; i++) Frame();
    }

    /// <summary>Sets the run pose once the animator is awake, staggered so the characters do not move in step.</summary>
    sealed class Driver : Component
    {
        public Animator? Animator;
        protected override void Start()
        {
            Animator!.SetInteger("ArmId", 3);
            Animator.SetFloat("ArmPower", 0.3f);
            Animator.Speed = 0.9f + 0.2f * GameRandom.Value;
        }
    }

    [Benchmark]
    public void Frame()
    {
        _world!.Frame(Dt);
        foreach (var s in _skins) s.UpdatePose();
    }

    public void RunQuick(Action<string, double, string> report)
    {
        Setup(1);
        double one = Measure.MedianMicroseconds(Frame, samples: 400, warmup: 60);
        report("skinning_us_per_character", one, "us");

        // Grow the crowd until a frame no longer fits in 4 ms.
        Setup(32);
        double perCharacter = Measure.MedianMicroseconds(Frame, samples: 60, warmup: 10) / 32;
        int n = Math.Max(1, (int)(4000 / perCharacter));
        while (true)
        {
            Setup(n);
            if (Measure.MedianMicroseconds(Frame, samples: 60, warmup: 10) <= 4000 || n == 1) break;
            n = Math.Max(1, (int)(n * 0.95));
        }
        report("characters_at_60fps", n, "");

        Setup(8);
        report("character_frame_alloc_bytes", Measure.AllocatedBytesPerCall(Frame, calls: 120), "B");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }
}
