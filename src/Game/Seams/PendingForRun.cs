using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Stand-ins for the parts of the body, interaction and boss code that running calls, with only the
// members it uses. The real components replace them; delete this file when they land.

/// <summary>Stand-in for the body controller: the pose switch, the ice trail, the pole bar and the reach.</summary>
public class ShapeSystem : Component
{
    public HipsManager? hipsManager;
    public LegManager? leftLegManager;
    public LegManager? rightLegManager;
    public ArmManager? leftArmManager;
    public ArmManager? rightArmManager;
    public SceneObject? poleBar;
    public Transform? poleBarArrow;

    Animator? _anim;

    protected override void Awake() => _anim = GetComponent<Animator>();

    public void RunAnim(int animId) => _anim?.SetInteger("ArmId", animId);

    public void Ice(bool isActive) { }

    /// <summary>No grown limb: the bare reach.</summary>
    public Vector3 GetAttackDistance() => Vector3.One;
}

/// <summary>Stand-in for an arm's growth manager: its level; its object's scale is the arm's.</summary>
public class ArmManager : Component
{
    public int steroidLevel;
}

/// <summary>Stand-in for a leg's growth manager.</summary>
public class LegManager : Component
{
    public int steroidLevel;
}

/// <summary>Stand-in for the hips' growth manager.</summary>
public class HipsManager : Component
{
    public int steroidLevel;
}

/// <summary>Stand-in for the interaction hub: only the death that a pole fall asks for.</summary>
public class InteractionSystem : Component
{
    public bool Dead;

    public void PlayerDead(bool isDown) => Dead = true;
}

/// <summary>Stand-in for the boss duel: whether it has ended.</summary>
public class BossState : Component
{
    public static BossState? instance;

    public bool end;

    protected override void Awake() => instance = this;
}
