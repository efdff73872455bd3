using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>One arm's steroid level: saved under "LeftArm" or "RightArm", it swells the arm and unlocks its punch.</summary>
public class ArmManager : LimbGrowthManager
{
    public bool rightArm;
    public bool isLeft;

    protected override string LevelKey => isLeft ? SaveDataName.LEFT_ARM : SaveDataName.RIGHT_ARM;
    protected override string AttackKey => rightArm ? "RightArmAttack" : "LeftArmAttack";

    protected override void Update()
    {
        if (steroidLevel <= 0) return;
        if (isLeft) system.leftArmActiv = true;
        else system.rightArmActiv = true;
    }

    public override void ScaleControl()
    {
        if (steroidLevel <= 0) return;
        if (isHumanoid)
        {
            StartSequence(High(0f));
            return;
        }
        double d = PickupGrowth;
        var s = Transform.LocalScale;
        // The Y and Z sources cross, as the non-humanoid rigs were set up.
        Tween.ScaleX(Transform, (float)(s.X + d), 0.3f);
        Tween.ScaleZ(Transform, (float)(s.Y + d), 0.3f);
        Tween.ScaleY(Transform, (float)(s.Z + d), 0.3f);
    }

    public override IEnumerator High(float waitTime)
    {
        yield return PoolWaitForSeconds.Wait(waitTime);
        int level = steroidLevel;
        Vector3 growth;
        float power;
        switch (level)
        {
            case <= 1: growth = GrowthRate * level * 1.5f; power = 0.3f; break;
            case 2: growth = GrowthRate * level * 1.1f; power = 0.275f; break;
            case 3: growth = GrowthRate * level * 1.1f; power = 0.25f; break;
            default: growth = GrowthRate * 3f * 1.1f; power = 0.225f; break;
        }
        AddScale(Transform, growth, 0.2f, 0.1f, 0.3f);
        GrowAll();
        CamManager.instance!.NextGameCamera();
        // The scale tweens have not moved yet: the pose weighs the arm as it was before this step.
        system.AnimController(power * Transform.LocalScale.X);
    }

    /// <summary>The whole character grows a little with each grown arm.</summary>
    public void GrowAll()
    {
        var body = system.Transform;
        Tween.Scale(body, body.LocalScale + new Vector3(0.01f), 0f);
    }
}
