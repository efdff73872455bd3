using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The end of the track: the approach to the boss begins and the key-wall row is shown.</summary>
public class FinishInterection : Component
{
    public bool isActive;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isActive || !TrackContact.IsCharacter(other)) return;
        var boss = BossState.instance;
        if (boss != null) boss.Finish();
        else TrackContact.Unwired(this, "the boss duel");
        isActive = true;
        var move = InputAndMove.Instance;
        if (move != null) move.WallOpen();
        else TrackContact.Unwired(this, "the movement controller");
    }
}
