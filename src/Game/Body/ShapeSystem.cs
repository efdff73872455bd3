using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The body of a character: animates the muscle and vein blend shapes for the limb managers, keeps the
/// attack triggers the grown limbs unlock, drives "ArmId" and "ArmPower", and grows the limbs per pickup.
/// </summary>
public class ShapeSystem : Component
{
    public SkinnedMeshRenderer muscles = null!;
    public SkinnedMeshRenderer veins = null!;
    public HipsManager hipsManager = null!;
    public LegManager leftLegManager = null!;
    public LegManager rightLegManager = null!;
    public ArmManager leftArmManager = null!;
    public ArmManager rightArmManager = null!;
    public List<SceneObject> injectors = new();
    public List<string> attackAnimKeys = new();
    public int collectedSteroidCount;
    public bool leftArmActiv;
    public bool rightArmActiv;
    public string animAttackKeyKod = "";
    public bool labPlayer;
    Animator _animator = null!;
    InteractionSystem _interactionSystem = null!;
    public TrailRenderer[] trailRenderers = [];
    public SceneObject poleBar = null!;
    public Transform poleBarArrow = null!;
    int _upgradeValue;

    protected override void Start()
    {
        _interactionSystem = GetComponent<InteractionSystem>()!;
        _animator = GetComponent<Animator>()!;
        if (labPlayer) return;
        CamManager.instance!.player = this;
        AnimController(0f);
    }

    /// <summary>Swells blend shape <paramref name="indexId"/> of the muscles by <paramref name="weight"/> from where it is now.</summary>
    public void MeshProsesor(int indexId, float weight, float duration)
    {
        float now = muscles.GetBlendShapeWeight(indexId);
        BlendShapeTween.To(muscles, indexId, now + weight, duration).SetEase(Ease.OutElastic);
    }

    /// <summary>Raises the veins of blend shape <paramref name="indexId"/> by <paramref name="weight"/> from where they are now.</summary>
    public void VeinProsesor(int indexId, float weight, float duration)
    {
        float now = veins.GetBlendShapeWeight(indexId);
        BlendShapeTween.To(veins, indexId, now + weight, duration);
    }

    /// <summary>One growth step after an injector pickup: every grown limb swells.</summary>
    public void MeshManiplator()
    {
        _upgradeValue++;
        if (_upgradeValue > CharacterTuning.MaxRunUpgrades) return;
        hipsManager.ScaleControl();
        leftLegManager.ScaleControl();
        rightLegManager.ScaleControl();
        leftArmManager.ScaleControl();
        rightArmManager.ScaleControl();
    }

    public void AnimController(float power)
    {
        if (_interactionSystem.Dead) return;
        RunAnim(0);
        _animator.SetFloat("ArmPower", power);
    }

    /// <summary>Sets "ArmId": 0 to 3 become the pose of the grown arms, larger values pass as they are.</summary>
    public void RunAnim(int animId)
    {
        if (animId <= 3) animId = ForArms(leftArmActiv, rightArmActiv);
        _animator.SetInteger("ArmId", animId);
    }

    int ForArms(bool leftArm, bool rightArm) => (leftArm ? 1 : 0) + (rightArm ? 2 : 0);

    /// <summary>Picks the next attack at random from the unlocked triggers and returns the striking limb's reach (Z).</summary>
    public Vector3 GetAttackDistance()
    {
        if (attackAnimKeys.Count == 0) return Vector3.One;
        string key = attackAnimKeys[GameRandom.Range(0, attackAnimKeys.Count)];
        switch (key)
        {
            case "BodyAttack":
            case "RightArmAttack":
                animAttackKeyKod = "RightArmAttack";
                return rightArmManager.Transform.LocalScale;
            case "LeftArmAttack":
                animAttackKeyKod = "LeftArmAttack";
                return leftArmManager.Transform.LocalScale;
            case "RightLegAttack":
                animAttackKeyKod = "RightLegAttack";
                return rightLegManager.Transform.LocalScale + Vector3.UnitZ;
            case "LeftLegAttack":
                animAttackKeyKod = "LeftLegAttack";
                return leftLegManager.Transform.LocalScale + Vector3.UnitZ;
            default:
                animAttackKeyKod = "RightArmAttack";
                return Vector3.One;
        }
    }

    /// <summary>The ice slide trail.</summary>
    public void Ice(bool isActive) => trailRenderers[0].Enabled = isActive;
}
