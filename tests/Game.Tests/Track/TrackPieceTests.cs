/*
 * Sends a runner through trigger pieces of the track and checks what they do to the movement mode,
 * speed, limits and end-of-run state. PieceRig wraps the run fixture, builds a piece at a fixed
 * depth and carries the runner through it. The Pieces table describes the pieces as Cases, and two
 * theories put each Case through a repeat pass and a pass with the wrong tag. The remaining tests
 * look at details of single pieces. A test builds its piece, steps the host once, and then starts
 * the pass.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Track;

/// <summary>
/// One track piece on a bare level (the real movement controller, cameras, body and boss-duel manager) and a
/// runner with a body collider, tagged "Player" (or anything else), that runs through the piece's trigger.
/// </summary>
public sealed class PieceRig : IDisposable
{
    /// <summary>
    /// Centre of the trigger, which is 1 deep and so spans z 3.5 to 4.5 on an untilted piece.
    /// RunThrough pushes the runner from z 1 to z 7, clear of it on both sides.
    /// </summary>
    public const float PieceZ = 4f;

    readonly Run.RunFixture _run;

    public PieceRig(string runnerTag = GameTags.Player)
    {
        // The tag, collider and grip go onto the fixture's player in this callback. The capsule is
        // 1.9 high and centred at 0.95, which puts its lowest point at the runner's feet.
        _run = new Run.RunFixture(extra: f =>
        {
            f.Player.Tag = runnerTag;
            f.Player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
            var grip = new SceneObject("Grip", f.Player.Transform);
            grip.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
            grip.AddComponent<ForHit>();
        });
        // Fixed side limits give the side walls exit a known value to return to: that case narrows
        // RightMax to 0.5 and expects 3 again.
        Move.RightMax = 3f;
        Move.LeftMax = -3f;
    }

    public HeadlessHost Host => _run.Host;
    public InputAndMove Move => _run.Mover;
    public BossState Boss => _run.Boss;
    public SceneObject Wall => Move.wall!;
    public SceneObject Runner => _run.Player;

    /// <summary>A piece's trigger box across the road at <see cref="PieceZ"/>.</summary>
    public T Piece<T>(Action<T>? configure = null, float pitch = 0f, float x = 0f) where T : Component, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.SetPositionAndRotation(new Vector3(x, 0f, PieceZ), MathEx.Euler(pitch, 0f, 0f));
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(7f, 3f, 1f); c.Center = new Vector3(0f, 1.5f, 0f); });
        return o.AddComponent(configure);
    }

    public Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>Carries the runner from in front of the piece to well past it, then lets tweens settle.</summary>
    public void RunThrough()
    {
        Runner.Transform.Position = new Vector3(0f, 0f, PieceZ - 3f);
        Runner.Transform.Rotation = Quaternion.Identity;
        // Steps the host with the runner in front of the trigger, so that a second pass begins
        // outside it and enters again.
        Host.Step(3);
        for (int i = 0; i < 60; i++)
        {
            // Adds to the current position instead of setting a path, so movement the piece itself
            // causes is kept. A push of 0.1 is far smaller than the trigger's depth, so the runner
            // can't skip over it.
            Runner.Transform.Position += new Vector3(0f, 0f, 0.1f);
            Host.Step();
        }
        Host.RunFor(1f);
    }

    /// <summary>Lets a jump or a swing that is still under way end, so a second pass starts from rest.</summary>
    public void Settle() => Host.RunFor(4f);

    public void Dispose() => _run.Dispose();
}

public class TrackPieceTests
{
    /// <summary>One piece: how to set it up, what it did when it fired, and how to put the scene back so a second firing would show.</summary>
    public sealed record Case(string Name, Func<PieceRig, Component> Make, Action<PieceRig> Fired, Action<PieceRig> Reset)
    {
        /// <summary>
        /// Names the theory row in test output; a record's own text would list its delegates as
        /// well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// None is a mode that no Fired check expects, so a second firing would show as a change. 6 is
    /// the running speed that the pole and ice cases calculate from or return to.
    /// </summary>
    static void ResetMove(PieceRig r)
    {
        r.Move.MoveType = MoveType.None;
        r.Move.Speed = 6f;
    }

    /// <summary>
    /// Make may also prepare the runner's state before the pass. Reset has to leave values that
    /// differ from those Fired expects; if they matched, a second firing would change nothing and
    /// go unnoticed.
    /// </summary>
    public static TheoryData<Case> Pieces() => new()
    {
        new("jump ramp", r =>
        {
            var plate = new SceneObject("Plate");
            return r.Piece<JumpInteraction>(j => { j.jumpObj = plate; j.starPos = r.Point("Start", new(0, 0, PieceRig.PieceZ)); j.finishTrans = r.Point("Land", new(0, 2, 30)); });
        }, r => Assert.Equal(MoveType.Jump, r.Move.MoveType), ResetMove),
        new("fan jump", r => r.Piece<FunJump>(f =>
        {
            f.startTrans = r.Point("Start", new(0, 0, PieceRig.PieceZ));
            f.upTrans = r.Point("Up", new(0, 6, 12));
            f.finishTrans = r.Point("Land", new(0, 0, 20));
        }), r => Assert.Equal(MoveType.Jump, r.Move.MoveType), ResetMove),
        new("pole entry", r => r.Piece<PoleInteraction>(x: 1.5f), r =>
        {
            Assert.Equal(MoveType.Pole, r.Move.MoveType);
            // Slowed to 35 per cent of the running speed, 6 × 0.35 = 2.1, while the runner is
            // pulled from x = 0 to the pole at x = 1.5.
            Assert.Equal(6f * 0.35f, r.Move.Speed, 3);
            Assert.Equal(1.5f, r.Runner.Transform.Position.X, 2);
        }, ResetMove),
        new("pole exit", r => r.Piece<PoleInteraction>(p => p.isFinish = true), r => Assert.Equal(MoveType.Run, r.Move.MoveType), ResetMove),
        new("pole pose end", r =>
        {
            // Starts away from 6 so that the return to running speed can be seen; the reset goes
            // back to 2 for the same reason.
            r.Move.Speed = 2f;
            return r.Piece<PoleInteraction>(p => p.isAnimClose = true);
        }, r => Assert.Equal(6f, r.Move.Speed), r =>
        {
            ResetMove(r);
            r.Move.Speed = 2f;
        }),
        new("ice entry", r => r.Piece<IceInteraction>(pitch: 12f), r =>
        {
            // Ice raises the speed from 6 to 9, and the runner takes over the 12 degree pitch of
            // the piece.
            Assert.Equal(MoveType.Ice, r.Move.MoveType);
            Assert.Equal(9f, r.Move.Speed);
            Assert.Equal(12f, MathEx.ToEuler(r.Runner.Transform.Rotation).X, 1);
        }, ResetMove),
        new("ice exit", r =>
        {
            r.Move.Speed = 9f;
            r.Runner.Transform.Rotation = MathEx.Euler(12f, 0f, 0f);
            return r.Piece<IceInteraction>(p => p.isFinish = true);
        }, r =>
        {
            Assert.Equal(MoveType.Run, r.Move.MoveType);
            Assert.Equal(6f, r.Move.Speed);
        }, r =>
        {
            ResetMove(r);
            r.Move.Speed = 9f;
        }),
        new("side walls entry", r => r.Piece<WallLeftRight>(), r => Assert.True(r.Move.WallStart), r => r.Move.FinishWallRightLeft()),
        new("side walls exit", r =>
        {
            // The exit needs walls that are already on. RightMax is narrowed after the start, so
            // the check proves the exit brings back 3 and doesn't just leave the limit alone.
            r.Move.StartWall();
            r.Move.RightMax = 0.5f;
            return r.Piece<WallLeftRight>(w => w.isFinish = true);
        }, r =>
        {
            Assert.False(r.Move.WallStart);
            Assert.Equal(3f, r.Move.RightMax);
        }, r =>
        {
            // In the wrong-tag test the walls set up by Make are still on at this point, so they
            // are finished before being started again.
            r.Move.FinishWallRightLeft();
            r.Move.StartWall();
            r.Move.RightMax = 0.5f;
        }),
        new("finish", r => r.Piece<FinishInterection>(), r =>
        {
            Assert.True(r.Boss.end);
            Assert.True(r.Wall.ActiveSelf);
        }, r =>
        {
            r.Boss.end = false;
            r.Wall.SetActive(false);
        }),
        new("rope swing", r => r.Piece<RopeInteraction>(p =>
        {
            p.jumpArea = r.Point("Area", new(0, 0, PieceRig.PieceZ + 1.5f));
            p.ropeTarget = r.Point("Rope", new(0, 6.5f, 9));
            p.finishTrans = r.Point("Swing End", new(0, 3, 14));
            p.finishJumpTrans = r.Point("Land", new(0, 0, 18));
        }), r =>
        {
            // Looks at the end of the whole ride: by the time RunThrough returns, the swing and
            // the jump off it are over and the runner stands at the landing point.
            Assert.Equal(MoveType.Run, r.Move.MoveType);
            Assert.Equal(new Vector3(0, 0, 18), r.Runner.Transform.Position);
        }, ResetMove),
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_fires_on_the_first_pass_of_the_character_and_never_again(Case piece)
    {
        using var rig = new PieceRig();
        piece.Make(rig);
        rig.Host.Step();
        rig.RunThrough();
        piece.Fired(rig);

        rig.Settle();
        piece.Reset(rig);
        // Taken after the reset, so it holds the state a second firing would disturb. The runner's
        // position is left out because RunThrough moves it anyway.
        var before = (rig.Move.MoveType, rig.Move.Speed, rig.Move.WallStart, rig.Move.RightMax, rig.Boss.end, rig.Wall.ActiveSelf);
        rig.RunThrough();
        Assert.Equal(before, (rig.Move.MoveType, rig.Move.Speed, rig.Move.WallStart, rig.Move.RightMax, rig.Boss.end, rig.Wall.ActiveSelf));
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_ignores_anything_not_tagged_Player_and_still_fires_for_the_character_after(Case piece)
    {
        using var rig = new PieceRig(runnerTag: GameTags.Enemy);
        piece.Make(rig);
        rig.Host.Step();
        // Puts the scene in its resting state before the snapshot, including whatever Make
        // prepared.
        piece.Reset(rig);
        var before = (rig.Move.MoveType, rig.Move.Speed, rig.Move.WallStart, rig.Move.RightMax, rig.Boss.end, rig.Wall.ActiveSelf);
        rig.RunThrough();
        Assert.Equal(before, (rig.Move.MoveType, rig.Move.Speed, rig.Move.WallStart, rig.Move.RightMax, rig.Boss.end, rig.Wall.ActiveSelf));

        // The same piece is used again under the right tag, which shows that the ignored pass did
        // not use up its single firing.
        rig.Runner.Tag = GameTags.Player;
        rig.RunThrough();
        piece.Fired(rig);
    }

    [Fact]
    public void The_ramp_springs_its_plate_up_and_tilts_it()
    {
        using var rig = new PieceRig();
        var plate = new SceneObject("Plate");
        rig.Piece<JumpInteraction>(j => { j.jumpObj = plate; j.starPos = rig.Point("Start", new(0, 0, 4)); j.finishTrans = rig.Point("Land", new(0, 0, 30)); });
        rig.Host.Step();
        rig.RunThrough();
        // The last second of RunThrough gives the plate's motion time to end, so its resting
        // height and tilt can be checked closely.
        Assert.Equal(0.75f, plate.Transform.LocalPosition.Y, 3);
        Assert.Equal(20f, MathEx.ToEuler(plate.Transform.Rotation).X, 1);
    }

    [Fact]
    public void The_fan_switches_off_its_wall_and_a_fan_without_one_still_jumps()
    {
        using var rig = new PieceRig();
        var wall = new SceneObject("Fan Wall").AddComponent<BoxCollider>();
        var fan = rig.Piece<FunJump>(f =>
        {
            f.startTrans = rig.Point("Start", new(0, 0, 4));
            f.upTrans = rig.Point("Up", new(0, 6, 12));
            f.finishTrans = rig.Point("Land", new(0, 0, 20));
            // The optional wall is wired here; the fan jump row in Pieces leaves it unset and
            // still expects the jump.
            f.wallcollider = wall;
        });
        rig.Host.Step();
        rig.RunThrough();
        Assert.False(wall.Enabled);
        Assert.True(fan._isPlay);
    }

    [Fact]
    public void The_rope_pulls_to_the_jump_area_at_ground_height_then_up_under_the_rope_by_the_reach()
    {
        using var rig = new PieceRig();
        var rope = new Vector3(0.8f, 6.5f, 9f);
        rig.Piece<RopeInteraction>(p =>
        {
            // The area sits at height 1 on purpose: a pull that used the area's own height would
            // then miss the expected point at height 0.
            p.jumpArea = rig.Point("Area", new(0.8f, 1f, 5.5f));
            p.ropeTarget = rig.Point("Rope", rope);
            p.finishTrans = rig.Point("Swing End", new(0.8f, 3, 14));
            p.finishJumpTrans = rig.Point("Land", new(0.8f, 0, 18));
        });
        rig.Host.Step();
        rig.Runner.Transform.Position = new Vector3(0f, 0f, 2f);
        rig.Host.Step(2);
        var path = new List<Vector3>();
        // Pushes the runner only until the piece takes over. The cap of 240 frames ends the loop
        // if it never does, and the mode check below then fails.
        for (int i = 0; i < 240 && rig.Move.MoveType != MoveType.Rope; i++)
        {
            rig.Runner.Transform.Position += new Vector3(0f, 0f, 0.1f);
            rig.Host.Step();
        }
        Assert.Equal(MoveType.Rope, rig.Move.MoveType);
        for (int i = 0; i < 240 && rig.Move.MoveType == MoveType.Rope; i++)
        {
            // From here the test no longer pushes, so the recorded path is the ride's own. One
            // sample per frame can fall just beside a waypoint, hence the 0.25 tolerance below.
            path.Add(rig.Runner.Transform.Position);
            rig.Host.Step();
        }
        // The first waypoint is the jump area's X and Z at height 0, whatever the area's own height.
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(0.8f, 0f, 5.5f)) < 0.25f);
        Assert.Contains(path, p => Vector3.Distance(p, rope - new Vector3(0f, rig.Move.ArmDist, 0f)) < 0.25f);
        Assert.Equal(MoveType.Run, rig.Move.MoveType);
    }

    [Fact]
    public void An_unwired_piece_does_nothing_and_says_so_once()
    {
        using var rig = new PieceRig();
        var lines = new List<string>();
        void Listen(string l) => lines.Add(l);
        rig.Host.World.LogWritten += Listen;
        // This switch is static and outlives the test, so its value is kept and put back in the
        // finally block even when the run throws.
        bool toStderr = Log.ToStandardError;
        Log.ToStandardError = false;
        try
        {
            rig.Piece<JumpInteraction>();
            rig.Host.Step();
            rig.RunThrough();
            // The second pass is what proves "once": a message per pass would give two lines and
            // fail Assert.Single.
            rig.RunThrough();
        }
        finally
        {
            Log.ToStandardError = toStderr;
        }
        Assert.Equal(MoveType.None, rig.Move.MoveType);
        Assert.Single(lines, l => l.Contains("JumpInteraction"));
    }
}
