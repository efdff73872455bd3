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
        const int pads = 12;
        for (int i = 0; i < pads; i++) Box($"pad {i}", new Vector3(i, -0.5f, 0f), new Vector3(1f, 1f, 2f));
        var ball = Ball("ball", new Vector3(0f, 0.25f, 0f), 0.25f);
        var body = Body(ball);
        Host.Step();
        body.Velocity = new Vector3(4f, 0f, 0f);

        // The first pieces warm the code; every later one is a first contact of its own.
        while (ball.Transform.Position.X < 3f) Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (ball.Transform.Position.X < pads - 2) Host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ball.Transform.Position.Y > 0f, "the ball fell off the road");
        Assert.Equal(0, allocated);
    }
}
