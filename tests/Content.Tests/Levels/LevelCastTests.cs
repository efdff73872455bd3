using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.TrackTuning;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>The level's characters on the rig: the game's components reach its bones, meshes, clips and ragdolls.</summary>
public class LevelCastTests
{
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_pickup_grows_the_runner_s_saved_limbs_on_the_bones_that_skin_its_body()
    {
        using var f = new LevelFixture(p => { p.SetInt(SaveDataName.LEFT_ARM, 2); p.SetInt(SaveDataName.RIGHT_LEG, 1); p.SetInt(SaveDataName.HIPS, 1); });
        f.Host.RunFor(1f);   // the saved levels replay; the legs' over 0.5 s tweens
        var runner = f.Level.Runner;
        var shape = runner.GetComponent<ShapeSystem>()!;
        var (hips, leftLeg, rightLeg, leftArm, rightArm) =
            (shape.hipsManager.Transform, shape.leftLegManager.Transform, shape.rightLegManager.Transform, shape.leftArmManager.Transform, shape.rightArmManager.Transform);

        // The replay showed on the rig's meshes, and every manager scales a bone the body is skinned to.
        Assert.Equal(40f, shape.muscles.GetBlendShapeWeight((int)BodyPart.LeftArm), 1);
        Assert.Equal(40f, shape.veins.GetBlendShapeWeight((int)BodyPart.LeftArm), 1);
        Assert.Equal(0f, shape.muscles.GetBlendShapeWeight((int)BodyPart.RightArm));
        Assert.All(new[] { hips, leftLeg, rightLeg, leftArm, rightArm }, t => Assert.Contains(t, shape.muscles.Bones));
        Assert.Equal(10, shape.injectors.Count);
        Assert.All(shape.injectors, i => Assert.True(i.ActiveSelf, $"{i.Name} is still hidden"));

        var before = (hips: hips.LocalScale, leftLeg: leftLeg.LocalScale, rightLeg: rightLeg.LocalScale, leftArm: leftArm.LocalScale,
            rightArm: rightArm.LocalScale, root: runner.Transform.LocalScale);
        shape.MeshManiplator();
        f.Host.RunFor(0.5f);

        // The animation keeps the growth: its clips pose bones without undoing their scale.
        Near(before.leftArm + CharacterRig.SuggestedGrowthRate(BodyPart.LeftArm) * 2.2f, leftArm.LocalScale);
        Assert.Equal(before.rightArm, rightArm.LocalScale);
        Near(before.rightLeg + CharacterRig.SuggestedGrowthRate(BodyPart.RightLeg) * 0.1f, rightLeg.LocalScale);
        // The ungrown leg takes its partner's length as the pickup found it.
        Assert.Equal(before.rightLeg.Y, leftLeg.LocalScale.Y, 5);
        Near(before.hips + CharacterRig.SuggestedGrowthRate(BodyPart.Hips), hips.LocalScale);
        Near(before.root + new Vector3(0.01f + 0.0175f), runner.Transform.LocalScale);
    }

    [Fact]
    public void The_runner_s_punch_lands_through_its_clip_and_an_enemy_s_strike_through_its_own()
    {
        using var f = new LevelFixture();
        var runner = f.Level.Runner;
        var hub = runner.GetComponent<InteractionSystem>()!;
        var beaten = f.Level.Enemies[1].Anchor.Owner;
        var puppet = beaten.GetComponentInChildren<RagdollPuppet>()!;
        Assert.Equal(PuppetState.Alive, puppet.State);

        hub._targetNpc = beaten;
        runner.GetComponent<Animator>()!.SetTrigger("RightArmAttack");
        f.Host.RunFor(0.6f);
        Assert.Equal(PuppetState.Dead, puppet.State);
        Assert.Equal(9f, runner.GetComponent<CharacterLevelController>()!.characterLevel);
        Assert.All(puppet.Parts, p => Assert.Equal(GameLayers.KnockedOut, p.Owner.Layer));

        // A stronger enemy right ahead: the hub sees it, it strikes, and its clip's blow knocks the runner down.
        var striker = f.Level.Enemies[0].Anchor;
        var strikerPuppet = striker.Owner.GetComponentInChildren<RagdollPuppet>()!;
        Assert.Equal(PuppetMode.Disabled, strikerPuppet.Mode);   // far down the road, its ragdoll rests
        f.Level.Runner.GetComponent<CharacterLevelController>()!.characterLevel = 0f;
        striker.Position = runner.Transform.Position + new Vector3(0f, 0f, 1.2f);
        Assert.True(f.Host.RunUntil(() => hub.Dead, maxFrames: 180), "the enemy's strike never reached the hub");
        Assert.Equal(PuppetMode.Active, strikerPuppet.Mode);
    }

    [Fact]
    public void Enemies_and_the_boss_carry_the_rig_s_model_badge_and_ragdoll()
    {
        using var f = new LevelFixture();
        var second = f.Level.Enemies[1].Anchor.Owner;
        Assert.Equal(2, second.GetComponentInChildren<Animator>()!.GetInteger("IdleNumber"));
        Assert.Equal("Lv.9", second.GetComponent<CharacterLevelController>()!.levelText.Value);
        // The file's shirt colour picks the look: red, then purple.
        Assert.Equal(["Enemy Brute", "Enemy Chubby"], f.Level.Enemies.Select(e => e.Anchor.Owner.GetComponentInChildren<RagdollPuppet>()!.Owner.Name));

        var anchor = f.Level.Boss.Anchor;
        Near(new Vector3(3f), anchor.WorldScale);
        Assert.Equal("Lv.33", anchor.Owner.GetComponent<CharacterLevelController>()!.levelText.Value);
        var puppet = anchor.Owner.GetComponent<RagdollPuppet>()!;
        Assert.All(puppet.Parts, p => Assert.Equal(GameTags.Boss, p.Owner.Tag));
        var duel = BossState.Live!;
        Assert.Same(puppet.FirstBody, duel.BossRigid);
        Assert.Same(puppet.FallBehaviour, anchor.Owner.GetComponent<Boss>()!.fall);
        Assert.False(puppet.IsSimulated);
        duel.FallOpen();
        Assert.True(puppet.IsSimulated);
    }
}
