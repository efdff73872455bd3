using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A lazily found single instance of a component type: found among the loaded objects on first use and
/// again after the cached one was destroyed (a scene load). Never creates one.
/// </summary>
public class SceneSingleton<T> : Component where T : Component
{
    static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive)
                _instance = World.Current?.FindObjectOfType<T>();
            return _instance;
        }
    }
}
