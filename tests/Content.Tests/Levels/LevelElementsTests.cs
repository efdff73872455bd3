/*
 * Builds a level with a chosen runner variant, triggers a strike or a boss attack by hand,
 * advances the headless host and inspects the scene. The saved PLAYER_TIP value picks the variant:
 * 1 burns, 2 freezes and 0 does neither. Variant makes the fixture, Running finds the active
 * runner, and Strike starts a blow whose results appear only in the frames a test then runs.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Tests.Levels;

/// <summary>The variants' elements as a built level sets them: fire and ice on struck enemies, power effects in the duel.</summary>
public class LevelElementsTests
{
    static LevelFixture Variant(int tip) => new(p => p.SetInt(SaveDataName.PLAYER_TIP, tip));

    /// <summary>
    /// Single throws unless exactly one variant is active, so this also checks that the others are
    /// off.
    /// </summary>
    static SceneObject Running(LevelFixture f) => f.Level.Variants.Single(v => v.ActiveSelf);

    /// <summary>
    /// The element effect and the target must be given the same enemy before the trigger starts the
    /// arm attack; the caller then steps the host to let the blow land.
    /// </summary>
    static void Strike(LevelFixture f, SceneObject enemy)
    {
        var runner = Running(f);
        var hub = runner.GetComponent<InteractionSystem>()!;
        runner.GetComponent<IceOrFire>()!.SetIceOrFireEffect(enemy.GetComponent<EnemyController>()!);
        hub._targetNpc = enemy;
        runner.GetComponent<Animator>()!.SetTrigger("RightArmAttack");
    }

    [Fact]
    public void A_fire_strike_lights_the_enemy_and_burns_its_skins_only_once_the_glow_starts()
    {
        using var f = Variant(1);
        var enemy = f.Level.Enemies[1].Anchor.Owner;
        var controller = enemy.GetComponent<EnemyController>()!;
        var fire = controller.fireMaterial!;
        var skins = enemy.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        Assert.NotEmpty(skins);
        // Without this baseline, finding the fire material on the skins later would not prove that
        // the strike put it there.
        Assert.All(skins, s => Assert.NotSame(fire, s.SharedMaterial));
        Assert.All(controller.fireParticals, p => Assert.False(p.ActiveSelf));

        Strike(f, enemy);
        f.Host.Step(2);
        Assert.All(controller.fireParticals, p => Assert.True(p.GetComponent<ParticleSystem>()!.IsPlaying));
        Assert.Equal(0.5f, fire.GetFloat(Material.DetailMixProperty), 3);
        // Two frames in, the particles play and the mix is 0.5, yet the skins keep their own
        // material; the swap shows only after the further 0.6 seconds.
        Assert.All(skins, s => Assert.NotSame(fire, s.SharedMaterial));

        f.Host.RunFor(0.6f);
        Assert.All(skins, s => Assert.Same(fire, s.SharedMaterial));
        Assert.Equal(0.9f, fire.GetFloat(Material.DetailMixProperty), 3);
        // The other enemy keeps its own look and its ice stays hidden.
        Assert.All(f.Level.Enemies[0].Anchor.Owner.GetComponentsInChildren<SkinnedMeshRenderer>(true), s => Assert.NotSame(fire, s.SharedMaterial));
        // controller belongs to the struck enemy: its ice is hidden by a zero scale, not by being
        // inactive.
        Assert.All(controller.iceActives, i => Assert.Equal(Vector3.Zero, i.Transform.LocalScale));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void Only_an_ice_kill_grows_the_ice_around_the_beaten_body(int tip, bool frozen)
    {
        using var f = Variant(tip);
        var enemy = f.Level.Enemies[1].Anchor.Owner;
        var controller = enemy.GetComponent<EnemyController>()!;
        // Assert.All passes on an empty list, so the checks below need this minimum to mean
        // anything.
        Assert.True(controller.iceActives.Count >= 4);

        Strike(f, enemy);
        f.Host.RunFor(1.2f);
        Assert.Equal(PuppetState.Dead, enemy.GetComponentInChildren<RagdollPuppet>()!.State);
        var expected = frozen ? Vector3.One : Vector3.Zero;
        Assert.All(controller.iceActives, i => Assert.True(Vector3.Distance(expected, i.Transform.LocalScale) < 1e-3f, $"{i.Name} at {i.Transform.LocalScale}"));
        // The ice rides with the tumbling body, not the anchor flung beside it.
        var hips = enemy.GetComponentInChildren<RagdollPuppet>()!.Parts[0].Transform.Position;
        Assert.All(controller.iceActives, i => Assert.True(Vector3.Distance(hips, i.Transform.Position) < 1.5f));
        Assert.All(controller.fireParticals, p => Assert.False(p.ActiveSelf));
    }

    [Theory]
    [InlineData(1, -10f, "Power Green")]
    [InlineData(2, 25f, "Power Yellow")]
    [InlineData(0, 47f, "Power Red")]
    public void The_duel_shows_the_running_variant_s_effect_for_the_zone_the_arrow_stopped_in(int tip, float angle, string shown)
    {
        using var f = Variant(tip);
        var runner = Running(f);
        Assert.Same(f.Level.Variants[tip], runner);
        var duel = f.World.FindObjectOfType<BossState>()!;
        var effects = new[] { duel.greenPowerPartical!, duel.orangePowerPartical!, duel.redPowerPartical! };
        Assert.All(effects, e => Assert.Same(runner.Transform, e.Transform.Parent));
        Assert.All(effects, e => Assert.False(e.ActiveSelf));

        // Setting the arrow's z angle directly picks the zone without waiting for the arrow to
        // swing there.
        duel.holdBar!.arrow!.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        duel.BossAttack();
        f.Host.Step(2);
        // Single fails on none as well as on two, so one effect shows and the other two stay off.
        Assert.Equal(shown, Assert.Single(effects, e => e.ActiveSelf).Name);
        Assert.True(effects.Single(e => e.ActiveSelf).GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }
}
