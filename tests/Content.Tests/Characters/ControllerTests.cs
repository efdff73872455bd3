/*
 * Checks the animator controllers of the four character roles, first as plain data and then by
 * running them on built rigs. The running tests set parameters and triggers, advance the host in
 * steps of 0.02 seconds, and read back the state name, the bones or the logged events. Parameters
 * set without a step between them reach the animator together, and several tests depend on that.
 * An EventLog on the rig's root records each animation event with its time and can answer it at
 * once through OnCall.
 */
using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;

namespace SwoleSprint.Content.Tests.Characters;

/// <summary>
/// xUnit makes a new instance for each case, so each has its own Host, which RigKit disposes.
/// </summary>
public class ControllerTests : RigKit
{
    /// <summary>
    /// The columns are role, parameters, states and events. Parameters are written "Name:Type", so
    /// a changed type fails as surely as a changed name. The controller may hold more parameters
    /// and states than are listed, but its events must match exactly.
    /// </summary>
    public static TheoryData<CharacterRole, string[], string[], string[]> Names => new()
    {
        {
            CharacterRole.Player,
            ["ArmId:Int", "ArmPower:Float", "RunSpeed:Float", "HitSpeed:Float",
             "Back:Trigger", "Jump:Trigger", "JumpFinish:Trigger", "Pole:Trigger", "RopeJump:Trigger", "RopeDown:Trigger", "Slide:Trigger",
             "ComboIdle:Trigger", "Down:Trigger", "Combo:Trigger", "BossHitL:Trigger", "BossHitR:Trigger",
             "RightArmAttack:Trigger", "LeftArmAttack:Trigger", "RightLegAttack:Trigger", "LeftLegAttack:Trigger", "BossAttack_1:Trigger", "Esc:Trigger"],
            ["Run", "Run Left Arm", "Run Right Arm", "Run Both Arms", "Special", "Jump", "JumpFinish", "Pole", "RopeJump", "RopeDown", "Slide", "Back",
             "Down", "Dead", "ComboIdle", "Combo", "BossHitL", "BossHitR", "Combat Choice", "BossAttack_1",
             "RightArmAttack", "LeftArmAttack", "RightLegAttack", "LeftLegAttack"],
            ["Hit", "BodyAttack", "BossAttackAnimation"]
        },
        {
            CharacterRole.Enemy,
            ["IdleNumber:Int", "Run:Bool", "Hit:Trigger", "Down:Trigger", "TakeHit:Trigger", "Stan:Trigger"],
            ["Idle 0", "Idle 1", "Idle 2", "Idle 3", "Run", "Hit", "Down", "TakeHit", "Stan"],
            ["Hit"]
        },
        {
            CharacterRole.Boss,
            ["IdleNumber:Int", "Run:Bool", "Hit:Trigger", "Down:Trigger", "TakeHit:Trigger", "Stan:Trigger"],
            ["Idle 0", "Idle 1", "Idle 2", "Idle 3", "Run", "Hit", "Down", "TakeHit", "Stan"],
            ["Hit"]
        },
        {
            CharacterRole.Lab,
            ["Lab_Anim:Trigger"],
            ["Lab Idle", "Lab_Anim", "Lab Free"],
            ["RightHand", "LeftHand", "RightFoot", "LeftFoot"]
        },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_roles_controller_validates_and_holds_the_names_the_game_uses(CharacterRole role, string[] parameters, string[] states, string[] events)
    {
        var c = CharacterControllers.Create(role);
        // The call itself is the check: it can fail the test only by throwing.
        c.Validate();
        var have = c.Parameters.Select(p => $"{p.Name}:{p.Type}").ToHashSet();
        Assert.All(parameters, p => Assert.Contains(p, have));
        Assert.All(states, s => Assert.NotNull(c.FindState(s)));
        // The set folds repeats together, so "Hit" counts once however many clips raise it.
        // Skipping null clips helps this query only, as the curve check below needs a clip in
        // every state.
        var raised = c.States.Where(s => s.Clip != null).SelectMany(s => s.Clip!.Events).Select(e => e.Function).ToHashSet();
        Assert.Equal(events.ToHashSet(), raised);
        // Every clip moves the whole skeleton, so a cross-fade never snaps a bone back to rest.
        Assert.All(c.States, s => Assert.Equal(BoneNames.All.Length, s.Clip!.Curves.Count));
        Assert.NotSame(c, CharacterControllers.Create(role));
    }

    (CharacterRig Rig, EventLog Log) Runner()
    {
        // Build has already stepped the host once when the log is attached, so the log covers only
        // what follows.
        var rig = Build(CharacterBlueprint.Runner());
        return (rig, rig.Root.AddComponent<EventLog>());
    }

    [Theory]
    [InlineData("RightArmAttack", 1f)]
    [InlineData("LeftArmAttack", 1f)]
    [InlineData("RightLegAttack", 1f)]
    [InlineData("LeftLegAttack", 2f)]
    public void An_attack_raises_Hit_once_at_its_impact_and_runs_on(string trigger, float hitSpeed)
    {
        var (rig, log) = Runner();
        var a = rig.Animator;
        // ArmId 2 selects the right-arm run, and half a second lets the cross-fade into it finish
        // before the attack is timed.
        a.SetInteger("ArmId", 2);
        Host.RunFor(0.5f);
        Assert.Equal("Run Right Arm", a.CurrentStateName);
        a.SetFloat("HitSpeed", hitSpeed);
        float start = Time.Now;
        a.SetTrigger(trigger);
        Host.RunFor(1.5f);
        var hit = Assert.Single(log.Calls, c => c.Name == "Hit");
        // AttackImpact is a fraction of the clip's length, and HitSpeed divides the time to reach
        // it: at speed 2 the hit is due in half the time it takes at speed 1.
        float expected = CharacterClips.AttackImpact * CharacterClips.AttackLength / hitSpeed;
        // Events arrive on 0.02 second steps, so the hit may come up to two and a half steps late
        // but hardly early.
        Assert.InRange(hit.Time - start, expected - 0.01f, expected + 0.05f);
        Assert.Equal("Run Right Arm", a.CurrentStateName);   // back to the pose ArmId names
    }

    [Fact]
    public void ArmId_picks_the_run_pose_and_special_moves_come_back_to_it()
    {
        var (rig, _) = Runner();
        // The rows below run in order on one animator, each starting from the state the last one
        // left. ArmId 0 to 3 name run poses, while 1001 keeps the runner in a special move until
        // another number is set.
        var a = rig.Animator;
        (Action Do, string State, float Wait)[] script =
        [
            (() => a.SetInteger("ArmId", 1), "Run Left Arm", 1.2f),
            (() => a.SetInteger("ArmId", 3), "Run Both Arms", 1.2f),
            (() => a.SetInteger("ArmId", 0), "Run", 1.2f),
            (() => { a.SetInteger("ArmId", 1001); a.SetTrigger("Jump"); }, "Jump", 1.2f),
            (() => { a.SetTrigger("JumpFinish"); a.SetInteger("ArmId", 2); }, "Run Right Arm", 1.2f),
            (() => { a.SetInteger("ArmId", 1001); a.SetTrigger("Slide"); }, "Slide", 1.2f),
            (() => a.SetInteger("ArmId", 0), "Run", 1.2f),
            (() => { a.SetInteger("ArmId", 1001); a.SetTrigger("Pole"); }, "Pole", 1.2f),
            (() => a.SetInteger("ArmId", 3), "Run Both Arms", 1.2f),
            (() => { a.SetInteger("ArmId", 1001); a.SetTrigger("RopeJump"); }, "RopeJump", 1.2f),
            (() => { a.SetTrigger("RopeDown"); a.SetInteger("ArmId", 0); }, "Run", 1.2f),
            (() => { a.SetInteger("ArmId", 1001); a.SetTrigger("Back"); }, "Back", 0.5f),
            // The knock-back ends still in a special move until the run takes over.
            (() => { }, "Special", 1f),
            (() => a.SetInteger("ArmId", 1), "Run Left Arm", 1.2f),
            (() => a.SetInteger("ArmId", 1001), "Special", 1.2f),
            (() => a.SetInteger("ArmId", 8), "Dead", 1.2f),
        ];
        foreach (var (act, state, wait) in script)
        {
            act();
            // The wait must outlast the cross-fade. "Back" gets only 0.5 seconds so that it is
            // still playing when checked; the empty row after it then finds it ended in "Special".
            Host.RunFor(wait);
            Assert.Equal(state, a.CurrentStateName);
        }
    }

    [Fact]
    public void A_knock_down_keeps_playing_once_ArmId_says_dead()
    {
        var (rig, _) = Runner();
        var a = rig.Animator;
        // The hub sets ArmId 8 first, then fires "Down".
        a.SetInteger("ArmId", 8);
        // No step separates the two calls, so the animator sees both at once. ArmId 8 alone leads
        // to "Dead", yet here "Down" must win and still be the state two seconds later.
        a.SetTrigger("Down");
        Host.RunFor(2f);
        Assert.Equal("Down", a.CurrentStateName);
        Assert.True(rig.Hips.Position.Y < 0.3f, $"the runner still stands, hips at {rig.Hips.Position.Y}");
    }

    [Fact]
    public void The_boss_combo_leaps_strikes_picks_a_hook_and_returns_on_guard()
    {
        var (rig, log) = Runner();
        var a = rig.Animator;
        // The hub's answer to BossAttackAnimation: a faster hook with one arm.
        log.OnCall = name => { if (name == "BossAttackAnimation") { a.SetFloat("HitSpeed", 2f); a.SetTrigger("BossHitR"); } };
        a.SetFloat("RunSpeed", 0f);
        a.SetTrigger("ComboIdle");
        Host.RunFor(0.5f);
        Assert.Equal("ComboIdle", a.CurrentStateName);
        a.SetTrigger("ComboIdle");   // the duel asks again while it already idles: it must not linger
        Host.RunFor(0.5f);
        a.SetTrigger("Combo");
        a.SetInteger("ArmId", 10);
        var seen = new List<string>();
        // 150 steps make 3 seconds, enough for the whole combo and the return to guard. Sampling
        // after every step catches short states too.
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            if (seen.Count == 0 || seen[^1] != a.CurrentStateName) seen.Add(a.CurrentStateName);
        }
        Assert.Equal(["ComboIdle", "Combo", "BossHitR", "Combat Choice", "ComboIdle"], seen);   // the first fades out
        // The first "Hit" comes before BossAttackAnimation, so before the hook is asked for; the
        // second follows the BossHitR that OnCall triggers.
        Assert.Equal(["BodyAttack", "Hit", "BossAttackAnimation", "Hit"], log.Calls.Select(c => c.Name));
    }

