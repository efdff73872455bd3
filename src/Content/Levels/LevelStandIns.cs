using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Screens;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// The level's cast and managers, made after the participants built: the real movement controller with its
/// strategies, cameras, variant selector, boss-duel manager, level registry, canvas and start control; and,
/// for what no participant provided, the runners, enemies and boss on the character rig (<see cref="LevelCharacters"/>).
/// </summary>
static class LevelCast
{
    public static void Build(LevelScene level)
    {
        var kit = new LevelCharacters.Kit();
        var managers = level.Managers.Transform;
        CamManager? cams = null;
        if ((level.Provided & LevelStandIns.Cameras) == 0) cams = RunRig.CreateCameras(managers);
        new SceneObject("BossState", managers).AddComponent<BossState>();
        new SceneObject("CharacterLevelControllers", managers).AddComponent<CharacterLevelControllers>();
        if ((level.Provided & LevelStandIns.Screens) == 0) LevelCanvasBuilder.Build();

        if ((level.Provided & LevelStandIns.Runner) == 0 && level.Runner == null)
        {
            level.Variants =
            [
                LevelCharacters.Runner(level, kit, "Player", CharacterVariant.Normal, active: true),
                LevelCharacters.Runner(level, kit, "Player Fire", CharacterVariant.Fire, active: false),
                LevelCharacters.Runner(level, kit, "Player Ice", CharacterVariant.Ice, active: false),
            ];
            level.Runner = level.Variants[0];
        }
        if ((level.Provided & LevelStandIns.Enemies) == 0)
            foreach (var e in level.Enemies) LevelCharacters.Enemy(level, e, kit);
        if ((level.Provided & LevelStandIns.Boss) == 0) LevelCharacters.Boss(level, kit);

        if (level.Runner == null) return;
        var variants = level.Variants.Count == 3 ? level.Variants : [level.Runner, level.Runner, level.Runner];
        RunRig.CreateMover(variants[0], level.KeyWalls.Root, managers);
        if (cams != null) RunRig.CreateSelector(variants[0], variants[1], variants[2], cams, managers);
        new SceneObject("Start Control", managers).AddComponent<StartControl>();
    }
}
