using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Keeps a live enemy's ragdoll switched off while the runner is far off: every part that follows the bones
/// is a physics move each frame, and a level has dozens of enemies. It is back on long before the runner can
/// reach the enemy, so a beaten enemy falls from its own pose; from the knock-out on the enemy's controller owns it.
/// </summary>
public sealed class RagdollWake : Component
{
    public RagdollPuppet? Puppet { get; set; }

    /// <summary>Along the road, from the runner.</summary>
    public float Range { get; set; } = 20f;

    protected override void Update()
    {
        if (Puppet is not { State: PuppetState.Alive } puppet || InputAndMove.Instance?.Player is not { } player) return;
        var mode = MathF.Abs(player.Transform.Position.Z - Transform.Position.Z) < Range ? PuppetMode.Active : PuppetMode.Disabled;
        if (puppet.Mode != mode) puppet.Mode = mode;
    }
}
