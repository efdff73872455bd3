using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SwoleSprint.Engine;

public enum DebugShapeKind { Box, Sphere, Capsule }

public enum DebugBodyKind { Static, Kinematic, Dynamic, Sleeping }

/// <summary>
/// One collider as the simulation sees it, in world space. <see cref="Size"/> is the full extents of a
/// box; for a sphere X is the radius; for a capsule X is the radius and Y the full length along the
/// rotation's Y axis, caps included.
/// </summary>
public readonly record struct DebugCollider(
    Collider Collider, DebugShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, bool IsTrigger, DebugBodyKind Body);

/// <summary>A contact point on the first body's surface and the normal pointing from the first body to the second.</summary>
public readonly record struct DebugContact(Vector3 Point, Vector3 Normal);

/// <summary>
/// A snapshot of the colliders and contacts for a renderer to draw; data only. <see cref="Capture"/> refills
/// the same lists, so taking one every frame allocates nothing once they have grown.
/// </summary>
public sealed class PhysicsDebugView
{
    public List<DebugCollider> Colliders { get; } = new();
    public List<DebugContact> Contacts { get; } = new();

    public void Capture(PhysicsWorld physics)
    {
        Colliders.Clear();
        Contacts.Clear();
        physics.Flush();
        foreach (var c in physics.StaticColliders) Add(c);
        foreach (var b in physics.Bodies)
            foreach (var c in b.Colliders) Add(c);

        foreach (ref var data in physics.Simulation.RawData.Contacts)
        {
            var p1 = data.Body1.Data.Position;
            AddContact(data, ContactData.MaskContact0, data.Contact0, p1);
            AddContact(data, ContactData.MaskContact1, data.Contact1, p1);
            AddContact(data, ContactData.MaskContact2, data.Contact2, p1);
            AddContact(data, ContactData.MaskContact3, data.Contact3, p1);
        }
    }

    void AddContact(in ContactData data, uint mask, in ContactData.Contact contact, Vector3 body1)
    {
        if ((data.UsageMask & mask) == 0) return;
        Contacts.Add(new DebugContact(body1 + (Vector3)contact.RelativePosition1, contact.Normal));
    }

    void Add(Collider c)
    {
        if (c.Carrier == null || c.BaseShape == null) return;
        var h = c.Carrier;
        Quaternion rot = h.Orientation;
        var position = (Vector3)h.Position + rot.Rotate(c.Offset);
        var rotation = Quaternion.Normalize(rot * c.OffsetRotation);
        var (kind, size) = c.BaseShape switch
        {
            BoxShape box => (DebugShapeKind.Box, (Vector3)box.Size),
            SphereShape sphere => (DebugShapeKind.Sphere, new Vector3(sphere.Radius, 0f, 0f)),
            CapsuleShape capsule => (DebugShapeKind.Capsule, new Vector3(capsule.Radius, capsule.Length + 2f * capsule.Radius, 0f)),
            _ => (DebugShapeKind.Box, Vector3.Zero),
        };
        var body = h.MotionType switch
        {
            MotionType.Static => DebugBodyKind.Static,
            _ when !h.IsActive => DebugBodyKind.Sleeping,
            MotionType.Kinematic => DebugBodyKind.Kinematic,
            _ => DebugBodyKind.Dynamic,
        };
        Colliders.Add(new DebugCollider(c, kind, position, rotation, size, c.IsTrigger, body));
    }
}
