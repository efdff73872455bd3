using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The rope has no strategy of its own: the rope piece carries the runner by tweens. Kept so a rope section has its slot.</summary>
public class Rope : Component
{
    public void MoveOnForward(SceneObject player) { }

    public void MoveOnHorizontal(SceneObject player, Vector2 touchPos) { }

    public void MoveStopDrag() { }
}
