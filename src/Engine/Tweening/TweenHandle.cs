using System.Diagnostics.CodeAnalysis;

namespace SwoleSprint.Engine;

/// <summary>
/// A running tween, returned by the <see cref="Tween"/> entry points and configured by chaining:
/// <c>Tween.MoveZ(t, 5f, 1f).SetEase(Ease.Linear).OnComplete(Done)</c>.
/// Tween bodies are pooled, so a handle carries the generation of the body it was made for: once that tween
/// has finished and its body was reused, the handle is inert (its settings do nothing, <see cref="IsActive"/>
/// is false). <c>default</c> is a handle to no tween.
/// A delay counts from creation; the delay and speed-based timing can be set until the tween starts moving (its
/// duration is fixed then), ease, loops and callbacks at any time. A 0 s tween has already finished when its
/// creating call returns: callbacks attached to it run at once, other settings are ignored.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenCore? _core;
    readonly int _generation;

    internal TweenHandle(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    TweenCore? Core => _core != null && _core.Generation == _generation ? _core : null;

    TweenCore? Live
    {
        get
        {
            var core = Core;
            return core != null && core.IsLive ? core : null;
        }
    }

    /// <summary>True while the tween waits out its delay or moves.</summary>
    public bool IsActive => Live != null;

    /// <summary>True once its delay is over and until it finishes or is killed.</summary>
    public bool IsPlaying => Live is { Started: true };

    /// <summary>Seconds of one loop; for a speed-based tween, its distance over its speed. 0 when inert.</summary>
    public float Duration => Core?.LoopDuration ?? 0f;

    /// <summary>What <see cref="Tween.Kill"/> finds this tween by: its transform, or what <see cref="SetTarget"/> gave.</summary>
    public object? Target => Core?.Target;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } core)
        {
            core.Ease = ease;
            core.CustomEase = null;
        }
        return this;
    }

    /// <summary>Eases by a curve of our own: time 0 to 1 in, value progress out (0 at the start value, 1 at the end).</summary>
    public TweenHandle SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } core) core.CustomEase = curve;
        return this;
    }

    /// <summary>Waits this many seconds, counted from creation, before moving. The start value was still read at creation.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } core) core.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever; 0 counts as 1).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (forever) or a count.");
        if (Live is { } core)
        {
            core.Loops = loops == 0 ? 1 : loops;
            core.LoopType = type;
        }
        return this;
    }

    /// <summary>
    /// Reads the duration given at creation as a speed in units per second (degrees per second for rotations):
    /// the duration becomes the distance from the start value, read at creation, to the end over that speed.
    /// A punch keeps its duration.
    /// </summary>
    public TweenHandle SetSpeedBased(bool speedBased = true)
    {
        if (Live is { Started: false } core) core.SpeedBased = speedBased;
        return this;
    }

    /// <summary>Runs on real time, so a time scale of 0 (a pause, a slow-motion moment) does not hold it back.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true)
    {
        if (Live is { } core) core.Unscaled = unscaled;
        return this;
    }

    /// <summary>
    /// What <see cref="Tween.Kill"/> finds this tween by. A scene object or component target also guards the tween:
    /// once it is destroyed the tween is killed without completing.
    /// </summary>
    public TweenHandle SetTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Live is { } core) core.SetTarget(target);
        return this;
    }

    /// <summary>For a path tween: turns the object so that its forward points along the path (up stays world up).</summary>
    public TweenHandle SetLookAlongPath(bool look = true)
    {
        if (Live is { } core)
        {
            if (core.Kind != TweenKind.Path && core.Kind != TweenKind.LocalPath)
                throw new InvalidOperationException("Only a path tween can look along its path.");
            core.LookAlongPath = look;
        }
        return this;
    }

    /// <summary>Called once when the delay is over and the tween starts moving (at once for a 0 s tween). Replaces an earlier one.</summary>
    public TweenHandle OnStart(Action callback)
    {
        if (Attach(out var core, callback)) core.OnStart = callback;
        return this;
    }

    /// <summary>Called after every frame the tween applies a value, its last value included. Replaces an earlier one.</summary>
    public TweenHandle OnUpdate(Action callback)
    {
        if (Attach(out var core, callback)) core.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when the tween ends by itself or is completed; not when it is killed. Replaces an earlier one.</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Attach(out var core, callback)) core.OnComplete = callback;
        return this;
    }

    bool Attach([NotNullWhen(true)] out TweenCore? core, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        core = Core;
        if (core == null) return false;
        if (core.IsLive) return true;
        // A 0 s tween finished before anyone could listen: what it would have said, it says now.
        if (core.FinishedOnCreate && core.State == TweenState.Completed) callback();
        return false;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> first jumps it to its end value and fires its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } core) return;
        if (complete) core.Finish();
        else core.Runner.Retire(core, TweenState.Killed);
    }

    /// <summary>Jumps to the end value (of the last loop) and fires the completion, after the start if its delay was still running.</summary>
    public void Complete() => Kill(complete: true);

    public bool Equals(TweenHandle other) => ReferenceEquals(_core, other._core) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_core, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
