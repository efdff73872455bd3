using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its forward (+Z). Screen points are pixels of the game view from
/// its bottom-left corner, y up; the screen size is the input model's.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Width over height; 0 follows the screen.</summary>
    public float AspectOverride { get; set; }

    public float Aspect
    {
        get
        {
            if (AspectOverride > 0f) return AspectOverride;
            var s = ScreenSize;
            return s.Y > 0 ? s.X / s.Y : 9f / 16f;
        }
    }

    public Vector2 ScreenSize => OwnerObject?.World.Input.ScreenSize ?? new Vector2(1080, 1920);

    /// <summary>The first live camera tagged "MainCamera" (found without a list: some read it every frame).</summary>
    public static Camera? Main =>
        World.Current?.FindObjectOfType<Camera>(static cam => cam.IsActiveAndEnabled && cam.Owner.Tag == MainCameraTag);

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = ScreenSize;
        float nx = size.X > 0 ? 2f * screen.X / size.X - 1f : 0f;
        float ny = size.Y > 0 ? 2f * screen.Y / size.Y - 1f : 0f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        var rot = Transform.Rotation;
        var dir = rot.Rotate(local);
        return new Ray(Transform.Position + dir * (NearClip / local.Z), dir);
    }

    /// <summary>Screen pixels of a world point, with z the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var local = Quaternion.Inverse(Transform.Rotation).Rotate(world - Transform.Position);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        if (MathF.Abs(local.Z) < MathEx.Epsilon) return new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
        float nx = local.X / (local.Z * tan * Aspect);
        float ny = local.Y / (local.Z * tan);
        return new Vector3((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y, local.Z);
    }

    /// <summary>World point at a screen point and a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = ScreenSize;
        float nx = size.X > 0 ? 2f * screen.X / size.X - 1f : 0f;
        float ny = size.Y > 0 ? 2f * screen.Y / size.Y - 1f : 0f;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathEx.Deg2Rad);
        var local = new Vector3(nx * tan * Aspect * screen.Z, ny * tan * screen.Z, screen.Z);
        return Transform.Position + Transform.Rotation.Rotate(local);
    }
}
