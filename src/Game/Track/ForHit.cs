using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Marks the character's grip point for the rope.</summary>
public class ForHit : Component
{
}
