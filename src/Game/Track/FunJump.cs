using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>A fan jump: the character is blown up to the apex marker's height and lands at its take-off height.</summary>
public class FunJump : Component
{
    public Transform? startTrans;
    public Transform? upTrans;
    public Transform? finishTrans;
    public BoxCollider? wallcollider;
    internal bool _isPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isPlay || !TrackContact.IsCharacter(other)) return;
        _isPlay = true;
        var move = InputAndMove.Instance;
        if (startTrans == null || upTrans == null || finishTrans == null || move == null)
        {
            TrackContact.Unwired(this, "a jump point or the movement controller");
            return;
        }
        move.Jump(startTrans.Position, finishTrans.Position, false, true, upTrans.Position.Y);
        if (wallcollider != null) wallcollider.Enabled = false;
    }
}
