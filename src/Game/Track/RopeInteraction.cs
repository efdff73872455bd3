using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A rope swing: the character is pulled to the jump area, up to the rope, swings to the end of the
/// swing and drops onto the landing point, all by tweens while the controller is in mode Rope.
/// </summary>
public class RopeInteraction : Component
{
    /// <summary>How far the grip point hangs below the rope point.</summary>
    public const float GripDrop = 0.36f;

    public Transform? jumpArea;
    public Transform? ropeTarget;
    public Transform? finishTrans;
    public Transform? finishJumpTrans;
    internal bool _isPlay;

    Transform? _character;
    Vector3 _rope;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isPlay || !TrackContact.IsCharacter(other)) return;
        _isPlay = true;
        var move = InputAndMove.Instance;
        if (jumpArea == null || ropeTarget == null || finishTrans == null || finishJumpTrans == null || move == null)
        {
            TrackContact.Unwired(this, "a rope point or the movement controller");
            return;
        }
        _character = TrackContact.Mover(other);
        _rope = ropeTarget.Position;
        var area = jumpArea.Position;
        var toArea = new Vector3(area.X, 0f, area.Z);
        var underRope = new Vector3(_rope.X, _rope.Y - move.ArmDist, _rope.Z);
        move.RopeStart();
        var character = _character;
        Tween.Move(character, toArea, RunTuning.RopeClimbSpeed).SetSpeedBased().SetEase(Ease.Linear)
            .OnComplete(() => Tween.Move(character, underRope, RunTuning.RopeClimbSpeed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(Swing));
    }

    void Swing()
    {
        var character = _character!;
        var grip = character.Owner.GetComponentInChildren<ForHit>();
        float gripY = grip != null ? grip.Transform.Position.Y : character.Position.Y;
        Tween.MoveY(character, _rope.Y - gripY + character.Position.Y - GripDrop, 0.1f);
        Tween.Move(character, finishTrans!.Position, RunTuning.RopeSwingSpeed).SetSpeedBased().SetEase(Ease.Linear).OnComplete(Land);
    }

    void Land()
    {
        Tween.Move(_character!, finishJumpTrans!.Position, RunTuning.RopeSwingSpeed).SetSpeedBased();
        InputAndMove.Instance?.RopeFinish();
    }
}
