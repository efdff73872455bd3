using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.PhysicsTests;

public class TriggerTests : PhysicsFixture
{
    public enum Mover { Kinematic, Dynamic, NoBody }

    /// <summary>A runner-sized box that can be moved along Z, with a log of what it met.</summary>
    (SceneObject Obj, TriggerLog Log) Runner(Mover kind, Vector3 at, bool trigger = false)
    {
        var o = Box("runner", at, new Vector3(0.6f, 1.8f, 0.6f), trigger);
        var log = o.AddComponent<TriggerLog>();
        if (kind != Mover.NoBody) Body(o, kinematic: kind == Mover.Kinematic, gravity: false);
        return (o, log);
    }

    /// <summary>Moves the runner along Z at <paramref name="speed"/>: by its transform, or by velocity when it is dynamic.</summary>
    void Run(SceneObject runner, float speed, float seconds)
    {
        var body = runner.GetComponent<RigidBody>();
        if (body is { IsKinematic: false }) body.Velocity = new Vector3(0f, 0f, speed);
        int frames = (int)MathF.Round(seconds / Host.FixedDelta);
        for (int i = 0; i < frames; i++)
        {
            if (body is not { IsKinematic: false }) runner.Transform.Position += new Vector3(0f, 0f, speed * Host.FixedDelta);
            Host.Step();
        }
        if (body is { IsKinematic: false }) body.Velocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(Mover.Kinematic, false, true, true)]    // the runner moved by code through a pickup
    [InlineData(Mover.Kinematic, true, false, true)]    // the runner's own trigger through a wall
    [InlineData(Mover.Dynamic, false, true, true)]      // a flying body through a trigger volume
    [InlineData(Mover.NoBody, false, true, false)]      // two colliders without a body never meet
    [InlineData(Mover.Kinematic, false, false, false)]  // no trigger on either side: no trigger-enter
    public void Who_meets_whom(Mover kind, bool runnerIsTrigger, bool targetIsTrigger, bool meets)
    {
        var (runner, log) = Runner(kind, Vector3.Zero, runnerIsTrigger);
        var target = Box("pickup", new Vector3(0f, 0.5f, 4f), new Vector3(1f, 1f, 1f), targetIsTrigger);
        var targetLog = target.AddComponent<TriggerLog>();
        Run(runner, 5f, 1.6f);
        Assert.Equal(meets ? new[] { "pickup" } : Array.Empty<string>(), log.Entered);
        Assert.Equal(meets ? new[] { "runner" } : Array.Empty<string>(), targetLog.Entered);
    }

    [Fact]
    public void Passing_a_round_trigger_close_by_its_corner_is_no_overlap()
    {
        // The bounding boxes overlap; the shapes, 0.03 apart, do not.
        var (runner, log) = Runner(Mover.Kinematic, Vector3.Zero);
        Ball("near", new Vector3(0.7f, 1.25f, 4f), 0.5f, trigger: true);
        Ball("touching", new Vector3(-0.6f, 1.15f, 4f), 0.5f, trigger: true);
        Run(runner, 5f, 1.6f);
        Assert.Equal(new[] { "touching" }, log.Entered);
    }

    [Fact]
    public void A_trigger_enters_once_per_overlap_and_again_after_leaving()
    {
        var (runner, log) = Runner(Mover.Kinematic, Vector3.Zero);
        var pickup = Box("pickup", new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 2f), trigger: true);
        var pickupLog = pickup.AddComponent<TriggerLog>();

