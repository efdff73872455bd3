using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JJoint = Jitter2.Dynamics.Constraints.Joint;
using JWorld = Jitter2.World;

namespace SwoleSprint.Engine;

/// <summary>
/// Ties the body on this object to <see cref="ConnectedBody"/> (or to a fixed point in the world when that
/// is empty). The anchor and axis are in this object's local space and are taken, with the bodies' poses,
/// when the joint is built: that pose is the joint's rest pose. Joined bodies do not collide unless
/// <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    RigidBody? _connectedBody;
    Vector3 _anchor;
    Vector3 _axis = Vector3.UnitY;
    bool _enableCollision;

    internal StateStamp? Stamp;
    internal PhysicsWorld? Physics;
    internal bool Pending;
    internal JJoint? Handle;
    internal RigidBody? BuiltBody;
    internal RigidBody? BuiltConnected;
    internal bool IgnoresPair;
    internal JJoint? Parked;               // disabled but kept, so enabling it again allocates nothing

    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Rebuild(); }
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebuild(); }
    }

    /// <summary>The twist axis of a ball-socket, the turning axis of a hinge.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set { _axis = value; Rebuild(); }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; Rebuild(); }
    }

    internal bool IsCurrent => Stamp?.Owner == this;
    internal bool Built => Handle != null && IsCurrent;
    internal bool Uses(RigidBody b) => BuiltBody == b || BuiltConnected == b;

    internal abstract JJoint Create(JWorld sim, JBody body1, JBody body2, Vector3 anchor, Vector3 axis);

    /// <summary>Sets a parked joint of this kind up again from the current pose and settings, as <see cref="Create"/> would.</summary>
    internal abstract void Reinitialize(JJoint joint, Vector3 anchor, Vector3 axis);

    /// <summary>Switches the joint off but keeps its constraints for the same pair of bodies.</summary>
    internal void Park()
    {
        if (Handle != null && IsValid(Handle))
        {
            Handle.Disable();
            Parked = Handle;
        }
        Handle = null;
        BuiltBody = BuiltConnected = null;
    }

    /// <summary>The parked joint, if it still ties exactly these two bodies; otherwise it is let go.</summary>
    internal JJoint? Unpark(JBody body1, JBody body2)
    {
        var parked = Parked;
        Parked = null;
        if (parked == null || !IsValid(parked)) return null;
        var c = parked.Constraints[0];
        if (c.Body1 == body1 && c.Body2 == body2)
        {
            // A fresh joint starts with no impulses from an earlier solve.
            var all = parked.Constraints;
            for (int i = 0; i < all.Count; i++) all[i].ResetWarmStart();
            return parked;
        }
        parked.Remove();
        return null;
    }

    /// <summary>Lets the parked constraints go for good.</summary>
    internal void Release()
    {
        if (Parked != null && IsValid(Parked)) Parked.Remove();
        Parked = null;
    }

    // Removing a body takes its constraints with it.
    static bool IsValid(JJoint joint) => joint.Constraints.Count > 0 && joint.Constraints[0].IsValid;

    internal void ResetState()
    {
        Stamp = new StateStamp(this);
        Physics = null;
        Pending = false;
        Handle = null;
        Parked = null;
        BuiltBody = BuiltConnected = null;
    }

    /// <summary>Settings changed: build again from the current pose.</summary>
    protected void Rebuild()
    {
        if (!IsCurrent || Physics == null || !IsActiveAndEnabled) return;
        Physics.RemoveJoint(this);
        Physics.QueueJoint(this);
    }

    protected sealed override void OnEnable()
    {
        if (!IsCurrent) ResetState();
        PhysicsWorld.Install(World).QueueJoint(this);
    }

    protected sealed override void OnDisable()
    {
        if (IsCurrent) Physics?.RemoveJoint(this);
    }

    protected sealed override void OnDestroy()
    {
        if (IsCurrent) Physics?.ReleaseJoint(this);
    }

    internal static AngularLimit Degrees(float min, float max) => AngularLimit.FromDegree(MathF.Min(min, max), MathF.Max(min, max));
}

/// <summary>
/// A ball-and-socket: the anchor stays shared, the axis may swing inside a cone of <see cref="SwingLimit"/>
/// degrees and twist about itself between <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    float _swingLimit = 45f;
    float _twistMin = -30f;
    float _twistMax = 30f;

    public float SwingLimit
    {
        get => _swingLimit;
        set { _swingLimit = value; Rebuild(); }
    }

    public float TwistMin
    {
        get => _twistMin;
        set { _twistMin = value; Rebuild(); }
    }

    public float TwistMax
    {
        get => _twistMax;
        set { _twistMax = value; Rebuild(); }
    }

    internal override JJoint Create(JWorld sim, JBody body1, JBody body2, Vector3 anchor, Vector3 axis) =>
        new ConeTwistJoint(sim, body1, body2, anchor, axis,
            SwingDegrees(), Degrees(_twistMin, _twistMax));

    internal override void Reinitialize(JJoint joint, Vector3 anchor, Vector3 axis) =>
        ((ConeTwistJoint)joint).Initialize(anchor, axis, SwingDegrees(), Degrees(_twistMin, _twistMax));

    // The cone needs a little room: a zero-degree cone is a degenerate constraint.
    AngularLimit SwingDegrees() => Degrees(0f, Math.Clamp(_swingLimit, 0.5f, 179f));
}

/// <summary>A hinge: the anchor stays shared and the body turns about the axis between the two limits (degrees).</summary>
public sealed class HingeJoint : Joint
{
    float _minAngle = -90f;
    float _maxAngle = 90f;

    public float MinAngle
    {
        get => _minAngle;
        set { _minAngle = value; Rebuild(); }
    }

    public float MaxAngle
    {
        get => _maxAngle;
        set { _maxAngle = value; Rebuild(); }
    }

    internal override JJoint Create(JWorld sim, JBody body1, JBody body2, Vector3 anchor, Vector3 axis) =>
        new Jitter2.Dynamics.Constraints.HingeJoint(sim, body1, body2, anchor, axis, Degrees(_minAngle, _maxAngle), JointDrive.None);

    internal override void Reinitialize(JJoint joint, Vector3 anchor, Vector3 axis)
    {
        var hinge = (Jitter2.Dynamics.Constraints.HingeJoint)joint;
        hinge.HingeAngle.Initialize(axis, Degrees(_minAngle, _maxAngle));
        hinge.BallSocket.Initialize(anchor);
    }
}

/// <summary>Jitter2's ball-socket, cone limit and twist limit, grouped so they come and go together.</summary>
sealed class ConeTwistJoint : JJoint
{
    readonly BallSocket _socket;
    readonly ConeLimit _cone;
    readonly TwistAngle _turn;

    public ConeTwistJoint(JWorld sim, JBody body1, JBody body2, JVector anchor, JVector axis, AngularLimit swing, AngularLimit twist)
    {
        _socket = sim.CreateConstraint<BallSocket>(body1, body2);
        Register(_socket);
        _cone = sim.CreateConstraint<ConeLimit>(body1, body2);
        Register(_cone);
        _turn = sim.CreateConstraint<TwistAngle>(body1, body2);
        Register(_turn);
        Initialize(anchor, axis, swing, twist);
    }

    public void Initialize(JVector anchor, JVector axis, AngularLimit swing, AngularLimit twist)
    {
        _socket.Initialize(anchor);
        _cone.Initialize(axis, swing);
        _turn.Initialize(axis, axis, twist);
    }
}