    [Fact]
    public void A_cross_fade_reaches_its_target_state_and_its_pose()
    {
        var (rig, _) = Runner();
        var a = rig.Animator;
        Host.RunFor(0.3f);
        a.SetInteger("ArmId", 1001);
        a.SetTrigger("Slide");
        // After a single step the fade has only begun, so the target shows as NextState and is not
        // yet the current state.
        Host.Step();
        Assert.True(a.IsInTransition);
        Assert.Equal("Slide", a.NextState!.Name);
        Host.RunFor(0.4f);
        Assert.False(a.IsInTransition);
        Assert.Equal("Slide", a.CurrentStateName);
        // Posed as the clip says at this point of its cycle.
        var clip = CharacterClips.Get("Slide");
        // StateTime can run past the end of the clip, so the remainder gives the point within the
        // current cycle.
        var hips = BoneCurveAt(clip, BoneNames.Hips, a.StateTime % clip.Length);
        Assert.True(Vector3.Distance(hips, rig.Hips.LocalPosition) < 0.01f, $"hips at {rig.Hips.LocalPosition}, the clip says {hips}");
    }

    /// <summary>
    /// Works out the expected position from the keys alone, as a check on the animator. Between two
    /// keys it eases with u * u * (3 - 2u): for keys at 0.2 and 0.4 and t = 0.25, u is 0.25 and the
    /// blend 0.156. From the last key on it holds that key's value. A t before the first key
    /// throws, as no index is found.
    /// </summary>
    static Vector3 BoneCurveAt(AnimationClip clip, string bone, float t)
    {
        var keys = clip.Curves.First(c => c.Bone == bone).Positions;
        int i = keys.FindLastIndex(k => k.Time <= t);
        if (i >= keys.Count - 1) return keys[^1].Value;
        // The key at i + 1 lies later than t and the key at i does not, so the divisor is never
        // zero.
        float u = (t - keys[i].Time) / (keys[i + 1].Time - keys[i].Time);
        return Vector3.Lerp(keys[i].Value, keys[i + 1].Value, u * u * (3f - 2f * u));
    }

