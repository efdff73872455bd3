/*
 * Tests three combat behaviours: the animator state hook that leads a runner's attack on to a boss
 * combo or an escape, the swinging arrow that takes its colour and area from named events, and the
 * mage's cast with its sounds, effects and camera shake. Each class owns a headless host, and the
 * scene objects are created after it, in its world. Tests build small animator controllers with
 * just the parameters needed, step the host so that components start, then act by trigger, key or
 * named event and read the state back. xUnit makes a new instance of the class for every case, so
 * each case starts in a fresh world, which Dispose ends.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Combat;

public class CombatTransitionTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>The runner's attack state with the hook, leading on to the boss combo or the escape by trigger.</summary>
    static Animator Runner()
    {
        var c = new AnimatorController("runner");
        foreach (var t in new[] { "Attack", "BossAttack_1", "Esc" }) c.Parameter(t, AnimatorParameterType.Trigger);
        var idle = c.State("Idle", new AnimationClip("idle", 1f, true));
        // The hook sits on the attack state, and the two triggers below are the only ways out of
        // it, so the state reached afterwards tells which trigger the hook set.
        var attack = c.State("Attack", new AnimationClip("attack", 1f, true)).Hook(new CombatTransitionOne());
        var combo = c.State("BossAttack_1", new AnimationClip("combo", 1f, true));
        var esc = c.State("Esc", new AnimationClip("esc", 1f, true));
        c.DefaultState = idle;
        // Fades of zero length keep the transitions from blending over time, so a few steps are
        // enough to reach the final state.
        idle.To(attack).WhenTrigger("Attack").Fade(0f);
        attack.To(combo).WhenTrigger("BossAttack_1").Fade(0f);
        attack.To(esc).WhenTrigger("Esc").Fade(0f);
        return new SceneObject("Runner").AddComponent<Animator>(a => a.Controller = c);
    }

    /// <summary>
    /// The kinds of duel the hook may meet: one in boss mode, one not, none at all, and one that
    /// was in boss mode but has been destroyed.
    /// </summary>
    public enum Duel { BossMode, NoBossMode, None, Destroyed }

    [Theory]
    [InlineData(Duel.BossMode, "BossAttack_1")]
    [InlineData(Duel.NoBossMode, "Esc")]
    [InlineData(Duel.None, "Esc")]
    [InlineData(Duel.Destroyed, "Esc")]
    public void Entering_the_attack_state_leads_on_by_the_boss_mode(Duel duel, string next)
    {
        // A fresh world has no duel of an earlier test.
        if (duel != Duel.None)
        {
            // The destroyed duel also has bossMode true, so a hook that still listened to it would
            // pick the combo; ending in Esc shows that it counts as no duel.
            var state = new SceneObject("BossState").AddComponent<BossState>(b => b.bossMode = duel is Duel.BossMode or Duel.Destroyed);
            if (duel == Duel.Destroyed) SceneObject.Destroy(state.Owner);
        }
        var runner = Runner();
        _host.Step(2);
        runner.SetTrigger("Attack");
        // Leaves room for the chain: idle to attack, the hook setting its trigger, then attack to
        // the next state.
        _host.Step(3);
        Assert.Equal(next, runner.CurrentStateName);
    }
}

public class ArrowControlTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds an arrow whose animator has the speed parameter at 1, and steps once so that it has
    /// started before a test sends events.
    /// </summary>
    ArrowControl Arrow(out Animator anim)
    {
        var c = new AnimatorController("arrow");
        c.Parameter("IndicatorSpeed", AnimatorParameterType.Float, 1f);
        c.DefaultState = c.State("Swing", new AnimationClip("swing", 1f, true));
        var o = new SceneObject("Arrow");
        anim = o.AddComponent<Animator>(a => a.Controller = c);
        var arrow = o.AddComponent<ArrowControl>();
        _host.Step();
        return arrow;
    }

    [Fact]
    public void Before_any_event_the_arrow_reads_green_in_the_middle()
    {
        var arrow = Arrow(out var anim);
        Assert.Equal(("Green", "MidleGreen"), (arrow.arrowKey, arrow.arrowAreaKey));
        // The helper never assigns this field, so the arrow must have found the animator on its
        // own object.
        Assert.Same(anim, arrow.anim);
        Assert.Equal(1f, anim.GetFloat("IndicatorSpeed"));
    }

    [Theory]
    [InlineData("RightOrange", 1.5f)]
    [InlineData("LeftOrange", 1.5f)]
    [InlineData("LeftRed", 1f)]
    [InlineData("RightRed", 1f)]
    [InlineData("MidleGreen", 2f)]
    public void An_area_event_names_the_area_and_sets_the_swing_speed(string area, float speed)
    {
        var arrow = Arrow(out var anim);
        // 7 is in none of the rows, so the expected speed can come only from the event. Without it
        // the rows expecting 1 would pass on the parameter's default.
        anim.SetFloat("IndicatorSpeed", 7f);
        arrow.Owner.SendEvent(area);
        Assert.Equal(area, arrow.arrowAreaKey);
        Assert.Equal(speed, anim.GetFloat("IndicatorSpeed"));
        Assert.Equal("Green", arrow.arrowKey);
    }

    [Fact]
    public void Colour_events_name_the_colour_and_leave_the_speed()
    {
        var arrow = Arrow(out var anim);
        // Green is the starting colour, so it is sent after others to show that the event really
        // writes it; Red comes twice to show that a colour can return.
        foreach (var colour in new[] { "Orange", "Red", "Green", "Red" })
        {
            arrow.Owner.SendEvent(colour);
            Assert.Equal(colour, arrow.arrowKey);
        }
        Assert.Equal(("MidleGreen", 1f), (arrow.arrowAreaKey, anim.GetFloat("IndicatorSpeed")));
    }
}

public class MagicAttackTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly MagicAttack _magic;
    readonly Animator _caster, _camAnim;
    readonly SceneObject _fx, _buff, _spawn;
    readonly SkinnedMeshRenderer _body;
    readonly Material _skin = new("Skin"), _fresnel = new("Fresnel");

    /// <summary>
    /// Waking is deferred until the whole scene stands, so that MagicAttack finds its references
    /// assigned when it starts. The final step then runs its first frame, and the tests begin after
    /// it.
    /// </summary>
    public MagicAttackTests()
    {
        var clip = new AudioClip("zap", new float[4410]);
        var cc = new AnimatorController("caster");
        cc.Parameter("isAttack", AnimatorParameterType.Trigger);
        cc.DefaultState = cc.State("Idle", null);
        var camC = new AnimatorController("cam rig");
        // The shake parameter starts as true, so finding it false after the first frame shows that
        // the component lowered it.
        camC.Parameter("isShake", AnimatorParameterType.Bool, 1f);
        camC.DefaultState = camC.State("Still", null);

        _host.World.BeginDeferredAwake();
        var cam = new SceneObject("Camera Rig");
        _camAnim = cam.AddComponent<Animator>(a => a.Controller = camC);
        // An inactive template: casts make active copies and the template itself stays inactive.
        _fx = new SceneObject("Attack Fx", active: false);
        _fx.AddComponent<ParticleSystem>();
        var caster = new SceneObject("Mage");
        _caster = caster.AddComponent<Animator>(a => a.Controller = cc);
        var mesh = new SceneObject("Body", caster.Transform);
        _body = mesh.AddComponent<SkinnedMeshRenderer>(r => r.SharedMaterial = _skin);
        _buff = new SceneObject("Lightning", caster.Transform);
        // Does not play by itself, so a playing effect later is the work of the body event.
        _buff.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        _spawn = new SceneObject("Spawn", caster.Transform);
        _spawn.Transform.Position = new Vector3(1f, 2f, 3f);
        // Turned on purpose: a cast takes the spawn point's position but not its rotation, and
        // with an unturned spawn point that difference would not show.
        _spawn.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        _magic = caster.AddComponent<MagicAttack>(m =>
        {
            m.cam = cam;
            m.attackFx = _fx;
            m.lightningBuff = _buff;
            m.spawnPoint = _spawn;
            m.castSound = caster.AddComponent<AudioSource>(s => s.Clip = clip);
            m.eSparkSound = mesh.AddComponent<AudioSource>(s => s.Clip = clip);
            m.basemesh = mesh;
            m.fresnelMat = _fresnel;
        });
        _host.World.EndDeferredAwake();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finds the live effect copies as the particle systems in the world other than the body's
    /// lightning and the template. Each call searches anew, so lists taken at different moments can
    /// be compared.
    /// </summary>
    List<SceneObject> Copies() => _host.World.FindObjectsOfType<ParticleSystem>()
        .Select(p => p.Owner).Where(o => o != _buff && o != _fx).ToList();

    [Fact]
    public void At_start_the_caster_finds_its_parts_hides_the_lightning_and_the_camera_is_still()
    {
        Assert.Same(_caster, _magic.anim);
        Assert.Same(_camAnim, _magic.camAnim);
        Assert.Same(_body, _magic.mesh);
        Assert.Same(_buff.GetComponent<ParticleSystem>(), _magic.onBodyFx);
        Assert.False(_buff.ActiveSelf);
        Assert.False(_camAnim.GetBool("isShake"));
    }

    [Fact]
    public void Return_casts_from_the_keyboard()
    {
        _host.Input.HoldKey(Key.Enter);
        _host.Step();
        // The controller has a single state and no transition to consume the trigger, so it can
        // still be read after the step.
        Assert.True(_caster.IsTriggerSet("isAttack"));
    }

    /// <summary>
    /// The first cast is at 0 s and the second at 2 s. At 4.9 s both copies live, at 5.1 s the
    /// first is gone, and at 7.1 s the second, due at 7 s, is gone too.
    /// </summary>
    [Fact]
    public void A_cast_sounds_shakes_the_camera_turns_the_body_fresnel_and_leaves_an_effect_for_five_seconds()
    {
        _caster.Owner.SendEvent("spawnAttackFx");
        Assert.True(_magic.castSound!.IsPlaying);
        Assert.True(_camAnim.GetBool("isShake"));
        Assert.Same(_fresnel, _body.SharedMaterial);
        var first = Assert.Single(Copies());
        Assert.True(first.ActiveSelf);
        Assert.Equal(_spawn.Transform.Position, first.Transform.Position);
        Assert.Equal(Quaternion.Identity, first.Transform.Rotation);

        _host.RunFor(2f);
        _caster.Owner.SendEvent("spawnAttackFx");
        Assert.Equal(2, Copies().Count);   // overlapping casts overlap
        _host.RunFor(2.9f);
        Assert.Equal(2, Copies().Count);
        _host.RunFor(0.2f);
        Assert.DoesNotContain(first, Copies());
        Assert.Single(Copies());
        _host.RunFor(2f);
        Assert.Empty(Copies());
        Assert.True(_camAnim.GetBool("isShake"));   // nothing here stops the shake
        Assert.False(_fx.ActiveSelf);
    }

    [Fact]
    public void The_body_effect_lights_the_lightning_with_its_spark()
    {
        _caster.Owner.SendEvent("spawnFxOnBody");
        Assert.True(_buff.ActiveSelf);
        Assert.True(_magic.onBodyFx!.IsPlaying);
        Assert.True(_magic.eSparkSound!.IsPlaying);
        // Separates the two events: the body effect plays its spark and leaves the cast sound
        // silent.
        Assert.False(_magic.castSound!.IsPlaying);
    }
}
