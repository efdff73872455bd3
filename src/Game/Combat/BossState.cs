using System.Collections;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The level's boss-duel manager. For now it holds what the run reads of it (the boss-mode switch, the end
/// flag, the player's interaction hub and the variant's power effects) and stops the run at the finish;
/// the duel itself comes later.
/// </summary>
public class BossState : Component
{
    /// <summary>The last one created; nothing clears it, so readers check that it is still alive.</summary>
    public static BossState? instance;

    public SceneObject? greenPowerPartical;
    public SceneObject? orangePowerPartical;
    public SceneObject? redPowerPartical;

    /// <summary>Set in the scene: the hub then aims its strikes at the boss.</summary>
    public bool bossMode;

    /// <summary>True from the start of the approach to the boss on.</summary>
    public bool end;

    public InteractionSystem? Interaction { get; set; }

    /// <summary>The live manager of the running scene, or none.</summary>
    public static BossState? Live => instance is { IsAlive: true } b ? b : null;

    protected override void Awake() => instance = this;

    /// <summary>The finish trigger was reached: the run stops shortly after.</summary>
    public void Finish() => StartSequence(StopPlayer(0.1f));

    IEnumerator StopPlayer(float waitTime)
    {
        var wait = new GameWait();
        yield return wait.For(waitTime);
        if (InputAndMove.Instance is { } move) move.MoveForward = false;
        end = true;
    }
}
