/*
 * Covers the life of a limb's steroid level: injecting it, saving it, replaying it when a scene
 * starts, and growing the limb's scale at pickups. Levels change blend weights and strike
 * triggers, while MeshManiplator, called once per pickup, changes bone scales according to the
 * level. Most tests save a level, build a BodyRig, call Settle so that the replay is over, then
 * trigger pickups and run long enough for the tweens to end. Waits shorter than a tween are
 * deliberate: they show that a change takes time or in which order the axes finish.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Body;

public class LimbGrowthTests
{
    /// <summary>
    /// Blend weight reached at each level, with the level as index. Odd levels add to the muscles
    /// and even levels to the veins, by 40, 40 and then 20, so level 3 stands at muscles 80 and
    /// veins 40.
    /// </summary>
    static readonly float[] MuscleTotals = [0, 40, 40, 80, 80, 100, 100];
    static readonly float[] VeinTotals = [0, 0, 40, 40, 80, 80, 100];
    static readonly Limb[] AllLimbs = Enum.GetValues<Limb>();

    static string TriggerOf(Limb part) => part switch
    {
        Limb.LeftArm => "LeftArmAttack",
        Limb.LeftLeg => "LeftLegAttack",
        Limb.RightLeg => "RightLegAttack",
        _ => "RightArmAttack",   // the right arm, and the hips' body blow
    };

    /// <summary>
    /// Preferences with a single limb saved; the other limbs have no key and keep the scene's
    /// level.
    /// </summary>
    static Dictionary<string, int> Saved(Limb part, int level) => new() { [BodyRig.Key(part)] = level };

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A live injection adds two strike triggers for a leg but one for an arm or the hips. A
    /// replayed level adds one for any limb, so a leg gathers fewer triggers from a reload than
    /// from injections.
    /// </summary>
    public static TheoryData<Limb, int> InjectionsPerPart => new()
    {
        { Limb.LeftArm, 1 }, { Limb.RightArm, 1 }, { Limb.LeftLeg, 2 }, { Limb.RightLeg, 2 }, { Limb.Hips, 1 },
    };

    [Theory]
    [MemberData(nameof(InjectionsPerPart))]
    public void Each_injection_adds_its_row_of_the_blend_table_saves_the_level_and_stops_at_6(Limb part, int triggersPerInjection)
    {
        using var rig = new BodyRig();
        rig.Settle();
        var manager = rig.Manager(part);
        for (int level = 1; level <= 6; level++)
        {
            Assert.True(manager.CanInject());
            Assert.True(manager.Injected());
            // Muscles swell over 1 s, veins over 0.5 s.
            rig.Host.RunFor(0.55f);
            // After 0.55 s the veins of an even level have arrived, while the muscles of an odd
            // level must still be short of their total. This tells the two durations apart.
            if (level % 2 == 0) Assert.Equal(VeinTotals[level], rig.VeinOf(part), 1e-3f);
            else Assert.NotEqual(MuscleTotals[level], rig.MuscleOf(part), 0.1f);
            rig.Host.RunFor(0.5f);

            Assert.Equal(level, manager.steroidLevel);
            Assert.Equal(level, rig.W.Prefs.GetInt(BodyRig.Key(part), -1));
            Assert.Equal(MuscleTotals[level], rig.MuscleOf(part), 1e-3f);
            Assert.Equal(VeinTotals[level], rig.VeinOf(part), 1e-3f);
            Assert.Equal(Enumerable.Repeat(TriggerOf(part), level * triggersPerInjection), rig.Shape.attackAnimKeys);
            // The other limbs must stay at zero, which catches a manager that writes to the wrong
            // blend shape.
            foreach (var other in AllLimbs.Where(p => p != part))
                Assert.Equal((0f, 0f), (rig.MuscleOf(other), rig.VeinOf(other)));
        }

        // At 6 both calls refuse. The wait that follows would expose a swell or trigger that was
        // started anyway.
        Assert.False(manager.CanInject());
        Assert.False(manager.Injected());
        rig.Host.RunFor(1.05f);
        Assert.Equal(6, manager.steroidLevel);
        Assert.Equal(6 * triggersPerInjection, rig.Shape.attackAnimKeys.Count);
        Assert.Equal((100f, 100f), (rig.MuscleOf(part), rig.VeinOf(part)));
    }

    public static TheoryData<Limb, int> Replays()
    {
        var data = new TheoryData<Limb, int>();
        // Level 8 lies beyond the six steps of the blend table and shows that the extra levels
        // still replay their triggers.
        foreach (var part in AllLimbs)
            foreach (int level in new[] { 0, 1, 2, 3, 6, 8 })
                data.Add(part, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void A_saved_level_replays_one_step_every_0_02_s_exactly_on_arms_and_hips_and_overlapping_on_legs(Limb part, int level)
    {
        using var rig = new BodyRig(saved: Saved(part, level));
        bool overlapping = part is Limb.LeftLeg or Limb.RightLeg;
        var stepTimes = new List<float>();
        // Each shape ends where its last step read it plus that step's weight.
        float expectedMuscles = 0f, expectedVeins = 0f;

        rig.Host.Step();
        float previous = rig.W.Clock.Now;   // the replay starts in the first frame
        // Eight steps of 0.02 s, each up to a frame late, fit well into half a second.
        while (rig.W.Clock.Now < 0.5f)
        {
            // Weights are read before the frame so that the change made by a single step can be
            // isolated.
            float musclesBefore = rig.MuscleOf(part), veinsBefore = rig.VeinOf(part);
            int keysBefore = rig.Shape.attackAnimKeys.Count;
            rig.Host.Step();
            // A new strike key is the sign that a replay step ran in this frame; other frames are
            // skipped.
            if (rig.Shape.attackAnimKeys.Count == keysBefore) continue;

            int i = stepTimes.Count;
            stepTimes.Add(rig.W.Clock.Now);
            Assert.Equal(keysBefore + 1, rig.Shape.attackAnimKeys.Count);
            // A wait ends on the first frame at or after its time, so a step may come up to one
            // frame late but not early.
            Assert.InRange(rig.W.Clock.Now - previous, 0.02f - 1e-5f, 0.02f + rig.Host.FixedDelta);
            previous = rig.W.Clock.Now;
            if (i >= 6) continue;   // past 6 a level only adds its trigger

            // Steps alternate from muscles to veins, starting at index 0. Indices 0 to 3 add 40
            // and indices 4 and 5 add 20, which makes 100 for either shape.
            bool muscles = i % 2 == 0;
            float add = i >= 4 ? 20f : 40f;
            float before = muscles ? musclesBefore : veinsBefore;
            float now = muscles ? rig.MuscleOf(part) : rig.VeinOf(part);
            // A leg's weight is still moving when its step has just run, so the next step on the
            // same shape starts from a partial value. If it read 10 instead of 40, it would aim
            // for 50, not 80.
            if (overlapping) Assert.NotEqual(before + add, now, 0.5f);
            else Assert.Equal(before + add, now, 1e-3f);
            // Weights stop at 100.
            if (muscles) expectedMuscles = MathF.Min(100f, before + add);
            else expectedVeins = MathF.Min(100f, before + add);
        }
        rig.Host.RunFor(0.6f);

        Assert.Equal(level, stepTimes.Count);
        Assert.Equal(Enumerable.Repeat(TriggerOf(part), level), rig.Shape.attackAnimKeys);
        Assert.Equal(expectedMuscles, rig.MuscleOf(part), 1e-3f);
        Assert.Equal(expectedVeins, rig.VeinOf(part), 1e-3f);
        int row = Math.Min(level, 6);
        // Up to level 2 a leg takes one step per shape, so nothing overlaps and the totals are
        // exact.
        if (!overlapping || level <= 2)
        {
            Assert.Equal(MuscleTotals[row], rig.MuscleOf(part), 1e-3f);
            Assert.Equal(VeinTotals[row], rig.VeinOf(part), 1e-3f);
        }
        else
        {
            // A leg's overlapping replay need not reach the table's totals.
            bool atTotals = MathF.Abs(MuscleTotals[row] - rig.MuscleOf(part)) < 0.5f && MathF.Abs(VeinTotals[row] - rig.VeinOf(part)) < 0.5f;
            Assert.False(atTotals, $"muscles {rig.MuscleOf(part)}, veins {rig.VeinOf(part)}");
        }
    }

    [Fact]
    public void A_saved_arm_level_of_3_replays_muscles_veins_muscles_with_three_triggers()
    {
        using var rig = new BodyRig(saved: Saved(Limb.LeftArm, 3));
        rig.Settle();
        Assert.Equal((80f, 40f), (rig.MuscleOf(Limb.LeftArm), rig.VeinOf(Limb.LeftArm)));
        Assert.Equal(["LeftArmAttack", "LeftArmAttack", "LeftArmAttack"], rig.Shape.attackAnimKeys);
    }

    [Theory]
    [InlineData(2, null, 2)]     // nothing saved: the scene's level
    [InlineData(4, 1, 1)]        // a saved level replaces it
    [InlineData(3, 0, 0)]        // a saved 0 counts too
    public void The_saved_level_replaces_the_scene_level_when_created(int sceneLevel, int? savedLevel, int expected)
    {
        foreach (var part in AllLimbs)
        {
            var saved = savedLevel is int s ? Saved(part, s) : null;
            // The scene level is set before the limb wakes and the saved one is read as it wakes,
            // so the saved one wins. No frame is stepped, which places the replacement at creation
            // and not in Start.
            using var rig = new BodyRig(saved: saved, scene: r => r.Manager(part).steroidLevel = sceneLevel);
            Assert.Equal(expected, rig.Manager(part).steroidLevel);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_level_the_part_colliders_are_off_from_creation(bool playState)
    {
        using var rig = new BodyRig(scene: r => { foreach (var p in AllLimbs) r.Manager(p).playState = playState; });
        foreach (var part in AllLimbs)
            Assert.Equal(!playState, rig.Manager(part).GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Injector_points_show_when_the_scene_starts_whatever_the_level()
    {
        using var rig = new BodyRig(saved: Saved(Limb.LeftLeg, 2));
        // Inactive as the rig made them, which proves that the first frame is what switches them
        // on.
        Assert.All(rig.InjectorPoints, p => Assert.False(p.ActiveSelf));
        rig.Host.Step();
        Assert.All(rig.InjectorPoints, p => Assert.True(p.ActiveSelf));
    }

    // --- growth per pickup ---

    public static TheoryData<Limb, int, float, float, float, int> GrowthRows => new()
    {
        // part, level, GrowthRate multiple per pickup, whole-body growth, spine GrowParts argument, camera raises
        { Limb.RightArm, 0, 0f, 0f, 0f, 0 },
        { Limb.RightArm, 1, 1.5f, 0.01f, 0f, 1 },
        { Limb.RightArm, 2, 2.2f, 0.01f, 0f, 1 },
        { Limb.RightArm, 3, 3.3f, 0.01f, 0f, 1 },
        { Limb.RightArm, 4, 3.3f, 0.01f, 0f, 1 },
        { Limb.LeftArm, 6, 3.3f, 0.01f, 0f, 1 },
        { Limb.LeftArm, 8, 3.3f, 0.01f, 0f, 1 },
        { Limb.LeftLeg, 1, 0.1f, 0.0175f, 0f, 0 },
        { Limb.LeftLeg, 2, 0.2f, 0.0175f, 0f, 0 },
        { Limb.RightLeg, 3, 0.3f, 0.0175f, 0f, 0 },
        { Limb.RightLeg, 6, 0.3f, 0.0175f, 0f, 0 },
        { Limb.Hips, 0, 0f, 0f, 0f, 0 },
        { Limb.Hips, 1, 1f, 0f, 1f, 1 },
        { Limb.Hips, 2, 2f, 0f, 2f, 1 },
        { Limb.Hips, 3, 2.5f, 0f, 4f, 1 },
        { Limb.Hips, 6, 2.5f, 0f, 4f, 1 },
    };

    [Theory]
    [MemberData(nameof(GrowthRows))]
    public void Each_pickup_grows_a_grown_part_by_its_row_from_the_scale_it_has_reached(Limb part, int level, float multiple, float bodyGrowth, float spineStep, int cameraRaises)
    {
        using var rig = new BodyRig(saved: Saved(part, level));
        // The replay restores weights and triggers but leaves scales at 1, so the growth below
        // comes from the pickups alone.
        rig.Settle();
        var limb = rig.Manager(part).Transform;
        var rate = limb.Owner.GetComponent<LimbGrowthManager>()!.GrowthRate;
        for (int pickup = 1; pickup <= 2; pickup++)
        {
            rig.Shape.MeshManiplator();
            rig.Host.RunFor(0.4f);
            // Growth adds up and does not multiply. A right arm at level 2 gains (0.1, 0.2, 0.3) ×
            // 2.2, reaching (1.22, 1.44, 1.66) after one pickup and (1.44, 1.88, 2.32) after two.
            Near(Vector3.One + rate * multiple * pickup, limb.LocalScale);
            Near(new Vector3(1f + bodyGrowth * pickup), rig.Root.Transform.LocalScale);
            // The spine grows with the hips alone: at hips level 2 its X goes from 1 to 1.02 and
            // then 1.04. For the other limbs the argument is 0 and it stays at 1.
            Near(Vector3.One + BodyRig.SpineRate * spineStep * pickup, rig.Spine1.Transform.LocalScale);
            Near(Vector3.One + BodyRig.SpineRate * spineStep * pickup, rig.Spine2.Transform.LocalScale);
            Assert.Equal(cameraRaises * pickup, rig.Cam.RaiseRequests);
        }
        // The partner of a grown leg copies its length; that has its own test.
        bool IsLeg(Limb p) => p is Limb.LeftLeg or Limb.RightLeg;
        // The hips are left out of this check, and so is the other leg when a leg has grown.
        foreach (var other in AllLimbs.Where(p => p != part && p != Limb.Hips && !(IsLeg(p) && IsLeg(part))))
            Near(Vector3.One, rig.Manager(other).Transform.LocalScale);
    }

    [Fact]
    public void Pickups_grow_the_limbs_29_times_per_scene_and_then_no_more()
    {
        using var rig = new BodyRig(saved: Saved(Limb.RightArm, 1));
        rig.Settle();
        var arm = rig.RightArm.Transform;
        var step = BodyRig.ArmRate * 1.5f;
        // Two pickups past the limit show that growth and camera raises stop together. At 0.15 a
        // pickup, X ends at 1 + 29 × 0.15 = 5.35; the wider tolerance allows for rounding over
        // that many additions.
        for (int pickup = 1; pickup <= 31; pickup++)
        {
            rig.Shape.MeshManiplator();
            rig.Host.RunFor(0.35f);
            int grown = Math.Min(pickup, 29);
            Near(Vector3.One + step * grown, arm.LocalScale, 1e-3f);
            Assert.Equal(grown, rig.Cam.RaiseRequests);
        }
    }

    /// <summary>
    /// The factor falls by 0.025 per level until level 4 and the multiple stops rising at level 3,
    /// so the two reach their limits at different levels.
    /// </summary>
    public static TheoryData<int, float, float> ArmPowerRows => new()
    {
        // level, "ArmPower" factor, GrowthRate multiple
        { 1, 0.3f, 1.5f }, { 2, 0.275f, 2.2f }, { 3, 0.25f, 3.3f }, { 4, 0.225f, 3.3f }, { 7, 0.225f, 3.3f },
    };

    [Theory]
    [MemberData(nameof(ArmPowerRows))]
    public void An_arm_step_tweens_x_y_z_over_0_2_0_1_0_3_s_and_weighs_the_pose_by_the_scale_before_it(int level, float factor, float multiple)
    {
        using var rig = new BodyRig(saved: Saved(Limb.RightArm, level));
        rig.Settle();
        var arm = rig.RightArm.Transform;
        var grown = Vector3.One + BodyRig.ArmRate * multiple;

        rig.Shape.MeshManiplator();
        // The three waits fall between the axis durations: at 0.15 s Y is done, at 0.25 s X has
        // joined it, and at 0.35 s Z has too.
        rig.Host.RunFor(0.15f);
        Assert.Equal(grown.Y, arm.LocalScale.Y, 1e-4f);
        Assert.True(arm.LocalScale.X < grown.X - 1e-3f && arm.LocalScale.Z < grown.Z - 1e-3f, $"{arm.LocalScale}");
        rig.Host.RunFor(0.1f);
        Assert.Equal(grown.X, arm.LocalScale.X, 1e-4f);
        Assert.True(arm.LocalScale.Z < grown.Z - 1e-3f);
        rig.Host.RunFor(0.1f);
        Near(grown, arm.LocalScale);
        // The pose weight uses the X scale from before the step, here 1, so it equals the bare
        // factor.
        Assert.Equal(factor * 1f, rig.Animator.GetFloat("ArmPower"), 1e-5f);
        Assert.Equal(2, rig.Animator.GetInteger("ArmId"));   // the right arm alone is grown

        rig.Shape.MeshManiplator();
        rig.Host.RunFor(0.35f);
        // The second pickup sees the scale left by the first: at level 1 that is 0.3 × 1.15 =
        // 0.345. A weight taken after the growth would use 1.3 instead.
        Assert.Equal(factor * grown.X, rig.Animator.GetFloat("ArmPower"), 1e-5f);
    }

    [Fact]
    public void A_leg_step_moves_its_collider_to_where_the_foot_was_before_the_step()
    {
        using var rig = new BodyRig(saved: Saved(Limb.LeftLeg, 2));
        rig.Settle();
        for (int pickup = 0; pickup < 2; pickup++)
        {
            var footBefore = rig.LeftFoot.Transform.Position;
            rig.Shape.MeshManiplator();
            rig.Host.RunFor(0.1f);
            // The collider trails the foot by one step: it is placed before the leg grows, and the
            // lengthened leg then moves the foot away from it.
            Near(footBefore, rig.LeftFootCol.Transform.Position);
            Assert.NotEqual(footBefore.Y, rig.LeftFoot.Transform.Position.Y, 1e-3f);
        }
        Near(Vector3.Zero, rig.RightFootCol.Transform.LocalPosition);   // the level-0 leg's collider stays
    }

    [Fact]
    public void An_uninjected_leg_takes_the_length_its_grown_partner_had_at_each_pickup()
    {
        using var rig = new BodyRig(saved: Saved(Limb.RightLeg, 1));
        rig.Settle();
        var right = rig.RightLeg.Transform;
        var left = rig.LeftLeg.Transform;
        // Holds the grown leg's length at the start and after each pickup, so the entry before the
        // last is what the other leg should have copied last.
        var heights = new List<float> { right.LocalScale.Y };
        for (int pickup = 0; pickup < 3; pickup++)
        {
            float partner = right.LocalScale.Y;
            rig.Shape.MeshManiplator();
            Assert.Equal(partner, left.LocalScale.Y, 1e-5f);   // at once, before the partner's own step
            rig.Host.RunFor(0.1f);
            heights.Add(right.LocalScale.Y);
        }
        // The copying leg stays one pickup behind. If the grown leg goes 1, 1.05, 1.10, 1.15, the
        // other ends at 1.10, and its X is left at 1.
        Assert.Equal(heights[^2], left.LocalScale.Y, 1e-5f);
        Assert.Equal(1f, left.LocalScale.X, 1e-5f);
        Assert.True(heights[^1] > heights[0]);
    }

    [Fact]
    public void A_hips_step_gives_head_and_shoulders_back_the_scale_they_carried_into_the_step()
    {
        using var rig = new BodyRig(saved: Saved(Limb.Hips, 2));
        rig.Settle();
        var parts = new[] { rig.Head.Transform, rig.LeftShoulder.Transform, rig.RightShoulder.Transform };
        for (int pickup = 0; pickup < 3; pickup++)
        {
            // Local scale divided by world scale is the inverse of what the parents contribute,
            // the value that would bring the part back to world scale 1 as the parents stood
            // before the step. A head carrying a world scale of 1.25 at a local 1 would be set to
            // 0.8.
            var expected = parts.Select(t => MathEx.Divide(t.LocalScale, t.WorldScale)).ToArray();
            rig.Shape.MeshManiplator();
            rig.Host.RunFor(0.1f);
            for (int i = 0; i < parts.Length; i++) Near(expected[i], parts[i].LocalScale, 1e-5f);
        }
        // The step's own growth still shows above them until the next pickup sheds it.
        Assert.True(rig.Head.Transform.WorldScale.X > 1.01f);
    }

    public static TheoryData<Limb, int> NonHumanoidRows()
    {
        var data = new TheoryData<Limb, int>();
        // One limb of each kind, at level 0 where nothing may change and at level 1 where it
        // grows.
        foreach (var part in new[] { Limb.LeftArm, Limb.RightLeg, Limb.Hips })
        {
            data.Add(part, 0);
            data.Add(part, 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NonHumanoidRows))]
    public void A_non_humanoid_part_grows_by_the_pickup_count_over_0_3_s(Limb part, int level)
    {
        using var rig = new BodyRig(saved: Saved(part, level), scene: r =>
        {
            foreach (var p in AllLimbs) r.Manager(p).isHumanoid = false;
            // Three different axis values make it visible which axis feeds which; with equal ones
            // the crossing would not show.
            r.Manager(part).Transform.LocalScale = new Vector3(1f, 2f, 3f);
        });
        rig.Settle();
        // Set after the replay has settled, so this count is the one the pickup reads.
        rig.Shape.collectedSteroidCount = 10;
        var limb = rig.Manager(part).Transform;
        float headY = rig.Head.Transform.Position.Y, leftY = rig.LeftShoulder.Transform.Position.Y, rightY = rig.RightShoulder.Transform.Position.Y;
        var rootScale = rig.Root.Transform.LocalScale;

        // d = 10 × 1.5 × 0.005; the arm's Y and Z sources cross, the leg's Y stays.
        var grown = level == 0 ? new Vector3(1f, 2f, 3f) : part switch
        {
            Limb.LeftArm => new Vector3(1.075f, 3.075f, 2.075f),
            Limb.RightLeg => new Vector3(1.075f, 2f, 2.075f),
            _ => new Vector3(1.03f, 2.075f, 3f),
        };
        bool lifts = part == Limb.Hips && level > 0;

        rig.Shape.MeshManiplator();
        rig.Host.RunFor(0.15f);
        if (level > 0) Assert.True(Vector3.Distance(grown, limb.LocalScale) > 1e-3f, "a 0.3 s tween, not an instant one");
        rig.Host.RunFor(0.2f);
        Near(grown, limb.LocalScale);
        // Grown hips lift the head by 0.4 × d = 0.03 and the shoulders by 0.55 × d = 0.04125; the
        // other limbs leave these heights alone.
        Assert.Equal(headY + (lifts ? 0.03f : 0f), rig.Head.Transform.Position.Y, 1e-4f);
        Assert.Equal(leftY + (lifts ? 0.04125f : 0f), rig.LeftShoulder.Transform.Position.Y, 1e-4f);
        Assert.Equal(rightY + (lifts ? 0.04125f : 0f), rig.RightShoulder.Transform.Position.Y, 1e-4f);
        // Unlike humanoid limbs, these neither enlarge the whole body nor ask the camera to rise.
        Near(rootScale, rig.Root.Transform.LocalScale);
        Assert.Equal(0, rig.Cam.RaiseRequests);
    }
}
