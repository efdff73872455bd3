using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SwoleSprint.Engine;

/// <summary>
/// Base of the box, sphere and capsule colliders. Sizes are in the object's local units and follow its
/// world scale. A collider with no <see cref="RigidBody"/> on its object or a parent is static; otherwise
/// the nearest body owns it. A trigger makes no contacts; overlaps with it raise trigger-enter instead.
/// Disabling the component (or its object) takes the collider out of the simulation at once.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;

    bool _isTrigger;
    Vector3 _center;

    // Simulation state. A template copy clones these fields, so they count only while the stamp is this one's.
    internal StateStamp? Stamp;
    internal int Id;                       // numbered as colliders first come on; one step's trigger-enters go out in this order
    internal PhysicsWorld? Physics;
    internal bool Attached;
    internal bool Pending;
    internal bool Ahead;                   // made ahead (at load) and not on since
    internal RigidBody? Body;              // owning body component; null while static
    internal JBody? Carrier;               // the simulated body holding the shape (own static one, or Body's)
    internal RigidBodyShape? Shape;        // what the simulation sees (the base shape or an offset wrapper)
    internal RigidBodyShape? BaseShape;     // kept while off, so enabling again allocates nothing
    internal JBody? ParkedCarrier;         // a static collider's own body, kept shapeless while off
    internal OffsetProxy? Wrapper;         // kept while off: an offset that wobbles around zero swaps it in and out
    internal Vector3 Offset;               // shape origin in the carrier's frame (world units, unrotated)
    internal Quaternion OffsetRotation = Quaternion.Identity;
    internal int SeenVersion = -1;
    internal Vector3 SeenScale;
    internal int TriggerIndex = -1;
    internal int StaticIndex = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (InSimulation) Physics!.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            if (InSimulation) Physics!.OnShapeChanged(this);
        }
    }

    /// <summary>The body that owns this collider, or null for a static collider (and before it is simulated).</summary>
    public RigidBody? AttachedRigidBody => InSimulation ? Body : null;

    internal bool IsCurrent => Stamp?.Owner == this;

    /// <summary>
    /// For a collider that is off: makes its shape (and a static collider's own simulation body) now, so that turning
    /// it on later allocates nothing. Call at load for colliders that come on in play.
    /// </summary>
    public void MakeAhead() => PhysicsWorld.Install(World).MakeAhead(this);

    // A copy of a template holds the template's fields until it is enabled: only our own state counts.
    internal bool InSimulation => Attached && IsCurrent && Physics != null;

    /// <summary>Makes the shape for a world scale; boxes, spheres and capsules are centred on their origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 worldScale);

    /// <summary>Resizes a shape made by <see cref="CreateShape"/> to a new scale without replacing it.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 worldScale);

    /// <summary>Turns the shape's own axes into the collider's (a capsule's axis is the shape's Y).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal void ResetState()
    {
        Stamp = new StateStamp(this);
        Id = Interlocked.Increment(ref _nextId);
        Physics = null;
        Attached = Pending = false;
        Ahead = false;
        Body = null;
        Carrier = null;
        Shape = BaseShape = null;
        ParkedCarrier = null;
        Wrapper = null;
        Offset = default;
        OffsetRotation = Quaternion.Identity;
        SeenVersion = -1;
        TriggerIndex = StaticIndex = -1;
    }

    protected sealed override void OnEnable()
    {
        if (!IsCurrent) ResetState();
        PhysicsWorld.Install(World).QueueCollider(this);
    }

    protected sealed override void OnDisable()
    {
        if (IsCurrent) Physics?.RemoveCollider(this);
    }

    protected sealed override void OnDestroy()
    {
        if (IsCurrent) Physics?.ReleaseCollider(this);
    }

    /// <summary>Call after changing a size field so the simulation picks it up.</summary>
    protected void SizeChanged()
    {
        if (InSimulation) Physics!.OnShapeChanged(this);
    }

    /// <summary>Keeps sizes away from zero: the solver cannot handle massless or flat shapes.</summary>
    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>
/// Marks whose simulation state a component's fields hold. Copying a template clones the fields and points
/// references to the template's components at the copy's, but leaves this stamp as it was: a copy sees a
/// stamp that is not its own and starts afresh.
/// </summary>
sealed class StateStamp(object owner)
{
    public readonly object Owner = owner;
}

/// <summary>The simulation's shapes carry the collider they stand for, so queries find it without a lookup.</summary>
interface IColliderShape
{
    Collider Collider { get; }
}

sealed class BoxProxy(Collider collider, Vector3 size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

sealed class SphereProxy(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

sealed class CapsuleProxy(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A collider's shape placed off its body's centre of mass, or turned against it.</summary>
sealed class OffsetProxy(Collider collider, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    : TransformedShape(inner, translation, Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation)), IColliderShape
{
    public Collider Collider { get; } = collider;
}
