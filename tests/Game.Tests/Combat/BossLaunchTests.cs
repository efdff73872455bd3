/*
 * Checks the throw that carries the boss to a target, from the bare formula to a flying ragdoll.
 * LaunchDataTests feeds numbers to the static calculation, which works from a fixed apex height;
 * BossLaunchTests runs the launcher in a LaunchRig and follows the body frame by frame through
 * delay, steering, free flight and stop; TestLauncherTests covers LouncherBB, which works from a
 * given flight time instead. Physics.Gravity is shared by everything in the scene, and the launch
 * itself changes it from -9.81 to -18, so expected speeds depend on whether the throw has happened
 * yet.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Combat;

public class LaunchDataTests
{
    /// <summary>
    /// The apex height above the start, and the vertical gravity. Together they fix the upward
    /// speed: the root of 2 · 18 · 25 is 30.
    /// </summary>
    const float H = 25f, G = -18f;

    /// <summary>
    /// Rising at 30 against 18 takes 30 / 18 = 1.667 s, and falling back to the same height takes
    /// as long, 3.333 s in all; 20 ahead over that time is 6 per second. The last argument, -1,
    /// asks for the flight time to be worked out.
    /// </summary>
    [Fact]
    public void The_default_arc_is_up_in_five_thirds_of_a_second_at_thirty_and_six_forward_for_twenty_ahead()
    {
        var data = launchertest.CalculateLaunchData(new Vector3(0f, 1f, 100f), new Vector3(0f, 1f, 120f), H, G, -1f);
        Assert.Equal(30f, data.initialVelocity.Y, 4);
        Assert.Equal(1.667f, data.initialVelocity.Y / -G, 3);   // time to the apex
        Assert.Equal(3.333f, data.timeToTarget, 3);
        Assert.Equal(6f, data.initialVelocity.Z, 4);
        Assert.Equal(0f, data.initialVelocity.X);
    }

    /// <summary>
    /// Start, target, apex height and gravity. In the second row the fall is 25 + 8 = 33, taking
    /// 1.915 s after 1.667 s of rise, so the 40 ahead needs about 11.2 per second.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float> Throws => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 20f), 25f, -18f },
        { new Vector3(0f, 5f, 0f), new Vector3(0f, -3f, 40f), 25f, -18f },     // lands lower
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 20f, 10f), 25f, -18f },     // lands higher, under the apex
        { new Vector3(1f, 0f, 0f), new Vector3(-2f, 0f, 61f), 25f, -18f },     // off the centre line
        { new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 10f), 25f, -18f },     // behind
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 12f), 8f, -9.81f },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_tops_out_h_above_the_start_and_comes_down_on_the_target(Vector3 from, Vector3 to, float h, float g)
    {
        var data = launchertest.CalculateLaunchData(from, to, h, g, -1f);
        var v = data.initialVelocity;
        float t = data.timeToTarget;
        // The height a body gains from its upward speed, v² / 2g: 900 / 36 = 25 for the default
        // arc.
        Assert.Equal(h, v.Y * v.Y / (-2f * g), 3);
        // Position after time t under constant gravity, worked out here independently of the
        // launcher.
        var landed = from + v * t + 0.5f * new Vector3(0f, g, 0f) * t * t;
        Assert.True(Vector3.Distance(landed, to) < 1e-3f, $"lands at {landed}, not {to}");
    }

    /// <summary>
    /// Zero is also handed back as given, so it does not count as a request to work the time out.
    /// The velocity is the same as without a given time, so the argument affects only the reported
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(7f)]
    public void A_given_flight_time_is_returned_as_it_is_and_leaves_the_velocity_alone(float time)
    {
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(0f, -1f, 30f);
        var free = launchertest.CalculateLaunchData(from, to, H, G, -1f);
        var given = launchertest.CalculateLaunchData(from, to, H, G, time);
        Assert.Equal(time, given.timeToTarget);
        Assert.Equal(free.initialVelocity, given.initialVelocity);
    }

    /// <summary>
    /// The target lies 15 above the apex, so there is no real time for falling from one to the
    /// other. The ground speed then rests on the rise alone: 20 / (5/3) = 12.
    /// </summary>
    [Fact]
    public void A_target_above_the_apex_still_gets_a_finite_throw_over_it()
    {
        var data = launchertest.CalculateLaunchData(Vector3.Zero, new Vector3(0f, 40f, 20f), H, G, -1f);
        Assert.True(float.IsFinite(data.initialVelocity.Length()) && float.IsFinite(data.timeToTarget));
        Assert.Equal(30f, data.initialVelocity.Y, 4);
        Assert.Equal(20f / (5f / 3f), data.initialVelocity.Z, 3);   // passes over it at the apex
    }
}

public class BossLaunchTests
{
    [Fact]
    public void The_boss_stands_until_the_launch_then_falls_limp_and_flies_under_eighteen()
    {
        using var rig = new LaunchRig(new Vector3(0f, 0f, 20f));
        var body = rig.Body;
        Assert.Same(rig.Puppet!.FirstBody, body);
        Assert.False(body.UseGravity);
        Assert.False(rig.Puppet.IsSimulated);
        rig.Host.RunFor(0.5f);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);

        rig.Launcher.BossPunchEffect();
        Assert.True(rig.Fall.Enabled);
        Assert.True(rig.Puppet.IsSimulated);
        // The two checks, 0.2 s and 0.3 s after the punch, bracket the delay of a quarter second:
        // the ragdoll goes limp at once, but gravity and speed change only with the throw.
        rig.Host.RunFor(0.2f);
        Assert.False(body.UseGravity);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.Gravity);
        rig.Host.RunFor(0.1f);
        Assert.True(body.UseGravity);
        Assert.Equal(new Vector3(0f, -18f, 0f), Physics.Gravity);
        Assert.True(body.Velocity.Y > 25f, $"thrown up at {body.Velocity}");
    }

    [Fact]
    public void The_flight_keeps_to_the_centre_line_steers_for_a_second_and_stops_over_the_target()
    {
        // Set 3 off the centre line, so a body that stays at X = 0 shows that the sideways part of
        // the aim is dropped.
        var target = new Vector3(3f, 0f, 20f);
        using var rig = new LaunchRig(target, ragdoll: false);
        var body = rig.Body;
        float startY = body.Position.Y;
        rig.Launcher.Launch();
        // Runs just past the quarter-second delay, so the clock below starts close to the throw.
        rig.Host.RunFor(0.26f);

        float top = 0f, clock = 0f, stoppedZ = float.NaN;
        var free = new List<(float Clock, Vector3 Velocity)>();
        while (clock < 8f && float.IsNaN(stoppedZ))
        {
            rig.Host.Step();
            clock += rig.Host.FixedDelta;
            var p = body.Position;
            var v = body.Velocity;
            Assert.Equal(0f, p.X);
            top = MathF.Max(top, p.Y);
            if (MathF.Abs(p.Z - target.Z) <= 2.5f) { stoppedZ = p.Z; Assert.Equal(Vector3.Zero, v); break; }
            // Speeds between 0.95 s and 1.1 s go unchecked, because steering ends around one
            // second and the exact frame is not what is tested.
            if (clock < 0.95f)
            {
                // Re-aimed every frame from where the body is: straight up at the apex speed.
                Assert.Equal(30f, v.Y, 3);
            }
            else if (clock > 1.1f) free.Add((clock, v));
        }
        Assert.False(float.IsNaN(stoppedZ), "never came over the target");
        // Free after the first second: only gravity changes the velocity.
        var (t0, v0) = free[0];
        var (t1, v1) = free[^1];
        Assert.True(t1 - t0 > 1f);
        Assert.All(free, f => Assert.Equal(v0.Z, f.Velocity.Z, 3));
        Assert.Equal(-18f, (v1.Y - v0.Y) / (t1 - t0), 0);
        // A single throw would rise 25. Holding the upward speed at 30 for about a second adds
        // roughly that much again, so the top must lie well above 30.
        Assert.True(top > startY + 30f, $"the arc topped out at {top}");

        // From there it only drops.
        rig.Host.RunFor(4f);
        Assert.Equal(stoppedZ, body.Position.Z, 1);
        Assert.Equal(0f, body.Position.X, 1);
        Assert.InRange(body.Position.Y, 0f, 1.2f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    [InlineData(75f)]
    [InlineData(130f)]
    public void A_ragdoll_boss_flies_the_centre_line_and_drops_by_its_mark(float ahead)
    {
        // The road-end marks lie on the centre line.
        var target = new Vector3(0f, 0f, ahead);
        using var rig = new LaunchRig(target);
        var body = rig.Body;
        rig.Launcher.StartSequence(rig.Launcher.work());
        Vector3? stop = null;
        // Gives up after a fixed number of frames, so a boss that misses its mark fails the
        // NotNull check instead of looping forever.
        for (int frame = 0; frame < 12 * 60 && stop == null; frame++)
        {
            rig.Host.Step();
            if (frame > 16) Assert.Equal(0f, body.Position.X);   // pinned from the throw, 0.25 s in
            if (MathF.Abs(body.Position.Z - target.Z) <= 2.5f) stop = body.Position;
        }
        Assert.NotNull(stop);
        // Every part must be at rest, not just the first body, since limbs still moving would pull
        // the rest along through their joints.
        Assert.All(rig.Puppet!.Parts, p => Assert.Equal(Vector3.Zero, p.Velocity));

        // The whole ragdoll drops where it stopped; the landing only tumbles it a little.
        rig.Host.RunFor(5f);
        Assert.InRange(body.Position.Y, 0f, 1f);
        Assert.All(rig.Puppet.Parts, p => Assert.InRange(p.Position.Z, target.Z - 4f, target.Z + 4f));
        Assert.All(rig.Puppet.Parts, p => Assert.InRange(p.Position.X, -1.5f, 1.5f));
    }

    /// <summary>
    /// The body is at Z = 0 and the target at Z = 2, within the stopping distance of 2.5. The 5
    /// sideways does not count, so the flight ends as soon as it begins.
    /// </summary>
    [Fact]
    public void A_target_already_under_the_boss_stops_the_flight_at_once_and_the_boss_only_falls()
    {
        using var rig = new LaunchRig(new Vector3(5f, 0f, 2f), ragdoll: false);
        var body = rig.Body;
        body.Position = new Vector3(0f, 3f, 0f);
        rig.Launcher.Launch();
        rig.Host.RunFor(0.3f);
        // Takes the expected Y from the body itself, so this line tests only X and Z; the next one
        // tests that it is not rising.
        Assert.Equal(Vector3.Zero with { Y = body.Velocity.Y }, body.Velocity);
        Assert.True(body.Velocity.Y <= 0f);
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.5f, 0f), body.Position) < 0.05f, $"came down at {body.Position}");
    }
}

public class TestLauncherTests
{
    /// <summary>
    /// To arrive, the velocity must be the offset divided by the time, less half the gravity times
    /// the time. In the last row that is -4 / 1.5 + 4.905 · 1.5, about 4.7 upward.
    /// </summary>
    [Theory]
    [InlineData(-9.81f, 0f, 0f, 20f, 2f)]
    [InlineData(-18f, 0f, 0f, 20f, 3f)]
    [InlineData(-18f, 1f, 5f, -12f, 0.8f)]
    [InlineData(-9.81f, 0f, -4f, 0f, 1.5f)]   // straight up and down
    public void Its_velocity_carries_a_body_to_the_target_in_the_given_time_under_the_scene_gravity(float g, float x, float y, float z, float time)
    {
        using var host = new HeadlessHost();
        // CalculateVelocity takes no gravity argument, so the scene's value has to be in place
        // before the call.
        Physics.Gravity = new Vector3(0f, g, 0f);
        var bb = new SceneObject("Test Launcher").AddComponent<LouncherBB>();
        var origin = new Vector3(0.5f, 1f, 2f);
        var target = origin + new Vector3(x, y, z);
        var v = bb.CalculateVelocity(target, origin, time);
        var landed = origin + v * time + 0.5f * Physics.Gravity * time * time;
        Assert.True(Vector3.Distance(target, landed) < 1e-3f, $"lands at {landed}, not {target}");
    }

    [Fact]
    public void Holding_T_aims_the_ball_with_three_times_the_age_as_flight_time_and_the_ragdoll_dies_a_tenth_later()
    {
        using var rig = new LaunchRig(new Vector3(0f, 0f, 20f));
        var ball = rig.Puppet!.FirstBody!;
        var bb = new SceneObject("Test Launcher").AddComponent<LouncherBB>(b => { b.ball = ball.Owner; b._target = rig.Target; });
        rig.Host.RunFor(1f);
        Assert.Equal(3f, bb.timer, 1);

        rig.Host.Input.HoldKey(Key.T);
        rig.Host.Step();
        var early = bb.CalculateVelocity(rig.Target.Transform.Position, ball.Transform.Position, bb.timer);
        Assert.Equal(PuppetState.Alive, rig.Puppet.State);
        // About 0.09 s after the key the puppet still lives, and at about 0.14 s it is dead, which
        // brackets the delay of a tenth.
        rig.Host.RunFor(0.07f);
        Assert.Equal(PuppetState.Alive, rig.Puppet.State);
        rig.Host.RunFor(0.05f);
        Assert.Equal(PuppetState.Dead, rig.Puppet.State);
        rig.Host.Step();
        Assert.Equal(bb.CalculateVelocity(rig.Target.Transform.Position, ball.Transform.Position, bb.timer), ball.Velocity);

        // Later in its life the same aim is slower along the ground and higher.
        rig.Host.RunFor(1f);
        var late = ball.Velocity;
        Assert.True(late.Z < early.Z * 0.8f && late.Y > early.Y, $"early {early}, late {late}");
    }
}
