using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Combat;

/// <summary>What the hub's forward rays decide when an enemy comes into reach, and how each side's strike lands.</summary>
public class EnemyEncounterTests
{
    /// <summary>One attack the body can pick, reaching as far as the right arm's Z scale.</summary>
    static void Reach(HubScene s, float reach)
    {
        s.Shape.attackAnimKeys.Add("RightArmAttack");
        s.Shape.rightArmManager!.Transform.LocalScale = new Vector3(1f, 1f, reach);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.3f)]
    public void An_enemy_of_equal_level_in_any_of_the_three_lanes_is_attacked_not_attacking(float x)
    {
        using var s = new HubScene(startLevel: 5f);
        Reach(s, 1f);
        var enemy = s.Enemy(5f, new Vector3(x, 0f, 2.5f));
        s.Host.Step(3);

        Assert.True(s.Anim.IsTriggerSet("RightArmAttack"));
        Assert.Equal(1f, s.Anim.GetFloat("HitSpeed"));
        Assert.Same(enemy, s.Hub._targetNpcT);
        Assert.Same(enemy.Owner, s.Hub._targetNpc);
        Assert.False(s.EnemyAnim(enemy).IsTriggerSet("Hit"));
    }

    [Fact]
    public void An_enemy_beside_the_lanes_is_not_seen()
    {
        using var s = new HubScene(startLevel: 5f);
        Reach(s, 1f);
        s.Enemy(1f, new Vector3(1.2f, 0f, 2.5f));
        s.Host.Step(3);
        Assert.False(s.Anim.IsTriggerSet("RightArmAttack"));
        Assert.Null(s.Hub._targetNpcT);
    }

    [Fact]
    public void The_landed_strike_knocks_the_enemy_out_adds_its_level_once_and_the_next_look_waits_a_second()
    {
        using var s = new HubScene(startLevel: 5f);
        Reach(s, 1f);
        var enemy = s.Enemy(4f, new Vector3(0f, 0f, 2.5f));
        s.Host.Step(3);
        Assert.True(s.Anim.IsTriggerSet("RightArmAttack"));

        // The swing is given its second: the same enemy is not attacked again before it is over.
        s.Anim.ResetTrigger("RightArmAttack");
        s.Host.RunFor(0.8f);
        Assert.False(s.Anim.IsTriggerSet("RightArmAttack"));
        s.Host.RunFor(0.3f);
        Assert.True(s.Anim.IsTriggerSet("RightArmAttack"));

        s.Hub.Hit();
        Assert.Equal(9f, s.Level.characterLevel);
        Assert.Equal(6, enemy.Owner.Layer);
        Assert.Equal(6, enemy.Owner.Transform.GetChild(0).Owner.Layer);
        s.Hub.Hit();   // a second event of the same swing
        Assert.Equal(9f, s.Level.characterLevel);

        // Knocked out, it is outside the rays: no further attack on it.
        s.Anim.ResetTrigger("RightArmAttack");
        s.Host.RunFor(1.5f);
        Assert.False(s.Anim.IsTriggerSet("RightArmAttack"));
    }

    [Fact]
    public void A_stronger_enemy_is_seen_at_five_units_but_strikes_only_inside_four()
    {
        using var s = new HubScene(startLevel: 5f);
        Reach(s, 4f);
        var enemy = s.Enemy(6f, new Vector3(0f, 0f, 5f), runForward: true);
        s.Host.Step(3);

        Assert.Same(enemy, s.Hub._targetNpcT);
        var anim = s.EnemyAnim(enemy);
        Assert.False(anim.IsTriggerSet("Hit"));
        Assert.False(s.Anim.IsTriggerSet("RightArmAttack"));

        // The enemy runs 4 units at the runner once it is within 16; stop that from the test's side by holding still.
        s.PlaceRunner(new Vector3(0f, 0f, enemy.Transform.Position.Z - 3.9f), frames: 2);
        Assert.True(anim.IsTriggerSet("Hit"));
        Assert.False(enemy.runForward);
        Assert.False(anim.GetBool("Run"));
        var toRunner = s.Player.Transform.Position - enemy.Transform.Position;
        Assert.True(Vector3.Dot(enemy.Transform.Forward, Vector3.Normalize(toRunner)) > 0.99f);
        Assert.False(s.Hub.Dead);
    }

    [Fact]
    public void A_strike_kills_only_while_something_is_within_two_units_ahead()
    {
        using var s = new HubScene(startLevel: 1f);
        var enemy = s.Enemy(9f, new Vector3(0f, 0f, 6f));
        var strike = enemy.Owner.GetComponentInChildren<EnamyAnimator>()!;
        s.PlaceRunner(new Vector3(0f, 0f, 2.5f));   // 3.15 units from the ray's start to the enemy's front
        strike.Hit();
        Assert.False(s.Hub.Dead);

        s.PlaceRunner(new Vector3(0f, 0f, 4f));
        strike.Hit();
        Assert.True(s.Hub.Dead);
        Assert.True(s.Anim.IsTriggerSet("Down"));   // knocked down, not a fall
        s.Host.RunFor(0.55f);
        Assert.True(s.Canvas.LosePanel!.ActiveSelf);
    }

    [Fact]
    public void Without_a_boss_duel_manager_the_hub_never_looks_for_enemies()
    {
        using var s = new HubScene(withBoss: false);
        Reach(s, 1f);
        Assert.False(s.Hub.control);
        s.Enemy(1f, new Vector3(0f, 0f, 2.5f));
        s.Host.Step(5);
        Assert.False(s.Anim.IsTriggerSet("RightArmAttack"));
    }

    [Fact]
    public void In_boss_mode_the_boss_never_strikes_and_each_landed_blow_hits_the_boss()
    {
        using var s = new HubScene(startLevel: 5f, bossMode: true);
        Reach(s, 1f);
        s.Element.isIce = true;
        var boss = s.Enemy(50f, new Vector3(0f, 0f, 2f), boss: true);
        s.Host.Step(3);
        Assert.Same(boss.Owner, s.Hub.boss);
        var anim = s.EnemyAnim(boss);
        Assert.False(anim.IsTriggerSet("Hit"));   // the rays see it stronger, but a boss ignores GiveHit

        s.Hub.Hit();
        Assert.True(anim.IsTriggerSet("TakeHit"));
        Assert.Equal(1, s.Haptics.SoftImpacts);
        Assert.Equal(5f, s.Level.characterLevel);

        s.Hub.BossCombat();
        Assert.True(s.Anim.IsTriggerSet("Combo"));
        Assert.Equal(10, s.Anim.GetInteger("ArmId"));
        Assert.True(boss.isIce);
        int before = s.Cams.cineCamBossFinish!.Priority;
        s.Host.RunFor(0.05f);
        Assert.Equal(before, s.Cams.cineCamBossFinish.Priority);
        s.Host.RunFor(0.1f);
        Assert.Equal(30, s.Cams.cineCamBossFinish.Priority);

        s.Hub.BackToIdle();
        Assert.Equal(0f, s.Anim.GetFloat("RunSpeed"));
        s.Hub.BossIdle();
        Assert.True(s.Anim.IsTriggerSet("ComboIdle"));
    }
}
