/*
 * Checks small runtime helpers: lazy singleton lookup, pooled waits, an object kept across scene
 * loads, and components that hold a scale, a height or a rotation. Each test builds objects in a
 * fresh headless world and steps it, because most effects show only after a frame. The wait pool
 * is static and outlives the world, so its test counts from whatever earlier tests left there.
 */
using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Runtime;

public class RuntimeUtilityTests : IDisposable
{
    readonly HeadlessHost _host = new();
    World W => _host.World;
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A type private to these tests, so no other component can satisfy the lookup.
    /// </summary>
    class Marker : Component { }
    class MarkerSingleton : SceneSingleton<Marker> { }

    class Waiter : Component
    {
        /// <summary>
        /// One entry for each finished wait, so the count tells how many ended and the value tells
        /// when.
        /// </summary>
        public readonly List<float> EndedAt = new();
        public IEnumerator WaitFor(float seconds, bool realtime)
        {
            // An iterator body runs only when it is advanced, so the instruction is taken from the
            // pool when the sequence starts, not when WaitFor is called.
            yield return realtime ? PoolWaitForSeconds.WaitRealtime(seconds) : PoolWaitForSeconds.Wait(seconds);
            EndedAt.Add(Time.Now);
        }
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Scene_singleton_finds_lazily_searches_again_and_never_creates()
    {
        Assert.Null(MarkerSingleton.Instance);
        // Asking for the instance must not have created one.
        Assert.Empty(W.FindObjectsOfType<Marker>());
        var first = new SceneObject("a").AddComponent<Marker>();
        Assert.Same(first, MarkerSingleton.Instance);          // empty before, found now
        SceneObject.Destroy(first.Owner);
        // The frame lets the destruction complete, so the cached reference is dead before the
        // second marker is added.
        _host.Step();
        var second = new SceneObject("b").AddComponent<Marker>();
        Assert.Same(second, MarkerSingleton.Instance);         // a destroyed cache is refilled
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Five_concurrent_waits_leave_five_pooled_instructions(bool realtime)
    {
        int Pooled() => realtime ? PoolWaitForSeconds.PooledCounts.Realtime : PoolWaitForSeconds.PooledCounts.Scaled;
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        int before = Pooled();
        // One more than the pool holds (four on a fresh start; other tests may have kept some): the last is new.
        int running = before + 1;
        for (int i = 0; i < running; i++) waiter.StartSequence(waiter.WaitFor(0.5f, realtime));
        // With four in the pool, five waits take all four and need one new instruction, so none is
        // left while they run. Each goes back when its wait ends, which leaves five.
        Assert.Equal(0, Pooled());
        _host.RunFor(0.6f);
        Assert.Equal(running, waiter.EndedAt.Count);
        Assert.Equal(running, Pooled());
    }

    [Fact]
    public void A_wait_ends_at_the_first_frame_its_clock_reached_the_end()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        _host.Step();
        // Taken one frame before the second wait begins, because the zero wait uses up a frame
        // first. The upper limit below therefore allows two frames: one for that offset and one
        // for rounding up to a frame.
        float start = Time.Now;
        waiter.StartSequence(waiter.WaitFor(0f, false));
        _host.Step();
        Assert.Single(waiter.EndedAt);                      // zero seconds: the first frame it is asked
        waiter.StartSequence(waiter.WaitFor(0.25f, false));
        _host.RunFor(0.2f);
        Assert.Single(waiter.EndedAt);
        // Together with the 0.2 above this makes 0.28 seconds, just past the end of the wait.
        _host.RunFor(0.08f);
        Assert.Equal(2, waiter.EndedAt.Count);
        Assert.InRange(waiter.EndedAt[1] - start, 0.25f, 0.25f + 2 * _host.FixedDelta);
    }

