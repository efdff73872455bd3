using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SwoleSprint.Engine;

public sealed partial class PhysicsWorld
{
    // Pooled so that casting rays and finding overlaps allocates nothing.
    readonly List<Collider> _triggers = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    HashSet<ulong> _overlapping = new();
    HashSet<ulong> _overlappingBefore = new();
    readonly List<(Collider A, Collider B)> _enters = new();
    readonly List<ulong> _forget = new();
    List<RaycastHit>? _allHits;
    uint _rayMask;
    Vector3 _rayOrigin;
    Vector3 _rayDirection;
    DynamicTree.RayCastFilterPre _rayPre = null!;
    DynamicTree.RayCastFilterPost _rayFirst = null!;
    DynamicTree.RayCastFilterPost _rayAll = null!;
    static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);
    static readonly Comparison<(Collider A, Collider B)> ByOther = (x, y) => x.B.Id.CompareTo(y.B.Id);

    void InitQueries()
    {
        _rayPre = proxy => proxy is IColliderShape s && ((1u << s.Collider.Owner.Layer) & _rayMask) != 0;
        // A ray that starts inside a collider does not see it (the simulation reports no normal then).
        _rayFirst = result => !IsZero(result.Normal);
        _rayAll = result =>
        {
            if (!IsZero(result.Normal))
                _allHits!.Add(new RaycastHit(((IColliderShape)result.Entity!).Collider,
                    _rayOrigin + _rayDirection * result.Lambda, result.Normal, result.Lambda));
            return false;   // keep looking: every hit is wanted
        };
    }

    static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        float length = direction.Length();
        if (!(length > 1e-12f) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        direction /= length;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        return true;
    }

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> along the ray, triggers included,
    /// within <paramref name="maxDistance"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (_disposed || !PrepareRay(ref direction, ref maxDistance)) return false;
        Flush();
        _rayMask = (uint)layerMask;
        if (!_sim.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayFirst,
                out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(((IColliderShape)proxy!).Collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers)
    {
        results.Clear();
        if (_disposed || !PrepareRay(ref direction, ref maxDistance)) return 0;
        Flush();
        _rayMask = (uint)layerMask;
        _rayOrigin = origin;
        _rayDirection = direction;
        _allHits = results;
        try
        {
            _sim.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayAll, out _, out _, out _);
        }
        finally
        {
            _allHits = null;
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    // --- triggers ---

    void AddTrigger(Collider c)
    {
        c.TriggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    void RemoveTrigger(Collider c)
    {
        int i = c.TriggerIndex;
        var last = _triggers[^1];
        _triggers[i] = last;
        last.TriggerIndex = i;
        _triggers.RemoveAt(_triggers.Count - 1);
        c.TriggerIndex = -1;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        // The simulation asks once per pair whether it makes contacts: attach the shape again so it asks anew.
        Detach(c);
        Attach(c);
        Flush();
    }

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>A collider that leaves the simulation has separated from everything: its next overlap enters again.</summary>
    void ForgetPairs(Collider c)
    {
        if (_overlappingBefore.Count == 0) return;
        uint id = (uint)c.Id;
        foreach (var key in _overlappingBefore)
            if ((uint)(key >> 32) == id || (uint)key == id) _forget.Add(key);
        foreach (var key in _forget) _overlappingBefore.Remove(key);
        _forget.Clear();
    }

    /// <summary>
    /// Overlaps of every trigger with anything, found with the simulation's tree and its own narrow phase
    /// (the simulation makes no contacts between a kinematic and a static body, so its contacts cannot tell).
    /// Two colliders without a body never meet.
    /// </summary>
    void FindTriggerEnters()
    {
        _overlapping.Clear();
        _enters.Clear();
        var tree = _sim.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var shapeT = t.Shape;
            if (shapeT?.RigidBody == null) continue;
            var carrierT = t.Carrier!;
            var box = shapeT.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, box);
            int first = _enters.Count;
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape proxy) continue;
                var o = proxy.Collider;
                if (o == t || o.Carrier == carrierT || !o.Attached) continue;
                if (t.Body == null && o.Body == null) continue;
                ulong key = PairKey(t.Id, o.Id);
                if (_overlapping.Contains(key)) continue;
                var shapeO = o.Shape!;
                var carrierO = o.Carrier!;
                JQuaternion qa = carrierT.Orientation, qb = carrierO.Orientation;
                JVector pa = carrierT.Position, pb = carrierO.Position;
                if (!NarrowPhase.Overlap(shapeT, shapeO, qa, qb, pa, pb)) continue;
                _overlapping.Add(key);
                if (!_overlappingBefore.Contains(key)) _enters.Add((t, o));
            }
            // The tree hands out candidates in the order of its layout, which the simulation builds in an order that
            // follows its pair set's hash codes, seeded afresh by every process. Enters go out in the order colliders
            // first came on instead: which of a ragdoll's parts reaches a wall first (and so where the wall bursts
            // from) must be the same in every run.
            int entered = _enters.Count - first;
            if (entered > 1) CollectionsMarshal.AsSpan(_enters).Slice(first, entered).Sort(ByOther);   // a span sort allocates nothing
        }
        _candidates.Clear();
        (_overlapping, _overlappingBefore) = (_overlappingBefore, _overlapping);
    }

    void DispatchTriggerEnters()
    {
        for (int i = 0; i < _enters.Count; i++)
        {
            var (a, b) = _enters[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _enters.Clear();
    }

    /// <summary>Tells the collider's object, and its body's object when that is another one.</summary>
    void Deliver(Collider self, Collider other)
    {
        if (!self.IsAlive) return;
        var owner = self.Owner;
        DeliverTo(owner, other);
        var body = self.Body;
        if (body != null && body.IsAlive && body.Owner != owner) DeliverTo(body.Owner, other);
    }

    void DeliverTo(SceneObject target, Collider other)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.CallOnTriggerEnter(other); }
            catch (Exception e) { _world.ReportException(c, e); }
        }
    }
}
