/*
 * Checks how rigid bodies move: the fixed step rate, gravity, forces, kinematic pushing, placement
 * by code, compound shapes, copies and mass validation. Each test builds objects with the
 * fixture's helpers, drives time through Host, then reads velocities and transforms back. Bodies,
 * Sim and the static Physics class act on the same simulation, so the order of setup, stepping and
 * reading matters: a force shows in the velocity only after steps have run, while an impulse or a
 * velocity change shows at once. Expected values are worked out by hand from 0.02 s steps.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

public class BodyTests : PhysicsFixture
{
    /// <summary>
    /// The frame count comes from seconds / frame, rounded so that float error cannot drop a frame.
    /// Row three runs 0.1 / 0.05 = 2 frames, and their 0.1 s holds 5 steps of 0.02 s. Row four runs
    /// one 0.1 s frame that also owes 5 steps, but the cap lets 3 through.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 5, 1f, 50)]     // a second of 60 Hz frames is 50 steps
    [InlineData(1f / 60f, 0.4f, 5, 1f, 20)]   // slow motion slows physics too
    [InlineData(0.05f, 1f, 5, 0.1f, 5)]       // long frames run several steps
    [InlineData(0.1f, 1f, 3, 0.1f, 3)]        // never more than the cap in one frame
    public void Steps_run_at_50_hertz_of_scaled_time_with_a_cap_per_frame(float frame, float scale, int cap, float seconds, int steps)
    {
        Host.FixedDelta = frame;
        Sim.MaxStepsPerFrame = cap;
        Time.Scale = scale;
        int frames = (int)MathF.Round(seconds / frame);
        // Steps are counted as a difference, so the result does not depend on the counter starting
        // at zero.
        long before = Sim.StepCount;
        Host.Step(frames);
        Assert.Equal(steps, Sim.StepCount - before);
    }

    [Fact]
    public void A_dropped_body_falls_under_gravity_and_comes_to_rest_on_the_floor()
    {
        Floor();
        var crate = Box("crate", new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f));
        var body = Body(crate);
        Host.RunFor(0.5f);
        // Forces reach a body from its second step on: 24 of the 25 steps fell.
        Near(-9.81f * 0.48f, body.Velocity.Y, 0.01f);
        // The fall is taken as half the final speed times the time: 0.5 × 4.71 × 0.5 ≈ 1.18, so
        // the crate should be near 3.82. The wide tolerance absorbs the difference between this
        // formula and stepwise integration.
        Near(5f - 0.5f * 9.81f * 0.48f * 0.5f, crate.Transform.Position.Y, 0.1f);
        Host.RunFor(3f);
        // Half the crate's height: its centre rests 0.5 above a floor whose top is at zero.
        Near(0.5f, crate.Transform.Position.Y, 0.03f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Gravity_changed_in_mid_flight_bends_the_rest_of_the_flight()
    {
        var ball = Ball("boss", Vector3.Zero, 0.3f);
        var body = Body(ball);
        var floating = Body(Ball("still", new Vector3(5f, 0f, 0f), 0.3f), gravity: false);
        body.Velocity = new Vector3(0f, 20f, 4f);
        Host.RunFor(0.5f);
        float before = body.Velocity.Y;
        // The first step adds no gravity, so the speed is one step's worth, 9.81 × 0.02 ≈ 0.196,
        // above this figure; the tolerance of 0.2 only just covers that.
        Near(20f - 9.81f * 0.5f, before, 0.2f);
        Physics.Gravity = new Vector3(0f, -18f, 0f);
        Assert.Equal(new Vector3(0f, -18f, 0f), Sim.Gravity);
        Host.RunFor(0.5f);
        Near(before - 18f * 0.5f, body.Velocity.Y, 0.3f);
        Near(4f, body.Velocity.Z, 0.05f);
        Assert.Equal(Vector3.Zero, floating.Velocity);       // a body without gravity stays put

        // Loading a scene, even an empty one, is what must undo the gravity set above.
        W.Scenes.Register(0, "next", _ => { });
        W.Scenes.LoadNow(0);
        Assert.Equal(PhysicsWorld.DefaultGravity, Physics.Gravity);   // the next scene starts from the default
    }

    [Fact]
    public void Gravity_set_on_a_resting_world_wakes_what_it_should_move()
    {
        var ball = Ball("ball", Vector3.Zero, 0.3f);
        var body = Body(ball);
        // This body does use gravity, so the world's pull has to be zero for it to lie still in
        // mid-air and fall asleep.
        Physics.Gravity = Vector3.Zero;
        Host.RunFor(2f);                         // long enough to fall asleep
        Assert.True(body.IsSleeping);
        // A sleeping body is not moved by the solver, so the new gravity has an effect only if
        // setting it also wakes the body.
        Physics.Gravity = new Vector3(0f, 0f, 10f);
        Host.RunFor(0.5f);
        Assert.True(ball.Transform.Position.Z > 0.5f);
    }

    /// <summary>
    /// The radius is 5 and the brick is 0.5 wide, so at 4.5 it lies wholly inside and at 5.5 wholly
    /// outside. No case straddles the edge, where measuring to the centre or to the surface would
    /// give different answers.
    /// </summary>
    public static TheoryData<float, bool> ExplosionDistances => new()
    {
        { 0.5f, true }, { 2f, true }, { 4.5f, true }, { 5.5f, false }, { 9f, false },
    };

    [Theory]
    [MemberData(nameof(ExplosionDistances))]
    public void An_explosion_pushes_away_from_its_centre_only_within_its_radius(float distance, bool pushed)
    {
        var brick = Box("brick", new Vector3(distance, 0f, 0f), new Vector3(0.5f, 0.25f, 0.25f));
        var body = Body(brick, gravity: false);
        body.AddExplosionForce(100f, Vector3.Zero, 5f);
        // Three steps give the force time to arrive and also show that it acts for one step only.
        // At distance 2 the speed must be 100 × 0.6 × 0.02 = 1.2, and it would be higher if the
        // force were applied again.
        Host.Step(3);
        if (!pushed)
        {
            Assert.Equal(Vector3.Zero, body.Velocity);
            return;
        }
        // Force for one step: 100 N × (1 − d/5) × 0.02 s ÷ 1 kg, straight outwards.
        Near(new Vector3(100f * (1f - distance / 5f) * 0.02f, 0f, 0f), body.Velocity, 0.01f);
    }

    [Fact]
    public void Force_impulse_and_velocity_change_scale_with_mass_as_their_names_say()
    {
        // Mass 2 makes the modes tell apart: a mass of 1 would give impulse and velocity change
        // the same result. The balls sit 2 apart with radius 0.25, so none touches another.
        RigidBody Make(float x) => Body(Ball("b" + x, new Vector3(x, 0f, 0f), 0.25f), mass: 2f, gravity: false);
        var force = Make(0f);
        var impulse = Make(2f);
        var change = Make(4f);
        var kinematic = Body(Ball("k", new Vector3(6f, 0f, 0f), 0.25f), kinematic: true);
        force.AddForce(new Vector3(0f, 0f, 10f));
        impulse.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        change.AddForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        kinematic.AddForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        // Read before any step, since these two modes change the velocity in the call itself: 10 /
        // 2 = 5 with mass, 10 without. The plain force needs steps first, and then gives 10 × 0.02
        // / 2 = 0.1.
        Near(5f, impulse.Velocity.Z);
        Near(10f, change.Velocity.Z);
        Host.Step(2);
        Near(10f * 0.02f / 2f, force.Velocity.Z);
        Host.Step();
        Assert.Equal(new Vector3(6f, 0f, 0f), kinematic.Transform.Position);   // forces do not move a kinematic body

        var spin = Make(8f);
        spin.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Near(3f, spin.AngularVelocity.Y);
        // Half a second at 3 rad/s is about 1.5 rad, which brings the dot product down to about
        // 0.73, far below the limit.
        Host.RunFor(0.5f);
        Assert.True(Quaternion.Dot(spin.Transform.Rotation, Quaternion.Identity) < 0.999f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_resting_box_aside()
    {
        Floor();
        var crate = Box("crate", new Vector3(0f, 0.5f, 3f), new Vector3(1f, 1f, 1f));
        var body = Body(crate);
        // At 0.8 tall and centred at 0.5, the pusher clears the floor by 0.1, so only the crate is
        // in its way.
        var pusher = Box("pusher", new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 0.8f, 1f));
        var kinematic = Body(pusher, kinematic: true);
        Host.RunFor(0.5f);
        for (int i = 0; i < 50; i++)
        {
            // Moving by 4 × the frame time each frame is a steady 4 units per second. The gap to
            // the crate is 2 units, so the push begins about halfway through when frames last 0.02
            // s.
            pusher.Transform.Position += new Vector3(0f, 0f, 4f * Host.FixedDelta);
            Host.Step();
        }
        Near(4f, kinematic.Velocity.Z, 0.01f);                  // its velocity is what its transform did
        Assert.True(crate.Transform.Position.Z > 4.2f, $"the crate stayed at {crate.Transform.Position}");
        Assert.True(body.Velocity.Z > 1f);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_is_placed_there_and_keeps_flying()
    {
        var ball = Ball("ball", Vector3.Zero, 0.3f);
        var body = Body(ball, gravity: false);
        body.Velocity = new Vector3(0f, 0f, 5f);
        Host.RunFor(0.2f);
        ball.Transform.Position = new Vector3(0f, 0f, 10f);
        Host.RunFor(0.2f);
        // 10 plus 5 × 0.2 = 11: the jump changes the place but keeps the velocity. A body stopped
        // by the move would still be at 10.
        Near(11f, ball.Transform.Position.Z, 0.02f);
        body.Position = new Vector3(0f, 2f, 0f);
        Near(new Vector3(0f, 2f, 0f), body.WorldCenterOfMass);   // at once
    }

    [Fact]
    public void Kinematic_bricks_released_by_a_breaking_wall_fall_and_scatter()
    {
        Floor();
        var wall = new SceneObject("wall");
        var bricks = new List<RigidBody>();
        for (int i = 0; i < 6; i++)
        {
            // Integer division makes two rows of three: brick 4 gets x = 0 and y = 1.25 + 0.5 =
            // 1.75. The sizes leave gaps of 0.05 between neighbours, so they do not start out
            // pressed together.
            var brick = Box("brick" + i, new Vector3(i % 3 - 1f, 1.25f + i / 3 * 0.5f, 4f), new Vector3(0.95f, 0.45f, 0.45f));
            brick.Transform.SetParent(wall.Transform);
            bricks.Add(Body(brick, kinematic: true));
        }
        Host.RunFor(0.5f);
        Assert.True(bricks[0].Transform.Position.Y > 1.2f);        // held up while kinematic
        foreach (var b in bricks)
        {
            // The body must turn dynamic before the blast, because forces do not move a kinematic
            // one.
            b.IsKinematic = false;
            b.AddExplosionForce(100f, new Vector3(0f, 1f, 3f), 5f);
        }
        Host.RunFor(2f);
        // 0.75 leaves room for a brick standing on end (0.475) or lying on another (0.675), but
        // not for one still in the wall.
        Assert.All(bricks, b => Assert.True(b.Transform.Position.Y < 0.75f, $"{b.Name} at {b.Transform.Position}"));
        Assert.True(bricks.Average(b => b.Transform.Position.Z) > 4.2f);   // pushed away from the blow
    }

    [Fact]
    public void A_body_s_colliders_on_child_objects_make_one_shape_around_their_centre_of_mass()
    {
        Floor();
        var dumbbell = new SceneObject("dumbbell");
        dumbbell.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = Body(dumbbell);
        foreach (float x in new[] { -1f, 1f })
        {
            var end = Ball("end", new Vector3(x, 2f, 0f), 0.3f);
            end.Transform.SetParent(dumbbell.Transform);
        }
        // Volume goes with the cube of the radius, so the weights are 0.027, 0.027 and 0.216 and
        // the centre of mass is near x = 2.4. Equal weights would put it at 1, which the limit of
        // 1.5 rules out.
        var heavy = Ball("heavy", new Vector3(3f, 2f, 0f), 0.6f);
        heavy.Transform.SetParent(dumbbell.Transform);
        // The body was added before its children had colliders, so a step runs before its centre
        // of mass is read.
        Host.Step();
        // The balls weigh as their volumes: the centre of mass sits toward the big one.
        Assert.True(body.WorldCenterOfMass.X > 1.5f, $"centre of mass at {body.WorldCenterOfMass}");
        Host.RunFor(2f);
        // Two children are named "end", but both have radius 0.3, so either may be found. The
        // shape has to tilt for small and big balls to lie on the floor together.
        Near(0.3f, dumbbell.Transform.Find("end")!.Position.Y, 0.05f);
        Near(0.6f, heavy.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_body_copied_from_a_template_simulates_on_its_own()
    {
        var template = Ball("template", Vector3.Zero, 0.3f);
        var original = Body(template, gravity: false);
        // The step puts the template's body into the simulation before it is copied, so the copy
        // is taken from a body already in use.
        Host.Step();
        var copy = SceneObject.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var body = copy.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0f, 3f, 0f);
        Host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, original.Velocity);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        Near(new Vector3(5f, 1.5f, 0f), copy.Transform.Position, 0.05f);
        // The ray checks that the copy's collider moved with it and reports the copy, not the
        // template, as its owner.
        Assert.True(Physics.Raycast(new Vector3(5f, 1.5f, -3f), Vector3.UnitZ, out var hit));
        Assert.Same(copy, hit.SceneObject);
    }

    [Fact]
    public void Invalid_masses_are_refused()
    {
        var body = Body(Ball("b", Vector3.Zero, 0.3f));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        // NaN needs its own case: every ordered comparison with it is false, so a plain "not above
        // zero" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
    }
}
