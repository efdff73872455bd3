using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>What a ray met: the collider, its object, the point and surface normal, and the distance along the ray.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.Owner;
    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }

    public override string ToString() => $"{Collider} at {Point}, {Distance:0.###} away";
}

/// <summary>
/// Physics for components: ray casts, gravity and the layer masks, on the current world's
/// <see cref="PhysicsWorld"/> (installed on first use). A mask has bit n set for layer n.
/// </summary>
public static class Physics
{
    /// <summary>Objects on this layer are left out of ray casts that use the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    static PhysicsWorld W => PhysicsWorld.Install(World.Current ?? throw new InvalidOperationException("No world is running."));

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask);
}
