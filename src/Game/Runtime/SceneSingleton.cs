using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A lazily found single instance of a component type: found among the loaded objects on first use and
/// again after the cached one was destroyed (a scene load). Never creates one. Each world caches its own.
/// </summary>
public class SceneSingleton<T> : Component where T : Component
{
    static readonly WorldSlot<T> Found = new();

    public static T? Instance
    {
        get
        {
            if (World.Current is not { } world) return null;
            var instance = Found.Of(world);
            if (instance == null || !instance.IsAlive)
            {
                instance = world.FindObjectOfType<T>();
                Found.Set(world, instance);
            }
            return instance;
        }
    }
}
