using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

/// <summary>
/// Switched-off colliders, bodies and joints keep their simulation objects so that switching them on
/// again allocates nothing; meanwhile they must be as gone as removed ones.
/// </summary>
[Collection(AllocationCounting.Name)]
public class ParkingTests : PhysicsFixture
{
    [Fact]
    public void A_ragdoll_switched_off_and_on_again_allocates_nothing_and_comes_back_on_its_bones()
    {
        Floor();
        var skeleton = new Skeleton(new Vector3(0f, 0f, 5f));
        // Switched off in a scene's build, before its parts ever met physics, as an enemy far down the road is.
        W.BeginDeferredAwake();
        var laters = new[] { new Skeleton(new Vector3(3f, 0f, 5f)), new Skeleton(new Vector3(6f, 0f, 5f)), new Skeleton(new Vector3(9f, 0f, 5f)) };
        foreach (var l in laters) l.Puppet.Mode = PuppetMode.Disabled;
        W.EndDeferredAwake();
        var puppet = skeleton.Puppet;
        int z = 0;

        void Cycle()
        {
            puppet.Mode = PuppetMode.Disabled;
            Host.Step();
            // The character ran on while its ragdoll was off.
            skeleton.Root.Transform.Position = new Vector3(0f, 0f, 5f + ++z % 2);
            puppet.Mode = PuppetMode.Active;
            Host.Step();
        }

        for (int i = 0; i < 4; i++) Cycle();
        // Each window cycles and wakes one ragdoll for the first time; a fault allocates in every window, while
        // the runtime's own work now and then lands in one, so the quietest must be empty.
        long least = long.MaxValue;
        foreach (var later in laters)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 8; i++) Cycle();
            later.Puppet.Mode = PuppetMode.Active;
            Host.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        foreach (var s in laters.Prepend(skeleton))
        {
            var bone = s.Bone("Hips");
            Near(bone.Position, s.Puppet.Parts[0].WorldCenterOfMass, 0.2f);
            Assert.True(Sim.Raycast(bone.Position + new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit));
            Assert.Same(s.Puppet.Parts[0].Owner, hit.SceneObject);
        }

