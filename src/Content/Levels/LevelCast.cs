using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Screens;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// The level's cast and managers, made once the track stands: the real movement controller with its
/// strategies, cameras, variant selector, boss-duel manager, level registry, canvas and start control, and
/// the runners, enemies and boss on the character rig (<see cref="LevelCharacters"/>).
/// </summary>
static class LevelCast
{
    public static void Build(LevelScene level)
    {
        var kit = new LevelCharacters.Kit();
        var managers = level.Managers.Transform;
        var cams = RunRig.CreateCameras(managers);
        new SceneObject("BossState", managers).AddComponent<BossState>();
        new SceneObject("CharacterLevelControllers", managers).AddComponent<CharacterLevelControllers>();
        LevelCanvasBuilder.Build();

        level.Variants =
        [
            LevelCharacters.Runner(level, kit, "Player", CharacterVariant.Normal, active: true),
            LevelCharacters.Runner(level, kit, "Player Fire", CharacterVariant.Fire, active: false),
            LevelCharacters.Runner(level, kit, "Player Ice", CharacterVariant.Ice, active: false),
        ];
        level.Runner = level.Variants[0];
        foreach (var e in level.Enemies) LevelCharacters.Enemy(level, e, kit);
        LevelCharacters.Boss(level, kit);

        var variants = level.Variants;
        RunRig.CreateMover(variants[0], level.KeyWalls.Root, managers);
        RunRig.CreateSelector(variants[0], variants[1], variants[2], cams, managers);
        new SceneObject("Start Control", managers).AddComponent<StartControl>();
    }
}
