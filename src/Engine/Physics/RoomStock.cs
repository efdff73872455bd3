using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using Island = Jitter2.Collision.Island;
using JWorld = Jitter2.World;

namespace SwoleSprint.Engine;

/// <summary>
/// Roomy tables made at load for the few bodies and islands that fill up in play. At a level's finish the burst bricks
/// heap up with the boss: an island of the heap passes the room every island has, and a brick or ragdoll part in it,
/// or the piece of road under it, passes the room every body has. Which island and which bodies is only known when it
/// happens, and room for a heap in every one of them would take hundreds of kilobytes. So before each step, a table
/// near the bodies made for the finish that is nearly full changes places with an empty roomy one of the stock (the
/// same entries, walked in the same order; no allocation), and gets its own back once it is empty again.
/// </summary>
sealed class RoomStock
{
    // Bodies, or contacts, that join one table in one step at most: a wall's bricks landing on a heap. A piece of road
    // under the heap gains more at once than a brick in it, so its table is lent room once it is half full.
    internal const int IslandHeadroom = 24, BodyHeadroom = 4;

    // Roomy tables kept: islands of a heap at once, bodies in a heap that meet many others, and how many each holds.
    // A piece of road under a heap has contacts with most of it; a brick or part in it, a dozen or two.
    internal const int Islands = 4, RoadContactSets = 8, ContactSets = 16, ConnectionLists = 16;
    internal const int RoadContacts = 96, Contacts = 24, Connections = 32;

    /// <summary>Connections a spare body has room for: a brick in a heap touches up to a dozen others.</summary>
    internal const int SpareConnections = 16;

    readonly Stack<HashSet<JBody>> _islands = new(Islands);
    readonly Stack<HashSet<Arbiter>> _contacts = new(ContactSets), _roadContacts = new(RoadContactSets);
    readonly Stack<List<JBody>> _connections = new(ConnectionLists);
    int _islandsMade, _contactsMade, _roadContactsMade, _connectionsMade;

    readonly List<JBody> _watched = new();

    // What was lent, to whom, and what it had before.
    readonly List<(Island Island, HashSet<JBody> Own)> _lentIslands = new(Islands);
    readonly List<(JBody Body, HashSet<Arbiter> Own, Stack<HashSet<Arbiter>> From)> _lentContacts = new(ContactSets + RoadContactSets);
    readonly List<(JBody Body, List<JBody> Own)> _lentConnections = new(ConnectionLists);

    /// <summary>Makes the stock, once, for finishes that may heap up this many bodies (the spares), and a few they meet.</summary>
    internal void Keep(int heap)
    {
        for (; _islandsMade < Islands; _islandsMade++) _islands.Push(new HashSet<JBody>(heap + ContactRoom.IslandBodies));
        for (; _roadContactsMade < RoadContactSets; _roadContactsMade++) _roadContacts.Push(new HashSet<Arbiter>(Math.Min(heap, RoadContacts)));
        for (; _contactsMade < ContactSets; _contactsMade++) _contacts.Push(new HashSet<Arbiter>(Contacts));
        for (; _connectionsMade < ConnectionLists; _connectionsMade++) _connections.Push(new List<JBody>(Connections));
    }

    /// <summary>A body made for the finish (a spare for the bricks): where it heaps up, its tables and its neighbours' fill.</summary>
    internal void Watch(JBody body) => _watched.Add(body);

    /// <summary>Before a step: takes back what emptied and lends room to what is nearly full around the watched bodies.</summary>
    internal void Lend()
    {
        TakeBack();
        for (int i = 0; i < _watched.Count; i++)
        {
            var body = _watched[i];
            if (!body.IsValid || !body.IsActive) continue;   // a brick destroyed in play has left the simulation
            LendIsland(body.Island);
            LendBody(body);
            // What it lies on or against: the boss's parts, other bricks, the road.
            foreach (var contact in ContactRoom.Contacts(body))
                LendBody(contact.Body1 == body ? contact.Body2 : contact.Body1);
        }
    }

    void LendIsland(Island island)
    {
        ref var set = ref ContactRoom.Bodies(island);
        if (set.Count + IslandHeadroom > set.Capacity && _islands.TryPeek(out var roomy) && roomy.Capacity > set.Capacity)
            _lentIslands.Add((island, Swap(ref set, _islands.Pop())));
    }

    void LendBody(JBody body)
    {
        ref var set = ref ContactRoom.Contacts(body);
        bool road = body.MotionType == MotionType.Static;
        var stock = road ? _roadContacts : _contacts;
        if (set.Count + (road ? set.Capacity / 2 : BodyHeadroom) > set.Capacity && stock.TryPeek(out var roomySet) && roomySet.Capacity > set.Capacity)
            _lentContacts.Add((body, Swap(ref set, stock.Pop()), stock));
        ref var list = ref ContactRoom.Connections(body);
        if (list.Count + BodyHeadroom > list.Capacity && _connections.TryPeek(out var roomy) && roomy.Capacity > list.Capacity)
        {
            _connections.Pop();
            roomy.AddRange(list);
            list.Clear();
            _lentConnections.Add((body, list));
            list = roomy;
        }
    }

    // The roomy set takes the entries in the order they are walked in, which is the order the table keeps.
    static HashSet<T> Swap<T>(ref HashSet<T> set, HashSet<T> roomy)
    {
        var own = set;
        foreach (var item in own) roomy.Add(item);
        own.Clear();
        set = roomy;
        return own;
    }

    /// <summary>When a scene unloads: its bodies are gone from the simulation, and nothing of theirs is held here past its collection.</summary>
    internal void Unloaded(JWorld sim)
    {
        TakeBack();
        for (int i = _watched.Count - 1; i >= 0; i--)
            if (!sim.RigidBodies.Contains(_watched[i])) _watched.RemoveAt(i);
    }

    void TakeBack()
    {
        for (int i = _lentIslands.Count - 1; i >= 0; i--)
        {
            var (island, own) = _lentIslands[i];
            ref var set = ref ContactRoom.Bodies(island);
            if (set.Count > 0) continue;
            _islands.Push(set);
            set = own;
            _lentIslands.RemoveAt(i);
        }
        for (int i = _lentContacts.Count - 1; i >= 0; i--)
        {
            var (body, own, from) = _lentContacts[i];
            ref var set = ref ContactRoom.Contacts(body);
            if (set.Count > 0) continue;
            from.Push(set);
            set = own;
            _lentContacts.RemoveAt(i);
        }
        for (int i = _lentConnections.Count - 1; i >= 0; i--)
        {
            var (body, own) = _lentConnections[i];
            ref var list = ref ContactRoom.Connections(body);
            if (list.Count > 0) continue;
            _connections.Push(list);
            list = own;
            _lentConnections.RemoveAt(i);
        }
    }
}
