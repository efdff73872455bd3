using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SwoleSprint.Engine;

/// <summary>
/// Jitter2 gives a body's set of contacts and list of connected bodies their storage at the first contact
/// and doubles it as they fill: the first touch of every road piece, pickup and ragdoll part allocated in
/// the middle of play. The room is given here instead, when the body is made at load.
/// </summary>
static class ContactRoom
{
    /// <summary>Contacts a static piece holds at once: the runner, an enemy's ragdoll lying across it.</summary>
    internal const int Static = 16;

    /// <summary>Contacts a moving body holds at once: a brick in a wall, a ragdoll part on the road.</summary>
    internal const int Moving = 8;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> Connections(JBody body);

    internal static void Reserve(JBody body, int contacts)
    {
        Contacts(body).EnsureCapacity(contacts);
        var connections = Connections(body);
        if (connections.Capacity < contacts) connections.Capacity = contacts;
    }
}
