using System.Numerics;
using System.Runtime.InteropServices;

namespace SwoleSprint.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached and
/// recomputed lazily after any change up the chain.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();

    bool _dirty = true;
    Matrix4x4 _localToWorld;
    Quaternion _worldRotation;
    Vector3 _worldScale;

    internal Transform(SceneObject owner) => Owner = owner;

    // The enabled renderers on this object, told when it or a parent moves (their kept bounds go stale).
    Renderer? _renderers;

    internal void Watch(Renderer r)
    {
        r.NextOnTransform = _renderers;
        _renderers = r;
    }

    internal void Unwatch(Renderer r)
    {
        if (_renderers == r) _renderers = r.NextOnTransform;
        else
            for (var p = _renderers; p != null; p = p.NextOnTransform)
                if (p.NextOnTransform == r) { p.NextOnTransform = r.NextOnTransform; break; }
        r.NextOnTransform = null;
    }

    public SceneObject Owner { get; }

    /// <summary>Bumped on every change of this transform or any parent; movers use it to notice code moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="more"/> children beyond those it has, so that parenting them in play makes nothing.</summary>
    public void ReserveChildren(int more)
    {
        if (_children.Capacity < _children.Count + more) _children.Capacity = _children.Count + more;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 WorldScale
    {
        get { Refresh(); return _worldScale; }
        set
        {
            Vector3 parentScale = _parent?.WorldScale ?? Vector3.One;
            LocalScale = MathEx.Divide(value, parentScale);
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Rotation.Rotate(Vector3.UnitZ);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 Right => Rotation.Rotate(Vector3.UnitX);
    public Vector3 Up => Rotation.Rotate(Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Rotation.Rotate(local);
    public Vector3 InverseTransformDirection(Vector3 world) => Quaternion.Inverse(Rotation).Rotate(world);
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Places and turns in the world; both at once mark what is below once, where the two setters walked it twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = _parent == null ? position : _parent.InverseTransformPoint(position);
        _localRotation = Quaternion.Normalize(_parent == null ? rotation : Quaternion.Inverse(_parent.Rotation) * rotation);
        MarkDirty();
    }

    /// <summary>Places and turns relative to the parent, marking what is below once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Turns so that forward points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 dir = worldTarget - Position;
        if (dir.LengthSquared() > MathEx.Epsilon) Rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Reparents; with <paramref name="keepWorldPose"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = WorldScale;
        }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localScale = parent == null ? scale : MathEx.Divide(scale, parent.WorldScale);
        }
        MarkDirty();
        Owner.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.Owner.Name == name) return c;
        return null;
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped); the interface draws later siblings on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var siblings = _parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    void MarkDirty()
    {
        MarkChanged();
        MarkChildrenDirty();
    }

    void MarkChanged()
    {
        Version++;
        _dirty = true;
        for (var r = _renderers; r != null; r = r.NextOnTransform) r.BoundsMoved();
    }

    // A pose written in one go (an animator's bones) marks each transform below once, however many of its
    // parents changed: a bone's subtree used to be walked again for each channel of each bone above it.
    static long _lastBatch;
    long _batch;

    /// <summary>Sets the local rotation without marking anything; <see cref="MarkPosed"/> must follow before any read.</summary>
    internal void SetLocalRotationQuietly(Quaternion rotation) => _localRotation = Quaternion.Normalize(rotation);

    internal void SetLocalPositionQuietly(Vector3 position) => _localPosition = position;

    internal void SetLocalScaleQuietly(Vector3 scale) => _localScale = scale;

    /// <summary>Marks the transforms posed quietly, and everything below them, changed.</summary>
    internal static void MarkPosed(List<Transform> posed)
    {
        long batch = Interlocked.Increment(ref _lastBatch);
        for (int i = 0; i < posed.Count; i++) posed[i].MarkOnce(batch);
    }

    void MarkOnce(long batch)
    {
        if (_batch == batch) return;
        _batch = batch;
        MarkChanged();
        foreach (var child in CollectionsMarshal.AsSpan(_children)) child.MarkOnce(batch);
    }

    void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
        }
        _dirty = false;
    }
}

public enum Space { Self, World }
