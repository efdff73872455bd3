/*
 * Keeps a box's local size and multiplies it by world scale to create or resize its simulation
 * shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SwoleSprint.Engine;

/// <summary>A box of <see cref="Size"/> (full extents, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; SizeChanged(); }
    }

    /// <summary>
    /// Positive drops the sign and floors at 1e-4: size 2 at scale -3 gives 6, a zero axis 0.0001.
    /// </summary>
    internal Vector3 ScaledSize(Vector3 s) =>
        new(Positive(_size.X * s.X), Positive(_size.Y * s.Y), Positive(_size.Z * s.Z));

    internal override RigidBodyShape CreateShape(Vector3 worldScale) => new BoxProxy(this, ScaledSize(worldScale));

    /// <summary>
    /// Needs the bare BoxProxy from CreateShape; an OffsetProxy wrapper is no BoxShape and fails
    /// the cast.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 worldScale) =>
        ((BoxShape)shape).Size = ScaledSize(worldScale);
}
