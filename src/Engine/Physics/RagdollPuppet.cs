using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>Whether a puppet's parts take part in physics at all.</summary>
public enum PuppetMode
{
    /// <summary>Alive, the parts follow the animated bones; dead (or falling), physics moves them and the bones follow.</summary>
    Active,
    /// <summary>The parts always follow the bones, dead or alive.</summary>
    Kinematic,
    /// <summary>The parts are switched off.</summary>
    Disabled,
}

public enum PuppetState { Alive, Dead }

public enum RagdollJointKind { BallSocket, Hinge }

/// <summary>
/// One part of a ragdoll as a character's builder describes it: the bone it rides on, its capsule in the
/// bone's local space, its mass, and its joint to the part of <see cref="Parent"/> (an index into the same
/// list, which must come earlier). The joint sits at the bone's origin; <see cref="JointAxis"/> is in the
/// bone's local space and is the twist axis of a ball-socket or the turning axis of a hinge. Angles in degrees.
/// </summary>
public sealed class RagdollBone(Transform bone, int parent = -1)
{
    public Transform Bone { get; } = bone;
    public int Parent { get; set; } = parent;
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.08f;
    public float Height { get; set; } = 0.4f;
    public CapsuleAxis Axis { get; set; } = CapsuleAxis.Y;
    public float Mass { get; set; } = 1f;
    public RagdollJointKind Joint { get; set; } = RagdollJointKind.BallSocket;
    public Vector3 JointAxis { get; set; } = Vector3.UnitY;
    public float SwingLimit { get; set; } = 30f;
    public float TwistMin { get; set; } = -20f;
    public float TwistMax { get; set; } = 20f;
    public float HingeMin { get; set; }
    public float HingeMax { get; set; } = 120f;
}

/// <summary>
/// A character's physical double: a capsule body on each listed bone, joined by limited joints. While
/// alive the parts follow the animated bones kinematically; dead (or while the fall behaviour is enabled)
/// the parts fall under physics from their current pose and velocity and the bones follow them, after
/// physics and again after the animators, every frame. The parts live under a "Ragdoll" child of this object and carry its tag and
/// layer; the first of them (the root bone's) is the first rigid body among this object's children.
/// Put the puppet on an object above the skeleton, never on a bone.
/// </summary>
public sealed class RagdollPuppet : Component
{
    static int _nextGroup;

    PuppetMode _mode = PuppetMode.Active;
    PuppetState _state = PuppetState.Alive;
    StateStamp? _stamp;
    SceneObject? _container;
    List<Transform> _bones = new();
    List<RigidBody> _parts = new();
    int[] _writeOrder = Array.Empty<int>();
    int[] _boneVersions = Array.Empty<int>();
    int _group;
    bool _prepared;

    public PuppetMode Mode
    {
        get => _mode;
        set { _mode = value; Refresh(); }
    }

    public PuppetState State
    {
        get => _state;
        set { _state = value; Refresh(); }
    }

    /// <summary>The fall behaviour beside the puppet, if the character has one.</summary>
    public RagdollFallBehaviour? FallBehaviour => GetComponent<RagdollFallBehaviour>();

    /// <summary>True while physics moves the parts and the bones follow them.</summary>
    public bool IsSimulated =>
        _mode == PuppetMode.Active && (_state == PuppetState.Dead || FallBehaviour is { IsActiveAndEnabled: true });

    public IReadOnlyList<RigidBody> Parts => _parts;

    /// <summary>The root part (the first bone's): a launch drives it and the rest hangs on by the joints.</summary>
    public RigidBody? FirstBody => _parts.Count > 0 ? _parts[0] : null;

    public bool IsBuilt => _parts.Count > 0;

    /// <summary>The part riding on a bone, or null.</summary>
    public RigidBody? PartOf(Transform bone)
    {
        int i = _bones.IndexOf(bone);
        return i < 0 ? null : _parts[i];
    }

