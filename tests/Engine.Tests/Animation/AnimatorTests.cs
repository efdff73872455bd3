/*
 * Drives an animator through real frames on a headless host and checks what it leaves behind: bone
 * rotations, the current state's name, events and state hooks. A typical test builds clips, puts
 * them in a controller's states, hangs the animator on a small rig and steps the host; between
 * steps it sets parameters or triggers, which the next step reads. The host moves 0.02 s a frame,
 * so expected times are worked out in those steps and allow about one step of lateness. Two tests
 * stop at the controller's validation, and the last counts bytes allocated.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets a host of its own
    /// and Dispose ends it. The frame counts below depend on 0.02: five steps are 0.1 s, and a 0.2
    /// s fade takes ten.
    /// </summary>
    readonly HeadlessHost _host = new(fixedDelta: 0.02f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Receives clip events. The animator finds Hit and Step by the strings given to Event, so
    /// renaming either breaks the tests without a compile error. Each call is kept with the game
    /// time at which it came.
    /// </summary>
    sealed class EventSink : Component
    {
        public readonly List<(string, float)> Calls = new();
        void Hit() => Calls.Add(("Hit", Time.Now));
        void Step(string foot) => Calls.Add(("Step:" + foot, Time.Now));
    }

    /// <summary>
    /// Counts entries and exits of the one state it is hooked to, to show that a fade reports each
    /// just once.
    /// </summary>
    sealed class EnterHook : StateHook
    {
        public int Entered, Exited;
        public override void OnStateEnter(Animator animator, AnimatorState state) => Entered++;
        public override void OnStateExit(Animator animator, AnimatorState state) => Exited++;
    }

    /// <summary>
    /// Both keys hold the same yaw, so the clip is a still pose. A yaw between two such clips'
    /// values can then come only from a cross-fade and not from the clip's own motion.
    /// </summary>
    static AnimationClip Swing(string name, float yaw, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Bone("arm").Rotate(0, new Vector3(0, yaw, 0)).Rotate(length, new Vector3(0, yaw, 0));
        return clip.Done();
    }

    (SceneObject Root, Transform Arm, Animator Animator, EventSink Sink) Rig(AnimatorController controller)
    {
        // The child must be named "arm", as the clips find their bone by that name. Its scale of 2
        // is a marker: no clip has a scale curve, so a changed scale would mean the animator wrote
        // a channel it had no data for.
        var root = new SceneObject("rig");
        var arm = new SceneObject("arm", root.Transform);
        arm.Transform.LocalScale = new Vector3(2, 2, 2);
        var sink = root.AddComponent<EventSink>();
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (root, arm.Transform, animator, sink);
    }

    [Fact]
    public void An_event_fires_once_per_pass_at_its_time()
    {
        var run = Swing("run", 0, length: 0.5f).Event(0.2f, "Step", "left");
        var c = new AnimatorController("c");
        c.State("Run", run);
        var (_, _, _, sink) = Rig(c);
        // The fourth pass would fire at 1.7 s, after the run ends, so the count is exactly three.
        _host.RunFor(1.6f);    // passes at 0.2, 0.7, 1.2
        Assert.Equal(3, sink.Calls.Count);
        Assert.All(sink.Calls, call => Assert.Equal("Step:left", call.Item1));
        // An event is seen on the first frame at or after its time, up to one 0.02 s step late;
        // the extra 0.001 is for float rounding.
        Assert.InRange(sink.Calls[0].Item2, 0.2f, 0.2f + 0.021f);
        Assert.InRange(sink.Calls[2].Item2, 1.2f, 1.2f + 0.021f);
    }

    [Fact]
    public void A_trigger_cross_fades_into_its_state_and_is_consumed()
    {
        var c = new AnimatorController("c").Parameter("Attack", AnimatorParameterType.Trigger);
        var idle = c.State("Idle", Swing("idle", 0));
        var hook = new EnterHook();
        // The clip does not loop, so its Hit at 0.3 s can come once per visit to the state.
        var attack = c.State("Attack", Swing("attack", 90, loop: false).Event(0.3f, "Hit")).Hook(hook);
        idle.To(attack).WhenTrigger("Attack").Fade(0.2f);
        attack.To(idle).After(1f).Fade(0.1f);
        var (_, arm, animator, sink) = Rig(c);

        _host.Step(2);
        Assert.Equal(0f, MathEx.ToEuler(arm.LocalRotation).Y, 2);
        animator.SetTrigger("Attack");
        // One step is enough to read the trigger, use it up and begin the fade. The hook reports
        // the entry here, at the start of the fade and not at its end.
        _host.Step();
        Assert.True(animator.IsInTransition);
        Assert.False(animator.IsTriggerSet("Attack"));
        Assert.Equal(1, hook.Entered);
        _host.Step(5);
        float mid = MathEx.ToEuler(arm.LocalRotation).Y;
        Assert.InRange(mid, 1f, 89f);                      // half way through the fade
        // Sixteen steps since the trigger make 0.32 s, past the 0.2 s fade, so the pose is now
        // Attack's alone.
        _host.Step(10);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal(90f, MathEx.ToEuler(arm.LocalRotation).Y, 1);
        Assert.Equal(new Vector3(2, 2, 2), arm.LocalScale);   // channels no clip animates are left alone
        // This brings the time since the trigger to about 1.52 s, beyond the exit time of 1 and
        // the 0.1 s fade back to Idle.
        _host.RunFor(1.2f);
        Assert.Equal("Idle", animator.CurrentStateName);   // exit time took it back
        Assert.Equal(1, hook.Exited);
        Assert.Single(sink.Calls);
    }

    [Fact]
    public void Integer_conditions_choose_states_and_speed_follows_a_parameter()
    {
        var c = new AnimatorController("c")
            .Parameter("ArmId", AnimatorParameterType.Int)
            .Parameter("RunSpeed", AnimatorParameterType.Float, 1f);
        var run = c.State("Run", Swing("run", 0, length: 1f).Event(0.5f, "Hit"));
        run.SpeedParameter = "RunSpeed";
        var dead = c.State("Dead", Swing("dead", 180, loop: false));
        // A fade of zero is a cut: one step after the condition holds, Dead is already the current
        // state.
        c.FromAnyState(dead).WhenEquals("ArmId", 8).Fade(0f);
        c.Validate();
        var (_, arm, animator, sink) = Rig(c);

        animator.SetFloat("RunSpeed", 2f);
        // 0.3 s at double speed is 0.6 s of clip time: past the event at 0.5 but well short of its
        // next pass at 1.5, hence a single call.
        _host.RunFor(0.3f);                  // at double speed the event at 0.5 comes at 0.25 s
        Assert.Single(sink.Calls);
        animator.SetInteger("ArmId", 8);
        _host.Step();
        Assert.Equal("Dead", animator.CurrentStateName);
        _host.Step(3);
        Assert.Equal("Dead", animator.CurrentStateName);   // no restart while the condition holds
        Assert.Equal(180f, MathEx.ToEuler(arm.LocalRotation).Y, 1);
        // The call only has to return without throwing.
        animator.SetInteger("NoSuch", 1);                    // unknown names warn and change nothing
    }

    [Fact]
    public void A_float_parameter_mixes_in_a_second_clip_at_the_same_point_of_its_cycle()
    {
        // Run swings the arm 0 → 90 over a second; Heavy holds it at 20 → 40 over two seconds.
        var run = new AnimationClip("run", 1f, loop: true);
        // Both clips are sampled at the same fraction of their length, not the same second. Half a
        // second into Run is half its cycle, so Heavy is read at 1 s and gives 30; on a clock of
        // its own it would be at 0.5 s and give 25.
        run.Bone("arm").Rotate(0f, new Vector3(0, 0, 0)).Rotate(1f, new Vector3(0, 90, 0));
        var heavy = new AnimationClip("heavy", 2f, loop: true);
        heavy.Bone("arm").Rotate(0f, new Vector3(0, 20, 0)).Rotate(2f, new Vector3(0, 40, 0));
        var c = new AnimatorController("c").Parameter("ArmPower", AnimatorParameterType.Float);
        // Heavy's share is the parameter divided by full, held at 1 at most. A power of 0.25 gives
        // 0.25 / 0.5 = 0.5, and half of 45 plus half of 30 is 37.5.
        c.State("Run", run.Done()).BlendWith(heavy.Done(), "ArmPower", full: 0.5f);
        c.Validate();
        var (_, arm, animator, _) = Rig(c);

        float YawAt(float power)
        {
            animator.SetFloat("ArmPower", power);
            // Play starts the cycle again, so each call measures from the same point; otherwise
            // the second call would read the pose a whole cycle in.
            animator.Play("Run");
            _host.RunFor(0.5f);   // half a cycle: run at 45, heavy at 30
            return MathEx.ToEuler(arm.LocalRotation).Y;
        }
        Assert.Equal(45f, YawAt(0f), 0);
        Assert.Equal(37.5f, YawAt(0.25f), 0);
        Assert.Equal(30f, YawAt(0.5f), 0);
        Assert.Equal(30f, YawAt(3f), 0);   // beyond full it stays all heavy

        // A blend weight has to be a Float parameter; naming an Int one is refused by Validate,
        // not while the controller is being built.
        var bad = new AnimatorController("bad").Parameter("ArmId", AnimatorParameterType.Int);
        bad.State("Run", run).BlendWith(heavy, "ArmId");
        Assert.Throws<InvalidOperationException>(bad.Validate);
    }

    [Fact]
    public void A_controller_naming_a_missing_parameter_fails_validation()
    {
        var c = new AnimatorController("c");
        var a = c.State("A", null);
        // Jump was not declared with Parameter. Building the transition accepts the name, and
        // Validate is where it is caught.
        a.To(c.State("B", null)).WhenTrigger("Jump");
        Assert.Throws<InvalidOperationException>(c.Validate);
    }

    [Fact]
    public void A_pose_of_a_chain_of_bones_marks_everything_below_changed_with_its_world_pose_right()
    {
        // Upper arm turns, lower arm turns and moves, a hand (no curve) hangs below: the hand sees every change.
        var clip = new AnimationClip("reach", 1f, loop: true);
        clip.Bone("upper").Rotate(0, new Vector3(0, 0, 0)).Rotate(1, new Vector3(0, 0, 90));
        clip.Bone("lower").Rotate(0, new Vector3(0, 0, 0)).Rotate(1, new Vector3(0, 0, 90))
            .Move(0, new Vector3(1, 0, 0)).Move(1, new Vector3(2, 0, 0));
        var c = new AnimatorController("c");
        c.State("Reach", clip.Done());
        var root = new SceneObject("rig");
        var upper = new SceneObject("upper", root.Transform).Transform;
        var lower = new SceneObject("lower", upper).Transform;
        var hand = new SceneObject("hand", lower).Transform;
        // The offset makes the hand swing when the lower arm turns; at zero it would sit on the
        // joint and that rotation would not show in its position.
        hand.LocalPosition = new Vector3(1, 0, 0);
        var glove = hand.Owner.AddComponent<MeshRenderer>(r => r.Mesh = Primitives.Box(Vector3.One * 0.2f));
        // Taken before any frame runs, so its stored bounds are right later only if each pose
        // reaches them.
        var drawn = RenderList.Of(_host.World);
        root.AddComponent<Animator>(a => a.Controller = c);

        // Twenty steps are 0.4 s of a one-second clip, so the pose differs on every frame and the
        // loop does not wrap.
        for (int frame = 0; frame < 20; frame++)
        {
            int before = hand.Version;
            _host.Step();
            Assert.NotEqual(before, hand.Version);
            // The same chain worked out by hand from the local poses the animator wrote.
            var expected = Vector3.Transform(Vector3.Transform(Vector3.Transform(new Vector3(1, 0, 0), lower.LocalRotation)
                + lower.LocalPosition, upper.LocalRotation) + upper.LocalPosition, Quaternion.Identity);
            // The root stays at the origin unturned and the bones keep a scale of one, so the sum
            // needs only rotations and offsets.
            Assert.True(Vector3.Distance(expected, hand.Position) < 1e-5f, $"frame {frame}: {hand.Position} against {expected}");
            // The renderer's kept bounds heard of the move too.
            var kept = drawn.Bounds()[drawn.Renderers.ToList().IndexOf(glove)];
            Assert.True(Vector3.Distance(glove.WorldBounds().Center, kept.Center) < 1e-5f, $"frame {frame}: bounds kept at {kept.Center}");
        }
    }

    // Two components no other test calls by name: one has the event's method, one has not.
    sealed class LateSink : Component { public int Hits; void Strike() => Hits++; }
    sealed class Bystander : Component { }

    [Fact]
    public void An_event_for_components_added_after_the_animator_allocates_nothing_when_it_first_fires()
    {
        var clip = new AnimationClip("swing", 0.5f, loop: true).Event(0.3f, "Strike");
        clip.Bone("arm").Rotate(0, Vector3.Zero);
        var c = new AnimatorController("c");
        c.State("Swing", clip.Done());
        var root = new SceneObject("rig");
        new SceneObject("arm", root.Transform);
        root.AddComponent<Animator>(a => a.Controller = c);
        // Added after the animator on purpose: whatever the animator looks up about its neighbours
        // must also take in components that arrive later.
        var sink = root.AddComponent<LateSink>();
        root.AddComponent<Bystander>();
        // Two steps are 0.04 s, far short of the event at 0.3, so its first firing falls inside
        // the measured stretch.
        _host.Step(2);   // the first frame starts everything
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(20);   // the event fires at 0.3 s
        // Read before the asserts so that nothing they allocate is counted. The counter covers
        // this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, sink.Hits);
        Assert.Equal(0, allocated);
    }
}
