using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SwoleSprint.Engine;

public sealed partial class PhysicsWorld
{
    // Pooled so that casting rays and finding overlaps allocates nothing.
    readonly List<Collider> _triggers = new();
    readonly List<IDynamicTreeProxy> _candidates = new(ContactRoom.TriggerOverlaps);
    HashSet<ulong> _overlapping = new(ContactRoom.TriggerOverlaps);
    HashSet<ulong> _overlappingBefore = new(ContactRoom.TriggerOverlaps);
    readonly List<(Collider A, Collider B)> _enters = new(ContactRoom.TriggerOverlaps);
    readonly List<ulong> _forget = new(ContactRoom.TriggerOverlaps);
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
    /// Overlaps of every trigger with anything, found with the simulation's own narrow phase (the simulation
    /// makes no contacts between a kinematic and a static body, so its contacts cannot tell). Two colliders
    /// without a body never meet, so a static trigger (most of them: pickups, gates, the pieces of the road)
    /// is paired by a sweep along Z with the colliders on bodies, a few dozen, instead of asking the tree.
    /// A trigger on a body asks the tree.
    /// </summary>
    void FindTriggerEnters()
    {
        _overlapping.Clear();
        _enters.Clear();
        SweepStaticTriggers();
        var tree = _sim.DynamicTree;
        int swept = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var shapeT = t.Shape;
            if (shapeT?.RigidBody == null) continue;
            int first = _enters.Count;
            if (t.Body == null)
            {
                while (swept < _swept.Count && _swept[swept].Trigger < i) swept++;
                for (; swept < _swept.Count && _swept[swept].Trigger == i; swept++) Meet(t, _swept[swept].Other);
            }
            else
            {
                _candidates.Clear();
                tree.Query(_candidates, shapeT.WorldBoundingBox);
                for (int k = 0; k < _candidates.Count; k++)
                    if (_candidates[k] is IColliderShape proxy) Meet(t, proxy.Collider);
            }
            // The tree hands out candidates in the order of its layout, which the simulation builds in an order that
            // follows its pair set's hash codes, seeded afresh by every process. Enters go out in the order colliders
            // first came on instead: which of a ragdoll's parts reaches a wall first (and so where the wall bursts
            // from) must be the same in every run.
            int entered = _enters.Count - first;
            if (entered > 1) CollectionsMarshal.AsSpan(_enters).Slice(first, entered).Sort(ByOther);   // a span sort allocates nothing
        }
        _candidates.Clear();
        _swept.Clear();
        (_overlapping, _overlappingBefore) = (_overlappingBefore, _overlapping);
    }

    /// <summary>Whether a trigger and a collider whose boxes meet overlap, and whether that is new since the last step.</summary>
    void Meet(Collider t, Collider o)
    {
        var carrierT = t.Carrier!;
        if (o == t || o.Carrier == carrierT || !o.Attached) return;
        if (t.Body == null && o.Body == null) return;
        ulong key = PairKey(t.Id, o.Id);
        if (_overlapping.Contains(key)) return;
        var shapeO = o.Shape!;
        var carrierO = o.Carrier!;
        JQuaternion qa = carrierT.Orientation, qb = carrierO.Orientation;
        JVector pa = carrierT.Position, pb = carrierO.Position;
        if (!NarrowPhase.Overlap(t.Shape!, shapeO, qa, qb, pa, pb)) return;
        _overlapping.Add(key);
        if (!_overlappingBefore.Contains(key)) _enters.Add((t, o));
    }

    // The sweep's lists, kept in order of their boxes' near ends from step to step; listed again when a collider comes or goes.
    readonly List<(float MinZ, Collider Collider)> _sweepTriggers = new(ContactRoom.SweptColliders), _sweepBodies = new(ContactRoom.SweptColliders);
    readonly List<Collider> _openTriggers = new(ContactRoom.SweptColliders), _openBodies = new(ContactRoom.SweptColliders);
    readonly List<(int Trigger, Collider Other)> _swept = new(ContactRoom.SweptColliders);
    bool _sweepStale = true;

    /// <summary>
    /// A collider came or went: the sweep lists afresh at the next step. The lists let go of their colliders now, so
    /// a scene unloaded is not held alive by them while the next one is built.
    /// </summary>
    void SweepStale()
    {
        if (_sweepStale) return;
        _sweepStale = true;
        _sweepTriggers.Clear();
        _sweepBodies.Clear();
    }

    static readonly Comparison<(float MinZ, Collider Collider)> ByMinZ = (x, y) => x.MinZ.CompareTo(y.MinZ);
    static readonly Comparison<(int Trigger, Collider Other)> ByTrigger = (x, y) => x.Trigger.CompareTo(y.Trigger);

    /// <summary>
    /// Every static trigger and collider on a body whose boxes meet, by the trigger's place in the list: the pairs a
    /// query of the tree with the trigger's box would have found, for the tree's leaves are those boxes.
    /// </summary>
    void SweepStaticTriggers()
    {
        if (_sweepStale)
        {
            _sweepStale = false;
            _sweepTriggers.Clear();
            _sweepBodies.Clear();
            for (int i = 0; i < _triggers.Count; i++)
                if (_triggers[i].Body == null) _sweepTriggers.Add((0f, _triggers[i]));
            for (int i = 0; i < _bodies.Count; i++)
            {
                var cs = _bodies[i].Colliders;
                for (int k = 0; k < cs.Count; k++) _sweepBodies.Add((0f, cs[k]));
            }
            Order(_sweepTriggers, fresh: true);
            Order(_sweepBodies, fresh: true);
        }
        else
        {
            Order(_sweepTriggers, fresh: false);
            Order(_sweepBodies, fresh: false);
        }
        if (_sweepTriggers.Count == 0) return;

        // Through both lists by the near end of each box: whatever starts meets those of the other kind still open.
        int ti = 0, bi = 0;
        while (ti < _sweepTriggers.Count || bi < _sweepBodies.Count)
        {
            bool trigger = bi >= _sweepBodies.Count || (ti < _sweepTriggers.Count && _sweepTriggers[ti].MinZ <= _sweepBodies[bi].MinZ);
            if (trigger)
            {
                if (bi >= _sweepBodies.Count && _openBodies.Count == 0) break;
                var t = _sweepTriggers[ti++].Collider;
                if (t.Shape?.RigidBody != null) Open(t, _openTriggers, _openBodies, trigger: true);
            }
            else
            {
                if (ti >= _sweepTriggers.Count && _openTriggers.Count == 0) break;
                var o = _sweepBodies[bi++].Collider;
                if (o.Shape?.RigidBody != null) Open(o, _openBodies, _openTriggers, trigger: false);
            }
        }
        // Emptied now, not at the next sweep: they would hold colliders of a scene that goes in between.
        _openTriggers.Clear();
        _openBodies.Clear();
        if (_swept.Count > 1) CollectionsMarshal.AsSpan(_swept).Sort(ByTrigger);
    }

    /// <summary>
    /// Takes each box's near end afresh and puts the list in that order: sorted when just listed, else by insertion,
    /// which costs next to nothing for boxes that moved a little since the step before.
    /// </summary>
    static void Order(List<(float MinZ, Collider Collider)> list, bool fresh)
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var shape = span[i].Collider.Shape;
            span[i].MinZ = shape?.RigidBody != null ? shape.WorldBoundingBox.Min.Z : float.PositiveInfinity;
        }
        if (fresh)
        {
            span.Sort(ByMinZ);
            return;
        }
        for (int i = 1; i < span.Length; i++)
        {
            var item = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].MinZ > item.MinZ)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = item;
        }
    }

    /// <summary>A box starting in the sweep: it meets those of the other kind still open, then stays open itself.</summary>
    void Open(Collider c, List<Collider> open, List<Collider> others, bool trigger)
    {
        var box = c.Shape!.WorldBoundingBox;
        Close(others, box.Min.Z);
        for (int k = 0; k < others.Count; k++)
        {
            var other = others[k];
            if (JBoundingBox.Disjoint(other.Shape!.WorldBoundingBox, box)) continue;
            _swept.Add(trigger ? (c.TriggerIndex, other) : (other.TriggerIndex, c));
        }
        open.Add(c);
    }

    /// <summary>Drops the boxes that end before <paramref name="z"/>: nothing starting from there on meets them.</summary>
    static void Close(List<Collider> open, float z)
    {
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (open[i].Shape!.WorldBoundingBox.Max.Z >= z) continue;
            open[i] = open[^1];
            open.RemoveAt(open.Count - 1);
        }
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
