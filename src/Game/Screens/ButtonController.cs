using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Handlers of the end-of-level buttons.</summary>
public class ButtonController : Component
{
    /// <summary>The lose panel's retry: the same level again, progress untouched.</summary>
    public void Retry() => World.Scenes.Load(World.Scenes.ActiveIndex);
}
