using System.Numerics;

namespace SwoleSprint.Engine.Desktop;

/// <summary>
/// The one conversion from the engine's left-handed world (+Z forward) to Raylib's right-handed one:
/// a point (x, y, z) is drawn at (x, y, −z). Everything the renderer hands to Raylib in 3D passes
/// through here. The picture on the screen is unchanged, so the engine's front faces still turn
/// clockwise on screen, which the GPU calls back faces: the renderer culls the GPU's front faces.
/// Matrices come out in Raylib's layout (column vectors, the transpose of System.Numerics').
/// </summary>
static class Handedness
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Faces to cull after the mirror: the GPU's front (counter-clockwise) faces.</summary>
    public const int CullFace = 0; // RL_CULL_FACE_FRONT

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Object to world, for vertices given in the engine's own coordinates.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>World to camera, for a camera whose forward is the engine's +Z (it looks down Raylib's −Z).</summary>
    public static Matrix4x4 View(Matrix4x4 worldToCamera) => Matrix4x4.Transpose(Mirror * worldToCamera * Mirror);
}
