using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content;

/// <summary>The game's scenes by build index: 0 the laboratory, 1 to 24 the levels.</summary>
public static class GameScenes
{
    public const int Laboratory = 0;
    public const int FirstLevel = 1;
    public const int LastLevel = 24;

    public static void RegisterAll(SceneManager scenes)
    {
        scenes.Register(Laboratory, "Laboratory", PlaceholderScene);
        for (int i = FirstLevel; i <= LastLevel; i++) scenes.Register(i, $"Level {i}", PlaceholderScene);
    }

    /// <summary>The scene the saved progress asks for: the saved "Level", or the first level if it names no scene.</summary>
    public static int SavedScene(World world)
    {
        int level = SaveController.Instance?.Level ?? world.Prefs.GetInt(SaveDataName.LEVEL, 1);
        if (world.Scenes.IsRegistered(level)) return level;
        Log.Warning($"The saved level {level} is not a scene; opening level {FirstLevel}.");
        return FirstLevel;
    }

    // Until the real scenes arrive, each index holds a camera and nothing else.
    static void PlaceholderScene(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 6, -8);
        cam.Transform.LookAt(new System.Numerics.Vector3(0, 0, 4));
    }
}
