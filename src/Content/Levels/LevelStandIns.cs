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

/// <summary>Colours an enemy's badge by the sprite its level controller picked: green when the player can beat it, red when it strikes.</summary>
public sealed class BadgeTint : Component
{
    Image? _image;
    Sprite? _shown;

    public WorldText? Label { get; set; }

    protected override void Start() => _image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_image == null || Label == null || ReferenceEquals(_image.Sprite, _shown)) return;
        _shown = _image.Sprite;
        var sprites = CanvasManager.instance?.enemyLevelSprites;
        bool beatable = sprites is { Length: > 0 } && ReferenceEquals(_shown, sprites[0]);
        Label.BadgeColor = beatable ? LevelLook.Beatable : LevelLook.Stronger;
    }
}

/// <summary>The level's start control: the first tap (or a steering key, or the tap key) starts the run.</summary>
public sealed class StartControl : Component
{
    bool _started;

    protected override void Update()
    {
        if (_started || InputAndMove.Instance is not { } move) return;
        if (Input.PointerDown || Input.ActionDown(InputAction.Left) || Input.ActionDown(InputAction.Right) || Input.ActionDown(InputAction.Tap))
        {
            _started = true;
            move.StartRuning();
        }
    }
}
