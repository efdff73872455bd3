/*
 * Tests the tweens that drive a transform: moves, turns, scales, paths and punches. A test builds
 * objects with `Obj`, starts a tween, advances frames with `Step` and reads the transform back.
 * Ten steps cover a one-second tween unless the test sets `Host.FixedDelta`, so the step counts
 * and expected values depend on that frame length.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Engine.Tests.Tweening;

public class TransformTweenTests : TweenFixture
{
    /// <summary>
    /// Reads and writes the whole position each frame but changes only Z, so it clashes with any
    /// tween that writes back a remembered Z.
    /// </summary>
    sealed class Pusher : Component
    {
        protected override void Update() => Transform.Position += new Vector3(0, 0, 1);
    }

    // Every transform entry point on a child of a moved, turned and scaled parent: where it ends, read back.
    public static TheoryData<string> EntryPoints() => new(Cases.Keys);

    /// <summary>
    /// The theory passes only a name and looks the delegates up here. World moves along one axis
    /// mask the other two on reading, while local ones expect the child's starting Z of 1 to
    /// survive, as in (7, 0, 1). Rotations are compared by the direction they turn Z to, because a
    /// quaternion and its negation are the same rotation.
    /// </summary>
    static readonly Dictionary<string, (Func<Transform, TweenHandle> Start, Func<Transform, Vector3> Read, Vector3 End)> Cases = new()
    {
        ["Move"] = (t => Tween.Move(t, new Vector3(1, 2, 3), 1f), t => t.Position, new Vector3(1, 2, 3)),
        ["MoveLocal"] = (t => Tween.MoveLocal(t, new Vector3(1, 2, 3), 1f), t => t.LocalPosition, new Vector3(1, 2, 3)),
        ["MoveX"] = (t => Tween.MoveX(t, 7f, 1f), t => new Vector3(t.Position.X, 0, 0), new Vector3(7, 0, 0)),
        ["MoveY"] = (t => Tween.MoveY(t, 7f, 1f), t => new Vector3(0, t.Position.Y, 0), new Vector3(0, 7, 0)),
        ["MoveZ"] = (t => Tween.MoveZ(t, 7f, 1f), t => new Vector3(0, 0, t.Position.Z), new Vector3(0, 0, 7)),
        ["MoveLocalX"] = (t => Tween.MoveLocalX(t, 7f, 1f), t => t.LocalPosition, new Vector3(7, 0, 1)),
        ["MoveLocalY"] = (t => Tween.MoveLocalY(t, 7f, 1f), t => t.LocalPosition, new Vector3(0, 7, 1)),
        ["MoveLocalZ"] = (t => Tween.MoveLocalZ(t, 7f, 1f), t => t.LocalPosition, new Vector3(0, 0, 7)),
        ["Rotate"] = (t => Tween.Rotate(t, new Vector3(0, 30, 0), 1f), t => t.Forward, MathEx.Euler(0, 30, 0).Rotate(Vector3.UnitZ)),
        ["RotateLocal"] = (t => Tween.RotateLocal(t, new Vector3(0, 30, 0), 1f), t => t.LocalRotation.Rotate(Vector3.UnitZ), MathEx.Euler(0, 30, 0).Rotate(Vector3.UnitZ)),
        ["RotateQuaternion"] = (t => Tween.Rotate(t, MathEx.Euler(20, 0, 0), 1f), t => t.Forward, MathEx.Euler(20, 0, 0).Rotate(Vector3.UnitZ)),
        ["Scale"] = (t => Tween.Scale(t, new Vector3(1, 2, 3), 1f), t => t.LocalScale, new Vector3(1, 2, 3)),
        ["ScaleUniform"] = (t => Tween.Scale(t, 1.5f, 1f), t => t.LocalScale, new Vector3(1.5f)),
        ["ScaleX"] = (t => Tween.ScaleX(t, 4f, 1f), t => t.LocalScale, new Vector3(4, 1, 1)),
        ["ScaleY"] = (t => Tween.ScaleY(t, 4f, 1f), t => t.LocalScale, new Vector3(1, 4, 1)),
        ["ScaleZ"] = (t => Tween.ScaleZ(t, 4f, 1f), t => t.LocalScale, new Vector3(1, 1, 4)),
    };

    [Theory]
    [MemberData(nameof(EntryPoints))]
    public void Each_transform_tween_ends_on_its_value_in_its_space(string name)
    {
        var (start, read, end) = Cases[name];
        // The parent's offset, quarter turn and scale of 2 make local and world values differ, so
        // a tween working in the wrong space misses its end.
        var parent = Obj("parent", new Vector3(10, 0, 0));
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        var child = new SceneObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        var h = start(child);
        Step(5);
        // Guards the test itself: a case whose end equals its start would pass without the tween
        // doing anything.
        Assert.True(Vector3.Distance(end, read(child)) > 1e-3f, $"{name} is already at its end halfway");
        Step(5);
        Assert.False(h.IsActive);
        Near(end, read(child), 1e-4f);
    }

    [Fact]
    public void An_axis_move_leaves_the_other_axes_to_other_code()
    {
        var t = Obj();
        t.Owner.AddComponent<Pusher>();
        Tween.MoveX(t, 4f, 1f);
        Step(10);
        // X comes from the tween and Z from ten pushes of 1; a tween writing all three axes would
        // have reset Z.
        Assert.Equal(new Vector3(4, 0, 10), t.Position);
    }

    [Fact]
    public void Rotation_takes_the_short_way_from_350_to_10_degrees_of_yaw()
    {
        var t = Obj();
        t.EulerAngles = new Vector3(0, 350, 0);
        Tween.Rotate(t, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var yaws = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            Step();
            // Wrapped so that 350 reads as -10; otherwise the first half of the turn would fall
            // outside the range checked below.
            yaws.Add(MathEx.Wrap180(t.EulerAngles.Y));
        }
        Assert.All(yaws, y => Assert.InRange(y, -10.01f, 10.01f));
        // The short way is 20 degrees, 2 per step, so the fifth step lands on 0 and the tenth on
        // 10. The long way round would leave the ±10 band.
        Assert.Equal(0f, yaws[4], 1e-2f);
        Assert.Equal(10f, yaws[^1], 1e-2f);
    }

    [Fact]
    public void Rotate_by_turns_the_whole_way_and_keeps_spinning_when_incremental()
    {
        var t = Obj();
        Tween.RotateBy(t, new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        Step(5);
        // A full turn ends where it began, so only this halfway reading proves that it turned at
        // all.
        Assert.Equal(180f, t.EulerAngles.Y, 1e-2f);
        Step(5);
        // Compares directions because the yaw after a full turn could read as 0 or as just under
        // 360.
        Near(Vector3.UnitZ, t.Forward);

        var spinner = Obj();
        Tween.RotateBy(spinner, new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Step(25);
        // 25 steps are two and a half loops. Each loop adds its 90 degrees to the last one's end:
        // 2.5 × 90 = 225.
        Assert.Equal(225f, spinner.EulerAngles.Y, 1e-2f);
    }

    [Theory]
    [InlineData(10, 0.15f)]
    [InlineData(100, 0.02f)]
    public void A_path_passes_through_its_waypoints_at_an_even_speed(int resolution, float speedTolerance)
    {
        // At 600 frames a second the two-second path takes the 1200 steps asserted below, close
        // enough together to pass within 0.02 of each waypoint.
        Host.FixedDelta = 1f / 600f;
        var t = Obj();
        Vector3[] waypoints = [new(0, 5, 5), new(0, 0, 10), new(3, 0, 12)];
        var h = Tween.Path(t, waypoints, 2f, resolution).SetEase(Ease.Linear);
        var closest = new float[waypoints.Length];
        // Starts at the largest float so that the first measured distance replaces it.
        Array.Fill(closest, float.MaxValue);
        var steps = new List<float>();
        Vector3 last = t.Position;
        while (h.IsActive)
        {
            Step();
            steps.Add(Vector3.Distance(last, t.Position));
            last = t.Position;
            for (int i = 0; i < waypoints.Length; i++)
                closest[i] = MathF.Min(closest[i], Vector3.Distance(waypoints[i], t.Position));
        }

        Assert.Equal(1200, steps.Count);
        Assert.All(closest, d => Assert.True(d < 0.02f, $"missed a waypoint by {d}"));
        Assert.Equal(waypoints[^1], t.Position);
        float mean = steps.Average();
        // Finer sampling brings the speed closer to constant; walking the raw curve parameter would vary far more.
        Assert.All(steps, s => Assert.InRange(s, mean * (1f - speedTolerance), mean * (1f + speedTolerance)));
    }

    [Fact]
    public void A_speed_based_path_lasts_its_length_over_the_speed_and_can_face_along_it()
    {
        var t = Obj();
        var h = Tween.Path(t, [new Vector3(5, 0, 0), new Vector3(10, 0, 0)], 5f).SetSpeedBased().SetLookAlongPath().SetEase(Ease.Linear);
        // With `SetSpeedBased` the 5 is units per second: 10 units from the origin at 5 a second
        // last 2 seconds, so the ten steps below reach the halfway point.
        Assert.Equal(2f, h.Duration, 1e-3f);
        Step(10);
        Near(new Vector3(5, 0, 0), t.Position, 1e-3f);
        Near(Vector3.UnitX, t.Forward, 1e-3f);
    }

    [Fact]
    public void A_local_path_is_in_the_parents_space()
    {
        var parent = Obj("parent", new Vector3(0, 0, 100));
        var child = new SceneObject("child", parent).Transform;
        Tween.PathLocal(child, [new Vector3(0, 15, 5), new Vector3(0, 0, 10)], 1f);
        Step(10);
        // Had the waypoints been taken as world positions, the child would end at a local Z of 10
        // - 100 = -90.
        Assert.Equal(new Vector3(0, 0, 10), child.LocalPosition);
        Near(new Vector3(0, 0, 110), child.Position);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_punch_pops_around_the_scale_and_settles_back_on_it(float elasticity)
    {
        // Twenty steps of 0.05 s span the one-second punch, finely enough to catch its peaks and
        // troughs.
        Host.FixedDelta = 0.05f;
        var t = Obj();
        t.LocalScale = new Vector3(2);
        Tween.PunchScale(t, new Vector3(0.5f), 1f, vibrato: 3, elasticity: elasticity);
        float max = 0f, min = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            Step();
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        Assert.True(max > 2.2f, $"peak {max}");
        // With no elasticity the scale never dips under its base of 2, and since the last step
        // lands on 2 exactly, the minimum is exactly 2. With 0.5 it must swing clearly below.
        if (elasticity == 0f) Assert.Equal(2f, min);
        else Assert.True(min < 1.95f, $"trough {min}");
        Assert.Equal(new Vector3(2), t.LocalScale);
    }
}
