using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Carries the runner along a jump arc: a guide object travels a smooth curve through the take-off point,
/// the apex and the landing, and the runner copies its height and distance while the drag keeps steering it sideways.
/// </summary>
public class Jump : Component
{
    /// <summary>Units per second along the arc; fan jumps fly at 0.6 of it.</summary>
    public float jumpSpeed = 14f;

    SceneObject? _trans;
    RigidBody? _rigidbody;

    readonly Vector3[] _points = new Vector3[3];
    SceneObject? _player;
    Action? _step;
    Action? _landed;

    /// <summary>The guide that travels the arc.</summary>
    internal SceneObject? Guide => _trans;

    protected override void Awake()
    {
        _trans = new SceneObject("Jump Obj");
        _step = Step;
        _landed = Landed;
    }

    /// <summary>
    /// One jump. A fan jump peaks at the absolute height <paramref name="upMax"/>, a ramp jump that far above the runner;
    /// the landing is at <paramref name="finishPos"/>'s height only when <paramref name="isUpFinish"/>, else at the take-off height.
    /// </summary>
    public void MoveOnForward(SceneObject player, Vector3 startPos, Vector3 finishPos, bool isUpFinish, bool isFan, float upMax)
    {
        RigidbodyOpen(player, false);
        var body = player.Transform;
        Vector3 from = body.Position;
        float apex = isFan ? upMax : body.LocalPosition.Y + upMax;
        float landing = isUpFinish ? finishPos.Y : from.Y;

        _points[0] = new Vector3(0f, startPos.Y, startPos.Z);
        _points[1] = new Vector3(0f, apex, startPos.Z + (finishPos.Z - startPos.Z) * 0.5f);
        _points[2] = new Vector3(0f, landing, finishPos.Z);

        // A take-off point under the runner would be a zero-length first segment, which bends the curve back
        // below the ramp before it rises; the arc then starts from the runner itself.
        int first = Near(from, _points[0]) ? 1 : 0;

        _player = player;
        var guide = _trans!.Transform;
        guide.Position = from;
        Tween.Path(guide, _points.AsSpan(first), isFan ? jumpSpeed * 0.6f : jumpSpeed, 10)
            .SetEase(Ease.Linear)
            .SetSpeedBased()
            .OnUpdate(_step!)
            .OnComplete(_landed!);
    }

    static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.Y - b.Y) < 0.05f && MathF.Abs(a.Z - b.Z) < 0.05f;

    void Step()
    {
        var body = _player!.Transform;
        var g = _trans!.Transform.Position;
        body.Position = new Vector3(body.Position.X, g.Y, g.Z);
    }

    void Landed()
    {
        InputAndMove.Instance!.JumpFinish();
        RigidbodyOpen(_player!, true);
    }

    /// <summary>Gravity on the runner's body on or off.</summary>
    public void RigidbodyOpen(SceneObject player, bool _isActive)
    {
        _rigidbody ??= player.GetComponent<RigidBody>();
        if (_rigidbody != null) _rigidbody.UseGravity = _isActive;
    }
}
