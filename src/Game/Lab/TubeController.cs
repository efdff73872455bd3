using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Marks a display tube; it has no behaviour of its own.</summary>
public class TubeController : Component
{
}
