using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Entry or exit (<see cref="isFinish"/>) of a side-wall section, where walls beside the character stop its steering.</summary>
public class WallLeftRight : Component
{
    public bool isFinish;
    internal bool _isPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackContact.FirstEntry(this, ref _isPlay, other, out var move)) return;
        if (isFinish) move.FinishWallRightLeft();
        else move.StartWall();
    }
}
