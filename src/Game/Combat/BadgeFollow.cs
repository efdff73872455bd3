using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Keeps the boss's level badge where it is over the body, so it flies with the thrown boss and never turns with it.</summary>
public sealed class BadgeFollow : Component
{
    public Transform? Body;
    Vector3 _offset;

    protected override void Start()
    {
        if (Body != null) _offset = Transform.Position - Body.Position;
    }

    protected override void LateUpdate()
    {
        if (Body != null) Transform.Position = Body.Position + _offset;
    }
}
