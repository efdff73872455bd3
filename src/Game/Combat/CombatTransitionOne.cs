using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>On a combat state of a character's controller: picks the next move by the level's boss mode.</summary>
public class CombatTransitionOne : StateHook
{
    public override void OnStateEnter(Animator animator, AnimatorState state)
    {
        // A scene without a live duel manager is not in boss mode.
        bool bossMode = BossState.instance is { IsAlive: true } duel && duel.bossMode;
        animator.SetTrigger(bossMode ? "BossAttack_1" : "Esc");
    }
}
