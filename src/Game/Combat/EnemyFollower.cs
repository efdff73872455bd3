/*
 * Create starts a routine that closes part of the remaining gap each frame and ends once the
 * target no longer exists.
 */
using System.Collections;
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Trails another object along the ground plane, keeping its own height.</summary>
public class EnemyFollower : Component
{
    public float followSpeed = 3f;

    public void Create(SceneObject followTo) => StartSequence(Follow(followTo));

    IEnumerator Follow(SceneObject followTo)
    {
        while (SceneObject.Exists(followTo))
        {
            // Capped at 1 so a long frame lands on the goal, not past it; at speed 3, a 0.02 s
            // frame closes 6% of the gap.
            float t = Math.Clamp(Time.Delta * followSpeed, 0f, 1f);
            var p = Transform.Position;
            var goal = new Vector3(followTo.Transform.Position.X, p.Y, followTo.Transform.Position.Z);
            Transform.Position = Vector3.Lerp(p, goal, t);
            yield return null;
        }
    }
}
