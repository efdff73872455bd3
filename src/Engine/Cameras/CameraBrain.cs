using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// Places the main camera after LateUpdate: the live virtual camera is the active one with the highest
/// priority; a change of live camera blends over <see cref="DefaultBlend"/> (about a second, ease in-out)
/// or cuts. Shakes and nudges are added on top. A world gets its brain with its first virtual camera.
/// </summary>
public sealed class CameraBrain : IWorldSystem
{
    const int MaxImpulses = 8;

    readonly List<VirtualCamera> _cameras = new();
    readonly Impulse[] _impulses = new Impulse[MaxImpulses];
    Camera? _output;
    VirtualCamera? _from;
    CameraPose _fromPose;
    CameraBlend _blend;
    float _blendTime;
    bool _cutNext = true;

    /// <summary>The world's brain, installed in <see cref="World.CameraBrain"/> when it has none.</summary>
    public static CameraBrain For(World world)
    {
        if (world.CameraBrain is CameraBrain b) return b;
        if (world.CameraBrain != null)
            throw new InvalidOperationException("The world's camera brain slot holds another system.");
        b = new CameraBrain();
        world.CameraBrain = b;
        return b;
    }

    public CameraBlend DefaultBlend { get; set; } = CameraBlend.EaseInOut;

    /// <summary>Blends and damping on the real clock rather than the game clock (slow motion keeps them at speed).</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? Live { get; private set; }
    public bool IsBlending { get; private set; }

    /// <summary>0 to 1 through the running blend; 1 when not blending.</summary>
    public float BlendProgress => IsBlending && _blend.Seconds > 0f ? MathEx.Clamp01(_blendTime / _blend.Seconds) : 1f;

    /// <summary>The pose given to the main camera in the last update, shake included.</summary>
    public CameraPose Output { get; private set; } = new(Vector3.Zero, Quaternion.Identity, 60f);

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The next change of live camera cuts; a running blend ends at once.</summary>
    public void Cut()
    {
        _cutNext = true;
        IsBlending = false;
    }

    /// <summary>Shakes the camera by up to <paramref name="amplitude"/> units, fading out over <paramref name="seconds"/>.</summary>
    public void Shake(float amplitude, float seconds, float frequency = 18f) =>
        AddImpulse(new Impulse { Amplitude = amplitude, Duration = seconds, Frequency = frequency, Shake = true, Seed = _impulseSeed++ });

    /// <summary>One soft push of the camera along <paramref name="direction"/> (camera axes) that springs back.</summary>
    public void Nudge(Vector3 direction, float distance, float seconds) =>
        AddImpulse(new Impulse { Amplitude = distance, Duration = seconds, Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : -Vector3.UnitZ });

    int _impulseSeed;

    void AddImpulse(Impulse impulse)
    {
        if (impulse.Duration <= 0f || impulse.Amplitude == 0f) return;
        int slot = 0;
        for (int i = 0; i < MaxImpulses; i++)
        {
            if (_impulses[i].Duration <= 0f) { slot = i; break; }
            if (_impulses[i].Age / _impulses[i].Duration > _impulses[slot].Age / _impulses[slot].Duration) slot = i;
        }
        _impulses[slot] = impulse;
    }

    public bool IsShaking
    {
        get
        {
            for (int i = 0; i < MaxImpulses; i++) if (_impulses[i].Duration > 0f) return true;
            return false;
        }
    }

    internal void Register(VirtualCamera cam)
    {
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam)
    {
        _cameras.Remove(cam);
        if (_from == cam) { _from = null; }
    }

    /// <summary>The active camera that should be live: highest priority, then the most recently activated.</summary>
    public VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder)) best = c;
        }
        return best;
    }

    public void Run(World world)
    {
        float dt = IgnoreTimeScale ? world.Clock.UnscaledDelta : world.Clock.Delta;
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) _cameras[i].Step(dt);

        var chosen = ChooseLive();
        if (chosen != Live)
        {
            var previous = Live;
            var blend = chosen?.BlendIn ?? DefaultBlend;
            if (_cutNext || previous == null || chosen == null || blend.IsCut)
            {
                IsBlending = false;
            }
            else
            {
                // Interrupting a blend starts from where the camera is; otherwise from the outgoing camera, still moving.
                _from = IsBlending ? null : previous;
                _fromPose = IsBlending ? Output : previous.Pose;
                _blend = blend;
                _blendTime = 0f;
                IsBlending = true;
            }
            _cutNext = false;
            Live = chosen;
        }
        else if (IsBlending) _blendTime += dt;

        if (Live == null) return;
        var pose = Live.Pose;
        if (IsBlending)
        {
            // Frame times added up in float fall a hair short of the blend's length.
            if (_blendTime >= _blend.Seconds - 1e-4f) { IsBlending = false; _from = null; }
            else
            {
                if (_from != null)
                {
                    if (_from.IsActiveAndEnabled) _fromPose = _from.Pose;
                    else _from = null;
                }
                pose = CameraPose.Lerp(_fromPose, pose, _blend.Weight(_blendTime / _blend.Seconds));
            }
        }
        pose = ApplyImpulses(pose, world.Clock.UnscaledDelta);
        Output = pose;

        var cam = OutputCamera(world);
        if (cam == null) return;
        cam.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        cam.FieldOfView = pose.FieldOfView;
    }

    CameraPose ApplyImpulses(CameraPose pose, float dt)
    {
        Vector3 local = Vector3.Zero;
        for (int i = 0; i < MaxImpulses; i++)
        {
            ref var im = ref _impulses[i];
            if (im.Duration <= 0f) continue;
            im.Age += dt;
            float k = im.Age / im.Duration;
            if (k >= 1f) { im = default; continue; }
            if (im.Shake)
            {
                float fade = 1f - k;
                float t = im.Age * im.Frequency * MathF.Tau;
                float s = im.Seed * 1.7f;
                local += new Vector3(
                    MathF.Sin(t + s) * 0.6f + MathF.Sin(t * 2.13f + s * 3f) * 0.4f,
                    MathF.Sin(t * 1.31f + s * 5f) * 0.6f + MathF.Sin(t * 2.71f + s) * 0.4f, 0f) * (im.Amplitude * fade);
            }
            else
            {
                // Out and back: a quick rise, then an ease back to rest.
                float bump = k < 0.25f ? k / 0.25f : 1f - (k - 0.25f) / 0.75f;
                bump = bump * bump * (3f - 2f * bump);
                local += im.Direction * (im.Amplitude * bump);
            }
        }
        if (local == Vector3.Zero) return pose;
        return pose with { Position = pose.Position + pose.Rotation.Rotate(local) };
    }

    Camera? OutputCamera(World world)
    {
        if (_output != null && _output.IsActiveAndEnabled && _output.Owner.Tag == Camera.MainCameraTag) return _output;
        _output = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Tag != Camera.MainCameraTag) continue;
            var cam = o.GetComponent<Camera>();
            if (cam != null && cam.IsActiveAndEnabled) { _output = cam; break; }
        }
        return _output;
    }

    struct Impulse
    {
        public float Amplitude, Duration, Age, Frequency;
        public bool Shake;
        public int Seed;
        public Vector3 Direction;
    }
}
