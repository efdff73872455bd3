using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

/// <summary>A headless world with physics, stepped at the physics rate, and quick ways to make bodies.</summary>
public class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(fixedDelta: 0.02f);
    protected readonly PhysicsWorld Sim;

    protected PhysicsFixture() => Sim = PhysicsWorld.Install(Host.World);

    protected World W => Host.World;

    public void Dispose() => Host.Dispose();

    protected static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return o;
    }

    protected static SceneObject Ball(string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return o;
    }

    protected static RigidBody Body(SceneObject o, bool kinematic = false, float mass = 1f, bool gravity = true) =>
        o.AddComponent<RigidBody>(b => { b.IsKinematic = kinematic; b.Mass = mass; b.UseGravity = gravity; });

    /// <summary>A static floor whose top is at y = 0.</summary>
    protected static SceneObject Floor(float size = 40f) => Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");

    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (tolerance {tolerance})");
}

/// <summary>Writes down every trigger-enter its object receives.</summary>
public sealed class TriggerLog : Component
{
    public readonly List<string> Entered = new();
    protected override void OnTriggerEnter(Collider other) => Entered.Add(other.Name);
}

/// <summary>
/// Tests that count a step's allocations run alone: the physics library keeps some scratch space per thread and
/// process, and a test stepping beside them can leave it to be made again inside the counted frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "Allocation counting";
}
