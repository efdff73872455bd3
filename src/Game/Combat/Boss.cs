using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Marks the level's boss and holds its ragdoll's fall behaviour, switched off until the launch.</summary>
public class Boss : Component
{
    public RagdollFallBehaviour? fall;
}
