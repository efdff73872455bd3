using System.Numerics;

namespace SwoleSprint.Engine;

/// <summary>
/// What a camera can see: its frustum, cut off at a far distance (the fog's end, past which everything
/// is the fog's colour). Spheres wholly outside are not drawn.
/// </summary>
public readonly struct ViewVolume
{
    readonly Vector3 _position, _forward, _right, _up;
    readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    public ViewVolume(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        _position = position;
        _forward = rotation.Rotate(Vector3.UnitZ);
        _right = rotation.Rotate(Vector3.UnitX);
        _up = rotation.Rotate(Vector3.UnitY);
        _tanY = MathF.Tan(fieldOfViewDegrees * 0.5f * MathEx.Deg2Rad);
        _tanX = _tanY * aspect;
        // A side plane's distance to a point grows by the secant of its angle with depth.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>Whether any part of the sphere may be in view.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var d = center - _position;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        return MathF.Abs(x) <= z * _tanX + radius * _secX && MathF.Abs(y) <= z * _tanY + radius * _secY;
    }
}
