/*
 * Checks how the run's virtual cameras are raised, switched, aimed and released. The raise tests
 * set limb levels and scales, call NextGameCamera and step frames while the follow offset climbs.
 * The switch tests drive the mover or the camera methods, step a frame so that the CameraBrain can
 * choose, and then ask which camera is live. The selector tests save a choice before the selector
 * is built and check that variants, controller and cameras agree on it. RunFixture supplies the
 * level, and its extra callback changes the scene during construction.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Run;

public class CameraRaiseTests : IDisposable
{
    readonly RunFixture _f = new();

    public void Dispose() => _f.Dispose();

    float OffsetY => _f.Cams.cineCam!.FollowOffset.Y;

    /// <summary>
    /// Sets level and Y scale separately, since the raise depends on both: a high level at scale 1
    /// gives nothing, and so does a large scale at level 0. Scales left out stay at 1, which means
    /// no growth.
    /// </summary>
    void Grow(int la, int ra, int ll, int rl, int h, float armL = 1f, float armR = 1f, float legL = 1f, float legR = 1f, float hips = 1f)
    {
        var s = _f.Shape;
        Set(s.leftArmManager!, la, armL);
        Set(s.rightArmManager!, ra, armR);
        Set(s.leftLegManager!, ll, legL);
        Set(s.rightLegManager!, rl, legR);
        Set(s.hipsManager!, h, hips);
    }

    static void Set(Component limb, int level, float scaleY)
    {
        // The three managers each have their own steroidLevel field, so the limb's type has to be
        // matched to reach it. A component of another type would get the scale but no level,
        // without an error.
        switch (limb)
        {
            case ArmManager a: a.steroidLevel = level; break;
            case LegManager l: l.steroidLevel = level; break;
            case HipsManager hm: hm.steroidLevel = level; break;
        }
        limb.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
    }

    void RaiseAndSettle()
    {
        _f.Cams.NextGameCamera();
        // A raise lasts 30 frames at 60 a second; the extra frame makes sure its end has been
        // reached.
        _f.Step(31);
    }

    // Levels (left arm, right arm, left leg, right leg, hips), Y scales (arms, legs, hips) and the raise they give.
    public static TheoryData<int[], float[], float> Raises => new()
    {
        { new[] { 1, 0, 0, 0, 0 }, new[] { 1.4f, 1.2f, 1f, 1f, 1f }, 0.125f * 0.3f },   // left arm only: 0.125
        { new[] { 1, 0, 0, 0, 2 }, new[] { 1.4f, 1.2f, 1f, 1f, 1f }, 0.09f * 0.3f },    // left arm and hips: 0.09
        { new[] { 0, 2, 0, 0, 0 }, new[] { 1f, 1.6f, 1f, 1f, 1f }, 0.2f * 0.3f },       // the factor looks at the left arm only
        { new[] { 5, 5, 0, 0, 0 }, new[] { 1f, 1f, 1f, 1f, 1f }, 0f },                  // arms at scale 1: no raise
        { new[] { 0, 0, 1, 0, 0 }, new[] { 1f, 1f, 1.5f, 1f, 1f }, 0f },                // one leg at 1: n = 1 ÷ 2 = 0
        { new[] { 0, 0, 2, 1, 0 }, new[] { 1f, 1f, 1.5f, 1.3f, 1f }, 0.2f * 0.4f * 1 },
        { new[] { 0, 0, 6, 6, 0 }, new[] { 1f, 1f, 1.2f, 1.2f, 1f }, 0.2f * 0.2f * 3 }, // legs count up to 3
        { new[] { 0, 0, 0, 0, 6 }, new[] { 1f, 1f, 1f, 1f, 1.1f }, 0.3f * 0.1f * 3 },   // hips only: 0.3, up to 3
        { new[] { 1, 1, 3, 3, 1 }, new[] { 1.2f, 1.2f, 1.5f, 1.5f, 1.5f }, 0.09f * 0.2f }, // grown arms decide before legs and hips
        { new[] { 0, 0, 0, 0, 0 }, new[] { 1f, 1f, 1f, 1f, 1.3f }, 0f },                // nothing grown
    };

    /// <summary>
    /// The raise is a factor times the average growth of the pair of limbs. In the first row the
    /// arms have grown by 0.4 and 0.2, so 0.125 × 0.3 = 0.0375 and the offset goes from 6 to
    /// 6.0375. Arm levels choose the factor but do not multiply. Legs and hips do multiply, by a
    /// whole number of at most 3: leg levels 2 and 1 give 3 ÷ 2 = 1, and 6 and 6 give 6, cut to 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Raises))]
    public void The_game_camera_rises_by_the_raise_of_the_grown_limbs(int[] levels, float[] scales, float raise)
    {
        Grow(levels[0], levels[1], levels[2], levels[3], levels[4], scales[0], scales[1], scales[2], scales[3], scales[4]);
        var before = _f.Cams.cineCam!.FollowOffset;
        RaiseAndSettle();
        Assert.Equal(raise, _f.Cams.ortalamaY, 5);
        Assert.Equal(before.Y + raise, OffsetY, 4);
        // newPos is the target worked out when the raise starts, so it is compared exactly, while
        // the offset that travels towards it gets a tolerance.
        Assert.Equal(before with { Y = before.Y + raise }, _f.Cams.newPos);
        Assert.Equal((before.X, before.Z), (_f.Cams.cineCam.FollowOffset.X, _f.Cams.cineCam.FollowOffset.Z));
    }

    [Fact]
    public void The_raise_takes_half_a_second_at_an_even_pace()
    {
        Grow(0, 0, 0, 0, 3, hips: 1.5f);   // 0.3 × 0.5 × 3 = 0.45
        _f.Cams.NextGameCamera();
        // 15 of the 30 frames must bring half of the 0.45, which is 0.225.
        _f.Step(15);
        Assert.Equal(6f + 0.225f, OffsetY, 3);
        _f.Step(15);
        Assert.Equal(6.45f, OffsetY, 4);
    }

    [Fact]
    public void A_raise_from_below_8_runs_to_its_end_and_the_next_one_does_not()
    {
        // The hips' growth of 1 ÷ 1.8 is chosen to make a round raise: 0.3 × 0.5556 × 3 = 0.5.
        Grow(0, 0, 0, 0, 3, hips: 1f + 1f / 1.8f);   // a raise of 0.5
        // The limit of 8 is tested when a raise starts, not on the way. Starting at 7.9 it may
        // therefore run past 8 to 8.4, and from 8.4 the next one does not move the camera.
        _f.Cams.cineCam!.FollowOffset = new Vector3(0f, 7.9f, -8f);
        RaiseAndSettle();
        Assert.Equal(8.4f, OffsetY, 4);
        RaiseAndSettle();
        Assert.Equal(8.4f, OffsetY, 4);
        Assert.Equal(8.9f, _f.Cams.newPos.Y, 4);   // still worked out, just not used
    }

    [Fact]
    public void A_new_raise_stops_the_running_one_and_starts_from_where_it_got_to()
    {
        Grow(0, 0, 0, 0, 3, hips: 1f + 1f / 1.8f);   // 0.5 a raise
        _f.Cams.NextGameCamera();
        // 12 of 30 frames cover 0.2 of the 0.5, so the offset is near 6.2 when the second raise
        // begins. That one must end near 6.7; adding to the first raise's target would give 7.
        _f.Step(12);
        float reached = OffsetY;
        Assert.InRange(reached, 6.1f, 6.4f);
        RaiseAndSettle();
        Assert.Equal(reached + 0.5f, OffsetY, 4);
    }

    [Fact]
    public void Once_the_duel_has_ended_the_camera_stays_put()
    {
        Grow(1, 1, 0, 0, 0, 1.5f, 1.5f);
        // Without this flag the grown arms would give 0.125 × 0.5 = 0.0625. That ortalamaY is
        // still 0 shows that the raise is not even worked out.
        _f.Boss.end = true;
        RaiseAndSettle();
        Assert.Equal(6f, OffsetY);
        Assert.Equal(0f, _f.Cams.ortalamaY);
    }
}

public class CameraSwitchTests
{
    static CameraBrain Brain(RunFixture f) => CameraBrain.For(f.Host.World);

    [Fact]
    public void The_game_camera_films_the_runner_from_behind_and_above()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.Step(120);
        var brain = Brain(f);
        Assert.Same(f.Cams.cineCam, brain.Live);
        // Taking off the runner's position leaves the camera's own offset, about 6 up and 8 back,
        // however far the run has gone.
        var cam = brain.Output.Position - f.Position;
        Assert.InRange(cam.Y, 5f, 7f);
        Assert.InRange(cam.Z, -9f, -7f);
        Assert.Equal(RunTuning.FieldOfView, brain.Output.FieldOfView);
    }

    [Fact]
    public void The_pole_and_jump_cameras_take_over_and_give_back()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.Mover.PoleStart(0f);
        // The brain is asked after a frame has passed, here and after the later switches, so that
        // it has had the chance to pick the live camera again.
        f.Step();
        Assert.Same(f.Cams.cinePole, Brain(f).Live);
        f.Mover.PoleFinish();
        f.Mover.JumpGeneral(true);
        f.Step();
        Assert.Same(f.Cams.cineJump, Brain(f).Live);
        f.Mover.JumpGeneral(false);
        f.Step();
        Assert.Same(f.Cams.cineCam, Brain(f).Live);
    }

    [Fact]
    public void Switching_the_pole_camera_on_and_the_jump_camera_off_leaves_pole_and_game_cameras_on()
    {
        using var f = new RunFixture();
        f.Cams.CinePole(true);
        // Switching the jump camera off leaves the game camera on, even with the pole camera
        // already active. The two switches do not exclude each other, so priority has to settle
        // which camera films.
        f.Cams.CineJump(false);
        Assert.True(f.Active(f.Cams.cinePole));
        Assert.True(f.Active(f.Cams.cineCam));
        Assert.False(f.Active(f.Cams.cineJump));
        f.Step();
        Assert.Same(f.Cams.cinePole, Brain(f).Live);   // the pole camera ranks above the game camera
    }

    [Fact]
    public void The_boss_approach_brings_in_the_boss_camera()
    {
        using var f = new RunFixture();
        f.Step();
        Assert.Same(f.Cams.cineCam, Brain(f).Live);
        f.Cams.BossCamTranspoze(0.7f);
        f.Step();
        Assert.Equal(12, f.Cams.cineCamBoss!.Priority);
        Assert.Same(f.Cams.cineCamBoss, Brain(f).Live);
    }

    [Fact]
    public void After_a_death_the_cameras_stay_where_they_are_while_the_runner_falls()
    {
        using var f = new RunFixture();
        f.StartRunning();
        f.Mover.JumpGeneral(true);   // a fall can come mid-jump
        f.Step(60);
        // A blend still under way would move the output by itself and spoil the comparison at the
        // end, so the 60 frames before this must be enough to finish it.
        Assert.False(Brain(f).IsBlending);
        f.Cams.GameFaild();
        foreach (var cam in new[] { f.Cams.cineCam!, f.Cams.cineCamBoss!, f.Cams.cinePole!, f.Cams.cineJump! })
            Assert.True(cam.Follow == null && cam.LookAt == null, $"{cam.Name} still films the runner");
        var pose = Brain(f).Output;
        // With SetSpeedBased the 10 is a speed in units a second, not a duration. The runner drops
        // about 10 units in the 60 frames, and a camera still tied to it would move visibly.
        Tween.MoveY(f.Player.Transform, -1000f, 10f).SetSpeedBased();
        f.Step(60);
        Assert.Equal(pose.Position, Brain(f).Output.Position);
    }

    [Fact]
    public void A_level_without_pole_and_jump_cameras_keeps_its_game_camera_and_can_still_lose()
    {
        // Both cameras are taken away while the level is being built. The calls below then have to
        // get by with null fields, and an exception in one of them fails the test. The game camera
        // must stay on, as there is no other to hand over to.
        using var f = new RunFixture(extra: x =>
        {
            x.Cams.cinePole = null;
            x.Cams.cineJump = null;
        });
        f.StartRunning();
        f.Mover.RopeStart();
        f.Mover.JumpGeneral(true);
        f.Cams.GameFaild();
        Assert.True(f.Active(f.Cams.cineCam));
        Assert.Null(f.Cams.cineCam!.Follow);
    }

    [Fact]
    public void The_boss_follow_camera_finds_the_boss_mark_and_takes_its_priority()
    {
        BossCamFol? fol = null;
        SceneObject? mark = null;
        using var f = new RunFixture(extra: _ =>
        {
            // The tagged boss, its mark and the VirtualCamera are in place before BossCamFol is
            // added, so there is something for it to find. The test steps no frame itself: follow
            // and look-at targets must be set by the time the fixture is built.
            var boss = new SceneObject("Boss") { Tag = GameTags.Boss };
            mark = new SceneObject("CamMark", boss.Transform);
            mark.AddComponent<BossCamera>();
            var cam = new SceneObject("CM Boss Follow");
            cam.AddComponent<VirtualCamera>();
            fol = cam.AddComponent<BossCamFol>();
        });
        var v = fol!.GetComponent<VirtualCamera>()!;
        Assert.Same(mark!.Transform, v.Follow);
        Assert.Same(mark.Transform, v.LookAt);
        fol.CamPriority = 40;
        Assert.Equal(40, v.Priority);
    }
}

public class PlayerSellectorTests
{
    sealed class Variants
    {
        public SceneObject Normal = null!, Fire = null!, Ice = null!;
        public PlayerSellector Selector = null!;
    }

    /// <summary>A level with all three variants; the selector is built last, after the controller, as a scene may order them.</summary>
    static (RunFixture, Variants) Level(int? tip)
    {
        // The callback fills this in while the fixture is being constructed, so its fields are set
        // by the time Level returns. The caller owns the returned fixture and must dispose it.
        var v = new Variants();
        var f = new RunFixture(hubPointsCameras: false, extra: x =>
        {
            // The choice has to be saved before the selector is created, which happens last in
            // this callback. A null tip writes nothing and so tests a player who has never chosen.
            if (tip is int t) x.Host.World.Prefs.SetInt(SaveDataName.PLAYER_TIP, t);
            v.Normal = x.Player;
            v.Fire = RunFixture.MakeRunner("FirePlayer");
            v.Ice = RunFixture.MakeRunner("IcePlayer");
            v.Selector = RunRig.CreateSelector(v.Normal, v.Fire, v.Ice, x.Cams);
        });
        return (f, v);
    }

    [Theory]
    [InlineData(null, "Player")]   // never chosen: the normal one
    [InlineData(0, "Player")]
    [InlineData(1, "FirePlayer")]
    [InlineData(2, "IcePlayer")]
    public void The_saved_choice_is_the_only_variant_shown_and_everything_points_at_it(int? tip, string chosen)
    {
        var (f, v) = Level(tip);
        using var _ = f;
        foreach (var variant in new[] { v.Normal, v.Fire, v.Ice })
            Assert.Equal(variant.Name == chosen, variant.ActiveSelf);

        var runner = f.Mover.Player!;
        Assert.Equal(chosen, runner.Name);
        Assert.Same(runner.Transform, f.Cams.cineCam!.Follow);
        Assert.Same(runner.Transform, f.Cams.cineCam.LookAt);
        // The boss camera is aimed at the runner but does not follow it, unlike the game and pole
        // cameras.
        Assert.Null(f.Cams.cineCamBoss!.Follow);
        Assert.Same(runner.Transform, f.Cams.cineCamBoss.LookAt);
        Assert.Same(runner.Transform, f.Cams.cinePole!.Follow);
        Assert.Same(runner.Transform, f.Cams.cinePole.LookAt);

        // The controller took the chosen runner's parts, though it woke before the selector.
        f.StartRunning();
        // Setting off a slide shows which Animator the controller holds: the trigger must appear
        // on the chosen runner, not on the one the scene started with.
        f.Mover.IceStart();
        Assert.True(runner.GetComponent<Animator>()!.IsTriggerSet("Slide"));
        f.Step(10);
        Assert.True(runner.Transform.Position.Z > 1f);
    }

    [Fact]
    public void An_unknown_choice_leaves_the_variants_and_cameras_as_the_scene_set_them()
    {
        // No variant belongs to 5. As the fixture was told not to point the cameras, their targets
        // stay null unless the selector sets them.
        var (f, v) = Level(5);
        using var _ = f;
        Assert.True(v.Normal.ActiveSelf && v.Fire.ActiveSelf && v.Ice.ActiveSelf);
        Assert.Same(v.Normal, f.Mover.Player);
        Assert.Null(f.Cams.cineCam!.Follow);
        Assert.Null(f.Cams.cinePole!.LookAt);
    }
}
