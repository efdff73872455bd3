using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The glass barrier over a locked key wall, taller than any throw's arc. A boss thrown past it is caught where a
/// throw to the mark in front of it would stop: from there it drops onto that mark's brick wall, exactly as if it
/// had been aimed there. So a wall upgrade, which moves the first locked wall, decides how far a throw can reach.
/// </summary>
public class KeyWallBarrier : Component
{
    public launchertest? launcher;

    /// <summary>The road-end mark just in front of the barrier.</summary>
    public SceneObject? stopAt;

    /// <summary>Where along the road a throw aimed past the barrier is caught: where a throw to <see cref="stopAt"/> stops.</summary>
    public float catchZ;

    /// <summary>Set once the barrier has caught a throw.</summary>
    public bool caught;

    /// <summary>The brick walls of the road; those past the barrier are out of any throw's reach while it stands.</summary>
    public BrickWaillController[] road = [];

    // A barrier stands only over a locked wall, shown as the row drops in: the walls past it can no longer be
    // broken, not even by a limb of a boss that comes down right in front of it.
    protected override void OnEnable()
    {
        foreach (var wall in road)
            if (wall != null && wall.Transform.Position.Z > catchZ + 0.5f && wall.GetComponent<Collider>() is { } c) c.Enabled = false;
    }

    // Before the launcher's step of the same frame, which then sees the boss over its new landing point.
    protected override void Update()
    {
        if (caught || launcher is not { IsAlive: true } l || stopAt == null || l.BossBody is not { } body) return;
        if (l.target is not { } target || target.Transform.Position.Z <= stopAt.Transform.Position.Z) return;
        if (body.Position.Z < catchZ) return;
        l.target = stopAt;
        caught = true;
    }
}
