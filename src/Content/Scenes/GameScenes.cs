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
        scenes.Register(Laboratory, "Laboratory", world => Lab.LabBuilder.Build(world));
        for (int i = FirstLevel; i <= LastLevel; i++)
        {
            int index = i;
            scenes.Register(i, $"Level {i}", world => LevelScenes.Build(world, index, levels));
        }
    }
}
