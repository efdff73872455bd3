using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// Members the walls, the launcher and the coins call on the boss duel and the level screens before those
// components have them. The real members replace these (a member of the class itself wins over an extension),
// and whoever adds them deletes this file.

public static class PendingForFinish
{
    extension(BossState duel)
    {
        /// <summary>The first rigid body of the level's boss: its ragdoll's root part.</summary>
        public RigidBody? BossRigid => SceneObject.FindObjectOfType<Boss>()?.GetComponentInChildren<RigidBody>();

        /// <summary>Lets the boss's ragdoll fall.</summary>
        public void FallOpen()
        {
            if (SceneObject.FindObjectOfType<Boss>()?.fall is { } fall) fall.Enabled = true;
        }
    }

    extension(CanvasManager canvas)
    {
        /// <summary>Flies coins from a screen point to the scene's gold counter.</summary>
        public void AddCoinPoint(Vector3 position, int getScore) =>
            SceneObject.FindObjectOfType<CoinManager>()?.AddCoins(position, getScore);
    }
}
