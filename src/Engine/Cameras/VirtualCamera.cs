using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>A camera placement: where a camera would be and where it would look.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}

public enum CameraBlendStyle { Cut, EaseInOut, Linear }

/// <summary>How the brain moves from one live camera to the next.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Seconds)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0f);
    public static readonly CameraBlend EaseInOut = new(CameraBlendStyle.EaseInOut, 1f);

    public bool IsCut => Style == CameraBlendStyle.Cut || Seconds <= 0f;

    /// <summary>Blend weight of the new camera at <paramref name="t"/> in 0..1 of the blend.</summary>
    public float Weight(float t)
    {
        t = MathEx.Clamp01(t);
        return Style == CameraBlendStyle.EaseInOut ? t * t * (3f - 2f * t) : t;
    }
}

/// <summary>
/// One of the cameras a scene films with. The brain makes the active one with the highest priority
/// live (on a tie, the one activated last). It follows <see cref="Follow"/> at <see cref="FollowOffset"/>
/// with per-axis damping, and turns towards <see cref="LookAt"/>; without targets it stays where its
/// object is. It moves its own object, so its pose is visible to anyone who reads its transform.
/// </summary>
public sealed class VirtualCamera : Component
{
    static int _activations;
    Vector3 _position;
    Quaternion _rotation = Quaternion.Identity;
    bool _snap = true;
    int _priority = 10;

    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    /// <summary>Camera position relative to the follow target, in world axes (or the target's, see <see cref="OffsetInTargetSpace"/>).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 6f, -8f);

    public bool OffsetInTargetSpace { get; set; }

    /// <summary>Seconds, per world axis, to close nearly all of a gap to the follow point; 0 is rigid.</summary>
    public Vector3 Damping { get; set; } = new(0.4f, 0.4f, 0.2f);

    /// <summary>Seconds to turn nearly all the way to the look-at target; 0 turns at once.</summary>
    public float LookAtDamping { get; set; }

    /// <summary>Added to the look-at target's position: look a little ahead of the runner.</summary>
    public Vector3 LookAtOffset { get; set; }

    public float FieldOfView { get; set; } = 60f;

    /// <summary>How to blend when this camera goes live; none uses the brain's default.</summary>
    public CameraBlend? BlendIn { get; set; }

    internal int ActivationOrder { get; private set; }

    public bool IsLive => World.CameraBrain is CameraBrain b && b.Live == this;

    public CameraPose Pose => new(_position, _rotation, FieldOfView);

    /// <summary>Jumps to the target at the next update, skipping damping.</summary>
    public void SnapToTarget() => _snap = true;

    protected override void OnEnable()
    {
        ActivationOrder = Interlocked.Increment(ref _activations);
        _snap = true;
        CameraBrain.For(World).Register(this);
    }

    protected override void OnDisable()
    {
        if (World.CameraBrain is CameraBrain b) b.Unregister(this);
    }

    internal void Step(float dt)
    {
        var t = Transform;
        Vector3 position = t.Position;
        if (Follow != null && Follow.Owner.IsAlive)
        {
            var offset = OffsetInTargetSpace ? Follow.Rotation.Rotate(FollowOffset) : FollowOffset;
            var target = Follow.Position + offset;
            position = _snap ? target : new Vector3(
                Damp(_position.X, target.X, Damping.X, dt),
                Damp(_position.Y, target.Y, Damping.Y, dt),
                Damp(_position.Z, target.Z, Damping.Z, dt));
        }
        Quaternion rotation = t.Rotation;
        if (LookAt != null && LookAt.Owner.IsAlive)
        {
            var dir = LookAt.Position + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-8f)
            {
                var want = MathEx.LookRotation(dir);
                rotation = _snap || LookAtDamping <= 0f ? want : Quaternion.Slerp(_rotation, want, DampFactor(LookAtDamping, dt));
            }
        }
        _snap = false;
        _position = position;
        _rotation = rotation;
        if (t.Position != position) t.Position = position;
        if (t.Rotation != rotation) t.Rotation = rotation;
    }

    static float Damp(float from, float to, float seconds, float dt) => from + (to - from) * DampFactor(seconds, dt);

    /// <summary>Share of the gap closed in <paramref name="dt"/>: 99% after <paramref name="seconds"/>.</summary>
    internal static float DampFactor(float seconds, float dt) =>
        seconds <= 0f ? 1f : 1f - MathF.Exp(-4.605f * dt / seconds);
}