    [Fact]
    public void Real_time_waits_ignore_the_time_scale()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        waiter.StartSequence(waiter.WaitFor(0.3f, realtime: true));
        var scaled = new SceneObject("s").AddComponent<Waiter>();
        scaled.StartSequence(scaled.WaitFor(0.3f, realtime: false));
        // Stopped only after both waits have begun. At 60 frames a second, 24 frames are 0.4
        // seconds of real time, enough for the 0.3 of one wait while the other gets no scaled time
        // at all.
        Time.Scale = 0f;
        _host.Step(24);
        Assert.Single(waiter.EndedAt);
        Assert.Empty(scaled.EndedAt);
    }

    [Fact]
    public void Loading_the_kept_object_scene_twice_leaves_one()
    {
        W.Scenes.Register(1, "one", _ => new SceneObject("keeper").AddComponent<Dontsetroy>());
        W.Scenes.LoadNow(1);
        // LoadNow has built the scene by the time it returns, so the keeper can be read at once;
        // Load takes effect during the following step.
        var first = Dontsetroy.control;
        W.Scenes.Load(1);
        _host.Step();
        W.Scenes.Load(1);
        _host.Step();
        // Each load builds another keeper. Only live ones are counted, and the survivor has to be
        // the first, not a later copy.
        Assert.Single(W.Objects, o => o.Name == "keeper" && o.IsAlive);
        Assert.Same(first, Dontsetroy.control);
    }

    [Fact]
    public void Scale_locker_holds_a_quarter_world_scale_under_a_grown_parent()
    {
        var parent = new SceneObject("limb");
        parent.Transform.LocalScale = new Vector3(3, 3, 3);
        var label = new SceneObject("label", parent.Transform);
        label.AddComponent<ScaleLocker>();
        _host.Step();
        Near(new Vector3(0.25f, 0.25f, 0.25f), label.Transform.WorldScale);
        // An uneven scale shows that each axis is corrected separately and again after a change:
        // the local scale has to become 0.05, 0.125 and 0.25.
        parent.Transform.LocalScale = new Vector3(5, 2, 1);
        _host.Step();
        Near(new Vector3(0.25f, 0.25f, 0.25f), label.Transform.WorldScale);
    }

    [Fact]
    public void World_pos_stoper_pins_the_height_while_following_the_parent()
    {
        var parent = new SceneObject("runner");
        var badge = new SceneObject("badge", parent.Transform);
        badge.Transform.LocalPosition = new Vector3(0, 2, 0);
        badge.AddComponent<WorldPosStoper>();
        parent.Transform.Position = new Vector3(3, 10, 7);
        _host.Step();
        // Plain parenting would put the badge at y = 10 + 2 = 12; X and Z come from the parent,
        // while the height is held at 2.5.
        Near(new Vector3(3, 2.5f, 7), badge.Transform.Position);
    }

    [Fact]
    public void Look_at_turns_like_its_target_and_follows_a_head_only_when_set()
    {
        var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        // The camera stands at the origin with a pitch and a yaw, so copying its rotation gives a
        // different result from turning to face it.
        cam.Transform.EulerAngles = new Vector3(30, 20, 0);
        var head = new SceneObject("head");
        head.Transform.Position = new Vector3(0, 3, 0);

        var turnOnly = new SceneObject("turn");
        turnOnly.Transform.Position = new Vector3(1, 1, 1);
        turnOnly.AddComponent<LookAt>();                      // no target set: the main camera
        var follow = new SceneObject("follow");
        follow.Transform.Position = new Vector3(1, 1, 1);
        follow.AddComponent<LookAt>(l => { l.headEndPos = head.Transform; l.ofset = 0.5f; });

        _host.Step();
        Assert.True(MathEx.Angle(cam.Transform.Rotation, turnOnly.Transform.Rotation) < 0.1f);
        Near(new Vector3(1, 1, 1), turnOnly.Transform.Position);
        // Only the height comes from the head: 3 + 0.5 = 3.5. X and Z stay at 1 although the head
        // is at 0.
        Near(new Vector3(1, 3.5f, 1), follow.Transform.Position);
    }
}
