using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>What a tween writes to.</summary>
enum TweenKind : byte
{
    Float,
    Vector3,
    Vector4,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Rotation,
    LocalRotation,
    LocalRotateBy,
    LocalScale,
    LocalScaleAxis,
    PunchLocalScale,
    Path,
    LocalPath,
}

enum TweenState : byte
{
    /// <summary>In the pool.</summary>
    Free,
    /// <summary>Waiting out its delay or moving.</summary>
    Live,
    Completed,
    Killed,
}

/// <summary>
/// The pooled body of a tween. Values of every kind are kept as <see cref="Vector4"/> (a float in X, a vector in
/// XYZ, a rotation as the quaternion's XYZW) so that one class serves all of them without boxing.
/// </summary>
sealed class TweenCore
{
    // Times closer than this to a loop's end count as at the end, so sums of float frame times land exactly.
    const double EndTolerance = 1e-6;

    internal readonly TweenRunner Runner;
    internal int Generation;
    internal TweenState State;

    internal TweenKind Kind;
    internal int Axis;
    internal Transform? Transform;
    internal Action<float>? FloatSetter;
    internal Action<Vector3>? Vector3Setter;
    internal Action<Vector4>? Vector4Setter;
    internal Vector4 Start;
    internal Vector4 End;
    TweenPath? _path;
    internal bool LookAlongPath;
    internal int Vibrato;
    internal float Elasticity;

    internal object? Target;
    object? _killKey;
    SceneObject? _writeGuard;
    Component? _writerComponent;
    SceneObject? _targetObjectGuard;
    Component? _targetComponentGuard;

    internal float DurationOrSpeed;
    internal bool SpeedBased;
    internal bool Unscaled;
    internal float Delay;
    internal Ease Ease;
    internal Func<float, float>? CustomEase;
    internal int Loops;
    internal LoopType LoopType;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnComplete;

    /// <summary>Finished inside the call that created it (a 0 s tween): callbacks attached afterwards run at once.</summary>
    internal bool FinishedOnCreate;
    internal bool Started;
    bool _finishing;
    double _delayElapsed;
    double _elapsed;
    double _duration;
    int _loopIndex;

    internal TweenCore(TweenRunner runner) => Runner = runner;

    // A path is kept by the runner between path tweens rather than by each body, which would each make one.
    internal TweenPath Path => _path ??= Runner.TakePath();

    internal TweenPath? GiveBackPath()
    {
        var path = _path;
        _path = null;
        return path;
    }

    internal bool IsLive => State == TweenState.Live;

