/*
 * Drives a runner through its movement modes in a headless level and checks position, roll,
 * bounds, cameras and animator values. A test usually calls StartRunning, which opens the side
 * bounds and starts the run, then sets a mode or calls a mode operation on the mover. Press, Drag,
 * Lift and Step each advance the level by at least one frame of 1/60 second, so the order of these
 * calls decides which frames a measurement covers. xUnit makes a new instance for each case, so
 * the fixture and its level are fresh every time and disposed afterwards.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Run;

public class MovementTests : IDisposable
{
    readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Has to equal the fixture's default fixedDelta, because the expected distances and angles are
    /// counted as frames × Dt.
    /// </summary>
    const float Dt = 1f / 60f;

    // What ten frames in a mode do: forward push, a drag's effect, and whether "RunSpeed" is held at 1.
    [Theory]
    [InlineData(MoveType.Run, true, "shift", true)]
    [InlineData(MoveType.Ice, true, "shift", true)]
    [InlineData(MoveType.Pole, true, "roll", false)]
    [InlineData(MoveType.Jump, false, "shift", false)]
    [InlineData(MoveType.Rope, false, "shift", false)]
    [InlineData(MoveType.None, false, "none", false)]
    public void Each_mode_pushes_steers_and_animates_as_its_row_says(MoveType mode, bool forward, string drag, bool runSpeed)
    {
        _f.StartRunning();
        // Writing the mode directly skips what the Start operations do to speed, which is why Ice
        // is expected at RunTuning.Speed here and not at the 9 that IceStart sets.
        _f.Mover.MoveType = mode;
        _f.Press();
        // The start has already put "RunSpeed" at 1, so it is zeroed after the press; only a mode
        // that writes it during the next ten frames can bring it back.
        _f.Anim.SetFloat("RunSpeed", 0f);
        var before = _f.Position;

        // The steps add up to 270 of the 1080 pixels, the 0.25 in the expectations below; at a
        // sensitivity of 8 that is 2 units, inside the bounds of ±3, so no clamp distorts the sum.
        for (int i = 0; i < 10; i++) _f.Drag(27f);   // a tenth of a screen width to the right, in ten steps

        var moved = _f.Position - before;
        Assert.Equal(forward ? RunTuning.Speed * 10 * Dt : 0f, moved.Z, 3);
        Assert.Equal(drag == "shift" ? RunTuning.RunSensitivity * 0.25f : 0f, moved.X, 3);
        // The sign is negative because a drag to the right lowers the Z angle.
        Assert.Equal(drag == "roll" ? -RunTuning.PoleSensitivity * 0.25f : 0f, _f.Roll, 2);
        Assert.Equal(runSpeed ? 1f : 0f, _f.Anim.GetFloat("RunSpeed"));
    }

    [Theory]
    [InlineData(MoveType.Run)]
    [InlineData(MoveType.Ice)]
    [InlineData(MoveType.Pole)]
    [InlineData(MoveType.Jump)]
    [InlineData(MoveType.Rope)]
    public void Without_a_finger_only_the_pole_moves_the_runner_sideways_or_rolls_it(MoveType mode)
    {
        _f.StartRunning();
        _f.Mover.MoveType = mode;
        float x = _f.Position.X;
        _f.Step(10);
        Assert.Equal(x, _f.Position.X);
        // The pole tips by itself at 20 degrees a second: 10 frames ÷ 60 × 20 ≈ 3.33 degrees. Only
        // the size is compared, so a lean to either side passes.
        if (mode == MoveType.Pole) Assert.Equal(10 * Dt * 20f, MathF.Abs(_f.Roll), 2);
        else Assert.Equal(0f, _f.Roll);
    }

    [Theory]
    [InlineData(MoveType.Run)]
    [InlineData(MoveType.Ice)]
    [InlineData(MoveType.Pole)]
    [InlineData(MoveType.Jump)]
    public void Switching_MoveForward_off_stops_motion_and_steering_at_the_next_frame(MoveType mode)
    {
        _f.StartRunning();
        _f.Mover.MoveType = mode;
        _f.Press();
        _f.Mover.MoveForward = false;
        // Taken after the flag goes off but before another frame runs, so the very first frame
        // without MoveForward is covered too. The drag, the lift and five steps make seven frames
        // that must leave the pose exactly equal.
        var pose = (_f.Position, _f.Player.Transform.Rotation);
        _f.Drag(100f);
        _f.Lift();
        _f.Step(5);
        Assert.Equal(pose, (_f.Position, _f.Player.Transform.Rotation));
    }

    [Fact]
    public void Before_the_start_nothing_moves_and_the_first_start_is_the_only_one()
    {
        // The bounds are opened by hand because StartRunning would also start the run. Left at 0,
        // they would clamp the drags and hide steering that happened too early.
        _f.Mover.LeftMax = -3f;
        _f.Mover.RightMax = 3f;
        _f.Press();
        for (int i = 0; i < 5; i++) _f.Drag(100f);
        _f.Step(10);
        Assert.Equal(Vector3.Zero, _f.Position);
        Assert.Equal(MoveType.None, _f.Mover.MoveType);

        _f.Mover.StartRuning();
        Assert.True(_f.Mover.MoveForward);
        Assert.Equal(MoveType.Run, _f.Mover.MoveType);
        Assert.Equal(1f, _f.Anim.GetFloat("RunSpeed"));

        // Ice mode and a cleared MoveForward act as markers: a second start that took effect would
        // turn them back into Run and true.
        _f.Mover.IceStart();
        _f.Mover.MoveForward = false;
        _f.Mover.StartRuning();
        Assert.Equal(MoveType.Ice, _f.Mover.MoveType);
        Assert.False(_f.Mover.MoveForward);
    }

    // The drag moves sensitivity × (pixels ÷ screen width), clamped into [LeftMax, RightMax].
    [Theory]
    [InlineData(0f, 0f, 270f, 0f)]        // no side found: every drag leaves the runner at 0
    [InlineData(0f, 0f, -540f, 0f)]
    [InlineData(-3f, 3f, 270f, 2f)]       // a quarter of the screen: 8 × 0.25
    [InlineData(-3f, 3f, -135f, -1f)]
    [InlineData(-3f, 1.5f, 540f, 1.5f)]   // never beyond RightMax
    [InlineData(-0.5f, 3f, -540f, -0.5f)] // nor below LeftMax
    [InlineData(0.4f, -0.4f, 270f, -0.4f)]  // crossed at a wall: LeftMax is asked first, then RightMax
    [InlineData(0.4f, -0.4f, -270f, 0.4f)]
    public void A_drag_shifts_by_its_share_of_the_screen_within_the_bounds(float left, float right, float dx, float expectedX)
    {
        _f.StartRunning();
        // Replaces the ±3 that StartRunning has just set. In the crossed case a drag of -270 asks
        // for -2, which is below LeftMax 0.4 and becomes 0.4; RightMax is not applied after that,
        // or the result would be -0.4.
        _f.Mover.LeftMax = left;
        _f.Mover.RightMax = right;
        _f.Press();
        _f.Drag(dx);
        Assert.Equal(expectedX, _f.Position.X, 4);
    }

    [Fact]
    public void Keys_and_sticks_steer_like_a_finger_and_add_to_one()
    {
        _f.StartRunning();
        // 135 pixels are an eighth of the width, so the runner shifts by 8 × 0.125 = 1.
        _f.Host.Input.VirtualDrag = new Vector2(135f, 0f);
        _f.Step();
        Assert.Equal(1f, _f.Position.X, 4);

        // With a finger dragging too, both count.
        _f.Host.Input.VirtualDrag = Vector2.Zero;
        // Press runs a frame of its own, so the virtual drag has to be zero by now or that frame
        // would steer as well.
        _f.Press();
        _f.Host.Input.VirtualDrag = new Vector2(-135f, 0f);
        // Finger and keys give -135 each, together -270 pixels or -2 units, which takes the runner
        // from 1 to -1.
        _f.Drag(-135f);
        Assert.Equal(-1f, _f.Position.X, 4);
    }

    [Fact]
    public void A_finger_held_still_clears_the_last_drag_while_running_but_not_on_ice()
    {
        _f.StartRunning();
        _f.Press();
        _f.Drag(108f);
        // DragDistance holds the share of the screen before sensitivity is applied: 108 ÷ 1080 =
        // 0.1.
        Assert.Equal(0.1f, _f.Mover.run!.DragDistance.X, 5);
        _f.Step();   // held still
        Assert.Equal(Vector3.Zero, _f.Mover.run.DragDistance);

        _f.Mover.IceStart();
        _f.Drag(108f);
        // The same still frame as above, but on ice the 0.1 has to survive it.
        _f.Step();
        Assert.Equal(0.1f, _f.Mover.run.DragDistance.X, 5);
    }

    [Fact]
    public void A_touch_taken_by_the_interface_does_not_steer()
    {
        _f.StartRunning();
        _f.Press();
        _f.Host.Input.Move(0, RunFixture.Centre + new Vector2(200f, 0f));
        // Put in place after the press, so the finger went down unblocked and only the frame with
        // the move is taken. Unblocked, 200 pixels would shift the runner by about 1.48.
        _f.Host.World.UserInterface = new BlockAll();
        _f.Host.Step();
        Assert.Equal(0f, _f.Position.X);
    }

    sealed class BlockAll : IWorldSystem
    {
        /// <summary>
        /// Raises the flag each time the world runs it, as an interface covering the whole screen
        /// would.
        /// </summary>
        public void Run(World world) => world.Input.WorldBlocked = true;
    }

    [Fact]
    public void The_knock_back_takes_the_runner_five_back_over_a_second_and_ignores_the_finger()
    {
        _f.StartRunning();
        _f.Step(30);
        _f.Press();
        // Read after Press, whose frame still carries the runner forward.
        float z0 = _f.Position.Z;

        _f.Mover.Back();
        Assert.Equal(1001, _f.Anim.GetInteger("ArmId"));
        Assert.True(_f.Anim.IsTriggerSet("Back"));
        // 59 frames are one short of the second the knock-back lasts, so the runner must be on its
        // way but not yet five units back. The drags add up to 1180 pixels and would show in X if
        // they counted.
        for (int i = 0; i < 59; i++) _f.Drag(20f);
        Assert.Equal(0f, _f.Position.X);
        Assert.True(_f.Position.Z > z0 - 5f && _f.Position.Z < z0, $"mid knock-back at {_f.Position.Z}");

        _f.Step();   // the tween ends this frame
        Assert.Equal(z0 - 5f, _f.Position.Z, 4);
        Assert.Equal(0, _f.Anim.GetInteger("ArmId"));
        // Control is back: 0.1 of the width gives 0.8 sideways, and Z grows again from the end of
        // the knock-back.
        _f.Drag(108f);
        Assert.Equal(0.8f, _f.Position.X, 4);
        Assert.True(_f.Position.Z > z0 - 5f);
    }

    // Operations in turn from a plain run, then the mode, speed, gravity, live cameras and "ArmId" they leave.
    // The scene speed is 6, so the pole speed is 6 × 0.35.
    public static TheoryData<string, MoveType, float, bool, string, int> Operations => new()
    {
        { "IceStart", MoveType.Ice, 9f, true, "game", 1001 },
        { "IceStart IceFinish", MoveType.Run, 6f, true, "game", 0 },
        { "PoleStart", MoveType.Pole, 2.1f, true, "pole", 1001 },
        { "PoleStart PoleFinish", MoveType.Run, 2.1f, true, "game", 1001 },
        { "PoleStart PoleFinish PoleFinishAnim", MoveType.Run, 6f, true, "game", 0 },
        { "RopeStart", MoveType.Rope, 6f, false, "pole", 1001 },
        { "RopeStart RopeFinish", MoveType.Run, 6f, true, "game", 0 },
        { "JumpGeneral(true)", MoveType.Jump, 6f, false, "jump", 1001 },
        { "JumpGeneral(true) JumpGeneral(false)", MoveType.Run, 6f, true, "game", 0 },
        // Nothing checks the mode it is called in: each switches to its own.
        { "JumpGeneral(true) RopeStart", MoveType.Rope, 6f, false, "pole jump", 1001 },
        { "PoleStart IceStart", MoveType.Ice, 9f, true, "pole", 1001 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operations_set_mode_speed_gravity_cameras_and_pose(string ops, MoveType mode, float speed, bool gravity, string cameras, int armId)
    {
        // The operations run back to back with no frame in between, so the values checked are
        // those the calls set themselves. The row "PoleStart PoleFinish" shows the pole speed and
        // pose staying on until PoleFinishAnim.
        _f.StartRunning();
        var m = _f.Mover;
        foreach (var op in ops.Split(' '))
        {
            // Names are split at spaces, so an operation must be written without one; an unknown
            // name throws, so a mistyped row fails and is not skipped.
            Action act = op switch
            {
                "IceStart" => m.IceStart,
                "IceFinish" => m.IceFinish,
                "PoleStart" => () => m.PoleStart(0f),
                "PoleFinish" => m.PoleFinish,
                "PoleFinishAnim" => m.PoleFinishAnim,
                "RopeStart" => m.RopeStart,
                "RopeFinish" => m.RopeFinish,
                "JumpGeneral(true)" => () => m.JumpGeneral(true),
                "JumpGeneral(false)" => () => m.JumpGeneral(false),
                _ => throw new ArgumentException(op),
            };
            act();
        }

        Assert.Equal(mode, m.MoveType);
        Assert.Equal(speed, m.Speed, 4);
        Assert.Equal(gravity, _f.Body.UseGravity);
        // Each of the three cameras is checked for being on or off, so one left live by mistake
        // fails too. "pole jump" means both are live, since RopeStart does not switch the jump
        // camera off.
        var live = cameras.Split(' ');
        Assert.Equal(live.Contains("game"), _f.Active(_f.Cams.cineCam));
        Assert.Equal(live.Contains("pole"), _f.Active(_f.Cams.cinePole));
        Assert.Equal(live.Contains("jump"), _f.Active(_f.Cams.cineJump));
        Assert.Equal(armId, _f.Anim.GetInteger("ArmId"));
    }

    [Fact]
    public void After_ice_the_speed_is_six_whatever_the_scene_speed_was()
    {
        // Any value other than 6 serves here: it tells a fixed 6 apart from a speed that was saved
        // and restored.
        _f.Mover.Speed = 11f;
        _f.Mover.IceStart();
        Assert.True(_f.Anim.IsTriggerSet("Slide"));
        _f.Mover.IceFinish();
        Assert.Equal(6f, _f.Mover.Speed);
    }

    [Fact]
    public void A_pole_slides_the_runner_onto_its_line_and_the_exit_straightens_it()
    {
        _f.StartRunning();
        _f.Mover.PoleStart(1.2f);
        Assert.True(_f.Anim.IsTriggerSet("Pole"));
        _f.Step(15);
        // A quarter of a second in, the runner must be between the lines, which rules out a jump
        // straight to 1.2; 30 frames bring it there.
        Assert.InRange(_f.Position.X, 0.1f, 1.19f);
        _f.Step(15);
        Assert.Equal(1.2f, _f.Position.X, 4);

        _f.Step(30);   // half a second of tipping over on its own
        Assert.NotEqual(0f, _f.Roll);
        _f.Mover.PoleFinish();
        _f.Step(6);
        // Compares the whole rotation with identity, so leftover pitch or yaw would fail as well
        // as roll. Six frames, a tenth of a second, must be enough.
        Assert.Equal(0f, MathEx.Angle(Quaternion.Identity, _f.Player.Transform.Rotation), 3);
    }

    [Fact]
    public void The_pole_bar_shows_on_the_pole_its_needle_copies_the_lean_and_it_hides_after()
    {
        _f.StartRunning();
        var bar = _f.Shape.poleBar!;
        var needle = _f.Shape.poleBarArrow!;
        _f.Mover.PoleStart(0f);
        Assert.True(bar.ActiveSelf);
        for (int i = 0; i < 20; i++)
        {
            _f.Step();
            Assert.Equal(_f.Player.Transform.EulerAngles.Z, needle.EulerAngles.Z, 2);
            // Wrapped so that an angle just under 360 reads as close to 0.
            Assert.Equal(0f, MathEx.Wrap180(needle.EulerAngles.X), 3);
        }
        // Without a real lean, the comparisons in the loop would hold for a needle that never
        // moved.
        Assert.NotEqual(0f, _f.Roll);

        _f.Mover.PoleFinish();
        Assert.True(bar.ActiveSelf);   // the bar goes at the next frame
        _f.Step();
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void A_runner_pitched_onto_an_ice_slope_runs_down_it_and_a_rolled_one_runs_straight()
    {
        _f.StartRunning();
        _f.Mover.IceStart();
        _f.Player.AddComponent<IceRoad>().MoveStartRotate(_f.Player);
        // Lets the turn down the slope finish before measuring starts.
        _f.Step(6);
        var before = _f.Position;
        _f.Step(60);
        var moved = _f.Position - before;
        Assert.Equal(9f, moved.Length(), 2);
        // Pitched down by 10 degrees, a second at speed 9 covers 9 units along the slope, of which
        // 9 × sin 10° ≈ 1.56 are downwards.
        Assert.Equal(-MathF.Sin(10f * MathEx.Deg2Rad), moved.Y / moved.Length(), 3);

        // Replaces the pitch with a pure roll, which leaves the forward axis on +Z, so all 9 units
        // go there.
        _f.Player.Transform.Rotation = MathEx.Euler(0f, 0f, 30f);
        before = _f.Position;
        _f.Step(60);
        moved = _f.Position - before;
        Assert.Equal(new Vector3(0f, 0f, 9f), moved, new VectorTolerance(1e-3f));
    }

    sealed class VectorTolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash, so
        /// it is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_side_wall_section_keeps_the_bounds_and_gives_them_back_at_its_exit()
    {
        _f.StartRunning(halfWidth: 2.5f);
        var m = _f.Mover;
        m.StartWall();
        Assert.True(m.WallStart);
        // Changed only after StartWall, so the ±2.5 that comes back cannot have been read from the
        // bounds at the exit.
        m.RightMax = 0.4f;   // the hub narrows them at a wall
        m.LeftMax = 0.4f;
        m.FinishWallRightLeft();
        Assert.False(m.WallStart);
        Assert.Equal((2.5f, -2.5f), (m.RightMax, m.LeftMax));
    }

    [Fact]
    public void The_finish_shows_the_hidden_wall()
    {
        var wall = _f.Mover.wall!;
        // The fixture hands the wall over as an active object, so it is the building of the level
        // that hides it.
        Assert.False(wall.ActiveSelf);
        _f.Mover.WallOpen();
        Assert.True(wall.ActiveSelf);
    }

    [Fact]
    public void The_boss_idle_and_the_reach_go_to_the_runner()
    {
        _f.Mover.PlayerBossIdle();
        Assert.True(_f.Anim.IsTriggerSet("ComboIdle"));
        Assert.Equal(1f, _f.Mover.ArmDist);   // no grown limb: the bare reach
    }
}
