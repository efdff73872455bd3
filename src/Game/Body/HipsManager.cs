/*
 * Grows a character's hips in one of two ways when a pickup calls ScaleControl: a humanoid runs
 * the High coroutine, which resizes hips and spine at once, while other bodies tween width and
 * height and lift the head and arms. Level, attack triggers and replay come from the base class.
 */
using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The hips' steroid level, saved under "Hips": it widens the hips and the spine and unlocks a body blow.</summary>
public class HipsManager : LimbGrowthManager
{
    public SceneObject head = null!;
    public SceneObject leftArm = null!;
    public SceneObject rightArm = null!;
    public SceneObject spine1 = null!;
    public SceneObject spine2 = null!;

    protected override string LevelKey => SaveDataName.HIPS;
    protected override string AttackKey => "RightArmAttack";
    protected override bool ReplayShowsInjectors => false;

    protected override void Start()
    {
        StartEnjectorPos();
        base.Start();
    }

    public override void ScaleControl()
    {
        if (steroidLevel <= 0) return;
        if (isHumanoid)
        {
            StartSequence(High(0f));
            return;
        }
        // With 4 pickups c is 6, so X gains 0.012, Y gains 0.03, the head rises 0.012 and each arm
        // 0.0165.
        double c = system.collectedSteroidCount * 1.5;
        var s = Transform.LocalScale;
        Tween.ScaleX(Transform, (float)(s.X + c * 0.002), 0.3f);
        Tween.ScaleY(Transform, (float)(s.Y + c * 0.005), 0.3f);
        Rise(head, c * 0.002);
        Rise(leftArm, c * 0.00275);
        Rise(rightArm, c * 0.00275);
    }

    static void Rise(SceneObject part, double by)
    {
        var t = part.Transform;
        Tween.MoveY(t, (float)(t.Position.Y + by), 0.3f);
    }

    public override IEnumerator High(float waitTime)
    {
        yield return PoolWaitForSeconds.Wait(waitTime);
        // Read after the wait, so a level gained meanwhile counts. GrowthRate is multiplied by 1,
        // 2, then 2.5 from level 3 on, and the spine step by 1, 2, then 4.
        int level = steroidLevel;
        var growth = level <= 2 ? GrowthRate * level : GrowthRate * 2.5f;
        // Head and arms shed the scale they carried into this step, before the hips and spine grow under them.
        var headScale = Unscaled(head);
        var leftArmScale = Unscaled(leftArm);
        var rightArmScale = Unscaled(rightArm);
        AddScale(Transform, growth, 0f, 0f, 0f);
        float spineStep = level >= 3 ? 4f : level;
        spine1.GetComponent<SpinePartController>()!.GrowParts(spineStep);
        spine2.GetComponent<SpinePartController>()!.GrowParts(spineStep);
        CamManager.instance!.NextGameCamera();
        head.Transform.LocalScale = headScale;
        leftArm.Transform.LocalScale = leftArmScale;
        rightArm.Transform.LocalScale = rightArmScale;
    }

    /// <summary>
    /// Dividing local by world scale leaves the inverse of the parents' scale: local 1.2 under a
    /// parent of 1.5 gives 1.2 / 1.8, about 0.67.
    /// </summary>
    static Vector3 Unscaled(SceneObject part) => MathEx.Divide(part.Transform.LocalScale, part.Transform.WorldScale);
}