        // Killed after all that, it still falls in one piece.
        puppet.State = PuppetState.Dead;
        Host.Step(150);
        Assert.True(skeleton.WorstJointGap() < 0.05f, $"joints came apart by {skeleton.WorstJointGap()}");
        Assert.True(puppet.Parts[0].Transform.Position.Y < 0.5f, "the ragdoll did not fall");
    }

    public static TheoryData<string> SwitchedOff => new() { "object", "collider", "static collider" };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void Switched_off_it_meets_nothing_and_switched_on_it_is_where_its_transform_is(string what)
    {
        var target = Ball("target", new Vector3(0f, 1f, 0f), 0.5f);
        var body = what == "static collider" ? null : Body(target, gravity: false);
        var sensor = Box("sensor", new Vector3(0f, 1f, 0f), new Vector3(3f, 3f, 3f), trigger: true);
        Body(sensor, kinematic: true);
        var log = sensor.AddComponent<TriggerLog>();
        var dropped = Box("dropped", new Vector3(0f, 2.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        Body(dropped, gravity: false);
        Host.Step(2);
        Assert.Equal(["dropped", "target"], log.Entered.Order());
        log.Entered.Clear();

        void SwitchOn(bool on)
        {
            if (what == "collider") target.GetComponent<SphereCollider>()!.Enabled = on;
            else target.SetActive(on);
        }

        SwitchOn(false);
        Host.Step();
        // A box falling through where it was is not stopped, the ray and the trigger see nothing.
        var falling = dropped.GetComponent<RigidBody>()!;
        falling.UseGravity = true;
        Host.Step(50);
        Assert.True(dropped.Transform.Position.Y < 0f, $"the box stopped at {dropped.Transform.Position.Y}");
        var hits = new List<RaycastHit>();
        Sim.RaycastAll(new Vector3(0f, 1f, -5f), Vector3.UnitZ, hits);
        Assert.DoesNotContain(hits, h => h.SceneObject == target);
        var view = new PhysicsDebugView();
        view.Capture(Sim);
        Assert.Empty(view.Contacts);
        Assert.Empty(log.Entered);
        if (body != null) Assert.Equal(new Vector3(0f, 1f, 0f), target.Transform.Position);

        target.Transform.Position = new Vector3(0f, 1.5f, 0.5f);
        SwitchOn(true);
        Host.Step();
        Assert.Equal(["target"], log.Entered);
        Sim.RaycastAll(new Vector3(0f, 1.5f, -5f), Vector3.UnitZ, hits);
        Near(0f, Assert.Single(hits, h => h.SceneObject == target).Point.Z);
        if (body != null)
        {
            // Back under physics as it was: still no gravity, and it moves when pushed.
            body.AddForce(Vector3.UnitX, ForceMode.VelocityChange);
            Host.Step(10);
            Assert.True(target.Transform.Position.X > 0.1f);
            Near(1.5f, target.Transform.Position.Y);
        }
    }

    public static TheoryData<bool> JointKinds => new() { true, false };

    // A joint switched on again takes the pose it is switched on in as its rest pose, like a new one.
    [Theory]
    [MemberData(nameof(JointKinds))]
    public void A_joint_switched_on_again_swings_like_one_built_in_that_pose(bool hinge)
    {
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        var parked = Pendulum(hinge, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
        Host.Step(20);
        parked.Owner.SetActive(false);
        Host.Step();
        parked.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), pose);
        parked.Velocity = parked.AngularVelocity = Vector3.Zero;
        parked.Owner.SetActive(true);

        using var fresh = new FreshWorld();
        var built = Pendulum(hinge, pose);
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            fresh.Host.Step();
        }
        Near(built.Transform.Position, parked.Transform.Position, 1e-3f);
        float dot = MathF.Abs(Quaternion.Dot(built.Transform.Rotation, parked.Transform.Rotation));
        Assert.True(dot > 1f - 1e-5f, $"{built.Transform.Rotation} vs {parked.Transform.Rotation}; {built.Transform.Position} vs {parked.Transform.Position}");
    }

    [Fact]
    public void A_destroyed_object_takes_its_parked_bodies_out_of_the_simulation()
    {
        int empty = Sim.Simulation.RigidBodies.Count;
        var skeleton = new Skeleton(Vector3.Zero);
        var wall = Box("wall", new Vector3(0f, 0f, 3f), Vector3.One);
        Host.Step();
        skeleton.Puppet.Mode = PuppetMode.Disabled;
        wall.SetActive(false);
        Host.Step();
        Assert.True(Sim.Simulation.RigidBodies.Count > empty);

        SceneObject.Destroy(skeleton.Root);
        SceneObject.Destroy(wall);
        Host.Step();
        Assert.Equal(empty, Sim.Simulation.RigidBodies.Count);
    }

    [Fact]
    public void Bricks_made_ahead_burst_without_allocating_and_fall_like_bricks_made_then()
    {
        Floor();
        const int bricks = 6;
        // Laid off, as a level lays its walls: only the walls a throw reaches ever come on.
        RigidBody[] Wall(float x)
        {
            var wall = new RigidBody[bricks];
            for (int i = 0; i < bricks; i++)
            {
                var o = Box("brick", new Vector3(x + (i % 3) * 0.45f, 0.15f + (i / 3) * 0.3f, 0f), new Vector3(0.4f, 0.28f, 0.3f));
                o.GetComponent<BoxCollider>()!.Enabled = false;
                wall[i] = o.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.Mass = 0.5f; b.Enabled = false; });
            }
            return wall;
        }
        void Burst(RigidBody[] wall, Vector3 from)
        {
            foreach (var b in wall)
            {
                b.GetComponent<BoxCollider>()!.Enabled = true;
                b.Enabled = true;
                b.IsKinematic = false;
                b.AddExplosionForce(40f, from, 5f, 1f);
            }
        }
        var first = Wall(-12f);
        var ahead = new[] { Wall(-6f), Wall(0f), Wall(6f) };
        var then = Wall(12f);
        foreach (var b in ahead.Prepend(first).SelectMany(w => w)) b.MakeAhead();
        Sim.KeepSpareBodies(4 * bricks);
        Host.Step(3);
        Assert.Equal(4 * bricks, Sim.SpareBodies);
        // The spares wait for bodies made ahead: one that was not makes its own.
        Body(Ball("ball", new Vector3(0f, 3f, 3f), 0.2f));
        Host.Step();
        Assert.Equal(4 * bricks, Sim.SpareBodies);

        // The first burst runs each path once; those made ahead after it must allocate nothing. A fault allocates
        // at every burst, while the runtime's own work now and then lands in one: the quietest must be empty.
        Burst(first, new Vector3(-11.5f, 0.3f, -1f));
        Host.Step(60);
        long least = long.MaxValue;
        foreach (var wall in ahead)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Burst(wall, wall[0].Transform.Position + new Vector3(0.5f, 0.15f, -1f));
            Host.Step(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Equal(0, Sim.SpareBodies);

        // Past the spares, a wall still bursts, making its bodies then.
        Burst(then, new Vector3(12.5f, 0.3f, -1f));
        Host.Step(120);
        foreach (var b in ahead.SelectMany(w => w).Concat(then))
        {
            Assert.True(b.Transform.Position.Z > 0.2f, $"a brick at {b.Transform.Position} was not thrown");
            Assert.True(b.Transform.Position.Y is > 0.1f and < 0.5f, $"a brick at {b.Transform.Position} is not lying on the floor");
        }
    }

    [Fact]
    public void A_static_collider_made_ahead_comes_on_without_allocating_and_blocks()
    {
        Floor();
        SceneObject Gate(float x)
        {
            var gate = Box("gate", new Vector3(x, 1f, 2f), new Vector3(1f, 2f, 0.2f));
            gate.SetActive(false);
            gate.GetComponent<BoxCollider>()!.MakeAhead();
            return gate;
        }
        var first = Gate(-3f);
        var second = Gate(3f);
        Host.Step(2);
        first.SetActive(true);
        Host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        second.SetActive(true);
        Host.Step(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Sim.Raycast(new Vector3(3f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(second, hit.SceneObject);

        var ball = Ball("ball", new Vector3(3f, 1f, 0f), 0.3f);
        Body(ball, gravity: false).Velocity = new Vector3(0f, 0f, 4f);
        Host.Step(50);
        Assert.True(ball.Transform.Position.Z < 1.9f, $"the ball went through the gate to {ball.Transform.Position}");
    }

    [Fact]
    public void A_static_collider_made_ahead_that_never_came_on_goes_with_its_scene()
    {
        int empty = Sim.Simulation.RigidBodies.Count;
        W.Scenes.Register(1, "finish", _ =>
        {
            // Key walls that would have dropped in had the runner reached the finish.
            var gate = Box("gate", new Vector3(0f, 1f, 2f), new Vector3(1f, 2f, 0.2f));
            gate.SetActive(false);
            gate.GetComponent<BoxCollider>()!.MakeAhead();
        });
        W.Scenes.Register(2, "next", _ => new SceneObject("empty"));
        W.Scenes.LoadNow(1);
        Host.Step(2);
        Assert.Equal(empty + 1, Sim.Simulation.RigidBodies.Count);
        var gate = Weak(W);
        W.Scenes.LoadNow(2);
        Assert.Equal(empty, Sim.Simulation.RigidBodies.Count);
        Assert.False(gate.IsAlive, "the simulation's body held the unloaded scene's collider");
    }

    static WeakReference Weak(World w) => new(w.FindObjectOfType<BoxCollider>(includeInactive: true));

    // A body hanging from a world anchor above it by a hinge about X or a ball-socket.
    static RigidBody Pendulum(bool hinge, Quaternion rotation)
    {
        var o = new SceneObject("bob");
        o.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), rotation);
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, -0.5f, 0f); c.Radius = 0.1f; c.Height = 1f; });
        var body = o.AddComponent<RigidBody>();
        if (hinge) o.AddComponent<HingeJoint>(j => { j.Axis = Vector3.UnitX; j.MinAngle = -60f; j.MaxAngle = 60f; });
        else o.AddComponent<BallSocketJoint>(j => { j.Axis = -Vector3.UnitY; j.SwingLimit = 50f; });
        return body;
    }

    sealed class FreshWorld : PhysicsFixture
    {
        public new HeadlessHost Host => base.Host;
    }
}
