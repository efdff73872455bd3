/*
 * Puts single enemies into a simulated hub scene and checks how they run, get knocked out, react
 * as a boss, take ice and fire strikes, and how a follower trails its target. The tests build
 * their own HubScene, set positions or flags, advance time with Step or RunFor, and then read
 * transforms, animator flags or materials. Timed behaviour is often read shortly before and
 * shortly after it is due, so the RunFor spans within a test add up, and changing one shifts the
 * checks after it.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Combat;

public class EnemyControllerTests
{
    /// <summary>
    /// The tolerance is absolute, and a NaN on either side fails because no comparison with NaN is
    /// true.
    /// </summary>
    static void Near(float expected, float actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The gap counts along Z only. The enemy stands 2 units to the side, so at 15.9 the straight
    /// distance is about 16.03, and a straight-line test against 16 would leave it standing. At
    /// exactly 16 it stays, so the bound is exclusive.
    /// </summary>
    [Theory]
    [InlineData(16f, false)]
    [InlineData(15.9f, true)]
    public void A_running_enemy_starts_once_a_poll_finds_the_runner_within_sixteen_units(float gap, bool runs)
    {
        using var s = new HubScene();
        s.Player.Transform.Position = new Vector3(0f, 0f, 30f - gap);
        var enemy = s.Enemy(1f, new Vector3(2f, 0f, 30f), runForward: true);
        s.Host.RunFor(0.35f);
        Assert.Equal(runs, s.EnemyAnim(enemy).GetBool("Run"));
        // This makes 1.25 seconds in all. The run needs 4 / 5 = 0.8, so it is over by now and the
        // check is on where the enemy stops.
        s.Host.RunFor(0.9f);
        Near(runs ? 26f : 30f, enemy.Transform.Position.Z);   // 4 units at 5 a second
    }

    [Fact]
    public void An_enemy_without_run_forward_never_moves()
    {
        using var s = new HubScene();
        var enemy = s.Enemy(1f, new Vector3(2f, 0f, 4f));
        s.Host.RunFor(1f);
        Assert.Equal(new Vector3(2f, 0f, 4f), enemy.Transform.Position);
        Assert.False(s.EnemyAnim(enemy).GetBool("Run"));
    }

    [Fact]
    public void Stope_ends_the_run_where_the_enemy_stands()
    {
        using var s = new HubScene();
        s.Player.Transform.Position = new Vector3(0f, 0f, 20f);
        var enemy = s.Enemy(1f, new Vector3(2f, 0f, 30f), runForward: true);
        // Half a second is less than the 0.8 a whole run takes, so Stope cuts a run short instead
        // of meeting an enemy that has already arrived.
        s.Host.RunFor(0.5f);
        float z = enemy.Transform.Position.Z;
        Assert.True(z < 30f);
        enemy.Stope();
        s.Host.RunFor(0.5f);
        Assert.Equal(z, enemy.Transform.Position.Z);
    }

    /// <summary>
    /// An enemy at x = 0 has no side of its own and goes the same way as one at -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.5f, 1f)]
    public void A_knocked_out_enemy_is_flung_to_its_own_side_and_away_then_switched_off_after_three_seconds(float x, float side)
    {
        using var s = new HubScene();
        var enemy = s.Enemy(1f, new Vector3(x, 0f, 40f));
        var hips = new SceneObject("Hips", enemy.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var puppet = enemy.Owner.AddComponent<RagdollPuppet>();
        // The puppet has its bone and one step behind it before the kill, so KillMe finds a
        // ragdoll to take over.
        puppet.Build(new[] { new RagdollBone(hips.Transform) });
        s.Host.Step();

        enemy.KillMe();
        Assert.Equal(PuppetState.Dead, puppet.State);
        Assert.True(puppet.IsSimulated);
        Assert.True(s.EnemyAnim(enemy).IsTriggerSet("Down"));
        Assert.Equal(1, s.Haptics.SoftImpacts);
        s.Host.RunFor(0.55f);

        var p = enemy.Transform.Position;
        // Multiplying by side makes a throw to the left positive, so one range serves both: from
        // -1 to -3.5 gives -2.5 * -1 = 2.5.
        float dx = (p.X - x) * side;
        Assert.InRange(dx, 2f - 1e-3f, 3f + 1e-3f);
        // The throw varies, and rounding widens the accepted values: any height from 1.5 to 4.5
        // passes, and any distance from 5.5 to 8.5.
        Assert.Contains(MathF.Round(p.Y), new[] { 2f, 3f, 4f });
        Assert.Contains(MathF.Round(p.Z - 40f), new[] { 6f, 7f, 8f });
        // Angles read back between 0 and 360, so a tilt of -20 shows as 340, and an X of -50 to
        // -21 as 310 to 339.
        var e = enemy.Transform.EulerAngles;
        Near(side > 0 ? 20f : 340f, e.Z, 0.1f);
        Near(180f, e.Y, 0.1f);
        Assert.InRange(e.X, 310f - 0.1f, 339f + 0.1f);

        // 0.55 + 2.3 = 2.85 seconds after the kill the enemy is still on, and at 3.05 it is off,
        // which brackets the three seconds.
        s.Host.RunFor(2.3f);
        Assert.True(enemy.Owner.ActiveSelf);
        s.Host.RunFor(0.2f);
        Assert.False(enemy.Owner.ActiveSelf);
    }

    [Fact]
    public void A_knocked_out_body_flies_free_of_its_root_comes_down_and_stays_down_until_it_is_gone()
    {
        using var s = new HubScene();
        var ground = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top is at y = 0, and it covers z from 0 to
        // 80, beyond where the body lands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 40f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(40f, 1f, 80f));
        var enemy = s.Enemy(1f, new Vector3(1f, 0f, 40f));
        var hips = new SceneObject("Hips", enemy.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var puppet = enemy.Owner.AddComponent<RagdollPuppet>();
        puppet.Build(new[] { new RagdollBone(hips.Transform) { Radius = 0.2f, Height = 0.8f } });
        s.Host.Step();
        var body = puppet.FirstBody!;

        enemy.KillMe();
        s.Host.RunFor(0.3f);
        Assert.True(body.Position.Y > 1.5f, $"the body is at {body.Position}, not flying");
        Assert.True(body.Position.Z > 42f);
        s.Host.RunFor(2.2f);
        // Down on the ground beside the fling's end, not hanging in the air with its root.
        Assert.True(body.Position.Y < 0.6f, $"the body is at {body.Position}");
        // The test above finds the root only 6 to 8 units along Z. The body must be more than 10
        // from its start at 40, so one still tied to the root would fail.
        Assert.True(body.Position.X > 1.8f && body.Position.X < 4f && body.Position.Z > 50f, $"the body is at {body.Position}");
        Assert.True(body.Owner.ActiveInHierarchy);
        // Now 3.1 seconds after the kill. The root's own flag is cleared, and the body below it
        // goes inactive through the hierarchy.
        s.Host.RunFor(0.6f);
        Assert.False(enemy.Owner.ActiveSelf);
        Assert.False(body.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_boss_ignores_give_hit_and_stuns_only_once()
    {
        using var s = new HubScene();
        var boss = s.Enemy(30f, new Vector3(0f, 0f, 10f), runForward: true, boss: true);
        s.Host.Step();
        var rotation = boss.Transform.Rotation;
        // On an ordinary enemy a hit sets the trigger, ends runForward and turns it to the runner.
        // The boss must keep all three unchanged.
        boss.GiveHit(Vector3.Zero);
        var anim = s.EnemyAnim(boss);
        Assert.False(anim.IsTriggerSet("Hit"));
        Assert.True(boss.runForward);
        Assert.Equal(rotation, boss.Transform.Rotation);

        boss.StanAnimation();
        Assert.True(anim.IsTriggerSet("Stan"));
        // Without this reset the trigger from the first call would still be set, and the second
        // call could not be judged.
        anim.ResetTrigger("Stan");
        boss.StanAnimation();
        Assert.False(anim.IsTriggerSet("Stan"));
        Assert.True(boss.stan);

        boss.KillBoss();
        // Layer 6 is also where a knocked-out enemy goes, outside the hub's forward rays.
        Assert.Equal(6, boss.Owner.Layer);
    }

    [Fact]
    public void The_idle_pose_comes_from_the_model_and_the_level_from_the_enemy_own_controller()
    {
        using var s = new HubScene();
        var enemy = s.Enemy(7f, new Vector3(0f, 0f, 30f), idle: 3);
        s.Host.Step();
        Assert.Equal(3, s.EnemyAnim(enemy).GetInteger("IdleNumber"));
        Assert.Equal(7f, enemy.myLevel);
    }

    /// <summary>
    /// With no pieces the Assert.All checks pass on an empty list, so that case only shows that the
    /// strike and the death run without any ice to grow.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void An_ice_struck_enemy_grows_its_ice_when_it_dies(int pieces)
    {
        using var s = new HubScene();
        s.Element.isIce = true;
        var enemy = s.Enemy(1f, new Vector3(0f, 0f, 30f));
        for (int i = 0; i < pieces; i++)
        {
            var ice = new SceneObject($"Ice {i}", enemy.Transform);
            ice.Transform.LocalScale = new Vector3(0.1f);
            enemy.iceActives.Add(ice.AddComponent<IceActive>());
        }
        s.Host.Step();
        // The strike only marks the enemy. The pieces keep their 0.1 scale until KillMe, then
        // reach full size within 0.45 seconds.
        s.Element.SetIceOrFireEffect(enemy);
        Assert.True(enemy.isIce);
        Assert.All(enemy.iceActives, ice => Assert.Equal(new Vector3(0.1f), ice.Transform.LocalScale));
        enemy.KillMe();
        s.Host.RunFor(0.45f);
        Assert.All(enemy.iceActives, ice => Assert.Equal(Vector3.One, ice.Transform.LocalScale));
    }

    [Fact]
    public void A_fire_strike_lights_the_flames_at_once_and_swaps_the_look_when_the_glow_starts()
    {
        using var s = new HubScene();
        s.Element.isFire = true;
        var fire = new Material("Fire");
        var look = new Material("Shirt");
        var enemy = s.Enemy(1f, new Vector3(0f, 0f, 30f));
        var skin = new SceneObject("Skin", enemy.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterial = look);
        var flame = new SceneObject("Flame", enemy.Transform, active: false);
        enemy.fireMaterial = fire;
        enemy.fireParticals.Add(flame);
        s.Host.Step();

        s.Element.SetIceOrFireEffect(enemy);
        Assert.True(flame.ActiveSelf);
        Assert.Equal(0.5f, fire.GetFloat("_DetailMix"));
        Assert.False(enemy.isIce);
        // The old look is still on at 0.25 seconds and gone at 0.35, so the swap falls between.
        // Assert.Same wants the very fireMaterial object, because its _DetailMix goes on changing
        // after the swap.
        s.Host.RunFor(0.25f);
        Assert.Same(look, skin.SharedMaterial);
        s.Host.RunFor(0.1f);
        Assert.Same(fire, skin.SharedMaterial);
        s.Host.RunFor(0.2f);
        Near(0.9f, fire.GetFloat("_DetailMix"), 1e-4f);
    }

    [Fact]
    public void With_both_elements_ice_wins_and_with_neither_nothing_happens()
    {
        using var s = new HubScene();
        var enemy = s.Enemy(1f, new Vector3(0f, 0f, 30f));
        var flame = new SceneObject("Flame", enemy.Transform, active: false);
        enemy.fireParticals.Add(flame);
        enemy.fireMaterial = new Material("Fire");
        s.Element.SetIceOrFireEffect(enemy);
        Assert.False(enemy.isIce);
        Assert.False(flame.ActiveSelf);

        s.Element.isFire = s.Element.isIce = true;
        s.Element.SetIceOrFireEffect(enemy);
        Assert.True(enemy.isIce);
        Assert.False(flame.ActiveSelf);
        // A fire strike sets this to 0.5 at once, so 0 shows that the fire side was not run at
        // all.
        Assert.Equal(0f, enemy.fireMaterial.GetFloat("_DetailMix"));
    }

    [Fact]
    public void The_variant_hands_its_power_effects_to_the_duel()
    {
        var green = (SceneObject?)null;
        var red = (SceneObject?)null;
        var yellow = (SceneObject?)null;
        // The objects are made inside the callback, while the scene is being built, but kept in
        // outer locals so that the asserts can compare them afterwards.
        using var s = new HubScene(extra: scene =>
        {
            green = new SceneObject("Green Power");
            red = new SceneObject("Red Power");
            yellow = new SceneObject("Yellow Power");
            scene.Element.greenPartical = green;
            scene.Element.redPartical = red;
            scene.Element.yellowPartical = yellow;
        });
        Assert.Same(green, s.Boss!.greenPowerPartical);
        // The names differ between the two sides: yellowPartical arrives as orangePowerPartical.
        Assert.Same(yellow, s.Boss.orangePowerPartical);
        Assert.Same(red, s.Boss.redPowerPartical);
    }

    [Fact]
    public void A_follower_trails_its_target_on_the_ground_and_stops_when_it_is_gone()
    {
        using var s = new HubScene();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(4f, 5f, 8f);
        var follower = new SceneObject("Follower").AddComponent<EnemyFollower>();
        follower.Transform.Position = new Vector3(0f, 1f, 0f);
        follower.Create(target);
        // Three seconds are enough to close about 8.9 units to within 0.01. The target is at
        // height 5, yet the follower keeps its own height of 1, so the distance leaves Y out.
        s.Host.RunFor(3f);
        var p = follower.Transform.Position;
        Assert.Equal(1f, p.Y);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(4f, 8f)) < 0.01f);

        SceneObject.Destroy(target);
        s.Host.Step();
        // Read after the step that follows the destruction, so only movement without a target
        // would count.
        var before = follower.Transform.Position;
        s.Host.RunFor(0.5f);
        Assert.Equal(before, follower.Transform.Position);
    }
}
