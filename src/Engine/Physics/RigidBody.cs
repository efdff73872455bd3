using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SwoleSprint.Engine;

/// <summary>How a push changes a body: a force acts over the next step, an impulse and a velocity change at once.</summary>
public enum ForceMode
{
    /// <summary>Newtons for one fixed step: the velocity changes by force × step ÷ mass.</summary>
    Force,
    /// <summary>Momentum: the velocity changes by impulse ÷ mass.</summary>
    Impulse,
    /// <summary>The velocity changes by the given amount, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Puts its object under physics. A dynamic body moves its transform from the simulation (a transform
/// moved by code teleports it); a kinematic body follows its transform and pushes dynamic bodies on
/// the way. The colliders on its object and below it (down to the next body) make its shape.
/// Velocities are world units per second; angular velocity is in radians per second.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    float _linearDamping;
    float _angularDamping = 0.005f;
    int _collisionGroup;
    Vector3 _velocity;
    Vector3 _angularVelocity;

    // Simulation state; counts only while its stamp is this one's (a template copy clones the fields).
    internal StateStamp? Stamp;
    internal PhysicsWorld? Physics;
    internal JBody? Handle;
    internal JBody? Parked;                 // kept, static and shapeless, while disabled: enabling again allocates nothing
    internal bool Pending;
    internal bool Ahead;                   // made ahead (at load) and not on since
    internal List<Collider> Colliders = new();
    internal Vector3 CenterOfMass;          // in the body's frame, world units
    internal int SeenVersion = -1;
    // Kinematic, at its transform and standing still as of the last step.
    internal bool AtRest;
    internal int Depth;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is positive and finite.");
            _mass = value;
            if (Built) Handle!.SetMassInertia(value);
        }
    }

    /// <summary>A kinematic body follows its transform; forces do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Built) Handle!.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Built)
            {
                Handle!.AffectedByGravity = value;
                Handle.SetActivationState(true);
            }
        }
    }

    /// <summary>Fraction of the velocity lost each fixed step, 0 to 1; none by default, so flights follow their ballistics.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Clamp(value, 0f, 1f); if (Built) Handle!.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Fraction of the angular velocity lost each fixed step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Clamp(value, 0f, 1f); if (Built) Handle!.Damping = (_linearDamping, _angularDamping); }
    }

    /// <summary>Bodies that share a group other than 0 never collide with each other (a ragdoll's parts).</summary>
    public int CollisionGroup
    {
        get => _collisionGroup;
        set => _collisionGroup = value;
    }

    public Vector3 Velocity
    {
        get => Simulated() ? (Vector3)Handle!.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Simulated()) Handle!.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Simulated() ? (Vector3)Handle!.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Simulated()) Handle!.AngularVelocity = value;
        }
    }

    /// <summary>The object's position; setting it moves the body there at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            if (Simulated()) Physics!.PlaceBody(this);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Simulated()) Physics!.PlaceBody(this);
        }
    }

    /// <summary>The centre of mass in world space (where forces act).</summary>
    public Vector3 WorldCenterOfMass => Simulated() ? Handle!.Position : Transform.Position;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => Simulated() && !Handle!.IsActive;

    public void WakeUp()
    {
        if (Simulated()) Handle!.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated())
        {
            // Not simulated yet: keep what an instant push would have done.
            if (mode == ForceMode.VelocityChange) _velocity += force;
            else if (mode == ForceMode.Impulse) _velocity += force / _mass;
            return;
        }
        var h = Handle!;
        if (h.MotionType != MotionType.Dynamic) return;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: h.AddForce(f); break;
            case ForceMode.Impulse: h.ApplyImpulse(f); break;
            default: h.Velocity += f; h.SetActivationState(true); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated()) return;
        var h = Handle!;
        if (h.MotionType != MotionType.Dynamic) return;
        JVector t = torque;
        switch (mode)
        {
            case ForceMode.Force: h.Torque += t; break;
            case ForceMode.Impulse: h.AngularVelocity += JVector.Transform(t, h.Data.InverseInertiaWorld); break;
            default: h.AngularVelocity += t; break;
        }
        h.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>: full strength at the centre, falling
    /// off linearly to nothing at <paramref name="explosionRadius"/>, and no push beyond it (or for a radius
    /// of 0 or less). A positive <paramref name="upwardsModifier"/> lowers the point the push seems to come
    /// from, so bodies are lifted as well as pushed out.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!(explosionRadius > 0f)) return;
        var com = WorldCenterOfMass;
        float distance = Vector3.Distance(com, explosionPosition);
        if (distance >= explosionRadius) return;
        var from = explosionPosition - Vector3.UnitY * upwardsModifier;
        var away = com - from;
        var dir = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
        AddForce(dir * (explosionForce * (1f - distance / explosionRadius)), mode);
    }

    /// <summary>
    /// For a disabled body: gives it its state and its colliders' shapes now, so that enabling it later makes
    /// neither; with a spare simulation body kept (<see cref="PhysicsWorld.KeepSpareBodies"/>), it allocates
    /// nothing. Call at load for bodies that come on in play.
    /// </summary>
    public void MakeAhead() => PhysicsWorld.Install(World).MakeAhead(this);

    internal bool Built => Handle != null && IsCurrent;

    internal bool IsCurrent => Stamp?.Owner == this;

    /// <summary>Builds a body enabled this frame first, so calls right after enabling act on it.</summary>
    bool Simulated()
    {
        if (Built) return true;
        if (IsCurrent && Pending) Physics?.Flush();
        return Built;
    }

    internal void ApplySettings()
    {
        var h = Handle!;
        h.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        h.AffectedByGravity = _useGravity;
        h.Damping = (_linearDamping, _angularDamping);
        h.Velocity = _velocity;
        h.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the last simulated velocities, so a body disabled and enabled again moves on.</summary>
    internal void KeepVelocities()
    {
        _velocity = Handle!.Velocity;
        _angularVelocity = Handle.AngularVelocity;
    }

    internal void ResetState()
    {
        Stamp = new StateStamp(this);
        Physics = null;
        Handle = null;
        Parked = null;
        Pending = false;
        Colliders = new List<Collider>();
        Ahead = false;
        CenterOfMass = default;
        SeenVersion = -1;
        AtRest = false;
    }

    protected override void OnEnable()
    {
        if (!IsCurrent) ResetState();
        PhysicsWorld.Install(World).QueueBody(this);
    }

    protected override void OnDisable()
    {
        if (IsCurrent) Physics?.RemoveBody(this);
    }

    protected override void OnDestroy()
    {
        if (IsCurrent) Physics?.ReleaseBody(this);
    }
}
