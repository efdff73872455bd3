/*
 * Checks when tweens start, update and finish, and which values they write on the way. The
 * inherited host steps the world by hand, so a test creates a tween, advances a known number of
 * 0.1 s frames with Step and compares the value with hand-worked figures. Values midway are
 * compared within a small tolerance, while end values are mostly compared exactly, because a
 * finished tween has to land on its target and not merely near it. One test swaps the frame
 * length, and another changes Time.Scale.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Tweening;

public class TweenTimingTests : TweenFixture
{
    /// <summary>
    /// The frame counts are one second divided by dt. The tween must still be running after frames
    /// - 1 and finished one frame later, so completion has to absorb rounding: fifty additions of
    /// 0.02f stay just under 1, yet frame 50 must complete.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(1f / 60f, 60)]
    [InlineData(0.02f, 50)]        // 0.02f is a hair below 0.02: fifty of them fall just short of 1 s
    [InlineData(1f / 30f, 30)]
    public void A_move_lands_on_its_target_exactly_at_its_duration(float dt, int frames)
    {
        // Replaces the fixture's 0.1 s step before the tween exists, so that its whole second is
        // measured in frames of dt.
        Host.FixedDelta = dt;
        var t = Obj();
        bool done = false;
        Tween.Move(t, new Vector3(3, 1, -7), 1f).OnComplete(() => done = true);

        Step(frames - 1);
        Assert.False(done);
        Assert.NotEqual(new Vector3(3, 1, -7), t.Position);
        Step();
        Assert.True(done);
        Assert.Equal(new Vector3(3, 1, -7), t.Position);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var box = new Box();
        box.To(10f, 1f);
        Step(5);
        // Out-quad at half time gives 1 - (1 - 0.5)² = 0.75, and 0.75 of the way from 0 to 10 is
        // 7.5; a linear ease would give 5.
        Assert.Equal(7.5f, box.Value, 1e-4f);
    }

    /// <summary>
    /// The 0.2 s delay takes two frames. Frame 2 starts the tween and already sends an update at
    /// progress 0; the next three frames add 0.1 / 0.3 each, giving 0.33, 0.67 and 1. The last
    /// update comes before completion in the same frame, and three further frames must log nothing.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_callbacks_come_in_order()
    {
        var box = new Box();
        var log = new List<string>();
        box.To(1f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear)
            .OnStart(() => log.Add($"start@{Time.FrameCount}"))
            .OnUpdate(() => log.Add($"update@{Time.FrameCount}={box.Value:0.##}"))
            .OnComplete(() => log.Add($"complete@{Time.FrameCount}"));

        Step(1);
        Assert.Empty(log);
        Step(4);
        Assert.Equal(new[] { "start@2", "update@2=0", "update@3=0.33", "update@4=0.67", "update@5=1", "complete@5" }, log);
        Step(3);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void The_start_value_is_read_at_creation_not_when_the_delay_ends()
    {
        var t = Obj();
        var h = Tween.MoveX(t, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        t.Position = new Vector3(5, 0, 0);     // moved by something else during the delay
        Step(5);
        Assert.True(h.IsPlaying);
        // The tween writes its remembered start of 0 over the 5 set during the delay. Had it read
        // the start now, X would stay at 5 here and reach 7.5 after the next five frames.
        Assert.Equal(0f, t.Position.X, 1e-4f);
        Step(5);
        Assert.Equal(5f, t.Position.X, 1e-4f);
    }

    /// <summary>
    /// No Step runs before the first assertions, so the scale and the three callbacks must be done
    /// by the end of the chain, although the callbacks are attached after Tween.Scale has returned.
    /// The later steps prove that nothing fires twice.
    /// </summary>
    [Fact]
    public void A_zero_second_tween_applies_and_completes_inside_the_call()
    {
        var t = Obj();
        var calls = new List<string>();
        var h = Tween.Scale(t, 2f, 0f)
            .OnStart(() => calls.Add("start"))
            .OnUpdate(() => calls.Add("update"))
            .OnComplete(() => calls.Add("complete"));

        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(new[] { "start", "update", "complete" }, calls);
        Assert.False(h.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
        Step(2);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Speed_based_duration_is_distance_over_speed_from_the_start_value()
    {
        var enemy = Obj(position: new Vector3(0, 0, 20));
        bool done = false;
        // With SetSpeedBased the last argument is a speed: from 20 to 16 is 4 units, at 5 per
        // second 0.8 s, hence eight frames. Below, 90 degrees at 45 per second take 2 s, and 3 to
        // -1 at 8 per second takes 0.5 s, so distance counts without its sign.
        var h = Tween.MoveLocalZ(enemy, 16f, 5f).SetSpeedBased().OnComplete(() => done = true);
        Assert.Equal(0.8f, h.Duration, 1e-5f);
        Step(7);
        Assert.False(done);
        Step();
        Assert.True(done);
        Assert.Equal(16f, enemy.LocalPosition.Z);

        var spin = Obj();
        Assert.Equal(2f, Tween.Rotate(spin, new Vector3(0, 90, 0), 45f).SetSpeedBased().Duration, 1e-3f);
        var box = new Box { Value = 3f };
        Assert.Equal(0.5f, box.To(-1f, 8f).SetSpeedBased().Duration, 1e-5f);
    }

    [Fact]
    public void An_infinite_yoyo_goes_back_and_forth_until_killed()
    {
        var box = new Box();
        var h = box.To(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        var atWholeSeconds = new List<float>();
        for (int second = 0; second < 6; second++)
        {
            Step(5);
            // Halfway reads 0.5 in both directions, so only the whole seconds tell forth from
            // back.
            Assert.Equal(0.5f, box.Value, 1e-4f);
            Step(5);
            atWholeSeconds.Add(MathF.Round(box.Value, 4));
        }
        Assert.Equal(new[] { 1f, 0f, 1f, 0f, 1f, 0f }, atWholeSeconds);
        Step(1000);
        Assert.True(h.IsActive);
        h.Kill();
        Assert.False(h.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Finite_loops_end_after_all_of_them_on_the_right_value(LoopType type, int loops, float final)
    {
        var box = new Box();
        int completions = 0;
        box.To(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        // One frame short of the last loop nothing may have completed, which shows that OnComplete
        // does not fire per loop. Restart ends on 1, Yoyo on 0 after an even count and 1 after an
        // odd one, and Incremental adds its distance each loop: 3 × 1 = 3.
        Step(loops * 10 - 1);
        Assert.Equal(0, completions);
        Step(1);
        Assert.Equal(1, completions);
        Assert.Equal(final, box.Value);
    }

    [Fact]
    public void An_unscaled_tween_runs_at_time_scale_0_and_a_scaled_one_waits()
    {
        var scaled = new Box();
        var real = new Box();
        scaled.To(1f, 0.5f);
        real.To(1f, 0.5f).SetUnscaled();
        Time.Scale = 0f;
        Step(5);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, real.Value);
        Time.Scale = 0.5f;
        // At scale 0.5 a 0.1 s frame counts as 0.05 s, so the scaled tween needs ten frames for
        // its 0.5 s, having gained nothing while the scale was 0.
        Step(10);
        Assert.Equal(1f, scaled.Value);
    }

    [Fact]
    public void A_custom_curve_replaces_the_ease()
    {
        var box = new Box();
        box.To(8f, 1f).SetEase(t => t * t * t);
        Step(5);
        // The curve gets progress from 0 to 1 and returns the share of the distance: 0.5³ = 0.125,
        // and 0.125 × 8 = 1.
        Assert.Equal(1f, box.Value, 1e-4f);
        Step(5);
        Assert.Equal(8f, box.Value);
    }

    [Fact]
    public void Vector_and_colour_values_tween_through_getters_and_setters()
    {
        Vector3 offset = new(0, 2, -5);
        Vector4 colour = new(1, 1, 1, 1);
        Tween.To(() => offset, v => offset = v, new Vector3(0, 6, -5), 1f).SetEase(Ease.Linear);
        Tween.To(() => colour, v => colour = v, new Vector4(1, 0, 0, 0), 1f).SetEase(Ease.Linear);
        Step(5);
        Near(new Vector3(0, 4, -5), offset);
        Assert.True(Vector4.Distance(new Vector4(1, 0.5f, 0.5f, 0.5f), colour) < 1e-4f, colour.ToString());
        Step(5);
        Assert.Equal(new Vector4(1, 0, 0, 0), colour);
    }
}
