using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>One leg's steroid level: saved under "LeftLeg" or "RightLeg", it swells the leg and unlocks its kick.</summary>
public class LegManager : LimbGrowthManager
{
    public SceneObject col = null!;
    public SceneObject nextLeg = null!;
    public bool rightLeg;
    public SceneObject legEnd = null!;

    protected override string LevelKey => rightLeg ? SaveDataName.RIGHT_LEG : SaveDataName.LEFT_LEG;
    protected override string AttackKey => rightLeg ? "RightLegAttack" : "LeftLegAttack";

    // An injected leg kicks more often than an arm punches.
    protected override int TriggersPerInjection => 2;
    protected override float ReplayDuration => 0.5f;

    public override void ScaleControl()
    {
        if (isHumanoid)
        {
            if (steroidLevel > 0) StartSequence(High(0f));
            // An uninjected leg keeps the length of its grown partner.
            else Tween.ScaleY(Transform, nextLeg.Transform.LocalScale.Y, 0f);
            return;
        }
        if (steroidLevel <= 0) return;
        double d = PickupGrowth;
        var s = Transform.LocalScale;
        Tween.ScaleX(Transform, (float)(s.X + d), 0.3f);
        Tween.ScaleZ(Transform, (float)(s.Y + d), 0.3f);
    }

    public override IEnumerator High(float waitTime)
    {
        yield return PoolWaitForSeconds.Wait(waitTime);
        int level = steroidLevel;
        var growth = level <= 2 ? GrowthRate * level * 0.1f : GrowthRate * 3f * 0.1f;
        // The foot collider goes where the foot was before this step.
        var foot = legEnd.Transform.Position;
        AddScale(Transform, growth, 0f, 0f, 0f);
        col.Transform.Position = foot;
        GrowAll();
    }

    /// <summary>The whole character grows with each grown leg, more than with an arm.</summary>
    public void GrowAll()
    {
        var body = system.Transform;
        Tween.Scale(body, body.LocalScale + new Vector3(0.0175f), 0f);
    }
}