    /// <summary>Makes the parts, their capsules and their joints at the bones' current pose, which is the rest pose.</summary>
    public void Build(IReadOnlyList<RagdollBone> bones)
    {
        if (IsBuilt) throw new InvalidOperationException($"The ragdoll of '{Name}' is already built.");
        if (bones.Count == 0) throw new ArgumentException("A ragdoll needs at least one bone.", nameof(bones));
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i] ?? throw new ArgumentException($"Bone {i} is missing.", nameof(bones));
            if (i == 0 ? b.Parent != -1 : b.Parent < 0 || b.Parent >= i)
                throw new ArgumentException($"Bone {i} ('{b.Bone.Owner.Name}'): the first bone is the root (parent -1); every other names an earlier one.", nameof(bones));
            if (Transform.IsChildOf(b.Bone))
                throw new ArgumentException($"The puppet sits on or below bone '{b.Bone.Owner.Name}'; put it above the skeleton.", nameof(bones));
        }

        _stamp = new StateStamp(this);
        _group = Interlocked.Increment(ref _nextGroup);
        _container = new SceneObject("Ragdoll", Transform) { Tag = Owner.Tag, Layer = Owner.Layer };
        bool kinematic = !IsSimulated;
        foreach (var def in bones)
        {
            var bone = def.Bone;
            var part = new SceneObject(bone.Owner.Name, _container.Transform) { Tag = Owner.Tag, Layer = Owner.Layer };
            part.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
            part.Transform.WorldScale = bone.WorldScale;
            var body = part.AddComponent<RigidBody>(b =>
            {
                b.Mass = def.Mass;
                b.IsKinematic = kinematic;
                b.CollisionGroup = _group;
                // Limbs that lose a little spin settle instead of rattling.
                b.AngularDamping = 0.05f;
            });
            part.AddComponent<CapsuleCollider>(c =>
            {
                c.Center = def.Center;
                c.Radius = def.Radius;
                c.Height = def.Height;
                c.Axis = def.Axis;
            });
            if (def.Parent >= 0)
            {
                var parent = _parts[def.Parent];
                if (def.Joint == RagdollJointKind.Hinge)
                    part.AddComponent<HingeJoint>(j =>
                    {
                        j.ConnectedBody = parent;
                        j.Axis = def.JointAxis;
                        j.MinAngle = def.HingeMin;
                        j.MaxAngle = def.HingeMax;
                    });
                else
                    part.AddComponent<BallSocketJoint>(j =>
                    {
                        j.ConnectedBody = parent;
                        j.Axis = def.JointAxis;
                        j.SwingLimit = def.SwingLimit;
                        j.TwistMin = def.TwistMin;
                        j.TwistMax = def.TwistMax;
                    });
            }
            _parts.Add(body);
            _bones.Add(bone);
        }

        // Bones are written parents first, so a parent's move never undoes a child's.
        _writeOrder = Enumerable.Range(0, _bones.Count).OrderBy(i => Depth(_bones[i])).ToArray();
        _boneVersions = new int[_bones.Count];
        Array.Fill(_boneVersions, -1);
        Refresh();
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    internal void Refresh()
    {
        if (!IsBuilt) return;
        if (_container != null && !_container.IsDestroyed)
        {
            bool on = _mode != PuppetMode.Disabled;
            if (!on && IsActiveAndEnabled && PhysicsWorld.Of(World) is { } physics)
            {
                // Switched off, the parts are still built in physics, then parked: the load (or whoever
                // switches it off) pays for them, never the frame that switches the puppet on again.
                if (!_prepared) _container.SetActive(true);
                physics.Flush();
            }
            _container.SetActive(on);
            if (IsActiveAndEnabled) _prepared = true;
        }
        bool simulated = IsSimulated;
        foreach (var part in _parts)
        {
            if (part.IsDestroyed) continue;
            part.IsKinematic = !simulated;
            if (simulated) part.WakeUp();
        }
    }

    /// <summary>Before physics: parts that are not simulated take the bones' pose.</summary>
    internal void FollowBones()
    {
        if (!IsActiveAndEnabled || _mode == PuppetMode.Disabled || IsSimulated) return;
        for (int i = 0; i < _parts.Count; i++)
        {
            var bone = _bones[i];
            var part = _parts[i].Transform;
            if (bone.Owner.IsDestroyed || part.Owner.IsDestroyed) continue;
            part.SetPositionAndRotation(bone.Position, bone.Rotation);
            var scale = bone.WorldScale;
            if (Vector3.DistanceSquared(scale, part.WorldScale) > 1e-10f) part.WorldScale = scale;
        }
    }

    /// <summary>After physics: a simulated puppet's bones take the parts' pose.</summary>
    internal void MoveBones()
    {
        if (!IsActiveAndEnabled || !IsSimulated) return;
        foreach (int i in _writeOrder)
        {
            var part = _parts[i];
            var bone = _bones[i];
            if (bone.Owner.IsDestroyed || part.IsDestroyed || !part.IsActiveAndEnabled) continue;
            // A resting part whose bone nobody touched since is already where it should be.
            if (part.IsSleeping && bone.Version == _boneVersions[i]) continue;
            bone.SetPositionAndRotation(part.Transform.Position, part.Transform.Rotation);
        }
        for (int i = 0; i < _bones.Count; i++) _boneVersions[i] = _bones[i].Version;
    }

    // Animators pose the bones after physics; a simulated puppet has the last word before drawing.
    protected override void LateUpdate() => MoveBones();

    protected override void OnEnable()
    {
        if (_stamp?.Owner != this && IsBuilt)
        {
            // A copy of a built puppet: its parts must not ignore the original's, nor be ignored by them.
            _stamp = new StateStamp(this);
            _group = Interlocked.Increment(ref _nextGroup);
            foreach (var part in _parts) part.CollisionGroup = _group;
            _boneVersions = new int[_bones.Count];
            Array.Fill(_boneVersions, -1);
            _prepared = false;
        }
        PhysicsWorld.Install(World).AddPuppet(this);
        Refresh();
    }

    protected override void OnDisable() => PhysicsWorld.Of(World)?.RemovePuppet(this);
}

/// <summary>
/// A puppet's fall behaviour: while enabled, an alive puppet in <see cref="PuppetMode.Active"/> mode lets
/// go of its animation and falls like a dead one; disabled again, the parts return to the bones. Put it
/// beside the <see cref="RagdollPuppet"/>.
/// </summary>
public sealed class RagdollFallBehaviour : Component
{
    protected override void OnEnable() => GetComponent<RagdollPuppet>()?.Refresh();
    protected override void OnDisable() => GetComponent<RagdollPuppet>()?.Refresh();
}