        Run(runner, 5f, 0.4f);                  // into it
        Assert.Single(log.Entered);
        Run(runner, 0f, 1f);                    // standing inside
        Run(runner, 0.5f, 0.4f);                // moving inside
        Assert.Single(log.Entered);
        Run(runner, 10f, 0.5f);                 // out the far side
        Run(runner, -10f, 0.5f);                // and back in
        Assert.Equal(new[] { "pickup", "pickup" }, log.Entered);
        Assert.Equal(new[] { "runner", "runner" }, pickupLog.Entered);
    }

    [Fact]
    public void The_body_s_object_hears_about_its_child_collider_s_trigger_enters()
    {
        var root = new SceneObject("player");
        var rootLog = root.AddComponent<TriggerLog>();
        Body(root, kinematic: true);
        var hand = Ball("hand", new Vector3(0.5f, 1f, 0f), 0.2f);
        hand.Transform.SetParent(root.Transform);
        var handLog = hand.AddComponent<TriggerLog>();
        Box("gem", new Vector3(0.5f, 1f, 2f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        Run(root, 5f, 0.6f);
        Assert.Equal(new[] { "gem" }, handLog.Entered);
        Assert.Equal(new[] { "gem" }, rootLog.Entered);
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_meet_nothing_until_they_come_back()
    {
        var (runner, log) = Runner(Mover.Kinematic, Vector3.Zero);
        var collider = runner.GetComponent<BoxCollider>()!;
        var pickup = Box("pickup", new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 2f), trigger: true);
        var hidden = Box("hidden", new Vector3(0f, 0.5f, 2f), new Vector3(2f, 2f, 2f), trigger: true);
        hidden.SetActive(false);

        collider.Enabled = false;
        Run(runner, 5f, 0.5f);                  // inside both now
        Assert.Empty(log.Entered);
        collider.Enabled = true;                // coming back inside counts as entering
        Host.Step();
        Assert.Equal(new[] { "pickup" }, log.Entered);
        hidden.SetActive(true);
        Host.Step();
        Assert.Equal(new[] { "pickup", "hidden" }, log.Entered);

        // Switching off and on again while inside is a separation, then a new overlap.
        pickup.GetComponent<BoxCollider>()!.Enabled = false;
        pickup.GetComponent<BoxCollider>()!.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "pickup", "hidden", "pickup" }, log.Entered);
    }

    [Fact]
    public void A_side_hidden_by_the_other_side_s_handler_hears_nothing()
    {
        var (runner, log) = Runner(Mover.Kinematic, Vector3.Zero);
        var pickup = Box("pickup", new Vector3(0f, 0.5f, 2f), new Vector3(1f, 1f, 1f), trigger: true);
        pickup.AddComponent<HideOther>();
        Run(runner, 5f, 0.6f);
        Assert.False(runner.ActiveSelf);
        Assert.Empty(log.Entered);
    }

    sealed class HideOther : Component
    {
        protected override void OnTriggerEnter(Collider other) => other.Owner.SetActive(false);
    }

    [Fact]
    public void A_wall_made_a_trigger_lets_a_flying_body_through_and_reports_it()
    {
        var wall = Box("wall", new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.5f));
        var wallLog = wall.AddComponent<TriggerLog>();
        var ball = Ball("boss", new Vector3(0f, 1f, 0f), 0.3f);
        var body = Body(ball, gravity: false);
        body.Velocity = new Vector3(0f, 0f, 6f);
        Host.RunFor(1f);
        Assert.True(ball.Transform.Position.Z < 3f, "a solid wall stops the ball");
        Assert.Empty(wallLog.Entered);

        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        body.Velocity = new Vector3(0f, 0f, 6f);
        Host.RunFor(1f);
        Assert.True(ball.Transform.Position.Z > 4f, $"the ball is stuck at {ball.Transform.Position}");
        Assert.Equal(new[] { "boss" }, wallLog.Entered);
    }

    [Fact]
    public void Along_a_road_of_triggers_each_mover_meets_the_ones_it_passes_in_turn_and_no_others()
    {
        // Two lanes of pickups (some long, some overlapping each other), gates across both lanes, a static wall
        // that is no trigger, and a trigger on a body coming the other way down the left lane.
        var left = Runner(Mover.Kinematic, new Vector3(-2f, 0.9f, 0f));
        var right = Runner(Mover.Dynamic, new Vector3(2f, 0.9f, 0f));
        var logs = new Dictionary<string, TriggerLog>();
        void Trigger(string name, float x, float z, float width, float length) =>
            logs[name] = Box(name, new Vector3(x, 0.5f, z), new Vector3(width, 1f, length), trigger: true).AddComponent<TriggerLog>();
        Trigger("L1", -2f, 3f, 1f, 1f);
        Trigger("R1", 2f, 4f, 1f, 1f);
        Trigger("gate", 0f, 6f, 6f, 0.5f);
        Trigger("L-long", -2f, 10f, 1f, 6f);
        Trigger("L-inside-long", -2f, 11f, 1f, 1f);
        Trigger("R2", 2f, 12.5f, 1f, 1f);
        Trigger("between", 0f, 14f, 1f, 1f);            // between the lanes: nobody passes it
        Trigger("far", 0f, 40f, 6f, 1f);                // beyond the run
        Box("wall", new Vector3(0f, 3f, 8f), new Vector3(6f, 1f, 1f));   // above the runners, no trigger
        var sweeper = Box("sweeper", new Vector3(-2f, 0.9f, 18f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var sweeperLog = sweeper.AddComponent<TriggerLog>();
        Body(sweeper, kinematic: true, gravity: false);

        var rightBody = right.Obj.GetComponent<RigidBody>()!;
        rightBody.Velocity = new Vector3(0f, 0f, 5f);
        for (int i = 0; i < 200; i++)
        {
            left.Obj.Transform.Position += new Vector3(0f, 0f, 5f * Host.FixedDelta);
            sweeper.Transform.Position -= new Vector3(0f, 0f, 2f * Host.FixedDelta);
            Host.Step();
        }

        Assert.Equal(new[] { "L1", "gate", "L-long", "L-inside-long", "sweeper" }, left.Log.Entered);
        Assert.Equal(new[] { "R1", "gate", "R2" }, right.Log.Entered);
        Assert.Equal(new[] { "L-long", "runner", "L-inside-long" }, sweeperLog.Entered);   // triggers meet triggers when one has a body
        Assert.Equal(new[] { "runner", "runner" }, logs["gate"].Entered);
        Assert.Empty(logs["between"].Entered);
        Assert.Empty(logs["far"].Entered);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference[] Colliders(World w, params string[] names) =>
        [.. names.Select(n => new WeakReference(w.FindObject(n)!.GetComponent<Collider>()))];

    [Fact]
    public void The_triggers_of_a_scene_unloaded_are_not_held_while_the_next_is_built()
    {
        // A runner on a body passing static triggers: the step's lists of them fill; then the level goes.
        W.Scenes.Register(1, "road", _ =>
        {
            var (runner, _) = Runner(Mover.Kinematic, Vector3.Zero);
            runner.AddComponent<Mover5>();
            for (int i = 0; i < 4; i++) Box("pickup " + i, new Vector3(0f, 0.5f, 2f + i), Vector3.One, trigger: true);
        });
        W.Scenes.Register(2, "next", _ => new SceneObject("empty"));
        W.Scenes.LoadNow(1);
        Host.Step(40);
        var old = Colliders(W, "pickup 0", "pickup 3");
        W.Scenes.LoadNow(2);   // the load collects what the old scene left; no step has run since
        Assert.Equal(new[] { false, false }, old.Select(w => w.IsAlive));
    }

    sealed class Mover5 : Component
    {
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, 5f * World.Clock.Delta);
    }
}
