using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content;

/// <summary>The game's scenes by build index: 0 the laboratory, 1 to 24 the levels.</summary>
public static class GameScenes
{
    public const int Laboratory = 0;
    public const int FirstLevel = LevelLibrary.FirstLevel;
    public const int LastLevel = LevelLibrary.LastLevel;

    /// <summary>Registers every scene; levels come from <paramref name="levels"/> (the shipped files by default).</summary>
    public static void RegisterAll(SceneManager scenes, LevelLibrary? levels = null)
    {
        scenes.Register(Laboratory, "Laboratory", PlainLabScreen.Build);
        for (int i = FirstLevel; i <= LastLevel; i++)
        {
            int index = i;
            scenes.Register(i, $"Level {i}", world => LevelScenes.Build(world, index, levels));
        }
    }

    /// <summary>The scene the saved progress asks for: the saved "Level", or the first level if it names no scene.</summary>
    public static int SavedScene(World world)
    {
        int level = SaveController.Instance?.Level ?? world.Prefs.GetInt(SaveDataName.LEVEL, 1);
        if (world.Scenes.IsRegistered(level)) return level;
        Log.Warning($"The saved level {level} is not a scene; opening level {FirstLevel}.");
        return FirstLevel;
    }

    /// <summary>The level scene that saved "Level" names; never the laboratory itself.</summary>
    public static int SavedLevel(World world)
    {
        int scene = SavedScene(world);
        return scene >= FirstLevel && scene <= LastLevel ? scene : FirstLevel;
    }
}
