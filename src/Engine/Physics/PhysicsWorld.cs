using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace SwoleSprint.Engine;

/// <summary>
/// The world's physics: a Jitter2 simulation stepped at the fixed rate from the scaled frame time, the
/// colliders, bodies, joints and ragdolls of the scene mapped onto it, trigger-enter events after each
/// step, and ray casts. A world gets it with <see cref="Install"/>, which the first collider, body, joint,
/// puppet or ray cast calls too.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>A kinematic body whose transform jumps further than this before a step is placed there, not swept.</summary>
    public const float TeleportDistance = 5f;

    readonly World _world;
    readonly JWorld _sim;
    double _accumulator;
    bool _dirty;
    bool _disposed;

    readonly List<RigidBody> _pendingBodies = new();
    readonly List<Collider> _pendingColliders = new();
    readonly List<Joint> _pendingJoints = new();
    readonly List<RigidBody> _reshape = new();
    readonly List<Collider> _scratch = new();

    readonly List<RigidBody> _bodies = new();        // simulated, parents before children
    readonly Stack<JBody> _spareBodies = new();      // parked, for bodies that come on without one
    int _bodiesAhead, _staticsAhead;                 // made ahead and not on yet: the lists keep room for them
    int _bodiesParked, _jointsParked;                // switched off with their simulation objects kept: room for their return
    readonly List<Component> _ahead = new();         // bodies and static colliders made ahead, until they come on or go
    readonly List<Collider> _statics = new();
    readonly List<Joint> _joints = new();            // built
    readonly List<RagdollPuppet> _puppets = new();
    readonly ContactFilter _filter = new();
    readonly RoomStock _room = new();

    PhysicsWorld(World world)
    {
        _world = world;
        _sim = new JWorld
        {
            // Jitter2 wants steps of 1/60 s or less: two substeps make each 1/50 s step two of 1/100 s.
            // With one, joint limits give way under hard blows and a driven ragdoll stretches.
            SubstepCount = 2,
            Gravity = DefaultGravity,
            // The regular mode solves contacts in an order that follows hash codes, which change from one
            // process to the next: the same seed and input then end differently, and a replay could not repeat its run.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _sim.BroadPhaseFilter = _filter;
        if (!ContactRoom.Reserve(_sim))
            Log.Warning("Physics: this Jitter2 keeps its contact tables elsewhere; first contacts will allocate.");
        InitQueries();
        world.Scenes.Unloaded += () =>
        {
            Gravity = DefaultGravity;
            ReleaseDestroyedAhead();
            _room.Unloaded(_sim);
        };
    }

    /// <summary>Puts physics into the world's frame, taking in what is already live (once; later calls return the same instance).</summary>
    public static PhysicsWorld Install(World world)
    {
        if (world.Physics is PhysicsWorld existing) return existing;
        var physics = new PhysicsWorld(world);
        world.Physics = physics;
        physics.AdoptLiveComponents();
        return physics;
    }

    public static PhysicsWorld? Of(World? world) => world?.Physics as PhysicsWorld;

    /// <summary>The simulation underneath, for the debug view and for tools; game code has no business here.</summary>
    internal JWorld Simulation => _sim;

    /// <summary>At most this many fixed steps run in one frame; the rest of a long hitch is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>One vector for every body, settable at any time; a scene load puts back <see cref="DefaultGravity"/>.</summary>
    public Vector3 Gravity
    {
        get => _sim.Gravity;
        set
        {
            _sim.Gravity = value;
            // Resting bodies must feel the change too.
            foreach (var b in _bodies)
                if (b.Handle!.MotionType == MotionType.Dynamic) b.Handle.SetActivationState(true);
        }
    }

    internal List<Collider> StaticColliders => _statics;
    internal List<RigidBody> Bodies => _bodies;

    // --- the frame ---

    public void Run(World world)
    {
        if (_disposed) return;
        float dt = world.Clock.FixedDelta;
        if (!(dt > 0f)) return;
        _accumulator += world.Clock.Delta;
        int steps = (int)Math.Floor((_accumulator + 1e-9) / dt);
        if (steps <= 0) return;
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _accumulator = steps * (double)dt;
        }
        Flush();
        FollowBones();
        for (int i = 0; i < steps; i++)
        {
            Step(dt, (steps - i) * dt);
            _accumulator -= dt;
        }
        MoveBones();
    }

    /// <summary>One fixed step now, outside the frame loop (benchmarks and tools).</summary>
    public void StepOnce()
    {
        float dt = _world.Clock.FixedDelta;
        Flush();
        FollowBones();
        Step(dt, dt);
        MoveBones();
    }

    void Step(float dt, float remaining)
    {
        Flush();
        PushTransforms(remaining);
        _room.Lend();
        _sim.Step(dt, multiThread: false);
        StepCount++;
        PullTransforms();
        FindTriggerEnters();
        DispatchTriggerEnters();
    }

    void FollowBones()
    {
        for (int i = 0; i < _puppets.Count; i++) _puppets[i].FollowBones();
        Flush();
    }

    void MoveBones()
    {
        for (int i = 0; i < _puppets.Count; i++) _puppets[i].MoveBones();
    }

    /// <summary>Before a step: everything but a dynamic body takes its pose from its transform.</summary>
    void PushTransforms(float remaining)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            int v = c.Transform.Version;
            if (v == c.SeenVersion) continue;
            c.SeenVersion = v;
            RefreshShape(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var cs = b.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                int cv = c.Transform.Version;
                if (cv == c.SeenVersion) continue;
                c.SeenVersion = cv;
                RefreshShape(c);
            }
            int v = b.Transform.Version;
            bool moved = v != b.SeenVersion;
            b.SeenVersion = v;
            var h = b.Handle!;
            if (h.MotionType == MotionType.Kinematic)
            {
                // A kinematic body left where it was, standing still (a wall of bricks at rest), has nothing to drive.
                if (!moved && b.AtRest && (Vector3)h.Velocity == Vector3.Zero && (Vector3)h.AngularVelocity == Vector3.Zero) continue;
                DriveKinematic(b, remaining);
            }
            else if (moved) PlaceBody(b);
        }
    }

    /// <summary>After a step: dynamic bodies that moved write their transforms.</summary>
    void PullTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var h = b.Handle!;
            if (h.MotionType != MotionType.Dynamic || !h.IsActive) continue;
            Quaternion rot = h.Orientation;
            Vector3 pos = h.Position;
            b.Transform.SetPositionAndRotation(pos - rot.Rotate(b.CenterOfMass), rot);
        }
        // Our own writes are not moves by code.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.SeenVersion = b.Transform.Version;
            var cs = b.Colliders;
            for (int k = 0; k < cs.Count; k++) cs[k].SeenVersion = cs[k].Transform.Version;
        }
    }

    /// <summary>Moves a kinematic body to its transform over the time left in this frame, so it pushes what it meets.</summary>
    void DriveKinematic(RigidBody b, float remaining)
    {
        var h = b.Handle!;
        var t = b.Transform;
        var rot = t.Rotation;
        var target = t.Position + rot.Rotate(b.CenterOfMass);
        Vector3 delta = target - (Vector3)h.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            h.Position = target;
            h.Orientation = rot;
            SetKinematicVelocity(h, Vector3.Zero, Vector3.Zero);
            b.AtRest = false;
            return;
        }
        var v = delta.LengthSquared() < 1e-10f ? Vector3.Zero : delta / remaining;
        var turn = rot * Quaternion.Conjugate((Quaternion)h.Orientation);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        var w = Vector3.Zero;
        if (sinHalf > 1e-6f)
        {
            float angle = 2f * MathF.Atan2(sinHalf, turn.W);
            w = axis / sinHalf * (angle / remaining);
        }
        SetKinematicVelocity(h, v, w);
        b.AtRest = v == Vector3.Zero && w == Vector3.Zero;
    }

    static void SetKinematicVelocity(JBody h, Vector3 v, Vector3 w)
    {
        // Leave a resting body asleep: only a change is written.
        if ((Vector3)h.Velocity != v) h.Velocity = v;
        if ((Vector3)h.AngularVelocity != w) h.AngularVelocity = w;
    }

    /// <summary>Puts a body where its transform is, keeping its velocity.</summary>
    internal void PlaceBody(RigidBody b)
    {
        var h = b.Handle!;
        var t = b.Transform;
        var rot = t.Rotation;
        h.Position = t.Position + rot.Rotate(b.CenterOfMass);
        h.Orientation = rot;
        b.SeenVersion = t.Version;
    }

    // --- components coming and going ---

    void AdoptLiveComponents()
    {
        foreach (var c in _world.FindObjectsOfType<Component>())
        {
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case RigidBody b: QueueBody(b); break;
                case Collider col: QueueCollider(col); break;
                case Joint j: QueueJoint(j); break;
                case RagdollPuppet p: AddPuppet(p); break;
            }
        }
    }

    // State made for another physics world (one swapped out of this world) starts afresh here.
    internal void QueueBody(RigidBody b)
    {
        if (!b.IsCurrent || (b.Physics != null && b.Physics != this)) b.ResetState();
        if (b.Built || b.Pending) return;
        b.Physics = this;
        b.Pending = true;
        _pendingBodies.Add(b);
        _dirty = true;
    }

    internal void QueueCollider(Collider c)
    {
        if (!c.IsCurrent || (c.Physics != null && c.Physics != this)) c.ResetState();
        if (c.Attached || c.Pending) return;
        c.Physics = this;
        c.Pending = true;
        _pendingColliders.Add(c);
        _dirty = true;
    }

    internal void QueueJoint(Joint j)
    {
        if (!j.IsCurrent || (j.Physics != null && j.Physics != this)) j.ResetState();
        if (j.Built || j.Pending) return;
        j.Physics = this;
        j.Pending = true;
        _pendingJoints.Add(j);
        _dirty = true;
    }

    internal void AddPuppet(RagdollPuppet p)
    {
        if (!_puppets.Contains(p)) _puppets.Add(p);
    }

    internal void RemovePuppet(RagdollPuppet p) => _puppets.Remove(p);

    /// <summary>Builds what was enabled since the last call: bodies, then colliders, then joints.</summary>
    internal void Flush()
    {
        while (_dirty)
        {
            _dirty = false;
            for (int i = 0; i < _pendingBodies.Count; i++)
            {
                var b = _pendingBodies[i];
                if (!b.Pending) continue;
                b.Pending = false;
                if (b.IsActiveAndEnabled && b.IsCurrent && !b.Built) CreateBody(b);
            }
            _pendingBodies.Clear();

            for (int i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (!c.Pending) continue;
                c.Pending = false;
                if (c.IsActiveAndEnabled && c.IsCurrent && !c.Attached) Attach(c);
            }
            _pendingColliders.Clear();

            for (int i = 0; i < _reshape.Count; i++)
                if (_reshape[i].Built) Reshape(_reshape[i]);
            _reshape.Clear();

            for (int i = _pendingJoints.Count - 1; i >= 0; i--)
            {
                var j = _pendingJoints[i];
                if (!j.Pending || !j.IsActiveAndEnabled || !j.IsCurrent)
                {
                    j.Pending = false;
                    _pendingJoints.RemoveAt(i);
                }
                else if (TryBuildJoint(j))
                {
                    j.Pending = false;
                    _pendingJoints.RemoveAt(i);
                }
            }
        }
    }

    void CreateBody(RigidBody b)
    {
        var h = b.Parked;
        b.Parked = null;
        if (h != null) _bodiesParked--;
        // Spares are kept for the bodies made ahead; the rest make their own (at load, mostly).
        if (h == null && b.Ahead) _spareBodies.TryPop(out h);
        if (h == null)
        {
            h = _sim.CreateRigidBody();
            ContactRoom.Reserve(h, ContactRoom.Moving);
            ContactRoom.ReserveIsland(h);
        }
        h.Tag = b;
        b.Handle = h;
        Arrived(ref b.Ahead, ref _bodiesAhead);
        b.ApplySettings();
        // A parked body is asleep; a fresh one starts awake.
        h.SetActivationState(true);
        b.Depth = DepthOf(b.Transform);
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1].Depth > b.Depth) at--;
        _bodies.Insert(at, b);

        // Colliders below that were static, or held by a body further up, now belong here.
        _scratch.Clear();
        b.Owner.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (!c.IsCurrent || !c.IsActiveAndEnabled || NearestBody(c) != b) continue;
            if (c.Attached && c.Body != b) Detach(c);
            QueueCollider(c);
        }
        _scratch.Clear();
        MarkReshape(b);
        // Joints waiting for this body can be built now.
        if (_pendingJoints.Count > 0) _dirty = true;
    }

    /// <summary>
    /// Gives a disabled body its state and its colliders' shapes now, so that enabling it later makes none of them
    /// (a wall's bricks, laid at load and burst in play); its simulation body comes from the spares
    /// (<see cref="KeepSpareBodies"/>) when there is one.
    /// </summary>
    internal void MakeAhead(RigidBody b)
    {
        if (b.IsActiveAndEnabled || _disposed) return;
        if (!b.IsCurrent || (b.Physics != null && b.Physics != this)) b.ResetState();
        b.Physics = this;
        if (!b.Ahead)
        {
            b.Ahead = true;
            _bodies.EnsureCapacity(_bodies.Count + ++_bodiesAhead);
            _ahead.Add(b);
        }
        _scratch.Clear();
        b.Owner.GetComponentsInChildren(_scratch, includeInactive: true);
        int owned = 0;
        foreach (var c in _scratch)
        {
            if (c.IsActiveAndEnabled || BodyAbove(c) != b) continue;
            MakeAhead(c);
            owned++;
        }
        _scratch.Clear();
        if (b.Colliders.Capacity < owned) b.Colliders.Capacity = owned;
    }

    /// <summary>
    /// Gives a collider that is off its state and shape now, and a static one its own parked simulation body too, so
    /// that turning it on later makes none of them (the key walls that drop in at the finish).
    /// </summary>
    internal void MakeAhead(Collider c)
    {
        if (c.IsActiveAndEnabled || _disposed) return;
        if (!c.IsCurrent || (c.Physics != null && c.Physics != this)) c.ResetState();
        c.Physics = this;
        c.BaseShape ??= c.CreateShape(c.Transform.WorldScale);
        if (c.ParkedCarrier != null || BodyAbove(c) != null) return;
        if (!c.Ahead)
        {
            c.Ahead = true;
            _staticsAhead++;
            _statics.EnsureCapacity(_statics.Count + _staticsAhead);
            // The finish's key walls turn into triggers to let the boss through.
            _triggers.EnsureCapacity(_triggers.Count + _staticsAhead);
        }
        var h = _sim.CreateRigidBody();
        ContactRoom.Reserve(h, ContactRoom.Static);
        h.MotionType = MotionType.Static;
        h.Tag = c;
        c.ParkedCarrier = h;
        _ahead.Add(c);
    }

    // A body or collider destroyed before it ever woke is told nothing: what was made ahead for it goes when its scene
    // does (a static collider's parked body would hold, through its tag, the whole scene).
    void ReleaseDestroyedAhead()
    {
        for (int i = _ahead.Count - 1; i >= 0; i--)
        {
            switch (_ahead[i])
            {
                case RigidBody { IsDestroyed: false, Ahead: true }:
                case Collider { IsDestroyed: false, Ahead: true }:
                    continue;
                case RigidBody { IsDestroyed: true } b when b.IsCurrent:
                    ReleaseBody(b);
                    break;
                case Collider { IsDestroyed: true } c when c.IsCurrent:
                    ReleaseCollider(c);
                    break;
            }
            _ahead.RemoveAt(i);
        }
    }

    /// <summary>
    /// Keeps at least <paramref name="count"/> simulation bodies made and parked, for bodies that come on in play
    /// without one of their own: a wall's bricks, of which only the few walls a throw reaches ever burst. Made
    /// now, the spares are numbered now; the solver orders contacts by those numbers, in every run alike.
    /// </summary>
    public void KeepSpareBodies(int count)
    {
        if (_disposed) return;
        _bodies.EnsureCapacity(_bodies.Count + count);
        while (_spareBodies.Count < count)
        {
            var h = _sim.CreateRigidBody();
            ContactRoom.Reserve(h, ContactRoom.Moving, RoomStock.SpareConnections);
            ContactRoom.ReserveIsland(h);
            Park(h);
            _spareBodies.Push(h);
            _room.Watch(h);
        }
        // The spares took islands from the simulation's pool, which play draws on, and give them back as they heap up.
        ContactRoom.RefillIslands(_sim, _spareBodies.Count);
        // Where they heap up, the tables of their islands and bodies fill.
        _room.Keep(count);
    }

    /// <summary>Spare simulation bodies left.</summary>
    public int SpareBodies => _spareBodies.Count;

    // The body a collider belongs to once both are on, whether on or not now: the nearest one on its object or above.
    static RigidBody? BodyAbove(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.Owner.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody b) return b;
        }
        return null;
    }

    // Something made ahead came on, or went: the lists need no more room for it.
    static void Arrived(ref bool ahead, ref int waiting)
    {
        if (!ahead) return;
        ahead = false;
        waiting--;
    }

    // Shapeless, kinematic, still and asleep: it meets nothing, feels no gravity and is not solved.
    void Park(JBody h)
    {
        h.MotionType = MotionType.Kinematic;
        h.Velocity = Vector3.Zero;
        h.AngularVelocity = Vector3.Zero;
        if (h.Island is { } island && island.Bodies.Count == 1) _sim.ForceSleepIsland(island);
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.Pending)
        {
            b.Pending = false;
            _pendingBodies.Remove(b);
        }
        if (!b.Built) return;
        b.KeepVelocities();
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (!j.Uses(b)) continue;
            ParkJoint(j);
            _joints.RemoveAt(i);
            if (j.IsActiveAndEnabled) QueueJoint(j);
        }
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            Detach(c, bodyLeaving: true);
            if (c.IsActiveAndEnabled) QueueCollider(c);
        }
        // Parked rather than removed (the simulation cannot take a removed body back). Kinematic rather than
        // static: a static body's pending sleep can put it back to sleep as it comes back. Asleep at once when
        // nothing is tied to it any more; a body still in a shared island sleeps later.
        var h = b.Handle!;
        Park(h);
        b.Parked = h;
        // A ragdoll built and parked at load comes on in play beside the others: the list has room for it then.
        _bodies.EnsureCapacity(_bodies.Count + ++_bodiesParked + _bodiesAhead);
        _bodies.Remove(b);
        _reshape.Remove(b);
        b.Handle = null;
    }

    /// <summary>A destroyed body's parked simulation body goes for good (its parked joints with it).</summary>
    internal void ReleaseBody(RigidBody b)
    {
        Arrived(ref b.Ahead, ref _bodiesAhead);
        if (b.Parked != null)
        {
            _bodiesParked--;
            if (!_disposed) _sim.Remove(b.Parked);
            b.Parked = null;
        }
    }

    internal void ReleaseCollider(Collider c)
    {
        Arrived(ref c.Ahead, ref _staticsAhead);
        if (c.ParkedCarrier != null && !_disposed) _sim.Remove(c.ParkedCarrier);
        c.ParkedCarrier = null;
        c.BaseShape = null;
        c.Wrapper = null;
    }

    internal void ReleaseJoint(Joint j)
    {
        if (j.Parked != null) _jointsParked--;
        if (!_disposed) j.Release();
        j.Parked = null;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        if (c.Attached) Detach(c);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.Pending)
        {
            j.Pending = false;
            _pendingJoints.Remove(j);
        }
        if (!j.Built) return;
        ParkJoint(j);
        _joints.Remove(j);
    }

    bool TryBuildJoint(Joint j)
    {
        var own = j.GetComponent<RigidBody>();
        if (own == null || !own.IsActiveAndEnabled || !own.Built) return false;
        var connected = j.ConnectedBody;
        JBody other;
        if (connected != null)
        {
            if (!connected.IsActiveAndEnabled || !connected.Built || connected == own) return false;
            other = connected.Handle!;
        }
        else other = _sim.NullBody;
        var t = j.Transform;
        var axis = t.TransformDirection(j.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : t.Up;
        var anchor = t.TransformPoint(j.Anchor);
        if (j.Parked != null) _jointsParked--;
        if (j.Unpark(other, own.Handle!) is { } parked)
        {
            j.Reinitialize(parked, anchor, axis);
            parked.Enable();
            j.Handle = parked;
        }
        else j.Handle = j.Create(_sim, other, own.Handle!, anchor, axis);
        j.BuiltBody = own;
        j.BuiltConnected = connected;
        _joints.Add(j);
        j.IgnoresPair = !j.EnableCollision && connected != null;
        if (j.IgnoresPair) _filter.Ignore(own.Handle!, other);
        return true;
    }

    void ParkJoint(Joint j)
    {
        if (j.IgnoresPair && j.BuiltBody?.Handle is { } a && j.BuiltConnected?.Handle is { } b) _filter.Unignore(a, b);
        j.IgnoresPair = false;
        j.Park();
        if (j.Parked == null) return;
        // Its return rebuilds it into the list and may ignore its pair again: room for that now.
        _joints.EnsureCapacity(_joints.Count + ++_jointsParked);
        _filter.KeepRoom(_jointsParked);
    }

    void MarkReshape(RigidBody b)
    {
        if (!_reshape.Contains(b)) _reshape.Add(b);
        _dirty = true;
    }

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>The closest enabled body on the collider's object or above it, built or about to be.</summary>
    static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.Owner.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody b && b.IsActiveAndEnabled && b.IsCurrent && (b.Built || b.Pending)) return b;
        }
        return null;
    }

    void Attach(Collider c)
    {
        SweepStale();
        c.Physics = this;
        var t = c.Transform;
        var scale = t.WorldScale;
        // A kept shape takes whatever sizes changed while the collider was off.
        if (c.BaseShape == null) c.BaseShape = c.CreateShape(scale);
        else c.ResizeShape(c.BaseShape, scale);
        c.SeenScale = scale;
        c.SeenVersion = t.Version;
        var body = NearestBody(c);
        if (body == null)
        {
            var h = c.ParkedCarrier;
            c.ParkedCarrier = null;
            if (h == null)
            {
                h = _sim.CreateRigidBody();
                ContactRoom.Reserve(h, ContactRoom.Static);
                h.MotionType = MotionType.Static;
                h.Tag = c;
            }
            Arrived(ref c.Ahead, ref _staticsAhead);
            c.Shape = c.BaseShape;
            h.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.Carrier = h;
            c.Body = null;
            c.Offset = Vector3.Zero;
            c.OffsetRotation = Quaternion.Identity;
            PlaceStatic(c);
            c.StaticIndex = _statics.Count;
            _statics.Add(c);
        }
        else
        {
            c.Body = body;
            c.Carrier = body.Handle;
            body.Colliders.Add(c);
            MarkReshape(body);
        }
        c.Attached = true;
        if (c.IsTrigger) AddTrigger(c);
    }

    /// <summary>Takes the collider's shape out of the simulation, keeping the shape and a static collider's own body.</summary>
    void Detach(Collider c, bool bodyLeaving = false)
    {
        SweepStale();
        if (c.TriggerIndex >= 0) RemoveTrigger(c);
        ForgetPairs(c);
        if (c.Body != null)
        {
            var b = c.Body;
            b.Colliders.Remove(c);
            if (b.Built && c.Shape?.RigidBody == b.Handle)
            {
                b.Handle!.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                // A body being parked is weighed again when it comes back.
                if (!bodyLeaving) b.Handle.SetMassInertia(b.Mass);
            }
        }
        else if (c.Carrier != null)
        {
            if (c.Shape?.RigidBody == c.Carrier) c.Carrier.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.ParkedCarrier = c.Carrier;
            int i = c.StaticIndex;
            var last = _statics[^1];
            _statics[i] = last;
            last.StaticIndex = i;
            _statics.RemoveAt(_statics.Count - 1);
            c.StaticIndex = -1;
        }
        c.Attached = false;
        c.Body = null;
        c.Carrier = null;
        c.Shape = null;
    }

    static void PlaceStatic(Collider c)
    {
        var t = c.Transform;
        var h = c.Carrier!;
        // Each of the two setters puts the shape in the tree afresh and wakes what touches it: the position goes in
        // quietly, so only the turn does that (a spinning pickup moves every step).
        h.Data.Position = t.TransformPoint(c.Center);
        h.Orientation = t.Rotation * c.AxisRotation;
    }

    /// <summary>Gives a body the shapes of all its colliders, centred on their common centre of mass.</summary>
    void Reshape(RigidBody b)
    {
        var h = b.Handle!;
        var t = b.Transform;
        var rot = t.Rotation;
        var inverse = Quaternion.Conjugate(rot);
        var pos = t.Position;
        // One by one from the end: ClearShapes allocates.
        var shapes = h.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) h.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);

        float mass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            var ct = c.Transform;
            var scale = ct.WorldScale;
            if (c.BaseShape == null) c.BaseShape = c.CreateShape(scale);
            else if (scale != c.SeenScale) c.ResizeShape(c.BaseShape, scale);
            c.SeenScale = scale;
            c.SeenVersion = ct.Version;
            c.Offset = inverse.Rotate(ct.TransformPoint(c.Center) - pos);
            c.OffsetRotation = Quaternion.Normalize(inverse * ct.Rotation * c.AxisRotation);
            c.BaseShape.CalculateMassInertia(out _, out _, out float m);
            mass += m;
            weighted += c.Offset * m;
        }
        var com = mass > 0f ? weighted / mass : Vector3.Zero;
        b.CenterOfMass = com;
        foreach (var c in b.Colliders)
        {
            c.Offset -= com;
            c.Shape = WrapIfOffset(c, c.Offset, c.OffsetRotation);
            // A collider set off its body's origin that sits on the centre of mass does so only up to rounding: as
            // its bone turns the offset wobbles off zero and wants the wrapper, which is made now rather than then.
            if (c.Shape == c.BaseShape && (c.Center != Vector3.Zero || c.Transform != t))
                c.Wrapper ??= new OffsetProxy(c, c.BaseShape!, c.Offset, c.OffsetRotation);
            h.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        h.SetMassInertia(b.Mass);
        h.Position = pos + rot.Rotate(com);
        h.Orientation = rot;
        b.SeenVersion = t.Version;
    }

    static RigidBodyShape WrapIfOffset(Collider c, Vector3 offset, Quaternion rotation)
    {
        bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        if (plain) return c.BaseShape!;
        if (c.Wrapper is { } op && op.OriginalShape == c.BaseShape)
        {
            op.Translation = offset;
            op.Transformation = JMatrix.CreateFromQuaternion(rotation);
            return op;
        }
        return c.Wrapper = new OffsetProxy(c, c.BaseShape!, offset, rotation);
    }

    internal void OnShapeChanged(Collider c)
    {
        c.SeenScale = new Vector3(float.NaN);   // forces a resize
        RefreshShape(c);
    }

    /// <summary>Follows a collider's scale, centre and place on its body without rebuilding the body.</summary>
    void RefreshShape(Collider c)
    {
        if (c.Shape == null) return;   // its body is about to be reshaped, which reads the new values
        var t = c.Transform;
        var scale = t.WorldScale;
        bool resized = false;
        if (scale != c.SeenScale)
        {
            c.ResizeShape(c.BaseShape!, scale);
            c.SeenScale = scale;
            resized = true;
        }
        if (c.Body == null)
        {
            PlaceStatic(c);
            if (resized) RefreshBounds(c.Shape!);
            return;
        }
        var b = c.Body;
        var rot = b.Transform.Rotation;
        var inverse = Quaternion.Conjugate(rot);
        var offset = inverse.Rotate(t.TransformPoint(c.Center) - b.Transform.Position) - b.CenterOfMass;
        var offsetRotation = Quaternion.Normalize(inverse * t.Rotation * c.AxisRotation);
        bool moved = Vector3.DistanceSquared(offset, c.Offset) > 1e-10f ||
                     MathF.Abs(Quaternion.Dot(offsetRotation, c.OffsetRotation)) < 1f - 1e-7f;
        if (!moved && !resized) return;
        var h = b.Handle!;
        if (moved)
        {
            c.Offset = offset;
            c.OffsetRotation = offsetRotation;
            var shape = WrapIfOffset(c, offset, offsetRotation);
            if (shape != c.Shape)
            {
                h.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                c.Shape = shape;
                h.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        h.SetMassInertia(b.Mass);
        RefreshBounds(c.Shape!);
    }

    void RefreshBounds(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox(0f);
        _sim.DynamicTree.Update(shape);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sim.Dispose();
    }

    /// <summary>Keeps triggers out of contacts, and jointed bodies and the parts of one ragdoll off each other.</summary>
    sealed class ContactFilter : IBroadPhaseFilter
    {
        readonly Dictionary<(ulong, ulong), int> _ignored = new();

        static (ulong, ulong) Key(JBody a, JBody b) =>
            a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

        public void Ignore(JBody a, JBody b)
        {
            var key = Key(a, b);
            _ignored[key] = _ignored.GetValueOrDefault(key) + 1;
        }

        public void KeepRoom(int more) => _ignored.EnsureCapacity(_ignored.Count + more);

        public void Unignore(JBody a, JBody b)
        {
            var key = Key(a, b);
            if (!_ignored.TryGetValue(key, out int n)) return;
            if (n <= 1) _ignored.Remove(key);
            else _ignored[key] = n - 1;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Collider;
            var cb = b.Collider;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            var ba = ca.Body;
            var bb = cb.Body;
            if (ba == null || bb == null) return true;
            if (ba.CollisionGroup != 0 && ba.CollisionGroup == bb.CollisionGroup) return false;
            return _ignored.Count == 0 || !_ignored.ContainsKey(Key(ca.Carrier!, cb.Carrier!));
        }
    }
}
