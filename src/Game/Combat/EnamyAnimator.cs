using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>On an enemy's animated model: picks its idle pose, and when its strike lands asks the player's hub whether the player was hit.</summary>
public class EnamyAnimator : Component
{
    public int idleNumber;
    InteractionSystem? _hub;

    protected override void Start() => GetComponent<Animator>()?.SetInteger("IdleNumber", idleNumber);

    /// <summary>The strike animation's event.</summary>
    public void Hit()
    {
        if (_hub is not { IsAlive: true }) _hub = BossState.Live?.Interaction ?? SceneObject.FindObjectOfType<InteractionSystem>();
        if (_hub is { IsAlive: true } hub) StartSequence(hub.KillMe());
    }
}
