using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace SwoleSprint.Engine;

/// <summary>
/// Jitter2 gives its contact tables their storage when the first contact arrives and doubles it as they fill
/// (a body's set of contacts and list of connected bodies, each shard of the world's table of contacts, the
/// set of bodies of an island that grows as bodies touch), and makes a new contact or island when its pool
/// is empty. In play that was the first touch of every road piece, pickup and ragdoll part. The room is
/// given here instead, when the world and each body are made at load. So is the room of the broad phase's
/// set of overlapping pairs, which grew as the runner came near the first crowded stretch of a level.
/// </summary>
static class ContactRoom
{
    /// <summary>Contacts a static piece holds at once: the runner, an enemy's ragdoll and a broken box's pieces lying across it.</summary>
    internal const int Static = 24;

    /// <summary>Contacts a moving body holds at once: a brick in a wall, a ragdoll part on the road.</summary>
    internal const int Moving = 8;

    /// <summary>Contacts each shard of the world's table holds before it grows; a fallen road of bricks holds thousands.</summary>
    internal const int PerShard = 256;

    /// <summary>Contacts and islands made ahead for the simulation's pools.</summary>
    internal const int PooledContacts = 1024, PooledIslands = 64;

    /// <summary>Contacts that come about in one step.</summary>
    internal const int NewContacts = 512;

    /// <summary>Bodies an island holds before it grows: two ragdolls fallen together, a heap of bricks.</summary>
    internal const int IslandBodies = 40;

    /// <summary>
    /// Slots of the broad phase's set of overlapping pairs (a power of two; it never shrinks below 16 384). It grows when
    /// more than half are held: a level played again holds up to some 2 050 pairs at its finish, the old pairs not yet pruned.
    /// </summary>
    internal const int PairSlots = 8192;

    /// <summary>Islands that fall asleep in one step, and bodies searched when an island splits.</summary>
    internal const int SleepingIslands = 2048, SearchedBodies = 1024;

    /// <summary>Static triggers, or colliders on bodies, the trigger sweep has room for before its lists grow: a road of bricks that burst.</summary>
    internal const int SweptColliders = 2048;

    /// <summary>Trigger overlaps held at once (and candidates met by one trigger): a boss in a wall among bricks.</summary>
    internal const int TriggerOverlaps = 512;

    /// <summary>Bodies, and contacts, awake in one step.</summary>
    internal const int AwakeBodies = 4096;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<JBody> Connections(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<JBody> Bodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(JWorld sim);

    /// <summary>
    /// Tops the simulation's pool of islands up again after bodies made at load took from it, with room in the pool for
    /// the islands of <paramref name="joining"/> bodies more, which go back to it as the bodies join others.
    /// </summary>
    internal static void RefillIslands(JWorld sim, int joining = 0)
    {
        var pool = IslandPool(sim);
        pool.EnsureCapacity(PooledIslands + joining);
        while (pool.Count < PooledIslands)
        {
            var island = new Island();
            Bodies(island).EnsureCapacity(IslandBodies);
            pool.Push(island);
        }
    }

    internal static void Reserve(JBody body, int contacts, int connections = 0)
    {
        Contacts(body).EnsureCapacity(contacts);
        var list = Connections(body);
        connections = Math.Max(contacts, connections);
        if (list.Capacity < connections) list.Capacity = connections;
    }

    /// <summary>A moving body's island, which others join as they touch it.</summary>
    internal static void ReserveIsland(JBody body) => Bodies(body.Island).EnsureCapacity(IslandBodies);

    const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // A private field of the object's own type; null when it has none of that name.
    static object? Field(object? target, string name) => target?.GetType().GetField(name, Private)?.GetValue(target);

    /// <summary>
    /// The narrow phase makes the buffers it measures deep overlaps with (some 35 kB) the first time a step meets one,
    /// once per thread: a ball deep in a cube makes them now. Not shapes of the simulation, which would take shape numbers.
    /// </summary>
    static void WarmDeepContacts() =>
        NarrowPhase.MprEpa(new Ball(), new Cube(), JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.1f, 0f, 0f),
            out _, out _, out _, out _);

    readonly struct Ball : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.Normalize(direction);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    readonly struct Cube : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) =>
            result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>Sizes every shard of the world's contact table and fills its pools; false when this version of Jitter2 keeps them elsewhere.</summary>
    internal static bool Reserve(JWorld sim)
    {
        // The table's type is internal to Jitter2, so the fields are reached by reflection, once a world.
        if (Field(Field(sim, "arbiters"), "dictionaries") is not Dictionary<ArbiterKey, Arbiter>[] shards
            || Field(sim, "arbiterPool") is not Stack<Arbiter> contactPool
            || Field(sim, "islandPool") is not Stack<Island>)
            return false;
        var pairs = Field(sim.DynamicTree, "potentialPairs");
        var resize = pairs?.GetType().GetMethod("Resize", Private, [typeof(int)]);
        if (resize == null) return false;
        resize.Invoke(pairs, [PairSlots]);
        // The step's lookup of each awake body's island and its lists of contacts and joints sorted by island,
        // which grow with the bodies awake at once: a knocked-down wall wakes hundreds.
        if (Field(sim, "handleToIsland") is not Dictionary<int, int> islandOf) return false;
        islandOf.EnsureCapacity(AwakeBodies);
        foreach (var name in (ReadOnlySpan<string>)["sortedContacts", "sortedSmallConstraints", "sortedConstraints", "islandRanges"])
        {
            var list = Field(sim, name);
            var capacity = list?.GetType().GetProperty("Capacity");
            if (capacity == null) return false;
            capacity.SetValue(list, AwakeBodies);
        }
        // Islands put to sleep together when a stretch of road comes to rest.
        if (Field(sim, "inactivateIslands") is not Stack<(Island, bool)> sleeping) return false;
        sleeping.EnsureCapacity(SleepingIslands);
        // The searches that split an island when its bodies part; kept per thread, made on first use.
        var helper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in (ReadOnlySpan<string>)["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"])
        {
            switch (helper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(null))
            {
                case Queue<JBody> queue: queue.EnsureCapacity(SearchedBodies); break;
                case List<JBody> list: if (list.Capacity < SearchedBodies) list.Capacity = SearchedBodies; break;
                default: return false;
            }
        }
        foreach (var shard in shards) shard.EnsureCapacity(PerShard);
        // Contacts new in a step wait in two lists before they join the table: a wall bursting makes hundreds at once.
        if (Field(sim, "dispatchArbiters") is not List<Arbiter> dispatch) return false;
        dispatch.Capacity = NewContacts;
        var deferred = Field(sim, "deferredArbiters");
        var grow = deferred?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)]);
        if (grow == null) return false;
        grow.Invoke(deferred, [NewContacts]);
        // And the contacts that broke in a step wait in a third before they go: a heap of bricks coming apart.
        var broken = Field(sim, "brokenArbiters");
        grow = broken?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)]);
        if (grow == null) return false;
        grow.Invoke(broken, [NewContacts]);
        WarmDeepContacts();
        for (int i = 0; i < PooledContacts; i++) contactPool.Push(new Arbiter());
        RefillIslands(sim);
        return true;
    }
}
