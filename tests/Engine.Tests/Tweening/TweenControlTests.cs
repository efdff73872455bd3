/*
 * Tests how tweens are stopped, completed, pooled and guarded while they run. Most tests tween a
 * `Box`, advance frames of a tenth of a second with `Step`, then check the box's value or write
 * count, the callback counts and `Tween.ActiveCount`. That count and the pool belong to the
 * running world, so a tween left active by a test's own setup changes the totals it asserts.
 * Several tests act from inside callbacks, where the order in which tweens were made matters.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Tweening;

public class TweenControlTests : TweenFixture
{
    sealed class Blend : Component
    {
        public float Weight;
        /// <summary>
        /// The setter uses only this component's own field, so the delegate's target is the
        /// component itself. That lets the tween be guarded with no `SetTarget` call.
        /// </summary>
        public TweenHandle Grow() => Tween.To(() => Weight, w => Weight = w, 100f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_completes_to_the_end(bool complete)
    {
        var box = new Box();
        int completions = 0;
        var h = box.To(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Step(3);
        h.Kill(complete);
        // Repeated on purpose: the second call meets a finished tween and must not move the value
        // or run the completion callback again.
        h.Kill(complete);
        Step(10);
        Assert.False(h.IsActive);
        // Linear from 0 to 10 over ten steps, so three steps stand at 3, and the ten steps that
        // follow must not move it.
        Assert.Equal(complete ? 10f : 3f, box.Value, 1e-4f);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Completing_during_the_delay_still_starts_first_and_ends_on_the_last_loop()
    {
        var box = new Box();
        var log = new List<string>();
        // Completing inside the five-second delay means no frame has run yet, so `OnStart` must be
        // raised by `Complete` itself.
        box.To(1f, 1f).SetDelay(5f).SetLoops(2, LoopType.Yoyo)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"))
            .Complete();
        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.Equal(0f, box.Value);    // two yo-yo loops end back at the start
    }

    [Fact]
    public void Kill_by_target_finds_a_transforms_tweens_through_it_or_its_object_and_spares_others()
    {
        var a = Obj("a");
        var b = Obj("b");
        var key = new object();
        var box = new Box();
        var move = Tween.MoveX(a, 5f, 1f);
        var scale = Tween.Scale(a, 2f, 1f);
        // Targets the scene object and not its transform, yet `Kill(a)` below must count it along
        // with the two transform tweens, making 3.
        var byObject = box.To(1f, 1f).SetTarget(a.Owner);
        var other = Tween.MoveX(b, 5f, 1f);
        int completed = 0;
        var keyed = new Box().To(4f, 1f).SetTarget(key).OnComplete(() => completed++);
        Step(2);

        Assert.Equal(3, Tween.Kill(a));
        Assert.False(move.IsActive || scale.IsActive || byObject.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(1, Tween.Kill(key, complete: true));
        Assert.Equal(1, completed);
        Assert.Equal(0, Tween.Kill(key));
        // The handle still answers with its target after the tween is gone.
        Assert.Same(key, keyed.Target);
        Assert.Equal(1, Tween.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_is_inert_once_its_body_is_reused()
    {
        var first = new Box();
        int staleCompletions = 0;
        // Lasts a single step, so its body is back in the pool before the second tween asks for
        // one.
        var stale = first.To(1f, 0.1f);
        Step();
        Assert.False(stale.IsActive);
        Assert.Equal(1, World.Tweens.PooledCount);

        var second = new Box();
        var fresh = second.To(1f, 1f).SetEase(Ease.Linear);
        Assert.Equal(0, World.Tweens.PooledCount);      // the same body serves the new tween
        stale.Kill();
        // If any of these settings reached the reused body, the fresh tween would wait three
        // seconds and loop for ever, and its box could not be at 1 after ten steps.
        stale.SetDelay(3f).SetLoops(-1).SetEase(Ease.InBounce).OnComplete(() => staleCompletions++);
        stale.Complete();
        Assert.NotEqual(stale, fresh);

        Assert.True(fresh.IsActive);
        Step(10);
        Assert.Equal(1f, second.Value);
        Assert.Equal(0, staleCompletions);
        Assert.False(default(TweenHandle).IsActive);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_silently()
    {
        var t = Obj();
        var owner = new SceneObject("blend");
        var blend = owner.AddComponent<Blend>();
        int updates = 0, completions = 0;
        var move = Tween.MoveX(t, 10f, 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        // These lambdas capture a local variable, so unlike in `Grow` the component has to be
        // named as the target.
        var weight = Tween.To(() => blend.Weight, w => blend.Weight = w, 100f, 1f).SetTarget(blend);
        var own = new SceneObject("own").AddComponent<Blend>();
        var ownWeight = own.Grow();     // guarded by the component its setter belongs to, with no target given
        Step(2);

        // Covers three routes: a transform's owner, a component alone, and the owner of a
        // component found through its setter.
        SceneObject.Destroy(t.Owner);
        SceneObject.Destroy(blend);
        SceneObject.Destroy(own.Owner);
        Step();             // destroyed at the end of this frame
        // Sampled after the frame in which destruction takes effect, because the tweens may still
        // write during it.
        float x = t.Position.X, w = blend.Weight, ownW = own.Weight;
        int updatesBefore = updates;
        Step(20);

        Assert.Equal(x, t.Position.X);
        Assert.Equal(w, blend.Weight);
        Assert.Equal(ownW, own.Weight);
        Assert.Equal(updatesBefore, updates);
        Assert.Equal(0, completions);
        Assert.False(move.IsActive || weight.IsActive || ownWeight.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Kills_from_callbacks_during_the_run_are_safe()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var target = new object();
        TweenHandle self = default;
        // The lambda captures the variable, not its value, so by frame 3 `self` holds the handle
        // assigned here. It needs the earlier `default` because the lambda mentions it before that
        // assignment.
        self = a.To(1f, 1f).OnUpdate(() =>
        {
            if (Time.FrameCount == 3)
            {
                Tween.Kill(target);   // b, later in this run
                self.Kill();          // the running tween itself
            }
        });
        b.To(1f, 1f).SetTarget(target);
        c.To(1f, 1f).SetEase(Ease.Linear);
        Step(3);
        int aWrites = a.Writes, bWrites = b.Writes;
        Step(7);

        Assert.Equal(aWrites, a.Writes);
        // The tweens run in the order they were made, so the first one's callback kills this one
        // before it writes in frame 3, leaving the writes of frames 1 and 2.
        Assert.Equal(2, bWrites);    // killed before its turn in frame 3
        Assert.Equal(bWrites, b.Writes);
        Assert.Equal(1f, c.Value);
    }

    [Fact]
    public void A_tween_completed_from_its_own_update_finishes_once()
    {
        var box = new Box();
        int updates = 0, completions = 0;
        TweenHandle h = default;
        // The final value of 10 is also above 2, so the update raised by `Complete` calls
        // `Complete` again from within itself. That nested call must do nothing, or the counts
        // below would grow.
        h = box.To(10f, 1f).SetLoops(-1, LoopType.Yoyo)
            .OnUpdate(() => { updates++; if (box.Value > 2f) h.Complete(); })
            .OnComplete(() => completions++);
        Step(10);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, completions);
        Assert.Equal(2 + 1, updates);      // 1.9 at frame 1, 3.6 at frame 2, then the final value
    }

    [Fact]
    public void Tweens_made_in_a_callback_move_from_the_next_frame_but_0_s_ones_apply_at_once()
    {
        var later = new Box();
        var instant = new Box();
        // Completes in frame 2. The zero-length tween has written by then, while the other first
        // moves in frame 3, by 0.1 / 0.5 = 0.2.
        new Box().To(1f, 0.2f).OnComplete(() =>
        {
            later.To(1f, 0.5f).SetEase(Ease.Linear);
            instant.To(7f, 0f);
        });
        Step(2);
        Assert.Equal(7f, instant.Value);
        Assert.Equal(0, later.Writes);
        Step();
        Assert.Equal(0.2f, later.Value, 1e-4f);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_kills_only_its_tween()
    {
        // Turned off so that the exception is logged and the remaining tweens get their turn,
        // instead of it leaving `Step`.
        World.RethrowComponentExceptions = false;
        var lines = new List<string>();
        void Listen(string line) => lines.Add(line);
        Log.ToStandardError = false;
        World.LogWritten += Listen;
        try
        {
            var bad = new Box().To(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            var good = new Box();
            // Made after the bad tween, so it runs after the throw in the same frame and shows
            // that the run went on.
            good.To(1f, 0.5f);
            Step(5);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, good.Value);
            // A single line over five steps shows that the bad tween was killed at its first throw
            // and not called again.
            Assert.Single(lines, l => l.Contains("boom"));
        }
        finally
        {
            Log.ToStandardError = true;
        }
    }

    [Fact]
    public void Wrong_arguments_are_refused_before_any_tween_is_made()
    {
        var t = Obj();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(t, Vector3.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(t, Vector3.One, float.NaN));
        Assert.Throws<ArgumentException>(() => Tween.Path(t, ReadOnlySpan<Vector3>.Empty, 1f));
        // From here on the tween exists before the setting is refused: facing along a path needs a
        // path tween, and -1, for endless, is the lowest loop count allowed.
        Assert.Throws<InvalidOperationException>(() => Tween.Move(t, Vector3.One, 1f).SetLookAlongPath());
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Move(t, Vector3.One, 1f).SetLoops(-2));
        Assert.Equal(2, Tween.ActiveCount);    // only the two that were made before their bad setting
    }
}
