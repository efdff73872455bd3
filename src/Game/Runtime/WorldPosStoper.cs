using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Pins the object's height while X and Z follow the parent.</summary>
public class WorldPosStoper : Component
{
    public Vector3 worldPos;

    protected override void Awake() => worldPos = Transform.LocalPosition;

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, worldPos.Y + 0.5f, p.Z);
    }
}
