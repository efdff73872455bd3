using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// What the flight camera follows: a point between the thrown boss and the road under it, a little ahead,
/// so the boss and the bricks it is about to break share the frame.
/// </summary>
public sealed class BossFlightMark : Component
{
    public Transform? Body;

    protected override void LateUpdate()
    {
        if (Body == null) return;
        var b = Body.Position;
        Transform.Position = new Vector3(0f, b.Y * 0.65f + 1f, b.Z + 3f);
    }
}
