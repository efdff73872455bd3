/*
 * Launches the character off a ramp on its first contact: one trigger call starts the plate's
 * tweens and hands the flight from starPos to finishTrans over to the movement controller.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>A jump ramp: its plate springs up and the character flies to the landing point, 15 above its own height.</summary>
public class JumpInteraction : Component
{
    public const float RampApex = 15f;

    public SceneObject? jumpObj;
    public Transform? finishTrans;
    public Transform? starPos;
    public bool isUpFinish;
    public float jumpTimer = 0.1f;
    public bool isPlay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isPlay || !TrackContact.IsCharacter(other)) return;
        // Set before the reference check, so an unwired ramp logs its warning once and later
        // contacts return early.
        isPlay = true;
        var move = InputAndMove.Instance;
        if (jumpObj == null || finishTrans == null || starPos == null || move == null)
        {
            TrackContact.Unwired(this, "the plate, a jump point or the movement controller");
            return;
        }
        Tween.MoveLocalY(jumpObj.Transform, 0.75f, jumpTimer);
        move.Jump(starPos.Position, finishTrans.Position, isUpFinish, false, RampApex);
        Tween.Rotate(jumpObj.Transform, new Vector3(20f, 0f, 0f), jumpTimer);
    }
}
