using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>A timed burst: <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleShape { Sphere, Cone }

/// <summary>
/// Particles as data: emitted by rate and bursts from the object's position, moved by speed, gravity
/// and drag, sized and coloured over their life. The simulation runs in LateUpdate on the game clock,
/// so a headless run has the same particles as a window. The pool is fixed at <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] _particles = new Particle[256];
    int _alive;
    float _time;
    float _emitDebt;
    int _nextBurst;
    uint _rng = 2463534242u;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles in world space stay behind when the object moves; in local space they travel with it.</summary>
    public bool WorldSpace { get; set; } = true;

    public float MinLifetime { get; set; } = 0.6f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 4f;
    public float MinSize { get; set; } = 0.2f;
    public float MaxSize { get; set; } = 0.35f;

    /// <summary>Size at death as a fraction of the size at birth.</summary>
    public float EndSize { get; set; } = 0.2f;

    /// <summary>Colour over life: from the start colour at birth to the end colour at death.</summary>
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Radius of the emitting sphere or cone base.</summary>
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone around the object's forward, in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public Material? Material { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A particle system holds at least one particle.");
            Array.Resize(ref _particles, value);
            _alive = Math.Min(_alive, value);
        }
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsShowing => IsPlaying || _alive > 0;

    public int ParticleCount => _alive;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Size of a particle now, after its size over life.</summary>
    public float SizeOf(in Particle p) => p.StartSize * float.Lerp(1f, EndSize, p.Life);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life);

    /// <summary>World position of a particle (local-space particles follow the object).</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    protected override void Awake()
    {
        // Seeded from the world's seed and the creation order: repeatable without drawing from the game's stream.
        uint n = (uint)RenderList.Of(World).ParticleSeeds++;
        _rng = ((uint)World.Random.Seed * 2654435761u) ^ (n * 2246822519u + 0x9E3779B9u) | 1u;
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => RenderList.Of(World).ParticleList.Add(this);
    protected override void OnDisable() => RenderList.Of(World).ParticleList.Remove(this);

    /// <summary>Starts a cycle from its beginning; bursts at time 0 fire on the next simulation step.</summary>
    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    protected override void LateUpdate() => Simulate(World.Clock.Delta);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f) return;
        Age(dt);
        if (!IsPlaying) return;

        float before = _time;
        _time += dt;
        for (; _nextBurst < Bursts.Count; _nextBurst++)
        {
            if (Bursts[_nextBurst].Time > _time) break;
            Emit(Bursts[_nextBurst].Count);
        }
        if (RateOverTime > 0f)
        {
            _emitDebt += RateOverTime * (MathF.Min(_time, Duration) - MathF.Min(before, Duration));
            while (_emitDebt >= 1f) { Spawn(); _emitDebt -= 1f; }
        }
        if (_time >= Duration)
        {
            if (Looping) { _time -= Duration; _nextBurst = 0; SortBursts(); }
            else IsPlaying = false;
        }
    }

    void SortBursts()
    {
        // Bursts are expected in time order; keep them so if added out of order.
        for (int i = 1; i < Bursts.Count; i++)
            if (Bursts[i].Time < Bursts[i - 1].Time) { Bursts.Sort((a, b) => a.Time.CompareTo(b.Time)); return; }
    }

    void Age(float dt)
    {
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var g = Gravity * dt;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into the hole.
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = p.Velocity * keep + g;
            p.Position += p.Velocity * dt;
        }
    }

    void Spawn()
    {
        if (_alive >= _particles.Length) return;
        Vector3 dir;
        Vector3 offset;
        if (Shape == ParticleShape.Cone)
        {
            float angle = ConeAngle * MathEx.Deg2Rad * MathF.Sqrt(Next());
            float around = Next() * MathF.Tau;
            var local = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
            float r = ShapeRadius * MathF.Sqrt(Next());
            offset = new Vector3(MathF.Cos(around) * r, MathF.Sin(around) * r, 0f);
            dir = local;
        }
        else
        {
            dir = RandomDirection();
            offset = dir * ShapeRadius * Next();
        }
        Vector3 pos;
        if (WorldSpace)
        {
            var rot = Transform.Rotation;
            dir = rot.Rotate(dir);
            pos = Transform.Position + rot.Rotate(offset);
        }
        else pos = offset;
        _particles[_alive++] = new Particle
        {
            Position = pos,
            Velocity = dir * float.Lerp(MinSpeed, MaxSpeed, Next()),
            Lifetime = MathF.Max(1e-3f, float.Lerp(MinLifetime, MaxLifetime, Next())),
            StartSize = float.Lerp(MinSize, MaxSize, Next()),
            Rotation = Next() * 360f,
        };
    }

    Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    float Next()
    {
        // xorshift32: the system's own stream, so effects never shift the game's random numbers.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
