using SwoleSprint.Content;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases;

/// <summary>
/// The first level with its win panel open on a haul of gems, as the end of the boss duel opens it. What its
/// claim pays stays in memory.
/// </summary>
public static class WinShowcase
{
    public const int Gems = 12;
    public const float Multiplier = 2.5f;

    public static void Build(World world)
    {
        ShowcasePrefs.Use(world);
        LevelScenes.Build(world, GameScenes.FirstLevel);
        new SceneObject("Win Opener").AddComponent<WinOpener>();
    }

    sealed class WinOpener : Component
    {
        protected override void Start()
        {
            var canvas = CanvasManager.instance;
            canvas.collectedGem = Gems;
            canvas.multi = Multiplier;
            CanvasManager.EnableEndPanel(true);
        }
    }
}