    [Fact]
    public void ArmPower_makes_a_grown_arm_hang_heavier_in_the_run()
    {
        var (rig, _) = Runner();
        var a = rig.Animator;
        a.SetInteger("ArmId", 1);
        Host.RunFor(1f);
        // Play re-enters the state for each reading, so all are taken 0.3 seconds into it and
        // differ only by ArmPower.
        Quaternion ArmAt(float power)
        {
            a.SetFloat("ArmPower", power);
            a.Play("Run Left Arm");
            Host.RunFor(0.3f);
            return rig.LeftUpperArm.LocalRotation;
        }
        var light = ArmAt(0f);
        var heavy = ArmAt(CharacterControllers.HeavyArmPower);
        var half = ArmAt(CharacterControllers.HeavyArmPower / 2f);
        Assert.True(MathEx.Angle(light, heavy) > 15f, $"the heavy arm differs by only {MathEx.Angle(light, heavy)} degrees");
        // Half the power must give a pose in between: if the heavy arm turned by 40 degrees, the
        // half one must turn by 12 to 28.
        Assert.InRange(MathEx.Angle(light, half), MathEx.Angle(light, heavy) * 0.3f, MathEx.Angle(light, heavy) * 0.7f);
        // Exact equality shows that the heavy readings leave nothing behind.
        Assert.Equal(light, ArmAt(0f));   // the right arm's pose run is the same clip again
    }

