using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Entry or exit (<see cref="isFinish"/>) of a side-wall section, where walls beside the character stop its steering.</summary>
public class WallLeftRight : Component
{
    public bool isFinish;
    internal bool _isPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isPlay || !TrackContact.IsCharacter(other)) return;
        _isPlay = true;
        var move = InputAndMove.Instance;
        if (move == null)
        {
            TrackContact.Unwired(this, "the movement controller");
            return;
        }
        if (isFinish) move.FinishWallRightLeft();
        else move.StartWall();
    }
}
