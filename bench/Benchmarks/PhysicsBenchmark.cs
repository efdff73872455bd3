/*
 * Measures physics in two separate worlds: a road of loose bricks and ragdolls that is stepped,
 * and a field of fixed colliders that is only ray cast. Setup builds both, and Step and Ray each
 * work on one of them. RunQuick takes the road first with every listed body woken before each
 * step, then left alone to settle, so the order of those figures matters. It ends with a third,
 * short-lived world for the allocations of whole running frames.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// The heaviest physics the game makes: the road after the boss went through, 200 loose bricks on the
/// floor and 30 knocked-out enemies lying as ragdolls; and ray casts through a level-sized scene of
/// 500 colliders, as the interaction hub and the laboratory cast them every frame.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark : IQuickBenchmark, IDisposable
{
    HeadlessHost _stepHost = null!;
    PhysicsWorld _stepPhysics = null!;
    /// <summary>
    /// Bricks and ragdoll parts together, filled by BuildRoad; waking and the count of sleepers
    /// both go through this list.
    /// </summary>
    readonly List<RigidBody> _bodies = new();
    HeadlessHost _rayHost = null!;
    PhysicsWorld _rayPhysics = null!;
    (Vector3 Origin, Vector3 Direction)[] _rays = Array.Empty<(Vector3, Vector3)>();
    /// <summary>
    /// Shared by Ray and the short-ray batch, so each carries on through the table where the other
    /// stopped.
    /// </summary>
    int _nextRay;

    [GlobalSetup]
    public void Setup()
    {
        BuildRoad();
        BuildRayScene();
    }

    void BuildRoad()
    {
        _stepHost = new HeadlessHost(fixedDelta: 0.02f);
        _stepPhysics = PhysicsWorld.Install(_stepHost.World);
        var floor = new SceneObject("floor");
        // Half the height below zero puts the floor's top at y = 0, which the heights of bricks
        // and bodies count on. It reaches from z = -10 to 90.
        floor.Transform.Position = new Vector3(0f, -0.5f, 40f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(30f, 1f, 100f));

        // The bricks of three broken walls, fallen in heaps.
        for (int i = 0; i < 200; i++)
        {
            // Seventy bricks a wall, seven to a row; the third wall gets the remaining 60. Brick
            // 150 is wall 2, row 1, column 3, at about x = 0.25, y = 0.47, z = 44.1.
            int wall = i / 70, row = i % 70 / 7, column = i % 7;
            var brick = new SceneObject("brick");
            brick.Transform.Position = new Vector3(column * 0.55f - 1.6f + row % 2 * 0.2f, 0.15f + row * 0.32f, 20f + wall * 12f + row * 0.1f);
            brick.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.3f, 0.3f));
            _bodies.Add(brick.AddComponent<RigidBody>(b => b.Mass = 0.5f));
        }
        for (int i = 0; i < 30; i++)
        {
            // i / 6 is a whole-number division, so the bodies lie in five rows of six, at z = 5,
            // 20, 35, 50 and 65.
            var puppet = Humanoid(new Vector3((i % 6 - 2.5f) * 2.5f, 0.02f, 5f + i / 6 * 15f));
            puppet.State = PuppetState.Dead;
            _bodies.AddRange(puppet.Parts);
        }
        for (int i = 0; i < 250; i++) _stepHost.Step();   // everything falls down and lies still
    }

    void BuildRayScene()
    {
        _rayHost = new HeadlessHost(fixedDelta: 0.02f);
        _rayPhysics = PhysicsWorld.Install(_rayHost.World);
        // The fixed seed gives the same scene each run. Colliders and rays draw from one sequence,
        // so adding or reordering a call to R changes everything drawn after it.
        var random = new Random(7);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("c" + i) { Layer = i % 13 };
            o.Transform.Position = new Vector3(R(-8f, 8f), R(0f, 4f), R(0f, 150f));
            o.Transform.Rotation = MathEx.Euler(0f, R(0f, 360f), 0f);
            // About a third of each shape. Only boxes can be triggers, those whose i divides by
            // 15: 34 of the 500.
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(R(0.3f, 2f), R(0.3f, 2f), R(0.3f, 2f)); c.IsTrigger = i % 5 == 0; }); break;
                case 1: o.AddComponent<SphereCollider>(c => c.Radius = R(0.2f, 1f)); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = R(0.2f, 0.5f); c.Height = R(1f, 2f); }); break;
            }
        }
        _rayHost.Step();
        // The length must stay a power of two, because the index is wrapped with a mask of length
        // - 1.
        _rays = new (Vector3, Vector3)[1024];
        for (int i = 0; i < _rays.Length; i++)
            _rays[i] = (new Vector3(R(-6f, 6f), R(0.2f, 3f), R(0f, 140f)), Vector3.Normalize(new Vector3(R(-0.3f, 0.3f), R(-0.1f, 0.1f), 1f)));
    }

    /// <summary>A plain eleven-part body: hips, spine, head, upper and lower arms and legs.</summary>
    static RagdollPuppet Humanoid(Vector3 at)
    {
        var root = new SceneObject("enemy");
        root.Transform.Position = at;
        var model = new SceneObject("model", root.Transform);
        var defs = new List<RagdollBone>();
        // Offsets are measured from the body's origin, not from the parent bone. parentIndex is
        // the parent's place in defs, so a parent must be added before its children; -1 marks the
        // root.
        Transform Bone(string name, Transform parent, Vector3 offset, int parentIndex, Action<RagdollBone> shape)
        {
            var o = new SceneObject(name, parent);
            o.Transform.Position = at + offset;
            var def = new RagdollBone(o.Transform, parentIndex) { JointAxis = -Vector3.UnitY, SwingLimit = 50f };
            shape(def);
            defs.Add(def);
            return o.Transform;
        }
        var hips = Bone("hips", model.Transform, new Vector3(0f, 1f, 0f), -1, d => { d.Radius = 0.12f; d.Height = 0.36f; d.Axis = CapsuleAxis.X; d.Mass = 3f; });
        var spine = Bone("spine", hips, new Vector3(0f, 1.1f, 0f), 0, d => { d.Radius = 0.12f; d.Height = 0.42f; d.Center = new Vector3(0f, 0.2f, 0f); d.Mass = 3f; d.JointAxis = Vector3.UnitY; });
        Bone("head", spine, new Vector3(0f, 1.52f, 0f), 1, d => { d.Radius = 0.11f; d.Height = 0.26f; d.Center = new Vector3(0f, 0.12f, 0f); d.Mass = 1.5f; d.JointAxis = Vector3.UnitY; });
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = Bone("arm", spine, new Vector3(0.24f * side, 1.42f, 0f), 1, d => { d.Radius = 0.05f; d.Height = 0.3f; d.Center = new Vector3(0f, -0.14f, 0f); });
            // defs.Count - 1 is worked out before this bone is added, so it points at the upper
            // arm just made: 3 for the first side, 5 for the second. The shins find their legs the
            // same way, at 7 and 9.
            Bone("forearm", arm, new Vector3(0.24f * side, 1.13f, 0f), defs.Count - 1, d =>
            {
                d.Radius = 0.045f; d.Height = 0.28f; d.Center = new Vector3(0f, -0.13f, 0f); d.Mass = 0.8f;
                d.Joint = RagdollJointKind.Hinge; d.JointAxis = Vector3.UnitX; d.HingeMin = 0f; d.HingeMax = 130f;
            });
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var leg = Bone("leg", hips, new Vector3(0.1f * side, 0.95f, 0f), 0, d => { d.Radius = 0.07f; d.Height = 0.46f; d.Center = new Vector3(0f, -0.22f, 0f); d.Mass = 2f; });
            Bone("shin", leg, new Vector3(0.1f * side, 0.5f, 0f), defs.Count - 1, d =>
            {
                d.Radius = 0.06f; d.Height = 0.46f; d.Center = new Vector3(0f, -0.235f, 0f); d.Mass = 1.5f;
                // The range mirrors the forearm's 0 to 130 about the same axis, so knees and
                // elbows bend opposite ways.
                d.Joint = RagdollJointKind.Hinge; d.JointAxis = Vector3.UnitX; d.HingeMin = -130f; d.HingeMax = 0f;
            });
        }
        var puppet = root.AddComponent<RagdollPuppet>();
        // FirstBody is used only after Build has been given the bones. The puppet's state is left
        // to the caller: BuildRoad sets it to Dead, the running-frame scene does not.
        puppet.Build(defs);
        // Knocked over in the run direction, as the strike leaves them.
        puppet.FirstBody!.Velocity = new Vector3(0f, 0f, 2f);
        return puppet;
    }

    [Benchmark]
    public void Step()
    {
        // Without this the settled bodies could stay asleep and the step would cost far less.
        foreach (var b in _bodies) b.WakeUp();
        _stepPhysics.StepOnce();
    }

    [Benchmark]
    public bool Ray()
    {
        // The mask wraps 1024 back to 0, and still gives a valid index if the counter overflows to
        // a negative number.
        var (origin, direction) = _rays[_nextRay++ & (_rays.Length - 1)];
        return _rayPhysics.Raycast(origin, direction, out _, 100f, ~(1 << GameLayers.KnockedOut));
    }

    public void RunQuick(Action<string, double, string> report)
    {
        Setup();

        // Every body awake, as when the wall has just broken: the solver does all its work.
        var awake = new double[200];
        for (int i = 0; i < 20; i++) Step();
        for (int i = 0; i < awake.Length; i++)
        {
            // Waking happens before the clock starts, so the figure covers the step alone, which
            // is why Step is not timed here.
            foreach (var b in _bodies) b.WakeUp();
            long t0 = Stopwatch.GetTimestamp();
            _stepPhysics.StepOnce();
            awake[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(awake);
        report("physics_step_us", awake[awake.Length / 2], "us");
        report("physics_step_alloc_bytes", Measure.AllocatedBytesPerCall(Step, 100), "B");

        // Left alone the heaps fall asleep, which is what the game mostly sees.
        for (int i = 0; i < 200; i++) _stepPhysics.StepOnce();
        // Nothing is woken here, unlike in Step, so bodies that fell asleep stay cheap.
        report("physics_step_resting_us", Measure.MedianMicroseconds(() => _stepPhysics.StepOnce(), samples: 200), "us");
        report("physics_bodies_resting", _bodies.Count(b => b.IsSleeping), "of_" + _bodies.Count);

        // One ray is too short to time well, so 1000 are timed together. A batch of 250 us comes
        // out as 250 ns a ray.
        const int batch = 1000;
        double rayUs = Measure.MedianMicroseconds(() =>
        {
            for (int i = 0; i < batch; i++) Ray();
        }, samples: 100);
        report("raycast_ns", rayUs * 1000.0 / batch, "ns");
        // The hub's enemy rays reach a few units ahead.
        double shortUs = Measure.MedianMicroseconds(() =>
        {
            for (int i = 0; i < batch; i++)
            {
                var (origin, direction) = _rays[_nextRay++ & (_rays.Length - 1)];
                _rayPhysics.Raycast(origin, direction, out _, 4f, ~(1 << GameLayers.KnockedOut));
            }
        }, samples: 100);
        report("raycast_4_units_ns", shortUs * 1000.0 / batch, "ns");
        report("raycast_alloc_bytes", Measure.AllocatedBytesPerCall(() => Ray(), 10_000), "B");
        report("physics_run_frame_alloc_bytes", RunFrameAllocations(), "B");
    }

    /// <summary>
    /// Steady play: a kinematic runner going back and forth through a row of trigger pickups, and alive
    /// enemies whose parts follow their moving bones. Whole frames, after the pools have grown.
    /// </summary>
    static double RunFrameAllocations()
    {
        using var host = new HeadlessHost(fixedDelta: 1f / 60f);
        var runner = new SceneObject("runner");
        runner.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 1.8f, 0.6f));
        runner.AddComponent<RigidBody>(b => b.IsKinematic = true);
        for (int i = 0; i < 50; i++)
        {
            var pickup = new SceneObject("pickup");
            pickup.Transform.Position = new Vector3(0f, 0.5f, 2f + i * 1.5f);
            pickup.AddComponent<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        }
        var enemies = new List<RagdollPuppet>();
        for (int i = 0; i < 10; i++) enemies.Add(Humanoid(new Vector3(3f, 0f, i * 8f)));
        int frame = 0;
        void Frame()
        {
            // The runner sweeps z = 2 to 78, past all the pickups (2 to 75.5), and returns in
            // about 314 frames. The 600 warm-up frames and the 600 measured ones each hold a full
            // sweep, so every trigger is entered and left in both.
            float z = 40f + 38f * MathF.Sin(frame * 0.02f);
            runner.Transform.Position = new Vector3(0f, 0.9f, z);
            // The cosine steps cancel over a cycle, so the enemies sway by about 0.1 and do not
            // drift. At x = 3 they stand clear of the runner.
            foreach (var e in enemies) e.Transform.Position = new Vector3(3f, 0f, e.Transform.Position.Z + 0.01f * MathF.Cos(frame * 0.1f));
            frame++;
            host.Step();
        }
        for (int i = 0; i < 600; i++) Frame();
        return Measure.AllocatedBytesPerCall(Frame, 600);
    }

    public void Dispose()
    {
        _stepHost?.Dispose();
        _rayHost?.Dispose();
    }
}
