using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>Turns and bobs every pickup of a level (and spins the fan blades) from one component, without allocating.</summary>
public sealed class PropSpinner : Component
{
    Vector3[] _base = [];

    public Transform[] Targets { get; set; } = [];
    /// <summary>Turn speed per target; pickups turn slowly and bob, blades spin fast and stay put.</summary>
    public float[] DegreesPerSecond { get; set; } = [];
    public float[] BobHeight { get; set; } = [];

    protected override void Start()
    {
        _base = new Vector3[Targets.Length];
        for (int i = 0; i < Targets.Length; i++) _base[i] = Targets[i].LocalPosition;
    }

    protected override void Update()
    {
        float t = Time.Now;
        for (int i = 0; i < Targets.Length; i++)
        {
            var target = Targets[i];
            if (!target.Owner.ActiveInHierarchy) continue;
            float phase = i * 0.7f;
            target.LocalRotation = MathEx.Euler(0f, MathEx.Wrap360(t * DegreesPerSecond[i] + phase * 57f), 0f);
            float bob = BobHeight[i];
            if (bob != 0f) target.LocalPosition = _base[i] + new Vector3(0f, MathF.Sin(t * 2.4f + phase) * bob, 0f);
        }
    }
}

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
