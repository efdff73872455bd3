/*
 * Gives the physics engine a sphere: creating and resizing the shape both take their radius from
 * ScaledRadius, so they agree, and setting Radius calls SizeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SwoleSprint.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; SizeChanged(); }
    }

    /// <summary>
    /// Signs are dropped: radius 0.5 at scale (1, -3, 2) hands 1.5 to Positive.
    /// </summary>
    internal float ScaledRadius(Vector3 s) =>
        Positive(_radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));

    internal override RigidBodyShape CreateShape(Vector3 worldScale) => new SphereProxy(this, ScaledRadius(worldScale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 worldScale) =>
        ((SphereShape)shape).Radius = ScaledRadius(worldScale);
}
