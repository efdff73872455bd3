using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Draws a rope from its beam to its grip; while the character swings on it, the rope's end follows the character's hand.</summary>
public sealed class RopeLine : Component
{
    ForHit? _grip;
    bool _held;

    public LineRenderer? Line { get; set; }
    public Vector3 Top { get; set; }
    /// <summary>Where the grip hangs at rest; the handle is its child.</summary>
    public Transform? Rest { get; set; }

    protected override void Start() => _grip = SceneObject.FindObjectOfType<ForHit>();

    protected override void LateUpdate()
    {
        if (Line == null || Rest == null) return;
        var end = Rest.Position;
        var move = InputAndMove.Instance;
        bool swinging = move != null && move.MoveType == MoveType.Rope && _grip != null && _grip.IsAlive;
        if (!swinging) _held = false;
        else if (!_held) _held = Vector3.DistanceSquared(_grip!.Transform.Position, end) < 1.5f;
        if (_held) end = _grip!.Transform.Position;
        Line.SetPosition(0, Top);
        Line.SetPosition(1, end);
        if (Rest.ChildCount > 0) Rest.GetChild(0).Position = end;
    }
}
