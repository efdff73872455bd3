using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content;

/// <summary>What lives for the whole run, made once before the first scene.</summary>
public static class GameBootstrap
{
    /// <summary>The kept services object: the save controller every scene reads progress through.</summary>
    public static SceneObject CreateServices(World world)
    {
        var services = new SceneObject("GameServices");
        services.AddComponent<Dontsetroy>();
        services.AddComponent<SaveController>();
        return services;
    }
}
