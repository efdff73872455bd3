using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

/// <summary>A body meeting pieces it never touched before, as the runner meets the road, allocates nothing.</summary>
[Collection(AllocationCounting.Name)]
public class ContactRoomTests : PhysicsFixture
{
    [Fact]
    public void A_ball_rolling_onto_new_pieces_of_road_allocates_nothing()
    {
        const int pads = 20;
        for (int i = 0; i < pads; i++) Box($"pad {i}", new Vector3(i, -0.5f, 0f), new Vector3(1f, 1f, 2f));
        var ball = Ball("ball", new Vector3(0f, 0.25f, 0f), 0.25f);
        var body = Body(ball);
        Host.Step();
        body.Velocity = new Vector3(4f, 0f, 0f);

        // The first pieces warm the code; every later one is a first contact of its own. Two stretches of new
        // pieces: now and then (two full suite runs so far) a table the library makes once per process
        // falls in the first, so the second must allocate nothing; a cost per new contact shows in both.
        while (ball.Transform.Position.X < 3f) Host.Step();
        long first = Stretch(ball, 10f), second = Stretch(ball, pads - 2);

        Assert.True(ball.Transform.Position.Y > 0f, "the ball fell off the road");
        Assert.True(second == 0, $"new contacts allocated {second} B (the stretch before: {first} B)");
    }

    long Stretch(SceneObject ball, float toX)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (ball.Transform.Position.X < toX) Host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_first_deep_contact_on_a_fresh_thread_allocates_nothing()
    {
        // The narrow phase keeps its deep-contact buffers per thread: a world made on a new thread must have them.
        // The first thread may also meet what the process makes once (code and tables of the library); the second must not.
        long first = DeepContactOnNewThread(), second = DeepContactOnNewThread();
        Assert.True(second == 0, $"the first deep contact allocated {second} B (on the thread before: {first} B)");
    }

    static long DeepContactOnNewThread()
    {
        long bytes = -1;
        var thread = new Thread(() =>
        {
            using var host = new HeadlessHost(fixedDelta: 0.02f);
            PhysicsWorld.Install(host.World);
            Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            var ball = Ball("ball", new Vector3(0f, 3f, 0f), 0.5f);
            Body(ball, gravity: false);
            host.Step();   // takes the new bodies in, apart
            ball.Transform.Position = new Vector3(0f, 0.1f, 0f);   // 0.4 deep in the floor
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        thread.Start();
        thread.Join();
        return bytes;
    }
}

/// <summary>Bodies made ahead that heap up together, as a finish's bricks do with the boss, allocate nothing.</summary>
[Collection(AllocationCounting.Name)]
public class HeapRoomTests : PhysicsFixture
{
    const int Bricks = 80;   // more than an island or a piece of road has room for

    [Fact]
    public void A_row_of_bodies_made_ahead_joining_one_island_on_one_piece_of_road_allocates_nothing()
    {
        // Three rows, each on a piece of road of its own: the first may meet what the process makes once (code, the
        // runtime's tables), and the runtime's own work now and then lands in a round, so the quietest must be empty.
        var rows = new RigidBody[3][];
        for (int r = 0; r < rows.Length; r++)
        {
            Box($"pad {r}", new Vector3(Bricks * 0.25f, -0.5f, r * 4f), new Vector3(Bricks * 0.5f + 1f, 1f, 2f));
            rows[r] = Row(r * 4f);
        }
        foreach (var row in rows)
            foreach (var b in row) b.MakeAhead();
        Sim.KeepSpareBodies(rows.Length * Bricks);
        Host.Step(3);

        long least = long.MaxValue;
        foreach (var row in rows)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Each brick comes on against the one before: the row's island and the road's contacts grow by one a step.
            foreach (var b in row)
            {
                b.GetComponent<BoxCollider>()!.Enabled = true;
                b.Enabled = true;
                Host.Step();
            }
            Host.Step(10);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            int biggest = 0;
            foreach (var island in Sim.Simulation.Islands) biggest = Math.Max(biggest, island.Bodies.Count);
            Assert.True(biggest > 47, $"the row came apart: its biggest island has {biggest} bodies");
        }

        Assert.True(least == 0, $"the quietest row allocated {least} B");
    }

    [Fact]
    public void What_was_lent_to_a_heap_does_not_hold_its_scene_after_it_unloads()
    {
        W.Scenes.Register(1, "finish", _ =>
        {
            Box("pad", new Vector3(Bricks * 0.25f, -0.5f, 0f), new Vector3(Bricks * 0.5f + 1f, 1f, 2f));
            var row = Row(0f);
            foreach (var b in row) b.MakeAhead();
            Sim.KeepSpareBodies(Bricks);
        });
        W.Scenes.Register(2, "next", _ => new SceneObject("empty"));
        W.Scenes.LoadNow(1);
        Host.Step(2);
        var pad = BringOnTheRow();
        W.Scenes.LoadNow(2);
        Assert.False(pad.IsAlive, "the road's lent contacts held the unloaded scene");
    }

    // In a method of its own, so that no local of the test holds the scene.
    WeakReference BringOnTheRow()
    {
        foreach (var b in W.FindObjectsOfType<RigidBody>(includeInactive: true))
        {
            b.GetComponent<BoxCollider>()!.Enabled = true;
            b.Enabled = true;
            Host.Step();
        }
        return new WeakReference(W.FindObjectsOfType<BoxCollider>().First(c => c.Name == "pad"));
    }

    // Bricks lying on the road side by side, each just touching the next.
    static RigidBody[] Row(float z)
    {
        var row = new RigidBody[Bricks];
        for (int i = 0; i < Bricks; i++)
        {
            var o = Box("brick", new Vector3(i * 0.5f, 0.25f, z), new Vector3(0.5f, 0.5f, 0.5f));
            o.GetComponent<BoxCollider>()!.Enabled = false;
            row[i] = o.AddComponent<RigidBody>(b => { b.Mass = 0.5f; b.Enabled = false; });
        }
        return row;
    }
}
