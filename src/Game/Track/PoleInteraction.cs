using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// One of a pole section's three pieces: the entry slides the character onto the pole's line, the
/// exit (<see cref="isFinish"/>) straightens it, and the pose end (<see cref="isAnimClose"/>) gives back the run speed.
/// </summary>
public class PoleInteraction : Component
{
    public bool isFinish;
    public bool isAnimClose;
    internal bool _isPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackContact.FirstEntry(this, ref _isPlay, other, out var move)) return;
        if (isFinish) move.PoleFinish();
        else if (isAnimClose) move.PoleFinishAnim();
        else move.PoleStart(Transform.Position.X);
    }
}
