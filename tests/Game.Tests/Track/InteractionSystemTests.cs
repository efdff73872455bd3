/*
 * Pins down how the runner's interaction hub reacts to what it meets: injectors, gems, food,
 * blocks, falls, walls and the boss. The tests build their own HubScene, usually put a thing on
 * the track, step once, move the runner onto it and read level, haptics, canvas and animator.
 * Others call the hub directly. Time is simulated through Step and RunFor, so the waits are chosen
 * to fall just before or just after a timed event, and changing a duration in the game can break
 * several of them.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Track;

public class InteractionSystemTests
{
    /// <summary>
    /// Allows a small error, the limit included, because positions reached over several frames need
    /// not land exactly on the target.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A syringe counts as hidden when all its renderers are off, whatever its object's active
    /// state; parked ones stay active. An empty renderer list would also count as hidden.
    /// </summary>
    static bool Hidden(InjectorMini m) => m.injectorMeshs.All(r => !r.Enabled);

    [Fact]
    public void At_start_the_hub_finds_the_side_bounds_aims_the_cameras_registers_with_the_duel_and_parks_fifteen_syringes()
    {
        // The defaults give walls at plus and minus 3 and a duel manager, so the non-null
        // assertions below hold. Start has already run inside the constructor.
        using var s = new HubScene();
        Near(HubScene.WallX, s.Move.RightMax);
        Near(-HubScene.WallX, s.Move.LeftMax);
        foreach (var cam in new[] { s.Cams.cineCam!, s.Cams.cineCamBoss!, s.Cams.cinePole!, s.Cams.cineJump! })
        {
            Assert.Same(s.Player.Transform, cam.Follow);
            Assert.Same(s.Player.Transform, cam.LookAt);
        }
        Assert.Same(s.Hub, s.Boss!.Interaction);

        var pool = s.Hub.InjectorMinis;
        Assert.Equal(15, pool.Count);
        // Fifteen entries could still share objects; counting distinct owners proves that there is
        // a separate one behind each.
        Assert.Equal(15, pool.Select(m => m.Owner).Distinct().Count());
        Assert.All(pool, m =>
        {
            Assert.True(m.Owner.ActiveInHierarchy);
            Assert.Equal("Mini Injectors", m.Transform.Parent!.Owner.Name);
            Assert.Equal(new Vector3(0f, 0f, -1000f), m.Transform.Position);
            Assert.True(Hidden(m));
        });
    }

    /// <summary>
    /// With no wall to find, the hub leaves both bounds at zero instead of inventing a width.
    /// </summary>
    [Fact]
    public void Without_a_side_wall_in_reach_the_bounds_stay_zero()
    {
        using var s = new HubScene(walls: false);
        Assert.Equal(0f, s.Move.RightMax);
        Assert.Equal(0f, s.Move.LeftMax);
    }

    [Fact]
    public void A_big_injector_raises_three_levels_sends_three_syringes_and_grows_once_a_quarter_second_later()
    {
        // A grown right arm makes each growth step show: it asks the cameras for a new framing.
        using var s = new HubScene(startLevel: 2f, saved: new Dictionary<string, int> { [SaveDataName.RIGHT_ARM] = 1 });
        var pickup = s.Pickup(GameTags.GreenPointBig, new Vector3(0f, 0.5f, 1.5f));
        s.Host.Step();
        // One frame only, so the checks below see the instant of contact, while the syringes are
        // still stuck in the chest.
        s.PlaceRunner(new Vector3(0f, 0f, 1.5f), frames: 1);

        Assert.False(pickup.ActiveSelf);
        // Level 2 plus 3. The level rises at contact, ahead of the growth step that follows later.
        Assert.Equal(5f, s.Level.characterLevel);
        Assert.Equal(3, s.Shape.collectedSteroidCount);
        Assert.Equal(1, s.Haptics.SoftImpacts);
        // The pool is handed out from the front, so the three in use are entries 0 to 2, and entry
        // 3 must still be hidden.
        var stuck = s.Hub.InjectorMinis.Take(3).ToList();
        Assert.All(stuck, m =>
        {
            Assert.Contains(m.Transform.Parent!.Owner, s.InjectionPoints);
            Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
            Assert.False(Hidden(m));
            Assert.True(m.rb!.IsKinematic);
        });
        Assert.True(Hidden(s.Hub.InjectorMinis[3]));
        Assert.Equal(0, s.Cams.RaiseRequests);

        // The two waits bracket the quarter second: nothing after 0.2, one growth step after 0.3.
        // Three syringes must not cause three steps.
        s.Host.RunFor(0.2f);
        Assert.Equal(0, s.Cams.RaiseRequests);
        s.Host.RunFor(0.1f);
        Assert.Equal(1, s.Cams.RaiseRequests);   // one growth step for the whole pickup
        Assert.All(stuck, m =>
        {
            Assert.Equal("Mini Injectors", m.Transform.Parent!.Owner.Name);   // let go, it drops
            Assert.False(m.rb!.IsKinematic);
            Assert.False(Hidden(m));
        });

        // Long enough for the dropped syringes to be taken back. Height is left out of the check
        // because the released bodies are no longer kinematic.
        s.Host.RunFor(1f);
        Assert.All(stuck, m =>
        {
            Assert.True(Hidden(m));
            var p = m.Transform.Position;   // parked far off the track (a loose one keeps falling there)
            Assert.Equal((0f, -1000f), (p.X, p.Z));
        });
        Assert.Equal(1, s.Cams.RaiseRequests);
    }

    /// <summary>
    /// Five calls of three use up the pool of fifteen, and no frame passes in between, so none has
    /// come back. The sixteenth reuses one in flight: still fifteen are visible, yet the count and
    /// the level go up by the full sixteen.
    /// </summary>
    [Fact]
    public void The_sixteenth_syringe_in_flight_takes_over_the_first()
    {
        using var s = new HubScene();
        for (int i = 0; i < 5; i++) s.Hub.InjectorOpen(3);
        Assert.Equal(15, s.Hub.InjectorMinis.Count(m => !Hidden(m)));
        s.Hub.InjectorOpen(1);
        Assert.Equal(15, s.Hub.InjectorMinis.Count(m => !Hidden(m)));
        Assert.Equal(16, s.Shape.collectedSteroidCount);
        Assert.Equal(5f + 16f, s.Level.characterLevel);
    }

    /// <summary>
    /// The first run may allocate while things are set up; the second must find all it needs ready
    /// for reuse. Two runs of four pickups with three syringes make the 24 counted at the end.
    /// </summary>
    [Fact]
    public void Once_a_run_of_pickups_has_played_out_the_next_run_starts_its_steps_without_allocating()
    {
        using var s = new HubScene();
        long Run()
        {
            // Four pickups in a row, their syringes' shows overlapping.
            long allocated = 0;
            for (int i = 0; i < 4; i++)
            {
                // Measured around the call alone, so what the frames in between allocate is not
                // counted. The counter covers the current thread, so the call has to do its work
                // on this one.
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Hub.InjectorOpen(3);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                s.Host.RunFor(0.3f);
            }
            // Lets the last syringes finish, so the second run starts with the whole pool at rest,
            // as the first did.
            s.Host.RunFor(1.5f);
            return allocated;
        }
        Run();
        Assert.Equal(0, Run());
        Assert.Equal(24, s.Shape.collectedSteroidCount);
    }

    /// <summary>
    /// The columns are the tag, the levels gained on top of 4, the gems counted, whether the runner
    /// dies, and whether the object still exists a frame later. The chicken, for example, takes the
    /// level from 4 to 14 and is destroyed.
    /// </summary>
    [Theory]
    [InlineData(GameTags.GreenPoint, 1f, 0, false, true)]
    [InlineData(GameTags.Gem, 0f, 1, false, true)]
    [InlineData(GameTags.GemBig, 0f, 3, false, true)]
    [InlineData(GameTags.Chicken, 10f, 0, false, false)]
    [InlineData(GameTags.Down, 0f, 0, true, true)]
    [InlineData("Untagged", 0f, 0, false, true)]
    public void Each_contact_does_what_its_tag_says(string tag, float levelGain, int gems, bool dies, bool stays)
    {
        using var s = new HubScene(startLevel: 4f);
        var thing = s.Pickup(tag, new Vector3(0f, 0.5f, 2f));
        s.Host.Step();
        // Taken before the contact, because the chicken enlarges the runner and the check needs
        // the old size to add 0.1 to.
        var scale = s.Player.Transform.LocalScale;
        s.PlaceRunner(new Vector3(0f, 0f, 2f), frames: 1);

        Assert.Equal(4f + levelGain, s.Level.characterLevel);
        Assert.Equal(gems, s.Canvas.collectedGem);
        Assert.Equal(dies, s.Hub.Dead);
        // These four vanish on contact. A fall zone and an untagged object stay active.
        bool pickedUp = tag is GameTags.GreenPoint or GameTags.Gem or GameTags.GemBig or GameTags.Chicken;
        Assert.Equal(!pickedUp, thing.ActiveSelf);
        // The destruction is looked at one frame after the contact, not in the same frame as the
        // checks above.
        s.Host.Step();
        Assert.Equal(stays, thing.IsAlive);   // the chicken is destroyed, the others only hidden
        if (tag == GameTags.Chicken) Assert.Equal(scale + new Vector3(0.1f), s.Player.Transform.LocalScale);
        if (gems > 0)
        {
            // One tick per contact, not per gem: the big gem adds three but ticks once.
            Assert.Equal(1, s.Haptics.SelectionTicks);
            var burst = s.Canvas.GemBursts[0];
            Assert.Equal(new Vector3(0f, 0.5f, 2f), burst.Transform.Position);
            Assert.True(burst.IsPlaying);
        }
    }

    /// <summary>
    /// The result is a whole number: a fifth of 4 is 0.8, which leaves 3.2 and is shown as 3, and 1
    /// less 0.2 ends at 0. Reaching 0 kills, and so does a hit taken at 0.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(0f, 0f, true)]
    public void A_block_takes_a_fifth_of_the_level_and_knocks_back_or_kills_at_zero(float before, float after, bool dies)
    {
        using var s = new HubScene(startLevel: before);
        var block = s.Pickup(GameTags.Block, new Vector3(0f, 0.5f, 10f));
        s.Host.Step();
        s.PlaceRunner(new Vector3(0f, 0f, 10f), frames: 1);

        Assert.Equal(after, s.Level.characterLevel);
        Assert.Equal(dies, s.Hub.Dead);
        Assert.True(block.ActiveSelf);
        s.Host.RunFor(1.05f);
        // Knocked out, the runner falls back where it stands and stays in view; it used to sink through the road.
        if (dies)
        {
            Assert.True(s.Anim.IsTriggerSet("Down"));
            Near(0f, s.Player.Transform.Position.Y);
            // The two outcomes differ in distance: dying moves the runner 1.5 back, from 10 to
            // 8.5, while a survivor is knocked back 5, from 10 to 5.
            Near(8.5f, s.Player.Transform.Position.Z);
        }
        else Near(5f, s.Player.Transform.Position.Z);
    }

    [Fact]
    public void A_pickup_floats_a_plus_up_from_the_badge_and_bumps_it_and_a_block_shakes_it()
    {
        using var s = new HubScene(startLevel: 4f);
        var badge = s.Level.levelText;
        float size = badge.FontSize;
        var juice = s.Player.GetComponent<BadgeJuice>()!;
        s.Hub.InjectorOpen(3);
        s.Host.Step();
        Assert.Equal(1, juice.Floating);
        // Single also proves that three syringes make one "+3" and not three separate labels.
        var plus = s.W.FindObjectsOfType<WorldText>().Single(t => t.Value == "+3");
        Assert.True(badge.FontSize > size);
        // It goes along with the runner.
        s.Player.Transform.Position += new Vector3(0f, 0f, 2f);
        s.Host.RunFor(0.3f);
        // Compared with the badge's current anchor, not with a stored point, because the runner
        // has just been moved on by 2.
        Assert.True(plus.Transform.Position.Z - badge.Anchor.Z is > -0.01f and < 0.01f);
        Assert.True(plus.Transform.Position.Y > badge.Anchor.Y);
        // After 0.3 seconds the bump is over while the plus is still rising; the plus is gone 0.6
        // seconds later.
        Assert.Equal(size, badge.FontSize);
        s.Host.RunFor(0.6f);
        Assert.Equal(0, juice.Floating);

        // Stored before the shake so that the end can be compared exactly; an offset left over
        // would shift the badge a little with each block.
        var rest = badge.Offset;
        juice.Shake();
        s.Host.RunFor(0.1f);
        Assert.NotEqual(rest, badge.Offset);
        s.Host.RunFor(0.4f);
        Assert.Equal(rest, badge.Offset);
    }

    [Theory]
    [InlineData(0f, -1f)]      // met square on: out to the left
    [InlineData(0.3f, 1f)]     // met right of its middle: out to the right
    public void A_block_hits_once_per_pass_and_its_knock_back_ends_beside_it(float runnerX, float side)
    {
        // A high level survives the hit: 20 loses a fifth and becomes 16. A second hit would lower
        // it again, so a level still at 16 proves there was none.
        using var s = new HubScene(startLevel: 20f);
        var block = s.Pickup(GameTags.Block, new Vector3(0f, 0.5f, 10f));
        s.Host.Step();
        s.PlaceRunner(new Vector3(runnerX, 0f, 10f), frames: 1);
        Assert.Equal(16f, s.Level.characterLevel);
        s.Host.RunFor(1.05f);

        // Clear of the block by the runner's width, on the side it met the block from.
        float x = s.Player.Transform.Position.X;
        // 0.4 is half the block's default width of 0.8 and 0.5 is room for the runner, whose own
        // half width is 0.3.
        Assert.True(MathF.Abs(x) >= 0.4f + 0.5f, $"the knock-back ended at x {x}, in front of the block");
        Assert.Equal(side, MathF.Sign(x));
        // Run straight on: past the block's line again without a second hit, even if it met the block again.
        s.PlaceRunner(new Vector3(runnerX, 0f, 10f), frames: 1);
        s.Host.RunFor(0.2f);
        Assert.Equal(16f, s.Level.characterLevel);
        Assert.False(s.Hub.Dead);
        Assert.True(block.ActiveSelf);
    }

    /// <summary>
    /// Calls the death directly, with no contact needed, to follow its timing: the fall is over and
    /// the panel still off at 0.45 seconds, and the panel is on at 0.52.
    /// </summary>
    [Fact]
    public void Knocked_down_the_runner_stops_falls_back_and_the_lose_panel_fades_in_half_a_second_later()
    {
        using var s = new HubScene();
        s.Player.Transform.Position = new Vector3(0.5f, 0f, 20f);
        s.Hub.PlayerDead(false);

        Assert.True(s.Hub.Dead);
        Assert.False(s.Hub.control);
        Assert.False(s.Move.MoveForward);
        Assert.Equal(8, s.Anim.GetInteger("ArmId"));
        Assert.True(s.Anim.IsTriggerSet("Down"));
        // The cameras let go of the runner, so they do not follow it as it falls back.
        Assert.Null(s.Cams.cineCam!.Follow);
        Assert.Null(s.Cams.cinePole!.LookAt);
        Assert.Equal(1, s.Haptics.SoftImpacts);

        var lose = s.Canvas.LosePanel!;
        s.Host.RunFor(0.45f);
        Assert.False(lose.ActiveSelf);
        Near(18.5f, s.Player.Transform.Position.Z, 0.05f);
        s.Host.RunFor(0.07f);
        Assert.True(lose.ActiveSelf);
        var group = lose.GetComponent<FadeGroup>()!;
        // The panel has been on for a few frames at most, so it is still nearly transparent; Click
        // returns false until the fade is done and the group accepts input.
        Assert.True(group.Alpha < 0.2f);
        Assert.False(group.Interactable);
        Assert.False(s.Retry.Click());   // not while it fades in
        s.Host.RunFor(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable && group.BlocksTouches);
    }

    [Fact]
    public void After_death_gems_still_count_but_a_second_death_changes_nothing()
    {
        using var s = new HubScene();
        s.Hub.PlayerDead(true);
        s.Host.RunFor(0.6f);
        // Placed at the runner's position after the fall, which differs from where it died, so
        // both objects touch it at once.
        var gem = s.Pickup(GameTags.Gem, s.Player.Transform.Position + new Vector3(0f, 0.5f, 0f));
        var fall = s.Pickup(GameTags.Down, s.Player.Transform.Position + new Vector3(0f, 0.5f, 0f));
        s.Host.Step(2);

        Assert.False(gem.ActiveSelf);
        Assert.Equal(1, s.Canvas.collectedGem);
        // Still active, and with one impact in total, the fall zone has not triggered a second
        // death.
        Assert.True(fall.ActiveSelf);
        Assert.Equal(1, s.Haptics.SoftImpacts);   // one death, one thump
        Assert.False(s.Move.MoveForward);
    }

    /// <summary>
    /// Both 0 and 2 mean off, so code that tests for zero alone would fail here. With nothing
    /// saved, the other tests do get vibrations.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void With_haptics_switched_off_nothing_vibrates(int haptick)
    {
        using var s = new HubScene(startLevel: 3f);
        // Written after the scene has started, so the setting must be read when a vibration is due
        // and not remembered from the start.
        s.W.Prefs.SetInt(SaveKeys.Haptick, haptick);
        s.Hub.InjectorOpen(1);
        var gem = s.Pickup(GameTags.Gem, new Vector3(0f, 0.5f, 1f));
        s.Host.Step();
        s.PlaceRunner(new Vector3(0f, 0f, 1f));
        Assert.False(gem.ActiveSelf);
        s.Hub.PlayerDead(false);
        // The total covers the three sources used above: a syringe, a gem and a death.
        Assert.Equal(0, s.Haptics.CallCount);
    }

    [Fact]
    public void A_body_attack_hops_and_the_boss_hit_picks_the_bigger_arm()
    {
        using var s = new HubScene();
        s.Hub.BodyAttack();
        s.Host.RunFor(0.25f);
        Near(0.5f, s.Player.Transform.Position.Y);

        // The choice goes by the arms' scale: 1.4 on the left beats the untouched right arm, and
        // 0.9 further down loses to it.
        s.Shape.leftArmManager!.Transform.LocalScale = new Vector3(1.4f);
        s.Hub.BossAttackAnimation();
        Assert.True(s.Anim.IsTriggerSet("BossHitL"));
        Assert.False(s.Anim.IsTriggerSet("BossHitR"));
        Assert.Equal(2f, s.Anim.GetFloat("HitSpeed"));

        // Nothing in the test animator uses up a trigger, so without this reset the left hit would
        // stay set beside the right one.
        s.Anim.ResetTrigger("BossHitL");
        s.Shape.leftArmManager.Transform.LocalScale = new Vector3(0.9f);
        s.Hub.BossAttackAnimation();
        Assert.True(s.Anim.IsTriggerSet("BossHitR"));

        // Equal arms: either side, by a coin.
        s.Shape.leftArmManager.Transform.LocalScale = Vector3.One;
        var seen = new HashSet<string>();
        // With a fair toss, forty equal results in a row have odds of about 1 in 2 to the power
        // 39, so seeing both sides is practically certain.
        for (int i = 0; i < 40; i++)
        {
            s.Anim.ResetTrigger("BossHitL");
            s.Anim.ResetTrigger("BossHitR");
            s.Hub.BossAttackAnimation();
            seen.Add(s.Anim.IsTriggerSet("BossHitL") ? "L" : "R");
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Inside_a_wall_section_a_touching_wall_pins_that_bound_to_the_runner()
    {
        using var s = new HubScene();
        // The runner's box reaches x = 2.9 here, 0.1 short of the wall's face, and that is near
        // enough to count as touching once the section has started.
        s.PlaceRunner(new Vector3(2.6f, 0f, 5f));
        Near(HubScene.WallX, s.Move.RightMax);   // outside a wall section the walls do not narrow the run

        s.Move.StartWall();
        s.Host.Step(2);
        // The bound becomes the runner's own x, not the wall's, so it cannot move further right.
        // The left bound is untouched, and ending the section restores the 3 found at the start.
        Near(2.6f, s.Move.RightMax, 1e-4f);
        Near(-HubScene.WallX, s.Move.LeftMax);
        s.Move.FinishWallRightLeft();
        Near(HubScene.WallX, s.Move.RightMax);
    }
}