    internal void Reset(TweenKind kind)
    {
        State = TweenState.Live;
        Kind = kind;
        Axis = 0;
        Start = End = default;
        LookAlongPath = false;
        Vibrato = 0;
        Elasticity = 0f;
        DurationOrSpeed = 0f;
        SpeedBased = Unscaled = false;
        Delay = 0f;
        Ease = kind == TweenKind.PunchLocalScale ? Ease.Linear : Ease.OutQuad;
        CustomEase = null;
        Loops = 1;
        LoopType = LoopType.Restart;
        FinishedOnCreate = Started = _finishing = false;
        _delayElapsed = _elapsed = _duration = 0;
        _loopIndex = 0;
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    internal void Clear()
    {
        State = TweenState.Free;
        Generation++;
        Transform = null;
        FloatSetter = null;
        Vector3Setter = null;
        Vector4Setter = null;
        CustomEase = null;
        OnStart = OnUpdate = OnComplete = null;
        Target = _killKey = null;
        _writeGuard = _targetObjectGuard = null;
        _writerComponent = _targetComponentGuard = null;
    }

    internal void SetTransform(Transform transform)
    {
        Transform = transform;
        _writeGuard = transform.Owner;
        SetTarget(transform);
    }

    /// <summary>A setter that is a component's own method (a lambda using only its fields) stops with the component.</summary>
    internal void GuardSetter(Delegate setter) => _writerComponent = setter.Target as Component;

    internal void SetTarget(object? target)
    {
        Target = target;
        _killKey = KeyOf(target);
        _targetObjectGuard = target switch
        {
            Transform t => t.Owner,
            SceneObject o => o,
            _ => null,
        };
        if (_targetObjectGuard == _writeGuard) _targetObjectGuard = null;
        _targetComponentGuard = target as Component;
    }

    /// <summary>A transform and its scene object are one target, so killing either finds tweens of both.</summary>
    internal static object? KeyOf(object? target) => target is Transform t ? t.Owner : target;

    internal bool HasKey(object key) => ReferenceEquals(_killKey, key);

    bool TargetGone =>
        (_writeGuard != null && _writeGuard.IsDestroyed) ||
        (_writerComponent != null && !_writerComponent.IsAlive) ||
        (_targetObjectGuard != null && _targetObjectGuard.IsDestroyed) ||
        (_targetComponentGuard != null && !_targetComponentGuard.IsAlive);

    /// <summary>Seconds of one loop; for a speed-based tween, its distance over its speed.</summary>
    internal float LoopDuration
    {
        get
        {
            if (!SpeedBased || Kind == TweenKind.PunchLocalScale) return DurationOrSpeed;
            if (DurationOrSpeed <= 0f) return 0f;
            return Distance() / DurationOrSpeed;
        }
    }

    float Distance()
    {
        switch (Kind)
        {
            case TweenKind.Float:
            case TweenKind.PositionAxis:
            case TweenKind.LocalPositionAxis:
            case TweenKind.LocalScaleAxis:
                return MathF.Abs(End.X - Start.X);
            case TweenKind.Vector4:
                return Vector4.Distance(Start, End);
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                return MathEx.Angle(ToQuaternion(Start), ToQuaternion(End));
            case TweenKind.LocalRotateBy:
                return ToVector3(End).Length();   // degrees turned, possibly more than a half turn
            case TweenKind.Path:
            case TweenKind.LocalPath:
                return Path.Length;
            default:
                return Vector3.Distance(ToVector3(Start), ToVector3(End));
        }
    }

    /// <summary>Moves the tween on by a frame's time.</summary>
    internal void Advance(float delta)
    {
        if (TargetGone) { Runner.Retire(this, TweenState.Killed); return; }

        double dt = delta;
        if (!Started)
        {
            _delayElapsed += dt;
            if (_delayElapsed + EndTolerance < Delay) return;
            dt = Math.Max(0, _delayElapsed - Delay);
            Begin();
            if (State != TweenState.Live) return;
        }

        if (_duration <= 0) { Finish(); return; }
        _elapsed += dt;
        if (_elapsed + EndTolerance >= _duration)
        {
            long wraps = (long)((_elapsed + EndTolerance) / _duration);
            if (Loops >= 0 && wraps > Loops - 1 - _loopIndex) { Finish(); return; }
            _loopIndex += (int)Math.Min(wraps, int.MaxValue - _loopIndex);
            _elapsed = Math.Max(0, _elapsed - wraps * _duration);
        }
        Apply((float)(_elapsed / _duration), _loopIndex, snapToEnd: false);
        OnUpdate?.Invoke();
    }

    void Begin()
    {
        Started = true;
        _duration = LoopDuration;
        OnStart?.Invoke();
    }

    /// <summary>Jumps to the value the tween ends on and completes it, firing its callbacks.</summary>
    internal void Finish()
    {
        // An update callback that completes its own tween would otherwise come back here from the last update.
        if (State != TweenState.Live || _finishing) return;
        if (TargetGone) { Runner.Retire(this, TweenState.Killed); return; }
        _finishing = true;
        try
        {
            if (!Started)
            {
                Begin();
                if (State != TweenState.Live) return;
            }
            int lastLoop = Loops > 0 ? Loops - 1 : 0;
            bool endsBack = LoopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            Apply(endsBack ? 0f : 1f, lastLoop, snapToEnd: true);
            OnUpdate?.Invoke();
            if (State != TweenState.Live) return;
            Runner.Retire(this, TweenState.Completed);
        }
        finally
        {
            _finishing = false;
        }
        OnComplete?.Invoke();
    }

    void Apply(float t, int loopIndex, bool snapToEnd)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        if (backwards && !snapToEnd) t = 1f - t;
        float e;
        if (snapToEnd && CustomEase == null) e = t;   // exact start or end value, whatever the curve does near it
        else e = CustomEase != null ? CustomEase(t) : Easing.Evaluate(Ease, t);

        int increments = LoopType == LoopType.Incremental ? loopIndex : 0;
        var transform = Transform;
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSetter!(Mix(e, increments).X);
                break;
            case TweenKind.Vector3:
                Vector3Setter!(ToVector3(Mix(e, increments)));
                break;
            case TweenKind.Vector4:
                Vector4Setter!(Mix(e, increments));
                break;
            case TweenKind.Position:
                transform!.Position = ToVector3(Mix(e, increments));
                break;
            case TweenKind.LocalPosition:
                transform!.LocalPosition = ToVector3(Mix(e, increments));
                break;
            case TweenKind.PositionAxis:
                // A root's world position is its local one; reading it so skips rebuilding the matrix every frame.
                if (transform!.Parent == null) transform.LocalPosition = WithAxis(transform.LocalPosition, Mix(e, increments).X);
                else transform.Position = WithAxis(transform.Position, Mix(e, increments).X);
                break;
            case TweenKind.LocalPositionAxis:
                transform!.LocalPosition = WithAxis(transform.LocalPosition, Mix(e, increments).X);
                break;
            case TweenKind.LocalScale:
                transform!.LocalScale = ToVector3(Mix(e, increments));
                break;
            case TweenKind.LocalScaleAxis:
                transform!.LocalScale = WithAxis(transform.LocalScale, Mix(e, increments).X);
                break;
            case TweenKind.Rotation:
                transform!.Rotation = Turn(e);
                break;
            case TweenKind.LocalRotation:
                transform!.LocalRotation = Turn(e);
                break;
            case TweenKind.LocalRotateBy:
                transform!.LocalRotation = ToQuaternion(Start) * MathEx.Euler(ToVector3(End) * (increments + e));
                break;
            case TweenKind.PunchLocalScale:
                transform!.LocalScale = ToVector3(Start) + ToVector3(End) * Punch(e);
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                ApplyPath(transform!, e, backwards);
                break;
        }
    }

    Vector4 Mix(float e, int increments)
    {
        if (increments == 0)
        {
            if (e == 1f) return End;
            if (e == 0f) return Start;
        }
        Vector4 change = End - Start;
        return Start + change * (increments + e);
    }

    Quaternion Turn(float e)
    {
        if (e == 1f) return ToQuaternion(End);
        if (e == 0f) return ToQuaternion(Start);
        // Slerp takes the shorter arc between the two rotations.
        return Quaternion.Slerp(ToQuaternion(Start), ToQuaternion(End), e);
    }

    /// <summary>Swings around 0 and settles: <see cref="Vibrato"/> oscillations whose size falls to 0 at the end.</summary>
    float Punch(float e)
    {
        if (e >= 1f || e <= 0f) return 0f;
        float wave = MathF.Sin(2f * MathF.PI * Vibrato * e);
        if (wave < 0f) wave *= Elasticity;
        return wave * (1f - e);
    }

    void ApplyPath(Transform transform, float e, bool backwards)
    {
        Vector3 point = Path.PointAt(e, out Vector3 direction);
        if (Kind == TweenKind.Path) transform.Position = point;
        else transform.LocalPosition = point;
        if (!LookAlongPath || direction.LengthSquared() < MathEx.Epsilon) return;
        if (backwards) direction = -direction;
        var look = MathEx.LookRotation(direction);
        if (Kind == TweenKind.Path) transform.Rotation = look;
        else transform.LocalRotation = look;
    }

    Vector3 WithAxis(Vector3 v, float value)
    {
        switch (Axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    internal static Vector4 FromVector3(Vector3 v) => new(v, 0f);
    internal static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
