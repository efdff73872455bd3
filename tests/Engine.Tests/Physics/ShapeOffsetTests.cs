using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

[Collection(AllocationCounting.Name)]
public class ShapeOffsetTests : PhysicsFixture
{
    // A ragdoll part far down the road sees its collider's offset wobble around zero from rounding,
    // so the shape goes in and out of its offset wrapper every few steps.
    [Fact]
    public void A_collider_whose_offset_comes_and_goes_keeps_its_place_and_allocates_nothing()
    {
        var o = Ball("part", new Vector3(0f, 1f, 0f), 0.25f);
        Body(o, kinematic: true);
        var collider = o.GetComponent<SphereCollider>()!;
        var side = new Vector3(0f, 0f, 0.5f);

        void Flip(int i)
        {
            collider.Center = i % 2 == 0 ? side : Vector3.Zero;
            Host.Step();
        }

        for (int i = 0; i < 4; i++) Flip(i);
        // The runtime's own work (its type-check table growing) now and then lands in a round: the quietest
        // of three must be empty.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++) Flip(i);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Last flip left it centred; the offset comes back where it should.
        Assert.True(Sim.Raycast(new Vector3(0f, 1f, -3f), Vector3.UnitZ, out var hit));
        Near(-0.25f, hit.Point.Z);
        collider.Center = side;
        Assert.True(Sim.Raycast(new Vector3(0f, 1f, -3f), Vector3.UnitZ, out hit));
        Near(0.25f, hit.Point.Z);
        Assert.Equal(0, least);
    }

    // Far down the road a part's centre, set along its bone, comes off the body's centre of mass by rounding
    // the first time the bone turns: the wrapper it then needs must not be made in the middle of play.
    [Fact]
    public void A_part_far_down_the_road_turning_for_the_first_time_allocates_nothing()
    {
        SceneObject Part(float x)
        {
            var o = Ball("part", new Vector3(x, 1f, 400f), 0.25f);
            o.GetComponent<SphereCollider>()!.Center = new Vector3(0f, 0.3f, 0f);
            Body(o, kinematic: true);
            return o;
        }
        void Turn(SceneObject o)
        {
            for (int i = 1; i <= 40; i++)
            {
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.21f, i * 0.13f);
                Host.Step();
            }
        }
        var first = Part(-3f);
        var later = new[] { Part(3f), Part(6f), Part(9f) };
        Host.Step();
        Turn(first);   // warms the code: the later parts' first turns are what is measured

        // A part made without its wrapper allocates at every first turn; the runtime's own work now and then
        // lands in one of them, so the quietest of three must be empty.
        long least = long.MaxValue;
        foreach (var part in later)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Turn(part);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
    }
}
