/*
 * Checks that hinges and ball-sockets hold their anchor, respect their angle limits, control
 * collision between joined bodies, and can be switched off and on. The limit tests hang a bar from
 * the world, give it a hard spin and watch it frame by frame, keeping the worst angle and the
 * worst anchor gap. The other tests compare positions and velocities after a short run.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

public class JointTests : PhysicsFixture
{
    /// <summary>A 1-unit bar hanging from a joint to the world at its top end, (0, 2, 0).</summary>
    (SceneObject Bar, RigidBody Body) HangingBar()
    {
        var bar = Box("bar", new Vector3(0f, 1.5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        return (bar, Body(bar));
    }

    /// <summary>Swings the bar about its top end: enough to loop over the top if nothing held it back.</summary>
    static void Swing(RigidBody bar, Vector3 angularVelocity)
    {
        // Both velocities are set so that the top end starts at rest and the joint is not jerked.
        // With a spin of (0, 0, 12) the centre, 0.5 below the pivot, moves at (6, 0, 0).
        bar.AngularVelocity = angularVelocity;
        bar.Velocity = Vector3.Cross(angularVelocity, new Vector3(0f, -0.5f, 0f));
    }

    /// <summary>
    /// Rounding can push the dot product slightly past 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    static float DegreesFromDown(Quaternion q) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(q.Rotate(-Vector3.UnitY), -Vector3.UnitY), -1f, 1f)) * MathEx.Rad2Deg;

    /// <summary>
    /// Keeping only Y and W of the rotation leaves its turn about Y and drops the swing. The
    /// absolute values make left and right turns, and q and -q, measure the same: Y = 0.131 and W =
    /// 0.991 give 15 degrees.
    /// </summary>
    static float TwistDegrees(Quaternion q)
    {
        var twist = Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, q.W));
        return 2f * MathF.Atan2(MathF.Abs(twist.Y), MathF.Abs(twist.W)) * MathEx.Rad2Deg;
    }

    /// <summary>
    /// Samples after each frame, because the bar swings back from its stop and a reading at the end
    /// would miss the peak. The drift is the distance from the bar's top end to the fixed point (0,
    /// 2, 0).
    /// </summary>
    float Worst(SceneObject bar, Func<Quaternion, float> measure, float seconds, out float anchorDrift)
    {
        float worst = 0f;
        anchorDrift = 0f;
        for (int i = 0; i < (int)(seconds / Host.FixedDelta); i++)
        {
            Host.Step();
            worst = MathF.Max(worst, measure(bar.Transform.Rotation));
            anchorDrift = MathF.Max(anchorDrift, Vector3.Distance(bar.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f)), new Vector3(0f, 2f, 0f)));
        }
        return worst;
    }

    [Fact]
    public void A_hinge_turns_only_about_its_axis_and_within_its_limits()
    {
        var (bar, body) = HangingBar();
        bar.AddComponent<HingeJoint>(j => { j.Anchor = new Vector3(0f, 0.5f, 0f); j.Axis = Vector3.UnitX; j.MinAngle = -30f; j.MaxAngle = 30f; });
        // The spin about Z is what the hinge must suppress; the spin about X drives the bar into
        // its limit. Turning about X alone leaves Up.X at zero, so that component measures the
        // leak.
        Swing(body, new Vector3(12f, 0f, 12f));
        float offAxis = 0f;
        float worst = 0f, drift = 0f;
        for (int i = 0; i < 100; i++)
        {
            // One frame per call, so that the off-axis lean can be read after each step too.
            worst = MathF.Max(worst, Worst(bar, DegreesFromDown, Host.FixedDelta, out float d));
            drift = MathF.Max(drift, d);
            offAxis = MathF.Max(offAxis, MathF.Abs(bar.Transform.Up.X));
        }
        // It swung up to the stop; a blow this hard presses a few degrees past it before the limit pushes back.
        Assert.InRange(worst, 25f, 36f);
        Assert.True(offAxis < 0.05f, $"the bar left the hinge's plane by {offAxis}");
        Assert.True(drift < 0.02f, $"the hinge came {drift} apart");
    }

    [Fact]
    public void A_ball_socket_keeps_its_swing_inside_the_cone_and_its_twist_inside_the_limits()
    {
        var (bar, body) = HangingBar();
        bar.AddComponent<BallSocketJoint>(j =>
        {
            j.Anchor = new Vector3(0f, 0.5f, 0f);
            j.Axis = -Vector3.UnitY;
            j.SwingLimit = 40f;
            j.TwistMin = -15f;
            j.TwistMax = 15f;
        });
        Swing(body, new Vector3(0f, 0f, 12f));
        float swing = Worst(bar, DegreesFromDown, 2f, out float drift);
        // The lower bound proves that the bar got near its 40 degree limit; without it, a bar that
        // hardly moved would pass.
        Assert.InRange(swing, 35f, 46f);
        Assert.True(drift < 0.02f, $"the socket came {drift} apart");

        body.AngularVelocity = new Vector3(0f, 12f, 0f);
        float twist = Worst(bar, TwistDegrees, 1f, out _);
        Assert.InRange(twist, 12f, 21f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Jointed_bodies_collide_only_when_asked_to(bool enableCollision, bool pushedApart)
    {
        var a = Body(Box("a", Vector3.Zero, new Vector3(1f, 1f, 1f)), gravity: false);
        var bObj = Box("b", new Vector3(0.8f, 0f, 0f), new Vector3(1f, 1f, 1f));
        var b = Body(bObj, gravity: false);
        // The boxes overlap by 0.2 and nothing else pushes them. The limits are opened almost
        // fully, so any motion comes from the collision and not from the joint's stops.
        bObj.AddComponent<BallSocketJoint>(j => { j.ConnectedBody = a; j.SwingLimit = 179f; j.TwistMin = -179f; j.TwistMax = 179f; j.EnableCollision = enableCollision; });
        Host.RunFor(0.3f);
        Assert.Equal(pushedApart, a.Velocity.Length() + a.AngularVelocity.Length() > 0.05f);
    }

    [Fact]
    public void A_disabled_joint_lets_go_and_an_enabled_one_holds_from_where_it_is()
    {
        var (bar, _) = HangingBar();
        var joint = bar.AddComponent<BallSocketJoint>(j => j.Anchor = new Vector3(0f, 0.5f, 0f));
        Host.RunFor(0.5f);
        Near(1.5f, bar.Transform.Position.Y, 0.02f);
        joint.Enabled = false;
        Host.RunFor(0.3f);
        float y = bar.Transform.Position.Y;
        // Free fall for 0.3 s drops the bar about 0.44, to roughly 1.06.
        Assert.True(y < 1.2f, $"the bar hangs on at {y}");
        joint.Enabled = true;                   // the new rest pose is wherever the bar is now
        var velocity = bar.GetComponent<RigidBody>()!.Velocity;
        // The bar must still be falling, at about 2.9, right after the joint comes on. Otherwise
        // staying at y would not show that the joint stopped it.
        Assert.True(velocity.Y < -2f);
        Host.RunFor(0.5f);
        Near(y, bar.Transform.Position.Y, 0.05f);
    }
}
