/*
 * Exercises the body-shape component through a BodyRig: the arm pose and power sent to the
 * animator, the swelling of muscle and vein blend shapes, the choice of attack trigger and reach,
 * and the ice trail switch. Tests build a rig, let it start with Step or Settle, call the shape's
 * methods directly, and read the outcome back from the animator, the meshes or the trails. Values
 * that the start itself would write are set before the first step; everything else waits until
 * after it. Rigs are local and disposed at the end of the test, so no state carries over.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Body;

public class ShapeSystemTests
{
    /// <summary>
    /// Compares by distance, so rounding of up to 1e-5 passes; the message carries both vectors
    /// because a bare Assert.True would not show them.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pose 5 and power 0.7 are set before the first step, so a start that writes them can be
    /// told from one that does not: the level runner ends at 0 and 0, while the lab figure keeps
    /// both and leaves the camera without a player.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_runner_becomes_the_cameras_player_and_sets_its_pose_when_it_starts_the_lab_figure_does_not(bool labPlayer)
    {
        using var rig = new BodyRig(scene: r => r.Shape.labPlayer = labPlayer);
        rig.Animator.SetInteger("ArmId", 5);
        rig.Animator.SetFloat("ArmPower", 0.7f);
        rig.Host.Step();
        Assert.Equal(labPlayer ? null : rig.Shape, rig.Cam.player);
        Assert.Equal(labPlayer ? 5 : 0, rig.Animator.GetInteger("ArmId"));
        Assert.Equal(labPlayer ? 0.7f : 0f, rig.Animator.GetFloat("ArmPower"));
    }

    /// <summary>
    /// The left arm counts 1 and the right arm 2, so both together give 3 whatever low id was asked
    /// for. Negative ids fall under the same rule, as the -4 row shows. From 4 up the id passes
    /// unchanged, even when the arm it might suit is not grown.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0)]
    [InlineData(true, false, 2, 1)]      // asked for 2, but only the left arm is grown
    [InlineData(false, true, 0, 2)]
    [InlineData(true, true, 3, 3)]
    [InlineData(true, true, -4, 3)]
    [InlineData(false, true, 4, 4)]
    [InlineData(true, false, 8, 8)]
    [InlineData(true, true, 1001, 1001)]
    public void RunAnim_replaces_0_to_3_by_the_grown_arms_and_passes_larger_values(bool left, bool right, int animId, int armId)
    {
        using var rig = new BodyRig();
        rig.Host.Step();
        rig.Shape.leftArmActiv = left;
        rig.Shape.rightArmActiv = right;
        rig.Shape.RunAnim(animId);
        Assert.Equal(armId, rig.Animator.GetInteger("ArmId"));
    }

    [Fact]
    public void An_arm_above_level_0_raises_its_own_flag_and_the_flags_never_fall()
    {
        using var rig = new BodyRig(saved: new Dictionary<string, int> { [SaveDataName.LEFT_ARM] = 1 });
        rig.Host.Step(2);
        Assert.Equal((true, false), (rig.Shape.leftArmActiv, rig.Shape.rightArmActiv));
        // Stepping again after the level drops to 0 gives the component its chance to lower the
        // flag; that it stays true shows the flag works as a latch.
        rig.LeftArm.steroidLevel = 0;   // nothing lowers a level in play; even then the flag stays
        rig.Host.Step(2);
        Assert.True(rig.Shape.leftArmActiv);
    }

    [Fact]
    public void After_death_AnimController_changes_neither_pose_nor_power()
    {
        using var rig = new BodyRig();
        rig.Host.Step();
        rig.Shape.leftArmActiv = true;
        rig.Animator.SetInteger("ArmId", 8);
        rig.Hub.Dead = true;
        rig.Shape.AnimController(0.4f);
        Assert.Equal((8, 0f), (rig.Animator.GetInteger("ArmId"), rig.Animator.GetFloat("ArmPower")));
        // The same call with death lifted now writes 1 (left arm alone) and 0.4, which proves that
        // death blocked the first call and not some other part of the setup.
        rig.Hub.Dead = false;
        rig.Shape.AnimController(0.4f);
        Assert.Equal((1, 0.4f), (rig.Animator.GetInteger("ArmId"), rig.Animator.GetFloat("ArmPower")));
    }

    /// <summary>
    /// Both swells ask for 40 over one second. After a gap of 1 s or more the first has finished at
    /// 40, so the second ends at 80. After 0.3 s the second starts from a half-way weight w and
    /// ends at w + 40, away from 80.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    [InlineData(0.3f)]      // the second starts while the first still runs
    public void A_muscle_swell_starts_from_the_weight_of_the_moment_and_adds_to_it(float gap)
    {
        using var rig = new BodyRig();
        rig.Settle();
        rig.Shape.MeshProsesor(4, 40f, 1f);
        rig.Host.RunFor(gap);
        float atSecondCall = rig.Muscles.GetBlendShapeWeight(4);
        rig.Shape.MeshProsesor(4, 40f, 1f);
        // Slightly longer than the one-second swell, so the weight is read once it has come to
        // rest.
        rig.Host.RunFor(1.05f);
        Assert.Equal(MathF.Min(100f, atSecondCall + 40f), rig.Muscles.GetBlendShapeWeight(4), 1e-3f);
        if (gap >= 1f) Assert.Equal(80f, rig.Muscles.GetBlendShapeWeight(4), 1e-3f);
        else Assert.NotEqual(80f, rig.Muscles.GetBlendShapeWeight(4), 1f);
    }

    [Fact]
    public void Muscles_spring_past_their_target_while_veins_ease_into_theirs()
    {
        using var rig = new BodyRig();
        rig.Settle();
        rig.Shape.MeshProsesor(2, 40f, 1f);
        rig.Shape.VeinProsesor(2, 40f, 1f);
        float muscleMax = 0f, veinMax = 0f;
        // The peaks are collected frame by frame because the overshoot is gone by the end: after
        // the loop both weights read exactly 40. The loop has to outlast the one-second swell.
        for (int frame = 0; frame < 70; frame++)
        {
            rig.Host.Step();
            muscleMax = MathF.Max(muscleMax, rig.Muscles.GetBlendShapeWeight(2));
            veinMax = MathF.Max(veinMax, rig.Veins.GetBlendShapeWeight(2));
        }
        Assert.True(muscleMax > 45f, $"muscles peaked at {muscleMax}");
        Assert.Equal(40f, veinMax, 1e-3f);
        Assert.Equal((40f, 40f), (rig.Muscles.GetBlendShapeWeight(2), rig.Veins.GetBlendShapeWeight(2)));
    }

    /// <summary>
    /// A name that is not known, or a null entry, still chooses the right arm's trigger, but with a
    /// reach of one instead of that arm's scale.
    /// </summary>
    public static TheoryData<string?, string, Vector3> AttackRows => new()
    {
        // the only entry of the list, the trigger chosen, the reach: the limb's local scale, +1 in Z for legs
        { "BodyAttack", "RightArmAttack", new Vector3(1.1f, 1.2f, 1.3f) },
        { "RightArmAttack", "RightArmAttack", new Vector3(1.1f, 1.2f, 1.3f) },
        { "LeftArmAttack", "LeftArmAttack", new Vector3(1.4f, 1.5f, 1.6f) },
        { "RightLegAttack", "RightLegAttack", new Vector3(1.7f, 1.8f, 2.9f) },
        { "LeftLegAttack", "LeftLegAttack", new Vector3(2.0f, 2.1f, 3.2f) },
        { "HeadButt", "RightArmAttack", Vector3.One },
        { null, "RightArmAttack", Vector3.One },
    };

    [Theory]
    [MemberData(nameof(AttackRows))]
    public void GetAttackDistance_names_the_trigger_and_returns_the_striking_limbs_reach(string? entry, string trigger, Vector3 reach)
    {
        using var rig = new BodyRig();
        rig.Settle();
        // No two limbs share a scale component, so a reach taken from the wrong limb or axis
        // fails. The right leg's Z of 1.9 becomes 2.9 by the added 1.
        rig.RightArm.Transform.LocalScale = new Vector3(1.1f, 1.2f, 1.3f);
        rig.LeftArm.Transform.LocalScale = new Vector3(1.4f, 1.5f, 1.6f);
        rig.RightLeg.Transform.LocalScale = new Vector3(1.7f, 1.8f, 1.9f);
        rig.LeftLeg.Transform.LocalScale = new Vector3(2.0f, 2.1f, 2.2f);
        // With a single entry the random pick has one possible outcome.
        rig.Shape.attackAnimKeys.Add(entry!);
        Near(reach, rig.Shape.GetAttackDistance());
        Assert.Equal(trigger, rig.Shape.animAttackKeyKod);
    }

    [Fact]
    public void With_no_attack_unlocked_the_reach_is_one_and_no_trigger_is_chosen()
    {
        using var rig = new BodyRig();
        rig.Settle();
        Near(Vector3.One, rig.Shape.GetAttackDistance());
        Assert.Equal("", rig.Shape.animAttackKeyKod);
        // Set by hand to show that an empty list leaves the key as it was instead of clearing it,
        // so an earlier choice stays readable after the call.
        rig.Shape.animAttackKeyKod = "LeftLegAttack";
        Near(Vector3.One, rig.Shape.GetAttackDistance());
        Assert.Equal("LeftLegAttack", rig.Shape.animAttackKeyKod);
    }

    /// <summary>
    /// Four entries over 4000 picks give about 1000 for a single entry and 2000 for the doubled
    /// one. The margin of 150 is more than four standard deviations, and the fixed seed keeps the
    /// run repeatable.
    /// </summary>
    [Fact]
    public void Attacks_are_picked_uniformly_over_the_list_so_duplicates_strike_more_often()
    {
        using var rig = new BodyRig(seed: 1234);
        rig.Settle();
        rig.Shape.attackAnimKeys.AddRange(["LeftArmAttack", "RightLegAttack", "RightLegAttack", "LeftLegAttack"]);
        var counts = new Dictionary<string, int>();
        const int picks = 4000;
        for (int i = 0; i < picks; i++)
        {
            rig.Shape.GetAttackDistance();
            counts[rig.Shape.animAttackKeyKod] = counts.GetValueOrDefault(rig.Shape.animAttackKeyKod) + 1;
        }
        Assert.InRange(counts["LeftArmAttack"], picks / 4 - 150, picks / 4 + 150);
        Assert.InRange(counts["RightLegAttack"], picks / 2 - 150, picks / 2 + 150);
        Assert.InRange(counts["LeftLegAttack"], picks / 4 - 150, picks / 4 + 150);   // the last entry is reachable
    }

    [Fact]
    public void The_ice_switch_drives_only_the_first_trail()
    {
        using var rig = new BodyRig();
        rig.Settle();
        rig.Shape.Ice(false);
        // Both trails are checked in both directions, so a switch that also touched the second
        // trail would fail here.
        Assert.Equal((false, true), (rig.Trails[0].Enabled, rig.Trails[1].Enabled));
        rig.Shape.Ice(true);
        Assert.Equal((true, true), (rig.Trails[0].Enabled, rig.Trails[1].Enabled));
    }
}
