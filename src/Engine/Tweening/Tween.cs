using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Starts tweens: a value moves from where it is to an end value over a duration (or, with
/// <see cref="TweenHandle.SetSpeedBased"/>, at a speed), eased by <see cref="Ease.OutQuad"/> unless told otherwise.
/// <list type="bullet">
/// <item>Transforms: <see cref="Move"/>, <see cref="MoveLocal"/>, <see cref="MoveX"/>/Y/Z and <see cref="MoveLocalX"/>/Y/Z,
/// <see cref="Rotate(Transform, Vector3, float)"/>, <see cref="RotateLocal(Transform, Vector3, float)"/>, <see cref="RotateBy"/>,
/// <see cref="Scale(Transform, Vector3, float)"/>, <see cref="ScaleX"/>/Y/Z, <see cref="PunchScale"/>, <see cref="Path"/>, <see cref="PathLocal"/>.</item>
/// <item>Anything else, through a getter and a setter: <see cref="To(Func{float}, Action{float}, float, float)"/> for floats,
/// vectors and colours (as <see cref="Vector4"/>).</item>
/// <item>Control: <see cref="Kill"/> all tweens of a target, <see cref="KillAll"/>, <see cref="ActiveCount"/>.</item>
/// </list>
/// Every tween reads its start value when it is created, not when its delay ends. A tween of 0 s applies its end
/// value and completes inside the call that creates it. Scales are local; rotations to a target take the shorter
/// way. A transform's tweens run in the transform's world and target the transform (see <see cref="TweenHandle.SetTarget"/>);
/// they are killed without completing once its object is destroyed. The other tweens run in <see cref="World.Current"/>;
/// one whose setter is a component's own lambda (using only the component's members) is killed once that component is
/// destroyed, and <see cref="TweenHandle.SetTarget"/> guards it by any other object or component.
/// </summary>
public static class Tween
{
    // --- position ---

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.Position, transform.Position, end, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle MoveLocal(Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.LocalPosition, transform.LocalPosition, end, duration);

    /// <summary>Moves the world X only; the other axes stay free for other code to change meanwhile.</summary>
    public static TweenHandle MoveX(Transform transform, float end, float duration) => Axis(transform, TweenKind.PositionAxis, 0, end, duration);
    public static TweenHandle MoveY(Transform transform, float end, float duration) => Axis(transform, TweenKind.PositionAxis, 1, end, duration);
    public static TweenHandle MoveZ(Transform transform, float end, float duration) => Axis(transform, TweenKind.PositionAxis, 2, end, duration);

    /// <summary>Moves the local X only; the other axes stay free for other code to change meanwhile.</summary>
    public static TweenHandle MoveLocalX(Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 0, end, duration);
    public static TweenHandle MoveLocalY(Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 1, end, duration);
    public static TweenHandle MoveLocalZ(Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalPositionAxis, 2, end, duration);

    // --- rotation ---

    /// <summary>Turns to world Euler angles (degrees) the shorter way.</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 endEuler, float duration) =>
        Rotate(transform, MathEx.Euler(endEuler), duration);

    /// <summary>Turns to a world rotation the shorter way.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion end, float duration) =>
        Turn(transform, TweenKind.Rotation, transform.Rotation, end, duration);

    /// <summary>Turns to Euler angles (degrees) in the parent's space the shorter way.</summary>
    public static TweenHandle RotateLocal(Transform transform, Vector3 endEuler, float duration) =>
        RotateLocal(transform, MathEx.Euler(endEuler), duration);

    /// <summary>Turns to a rotation in the parent's space the shorter way.</summary>
    public static TweenHandle RotateLocal(Transform transform, Quaternion end, float duration) =>
        Turn(transform, TweenKind.LocalRotation, transform.LocalRotation, end, duration);

    /// <summary>
    /// Turns by Euler degrees about the object's own axes, the whole way: (0, 720, 0) spins twice.
    /// With <see cref="LoopType.Incremental"/> loops it keeps spinning on.
    /// </summary>
    public static TweenHandle RotateBy(Transform transform, Vector3 eulerDelta, float duration)
    {
        var core = ForTransform(transform, TweenKind.LocalRotateBy, duration);
        core.Start = TweenCore.FromQuaternion(transform.LocalRotation);
        core.End = TweenCore.FromVector3(eulerDelta);
        return core.Runner.Launch(core);
    }

    // --- scale ---

    /// <summary>Scales (local scale) to a vector.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 end, float duration) =>
        Vector(transform, TweenKind.LocalScale, transform.LocalScale, end, duration);

    /// <summary>Scales (local scale) to the same value on every axis.</summary>
    public static TweenHandle Scale(Transform transform, float end, float duration) =>
        Scale(transform, new Vector3(end), duration);

    public static TweenHandle ScaleX(Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalScaleAxis, 0, end, duration);
    public static TweenHandle ScaleY(Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalScaleAxis, 1, end, duration);
    public static TweenHandle ScaleZ(Transform transform, float end, float duration) => Axis(transform, TweenKind.LocalScaleAxis, 2, end, duration);

    /// <summary>
    /// A pop: the local scale swings around its value by up to <paramref name="punch"/> and settles back on it.
    /// <paramref name="vibrato"/> is the number of swings; the swings below the value are <paramref name="elasticity"/>
    /// times as deep as those above (0: never smaller than it was). Runs on linear time unless given an ease.
    /// </summary>
    public static TweenHandle PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 5, float elasticity = 0.5f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(vibrato, 1);
        var core = ForTransform(transform, TweenKind.PunchLocalScale, duration);
        core.Start = TweenCore.FromVector3(transform.LocalScale);
        core.End = TweenCore.FromVector3(punch);
        core.Vibrato = vibrato;
        core.Elasticity = MathEx.Clamp01(elasticity);
        return core.Runner.Launch(core);
    }

    // --- paths ---

    /// <summary>
    /// Moves through world waypoints along a Catmull-Rom curve that starts at the current position.
    /// <paramref name="resolution"/> is the number of samples per segment used to walk the curve at constant speed;
    /// see <see cref="TweenHandle.SetLookAlongPath"/> to face along it.
    /// </summary>
    public static TweenHandle Path(Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        Path(transform, TweenKind.Path, transform.Position, waypoints, duration, resolution);

    /// <summary>Like <see cref="Path"/>, with waypoints in the parent's space.</summary>
    public static TweenHandle PathLocal(Transform transform, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        Path(transform, TweenKind.LocalPath, transform.LocalPosition, waypoints, duration, resolution);

    // --- anything through a getter and a setter ---

    /// <summary>Drives a float: <paramref name="getter"/> is read once, now, for the start value.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = ForValue(TweenKind.Float, duration);
        core.FloatSetter = setter;
        core.GuardSetter(setter);
        core.Start = new Vector4(getter(), 0f, 0f, 0f);
        core.End = new Vector4(end, 0f, 0f, 0f);
        return core.Runner.Launch(core);
    }

    /// <summary>Drives a vector: <paramref name="getter"/> is read once, now, for the start value.</summary>
    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = ForValue(TweenKind.Vector3, duration);
        core.Vector3Setter = setter;
        core.GuardSetter(setter);
        core.Start = TweenCore.FromVector3(getter());
        core.End = TweenCore.FromVector3(end);
        return core.Runner.Launch(core);
    }

    /// <summary>Drives a four-component value, such as a colour (RGBA) for a fade: <paramref name="getter"/> is read once, now.</summary>
    public static TweenHandle To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = ForValue(TweenKind.Vector4, duration);
        core.Vector4Setter = setter;
        core.GuardSetter(setter);
        core.Start = getter();
        core.End = end;
        return core.Runner.Launch(core);
    }

    // --- control ---

    /// <summary>
    /// Kills every tween of a target in its world (a transform and its scene object are one target);
    /// with <paramref name="complete"/> each first jumps to its end value and fires its completion. Returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        World? world = target switch
        {
            Transform t => t.Owner.World,
            SceneObject o => o.World,
            Component { IsAlive: true } c => c.World,
            _ => World.Current,
        };
        return world?.Tweens.Kill(target, complete) ?? 0;
    }

    /// <summary>Kills every tween of the current world.</summary>
    public static int KillAll(bool complete = false) => CurrentRunner.KillAll(complete);

    /// <summary>Tweens of the current world waiting out their delay or moving.</summary>
    public static int ActiveCount => World.Current?.Tweens.Count ?? 0;

    // --- building ---

    static TweenRunner CurrentRunner => (World.Current ?? throw new InvalidOperationException("No world is running.")).Tweens;

    static TweenCore ForTransform(Transform transform, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckDuration(duration);
        var core = transform.Owner.World.Tweens.Rent(kind);
        core.SetTransform(transform);
        core.DurationOrSpeed = duration;
        return core;
    }

    static TweenCore ForValue(TweenKind kind, float duration)
    {
        CheckDuration(duration);
        var core = CurrentRunner.Rent(kind);
        core.DurationOrSpeed = duration;
        return core;
    }

    static void CheckDuration(float duration)
    {
        if (!(duration >= 0f && float.IsFinite(duration)))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration (or speed) is a finite number of 0 or more.");
    }

    static TweenHandle Vector(Transform transform, TweenKind kind, Vector3 start, Vector3 end, float duration)
    {
        var core = ForTransform(transform, kind, duration);
        core.Start = TweenCore.FromVector3(start);
        core.End = TweenCore.FromVector3(end);
        return core.Runner.Launch(core);
    }

    static TweenHandle Axis(Transform transform, TweenKind kind, int axis, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Vector3 now = kind switch
        {
            TweenKind.PositionAxis => transform.Position,
            TweenKind.LocalPositionAxis => transform.LocalPosition,
            _ => transform.LocalScale,
        };
        var core = ForTransform(transform, kind, duration);
        core.Axis = axis;
        core.Start = new Vector4(axis == 0 ? now.X : axis == 1 ? now.Y : now.Z, 0f, 0f, 0f);
        core.End = new Vector4(end, 0f, 0f, 0f);
        return core.Runner.Launch(core);
    }

    static TweenHandle Turn(Transform transform, TweenKind kind, Quaternion start, Quaternion end, float duration)
    {
        var core = ForTransform(transform, kind, duration);
        core.Start = TweenCore.FromQuaternion(start);
        core.End = TweenCore.FromQuaternion(Quaternion.Normalize(end));
        return core.Runner.Launch(core);
    }

    static TweenHandle Path(Transform transform, TweenKind kind, Vector3 start, ReadOnlySpan<Vector3> waypoints, float duration, int resolution)
    {
        if (waypoints.IsEmpty) throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 1);
        var core = ForTransform(transform, kind, duration);
        core.Path.Build(start, waypoints, resolution);
        return core.Runner.Launch(core);
    }
}
