using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Tilts the runner onto an ice slope.</summary>
public class IceRoad : Component
{
    public void MoveStartRotate(SceneObject player) =>
        Tween.Rotate(player.Transform, new Vector3(10f, 0f, 0f), 0.1f).SetEase(Ease.Linear);
}
