/*
 * Checks the two stretches where the runner leaves normal running: jumps along an arc and
 * balancing on a pole. The jump tests go through Fly, which starts a jump, advances frames until
 * the mover is back in Run and returns the positions, from which height, distance and speed are
 * measured. The pole tests start the pole, feed drags or keys and read the roll and whether the
 * hub reports a death. They build a fixture per case because the random seed and the frame length
 * vary.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Run;

public class JumpTests : IDisposable
{
    readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Positions of the runner, one per frame, from the jump's call until it has landed.</summary>
    List<Vector3> Fly(Vector3 startPos, Vector3 finishPos, bool isUpFinish, bool isFan, float upMax, Action? eachFrame = null)
    {
        // The position before the jump is the first entry, so a path of n entries covers n - 1
        // frames. The speed and steering checks rely on that.
        var path = new List<Vector3> { _f.Position };
        _f.Mover.Jump(startPos, finishPos, isUpFinish, isFan, upMax);
        Assert.Equal(MoveType.Jump, _f.Mover.MoveType);
        // The limit of 1000 frames keeps a jump that never lands from hanging the run; the check
        // after the loop then fails instead.
        for (int i = 0; i < 1000 && _f.Mover.MoveType == MoveType.Jump; i++)
        {
            // A callback replaces the step, it does not come on top of it. It must advance the
            // frame itself, by Step or Drag, or the jump makes no progress.
            if (eachFrame != null) eachFrame();
            else _f.Step();
            path.Add(_f.Position);
        }
        Assert.Equal(MoveType.Run, _f.Mover.MoveType);
        return path;
    }

    /// <summary>
    /// Positions are taken once a frame, so the highest one may lie slightly beside the true top.
    /// That is why the callers allow a tolerance.
    /// </summary>
    static Vector3 Highest(List<Vector3> path) => path.MaxBy(p => p.Y);

    /// <summary>
    /// For a ramp upMax is added to the runner's height, 2 + 15 = 17; for a fan it is the height
    /// itself, 9. The top lies midway between the two markers, (1 + 21) ÷ 2 = 11, not midway from
    /// the runner's own start at 0, which would be 10.5.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 15f, 15f)]   // a ramp: 15 above the runner
    [InlineData(2f, false, 15f, 17f)]   // from a raised stretch, still 15 above it
    [InlineData(2f, true, 9f, 9f)]      // a fan: at the marker's height, wherever the runner is
    public void The_arc_peaks_at_its_apex_halfway_between_take_off_and_landing(float runnerY, bool isFan, float upMax, float apex)
    {
        _f.StartRunning();
        _f.Player.Transform.Position = new Vector3(0f, runnerY, 0f);
        var path = Fly(new Vector3(0f, runnerY, 1f), new Vector3(0f, runnerY, 21f), false, isFan, upMax);
        var top = Highest(path);
        Assert.Equal(apex, top.Y, 1);
        Assert.InRange(top.Y, apex - 0.05f, apex + 0.05f);
        Assert.InRange(top.Z, 11f - 0.3f, 11f + 0.3f);
    }

    [Theory]
    [InlineData(false, 5f, 0f)]    // lands at the take-off height, whatever the landing point says
    [InlineData(false, -4f, 0f)]
    [InlineData(true, 3f, 3f)]     // onto a higher stretch
    [InlineData(true, -2f, -2f)]   // or a lower one
    public void The_landing_height_follows_isUpFinish(bool isUpFinish, float finishY, float landingY)
    {
        _f.StartRunning();
        var path = Fly(new Vector3(0f, 0f, 1f), new Vector3(0f, finishY, 15f), isUpFinish, false, 15f);
        // Compared without tolerance: the last frame must put the runner exactly on the landing
        // point, with no overshoot left over.
        Assert.Equal(new Vector3(0f, landingY, 15f), path[^1]);
    }

    [Fact]
    public void A_fan_jump_flies_at_six_tenths_of_the_jump_speed()
    {
        _f.StartRunning();
        var ramp = Fly(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 21f), false, false, 15f);
        // Back to the start, so that both flights cover the same arc. From height 0 the ramp's 0 +
        // 15 and the fan's 15 are the same apex.
        _f.Player.Transform.Position = Vector3.Zero;
        var fan = Fly(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 21f), false, true, 15f);

        // The same arc both times: the fan's takes 1 ÷ 0.6 as many frames, and is covered at 8.4 units a second.
        Assert.Equal(Highest(ramp).Y, Highest(fan).Y, 3);
        Assert.InRange((fan.Count - 1) / (float)(ramp.Count - 1), 1.65f, 1.69f);
        // Adds up the straight pieces between frames and divides by the time at 60 frames a
        // second. The expected 8.4 is 0.6 of a jump speed of 14.
        float length = 0f;
        for (int i = 1; i < fan.Count; i++) length += Vector3.Distance(fan[i - 1], fan[i]);
        Assert.Equal(8.4f, length / ((fan.Count - 1) / 60f), 1);
    }

    [Fact]
    public void Dragging_during_a_jump_steers_sideways_while_the_arc_carries_height_and_distance()
    {
        _f.StartRunning();
        _f.Press();
        var path = Fly(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 15f), false, false, 6f, () => _f.Drag(10.8f));
        var last = path[^1];
        Assert.Equal(15f, last.Z, 4);
        Assert.Equal(0f, last.Y, 4);
        // A drag of 10.8 a frame counts as 0.01 of the run sensitivity, added up over the frames
        // flown. The sideways position stops at 3, hence the Min.
        Assert.Equal(Math.Min(3f, (path.Count - 1) * RunTuning.RunSensitivity * 0.01f), last.X, 3);
        Assert.True(Highest(path).Y > 5.9f);
    }

    [Fact]
    public void A_jump_switches_gravity_camera_and_pose_and_gives_them_back_on_landing()
    {
        _f.StartRunning();
        bool checkedMidAir = false;
        Fly(new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 9f), false, false, 4f, () =>
        {
            // The first callback runs before any frame has been stepped, so these checks show that
            // Jump itself makes the switches. The flag keeps them to that one moment.
            if (!checkedMidAir)
            {
                Assert.False(_f.Body.UseGravity);
                Assert.True(_f.Active(_f.Cams.cineJump));
                Assert.False(_f.Active(_f.Cams.cineCam));
                Assert.Equal(1001, _f.Anim.GetInteger("ArmId"));
                Assert.True(_f.Anim.IsTriggerSet("Jump"));
                checkedMidAir = true;
            }
            _f.Step();
        });
        Assert.True(_f.Body.UseGravity);
        Assert.False(_f.Active(_f.Cams.cineJump));
        Assert.True(_f.Active(_f.Cams.cineCam));
        Assert.Equal(0, _f.Anim.GetInteger("ArmId"));
        Assert.True(_f.Anim.IsTriggerSet("JumpFinish"));

        // Back on the ground it runs on.
        float z = _f.Position.Z;
        _f.Step(10);
        Assert.True(_f.Position.Z > z);
    }

    [Fact]
    public void A_jump_taken_right_at_the_take_off_point_never_dips_below_it()
    {
        _f.StartRunning();
        // Take-off point and runner coincide, so the stretch leading up to the take-off has no
        // length. Even then the path may neither sink below 0 nor run backwards, apart from
        // rounding.
        var path = Fly(Vector3.Zero, new Vector3(0f, 0f, 20f), false, false, 15f);
        Assert.True(path.Min(p => p.Y) > -1e-3f, $"dipped to {path.Min(p => p.Y)}");
        for (int i = 1; i < path.Count; i++) Assert.True(path[i].Z >= path[i - 1].Z - 1e-4f, $"went back at frame {i}");
        Assert.Equal(15f, Highest(path).Y, 1);
    }
}

public class PoleTests
{
    // A lean of 42 degrees or more to either side is a fall; 41 is not.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(41f, false)]
    [InlineData(-41f, false)]
    [InlineData(41.9f, false)]
    [InlineData(42f, true)]
    [InlineData(-42f, true)]
    [InlineData(90f, true)]
    [InlineData(180f, true)]
    public void A_lean_of_42_degrees_is_a_fall(float roll, bool falls)
    {
        using var f = new RunFixture();
        f.Player.Transform.Rotation = MathEx.Euler(0f, 0f, roll);
        // Called directly and without stepping frames, so the lean that is judged is practically
        // the one set above. The rows on both sides and at 180 show that the distance from upright
        // counts, whichever way the runner leans.
        f.Mover.pole!.MoveOnHorizontal(f.Player, Vector2.Zero);
        Assert.Equal(falls, f.Hub.Dead);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Without_a_finger_the_runner_tips_over_and_falls_after_about_two_seconds(int seed)
    {
        using var f = new RunFixture(seed);
        f.StartRunning();
        f.Mover.PoleStart(0f);
        int frames = 0;
        while (!f.Hub.Dead && frames < 600)
        {
            f.Step();
            frames++;
        }
        // Reaching 42 degrees in 2.1 seconds is an average of 20 degrees a second. The margin of
        // 0.02 is little more than one frame.
        Assert.InRange(frames / 60f, 2.1f - 0.02f, 2.1f + 0.02f);
    }

    [Fact]
    public void The_pole_tips_one_way_or_the_other_at_random()
    {
        var signs = new HashSet<float>();
        for (int seed = 1; seed <= 16; seed++)
        {
            using var f = new RunFixture(seed);
            // The direction is already drawn when the fixture is built, as no frame is stepped
            // here. Comparing whole sets demands that both signs turn up and that no other value
            // does.
            signs.Add(f.Mover.pole!.randomRot.Z);
        }
        Assert.Equal(new HashSet<float> { 1f, -1f }, signs);
    }

    [Fact]
    public void A_finger_held_still_keeps_the_lean_where_it_is()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.Mover.PoleStart(0f);
        f.Press();
        f.Drag(90f);
        float lean = f.Roll;
        // Five seconds is more than twice the time an untouched runner needs to fall, so a lean
        // that still crept would show.
        f.Step(300);
        Assert.Equal(lean, f.Roll, 3);
        Assert.False(f.Hub.Dead);
        Assert.True(f.Position.Z > 300 / 60f * RunTuning.Speed * 0.35f * 0.99f);   // still walking at the pole speed
    }

    [Fact]
    public void A_drag_to_the_right_leans_the_runner_right_and_keys_do_the_same()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.Mover.PoleStart(0f);
        f.Press();
        f.Drag(135f);
        // A drag of 1080 would give the full pole sensitivity, so 135 gives an eighth and the 270
        // below a quarter. A drag to the right makes the roll negative, which tilts the runner's
        // up vector towards positive X.
        Assert.Equal(-RunTuning.PoleSensitivity / 8f, f.Roll, 3);
        Assert.True(f.Player.Transform.Up.X > 0f);
        f.Lift();

        // Read again after the finger is lifted, so tipping that happens during the release does
        // not count towards the key's part.
        float lean = f.Roll;
        f.Host.Input.VirtualDrag = new Vector2(-270f, 0f);
        f.Step();
        Assert.Equal(lean + RunTuning.PoleSensitivity / 4f, f.Roll, 3);   // a key held is a moving finger: no tipping meanwhile
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_same_drag_rolls_the_same_at_any_frame_rate(int fps)
    {
        using var f = new RunFixture(fixedDelta: 1f / fps);
        f.StartRunning();
        f.Mover.PoleStart(0f);
        f.Press();
        float before = f.Roll;
        // A tenth of a second's worth of frames: 3, 6 or 14 steps of 90, 45 or about 19.3. They
        // add up to 270 in each case, so the roll must come to a quarter of the sensitivity.
        int steps = fps / 10;
        for (int i = 0; i < steps; i++) f.Drag(270f / steps);
        Assert.Equal(-RunTuning.PoleSensitivity / 4f, f.Roll - before, 2);
    }
}