    [Fact]
    public void An_enemy_idles_by_number_runs_and_its_strike_raises_Hit_once()
    {
        var rig = Build(CharacterBlueprint.Enemy(0));
        var log = rig.Root.AddComponent<EventLog>();
        var a = rig.Animator;
        // Ends on 0 because the strike further down is expected to return to "Idle 0".
        foreach (int idle in new[] { 2, 3, 1, 0 })
        {
            a.SetInteger("IdleNumber", idle);
            Host.RunFor(0.5f);
            Assert.Equal("Idle " + idle, a.CurrentStateName);
        }
        a.SetBool("Run", true);
        Host.RunFor(0.5f);
        Assert.Equal("Run", a.CurrentStateName);
        // Run is cleared and the strike triggered in the same step, so the strike has to start
        // straight from the run.
        a.SetBool("Run", false);
        a.SetTrigger("Hit");
        Host.RunFor(2f);
        Assert.Equal(1, log.Count("Hit"));
        Assert.Equal("Idle 0", a.CurrentStateName);
        a.SetTrigger("Stan");
        Host.RunFor(0.5f);
        Assert.Equal("Stan", a.CurrentStateName);
    }

    [Fact]
    public void An_enemy_s_strike_asked_for_every_frame_still_lands()
    {
        var rig = Build(CharacterBlueprint.Enemy(1));
        var log = rig.Root.AddComponent<EventLog>();
        // The trigger is set again before each of up to 60 steps, 1.2 seconds. If each request
        // restarted the strike, it would never reach its impact and the count would stay at 0.
        for (int i = 0; i < 60 && log.Count("Hit") == 0; i++)
        {
            rig.Animator.SetTrigger("Hit");
            Host.Step();
        }
        Assert.Equal(1, log.Count("Hit"));
    }

    [Fact]
    public void The_lab_figure_breaks_its_cuffs_one_event_each_then_flexes()
    {
        var rig = Build(CharacterBlueprint.LabFigure());
        var log = rig.Root.AddComponent<EventLog>();
        // Three idle seconds show that no cuff event is raised before the trigger.
        Host.RunFor(3f);
        Assert.Empty(log.Calls);
        Assert.Equal("Lab Idle", rig.Animator.CurrentStateName);
        rig.Animator.SetTrigger("Lab_Anim");
        Host.RunFor(4f);
        // Compares order as well as number, so a repeated, missing or swapped event fails.
        Assert.Equal(CharacterControllers.LabEvents, log.Calls.Select(c => c.Name));
        Assert.Equal("Lab Free", rig.Animator.CurrentStateName);
    }
}
