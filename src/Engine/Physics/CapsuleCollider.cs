using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SwoleSprint.Engine;

public enum CapsuleAxis { X, Y, Z }

/// <summary>
/// A capsule along <see cref="Axis"/>: <see cref="Height"/> is its full length, caps included, and is never
/// less than twice the radius. The scale along the axis stretches the length; the larger of the other
/// two sizes the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; SizeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; SizeChanged(); }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; SizeChanged(); }
    }

    /// <summary>The radius and the length of the straight part between the caps, in world units.</summary>
    internal (float Radius, float Length) Scaled(Vector3 s)
    {
        var (along, a, b) = _axis switch
        {
            CapsuleAxis.X => (s.X, s.Y, s.Z),
            CapsuleAxis.Z => (s.Z, s.X, s.Y),
            _ => (s.Y, s.X, s.Z),
        };
        float r = Positive(_radius * MathF.Max(MathF.Abs(a), MathF.Abs(b)));
        float h = MathF.Abs(_height * along);
        return (r, Positive(h - 2f * r));
    }

    // The simulation's capsule lies along its Y axis.
    internal override Quaternion AxisRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 worldScale)
    {
        var (r, l) = Scaled(worldScale);
        return new CapsuleProxy(this, r, l);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 worldScale)
    {
        var (r, l) = Scaled(worldScale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = r;
        capsule.Length = l;
    }
}
