using System.Numerics;
using SwoleSprint.Content.Screens;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Levels.LevelTuning;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// The level's cast and managers, made after the participants built: the real movement controller with its
/// strategies, cameras, variant selector, boss-duel manager, level registry, canvas and start control; and,
/// for what no participant provided, runners, enemies and a boss with the real gameplay components on
/// simple bodies. The bodies are placeholders until the character rig lands; the components are the game's.
/// </summary>
static class LevelCast
{
    public static void Build(LevelScene level)
    {
        var look = new CastLook();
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
                Runner(level, look, "Player", look.Shorts, fire: false, ice: false, active: true),
                Runner(level, look, "Player Fire", look.Fire, fire: true, ice: false, active: false),
                Runner(level, look, "Player Ice", look.Ice, fire: false, ice: true, active: false),
            ];
            level.Runner = level.Variants[0];
        }
        if ((level.Provided & LevelStandIns.Enemies) == 0)
            foreach (var e in level.Enemies) Enemy(level, e, look);
        if ((level.Provided & LevelStandIns.Boss) == 0) Boss(level, look);

        if (level.Runner == null) return;
        var variants = level.Variants.Count == 3 ? level.Variants : [level.Runner, level.Runner, level.Runner];
        RunRig.CreateMover(variants[0], level.KeyWalls.Root, managers);
        if (cams != null) RunRig.CreateSelector(variants[0], variants[1], variants[2], cams, managers);
        new SceneObject("Start Control", managers).AddComponent<StartControl>();
    }

    sealed class CastLook
    {
        public readonly Material Skin = new("Skin", LevelLook.Skin);
        public readonly Material Shorts = new("Shorts", LevelLook.Shorts);
        public readonly Material Fire = new("Shorts Fire", Color.FromHex("#FF6A2B"));
        public readonly Material Ice = new("Shorts Ice", Color.FromHex("#7FE3FF"));
        public readonly Material Red = new("Shirt", LevelLook.RedShirt);
        public readonly Material Purple = new("Shirt Purple", LevelLook.PurpleShirt);
        public readonly Material Eye = new("Eye", LevelLook.Ink);
        public readonly Material Hair = new("Hair", Color.FromHex("#3B2A20"));
        public readonly Material Crown = new("Crown", LevelLook.Gold);
        public readonly Material Burst = new("Pickup Burst", LevelLook.Liquid, ShaderKind.Unlit);
        public readonly Mesh Torso = Primitives.Capsule(0.42f, 1.1f, 18, 6);
        public readonly Mesh Limb = Primitives.Capsule(0.14f, 0.75f, 12, 4);
        public readonly Mesh Head = Primitives.Sphere(0.3f, 18, 12);
        public readonly Mesh Dot = Primitives.Sphere(0.05f, 8, 6);
        public readonly Mesh Hips = Primitives.Cylinder(0.4f, 0.35f, 18);
        public readonly Mesh Blend = BlendMesh();
        public readonly AnimatorController RunnerAnimator = RunnerController();
        public readonly AnimatorController EnemyAnimator = EnemyController();
    }

    static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    /// <summary>Head, torso, legs and arms about 1.8 tall, feet at the origin, facing +Z; limbs under <paramref name="limbs"/> when given.</summary>
    static void Figure(Transform parent, CastLook look, Material shirt, Material shorts, Transform[]? limbs = null, bool crown = false)
    {
        Transform At(int i) => limbs?[i] ?? parent;
        Vector3 Off(int i, Vector3 local) => limbs == null ? local : local - limbs[i].LocalPosition;
        Part(At(0), "Leg L", look.Limb, look.Skin, Off(0, new Vector3(-0.2f, 0.4f, 0f)), new Vector3(1.3f, 1f, 1.3f));
        Part(At(1), "Leg R", look.Limb, look.Skin, Off(1, new Vector3(0.2f, 0.4f, 0f)), new Vector3(1.3f, 1f, 1.3f));
        Part(At(2), "Shorts", look.Hips, shorts, Off(2, new Vector3(0f, 0.8f, 0f)));
        Part(parent, "Torso", look.Torso, shirt, new Vector3(0f, 1.25f, 0f));
        Part(At(3), "Arm L", look.Limb, look.Skin, Off(3, new Vector3(-0.56f, 1.2f, 0f)), new Vector3(1.4f, 1f, 1.4f));
        Part(At(4), "Arm R", look.Limb, look.Skin, Off(4, new Vector3(0.56f, 1.2f, 0f)), new Vector3(1.4f, 1f, 1.4f));
        Part(parent, "Head", look.Head, look.Skin, new Vector3(0f, 1.98f, 0f));
        Part(parent, "Hair", look.Head, look.Hair, new Vector3(0f, 2.08f, -0.03f), new Vector3(1.02f, 0.6f, 1.02f));
        Part(parent, "Eye L", look.Dot, look.Eye, new Vector3(-0.1f, 2.0f, 0.27f));
        Part(parent, "Eye R", look.Dot, look.Eye, new Vector3(0.1f, 2.0f, 0.27f));
        if (crown) Part(parent, "Crown", look.Hips, look.Crown, new Vector3(0f, 2.32f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
    }

    static WorldText Label(Transform parent, float height, float size, Color badge)
    {
        var o = new SceneObject("Level Label", parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return o.AddComponent<WorldText>(t =>
        {
            t.FontSize = size;
            t.BadgeColor = badge;
            t.OutlineWidth = 0.05f;
        });
    }

    /// <summary>
    /// A runner variant with the game's body, level, element and hub components on a simple figure: its limb
    /// managers carry the figure's limbs, so grown limbs swell; the syringes stick in the limbs.
    /// </summary>
    static SceneObject Runner(LevelScene level, CastLook look, string name, Material shorts, bool fire, bool ice, bool active)
    {
        var runner = new SceneObject(name, active: active) { Tag = LevelBuilder.PlayerTag };
        runner.Transform.SetPositionAndRotation(level.PlayerSpawn.Position, level.PlayerSpawn.Rotation);
        runner.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        runner.AddComponent<CapsuleCollider>(c => { c.Radius = RunnerRadius; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        var t = runner.Transform;
        var rayPos = new SceneObject("Ray Pos", t).Transform;
        rayPos.LocalPosition = RayPos;
        var grip = new SceneObject("Grip", t);
        grip.Transform.LocalPosition = GripPoint;
        grip.AddComponent<ForHit>();
        runner.AddComponent<Animator>(a => a.Controller = look.RunnerAnimator);

        T Limb<T>(string limbName, Vector3 at, int id, Action<T>? more = null) where T : LimbGrowthManager, new()
        {
            var o = new SceneObject(limbName, t);
            o.Transform.LocalPosition = at;
            return o.AddComponent<T>(m =>
            {
                m.isHumanoid = m is ArmManager;
                m.musclesId = id;
                m.GrowthRate = new Vector3(0.1f, 0.2f, 0.3f);
                more?.Invoke(m);
            });
        }
        var hips = Limb<HipsManager>("Hips", new Vector3(0f, 0.8f, 0f), 0);
        var leftLeg = Limb<LegManager>("Left Leg", new Vector3(-0.2f, 0.8f, 0f), 1);
        var rightLeg = Limb<LegManager>("Right Leg", new Vector3(0.2f, 0.8f, 0f), 2, l => l.rightLeg = true);
        var leftArm = Limb<ArmManager>("Left Arm", new Vector3(-0.56f, 1.55f, 0f), 3, a => a.isLeft = true);
        var rightArm = Limb<ArmManager>("Right Arm", new Vector3(0.56f, 1.55f, 0f), 4, a => a.rightArm = true);
        Figure(t, look, look.Skin, shorts, [leftLeg.Transform, rightLeg.Transform, hips.Transform, leftArm.Transform, rightArm.Transform]);

        var injectors = new List<SceneObject>();
        foreach (var (limb, at) in new[] { (leftArm.Transform, new Vector3(-0.2f, -0.3f, 0f)), (rightArm.Transform, new Vector3(0.2f, -0.3f, 0f)),
                     (leftLeg.Transform, new Vector3(-0.2f, -0.35f, 0f)), (rightLeg.Transform, new Vector3(0.2f, -0.35f, 0f)), (t, new Vector3(0f, 1.3f, -0.4f)) })
        {
            var point = new SceneObject("Injection Point", limb);
            point.Transform.LocalPosition = at;
            // The syringe's barrel stands out along the point's forward axis.
            point.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(at.X, at.Z), -0.3f, 0f);
            injectors.Add(point);
        }

        // The blend-shape meshes the body tweens; the figure shows the growth, so they stay undrawn.
        var muscles = new SceneObject("Muscles", t).AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = look.Blend; r.Enabled = false; });
        var veins = new SceneObject("Veins", t).AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = look.Blend; r.Enabled = false; });
        var bar = new SceneObject("Pole Bar", t, active: false);
        bar.Transform.LocalPosition = new Vector3(0f, 3.3f, 0f);
        Part(bar.Transform, "Bar", look.Hips, look.Shorts, Vector3.Zero, new Vector3(2.4f, 0.08f, 0.1f));
        var arrow = new SceneObject("Arrow", bar.Transform);
        Part(arrow.Transform, "Needle", look.Limb, look.Crown, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.8f, 0.4f));
        var trail = new SceneObject("Ice Trail", t).AddComponent<TrailRenderer>(r =>
        {
            r.Time = 0.4f;
            r.StartWidth = 0.5f;
            r.EndWidth = 0.05f;
            r.StartColor = Color.FromHex("#7FE3FF").WithAlpha(0.8f);
            r.EndColor = Color.White.WithAlpha(0f);
            r.Enabled = false;
        });
        runner.AddComponent<ShapeSystem>(s =>
        {
            s.muscles = muscles;
            s.veins = veins;
            s.hipsManager = hips;
            s.leftLegManager = leftLeg;
            s.rightLegManager = rightLeg;
            s.leftArmManager = leftArm;
            s.rightArmManager = rightArm;
            s.injectors.AddRange(injectors);
            // Set in the scene: a fresh runner, with no grown limb, still punches.
            s.attackAnimKeys.Add("BodyAttack");
            s.poleBar = bar;
            s.poleBarArrow = arrow.Transform;
            s.trailRenderers = [trail];
        });
        var label = Label(t, 2.75f, 0.55f, LevelLook.Beatable);
        runner.AddComponent<CharacterLevelController>(l => { l.npc = false; l.levelText = label; });
        runner.AddComponent<IceOrFire>(e => { e.isFire = fire; e.isIce = ice; });
        var burst = new SceneObject("Pickup Burst", t);
        burst.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        runner.AddComponent<InteractionSystem>(h =>
        {
            h.rayPos = rayPos;
            h.rayLayer = RayLayer;
            h.bAttaclY = BAttaclY;
            h.bAttackTime = BAttackTime;
            h.injectorMini = level.InjectorMiniTemplate;
            h.partical = burst.AddComponent<ParticleSystem>(p =>
            {
                p.PlayOnAwake = false;
                p.Duration = 0.4f;
                p.Bursts.Add(new ParticleBurst(0f, 30));
                p.MinSpeed = 2.5f; p.MaxSpeed = 5f;
                p.MinLifetime = 0.4f; p.MaxLifetime = 0.8f;
                p.MinSize = 0.15f; p.MaxSize = 0.3f;
                p.StartColor = LevelLook.Liquid;
                p.EndColor = LevelLook.Glass.WithAlpha(0f);
                p.Gravity = new Vector3(0f, -6f, 0f);
                p.Material = look.Burst;
            });
        });
        runner.AddComponent<BlobShadow>(s => s.Radius = 0.6f);
        return runner;
    }

    /// <summary>An enemy on its anchor: tagged "Enemy" on layer 9, with its level, badge, animated model and controller.</summary>
    static void Enemy(LevelScene level, EnemySpawn spawn, CastLook look)
    {
        var o = spawn.Anchor.Owner;
        o.Tag = LevelBuilder.EnemyTag;
        o.Layer = EnemyLayer;
        o.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        float bulk = 1f + MathF.Min(0.6f, spawn.Entry.Level / 60f);
        var model = new SceneObject("Model", o.Transform) { Layer = EnemyLayer };
        model.Transform.LocalScale = new Vector3(bulk, 1f, bulk);
        Figure(model.Transform, look, spawn.Entry.Look == EnemyLook.Purple ? look.Purple : look.Red, look.Shorts);
        model.AddComponent<Animator>(a => a.Controller = look.EnemyAnimator);
        model.AddComponent<EnamyAnimator>(a => a.idleNumber = spawn.Entry.Idle);
        var label = Label(o.Transform, 2.75f, 0.55f, LevelLook.Stronger);
        label.Owner.AddComponent<Image>(i => i.TouchTarget = false);
        label.Owner.AddComponent<BadgeTint>(b => b.Label = label);
        o.AddComponent<CharacterLevelController>(l => { l.characterLevel = spawn.Entry.Level; l.levelText = label; });
        o.AddComponent<EnemyController>(e => { e.runForward = spawn.Entry.RunForward; e.hitPartical = HitBurst(o.Transform); });
        o.AddComponent<BlobShadow>(s => s.Radius = 0.6f * bulk);
    }

    static void Boss(LevelScene level, CastLook look)
    {
        var o = level.Boss.Anchor.Owner;
        o.Tag = LevelBuilder.BossTag;
        o.Layer = EnemyLayer;
        o.Transform.LocalScale = new Vector3(3f);
        o.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.55f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        var model = new SceneObject("Model", o.Transform) { Layer = EnemyLayer };
        model.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        Figure(model.Transform, look, look.Purple, look.Shorts, crown: true);
        model.AddComponent<Animator>(a => a.Controller = look.EnemyAnimator);
        model.AddComponent<EnamyAnimator>();
        var label = Label(o.Transform, 2.75f, 0.9f, LevelLook.Stronger);
        o.AddComponent<CharacterLevelController>(l => { l.characterLevel = level.Boss.Level; l.levelText = label; });
        o.AddComponent<EnemyController>(e => { e.isBoss = true; e.hitPartical = HitBurst(o.Transform); });
        o.AddComponent<BlobShadow>(s => s.Radius = 0.8f);
    }

    static ParticleSystem HitBurst(Transform parent)
    {
        var o = new SceneObject("Hit Burst", parent);
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Duration = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 20));
            p.MinSpeed = 3f; p.MaxSpeed = 6f;
            p.MinLifetime = 0.25f; p.MaxLifetime = 0.5f;
            p.MinSize = 0.15f; p.MaxSize = 0.3f;
            p.StartColor = Color.White;
            p.EndColor = LevelLook.Gold.WithAlpha(0f);
        });
    }

    /// <summary>A quad with a blend shape per limb: what the body tweens until the rig brings real meshes.</summary>
    static Mesh BlendMesh()
    {
        var mesh = new Mesh("Body Shapes")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            Triangles = [0, 2, 1, 1, 2, 3],
        };
        for (int i = 0; i < 5; i++)
        {
            var d = new Vector3(0f, 0f, 0.1f);
            mesh.AddBlendShape("limb" + i, [d, d, d, d]);
        }
        return mesh;
    }

    static readonly string[] RunnerTriggers =
    [
        "Down", "Combo", "ComboIdle", "BossHitL", "BossHitR", "Back", "Jump", "JumpFinish", "Pole", "RopeJump", "RopeDown", "Slide",
    ];

    static readonly string[] Attacks = ["RightArmAttack", "LeftArmAttack", "RightLegAttack", "LeftLegAttack"];

    /// <summary>The runner's parameters, and an attack state per attack trigger whose clip lands the blow ("Hit") partway.</summary>
    static AnimatorController RunnerController()
    {
        var c = new AnimatorController("Runner");
        c.Parameter("ArmId", AnimatorParameterType.Int).Parameter("HitSpeed", AnimatorParameterType.Float)
            .Parameter("RunSpeed", AnimatorParameterType.Float).Parameter("ArmPower", AnimatorParameterType.Float);
        foreach (var trigger in RunnerTriggers) c.Parameter(trigger, AnimatorParameterType.Trigger);
        var run = c.State("Run", new AnimationClip("Run", 0.7f, loop: true));
        c.DefaultState = run;
        foreach (var attack in Attacks)
        {
            c.Parameter(attack, AnimatorParameterType.Trigger);
            var clip = new AnimationClip(attack, 0.6f, loop: false)
                .Event(0.1f, nameof(InteractionSystem.BodyAttack))
                .Event(0.3f, nameof(InteractionSystem.Hit));
            var state = c.State(attack, clip);
            c.FromAnyState(state).WhenTrigger(attack);
            state.To(run).After(1f);
        }
        return c;
    }

    /// <summary>An enemy's parameters; its strike clip lands partway ("Hit" on its animator component).</summary>
    static AnimatorController EnemyController()
    {
        var c = new AnimatorController("Enemy");
        c.Parameter("IdleNumber", AnimatorParameterType.Int).Parameter("Run", AnimatorParameterType.Bool);
        foreach (var trigger in new[] { "Hit", "Down", "TakeHit", "Stan" }) c.Parameter(trigger, AnimatorParameterType.Trigger);
        var idle = c.State("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.DefaultState = idle;
        var strike = c.State("Strike", new AnimationClip("Strike", 0.7f, loop: false).Event(0.35f, nameof(EnamyAnimator.Hit)));
        c.FromAnyState(strike).WhenTrigger("Hit");
        strike.To(idle).After(1f);
        var down = c.State("Down", new AnimationClip("Down", 1f, loop: false));
        c.FromAnyState(down).WhenTrigger("Down");
        return c;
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

/// <summary>The level's start control: the first tap (or an arrow key, space or the pad's A) starts the run.</summary>
public sealed class StartControl : Component
{
    bool _started;

    protected override void Update()
    {
        if (_started || InputAndMove.Instance is not { } move) return;
        if (Input.PointerDown || Input.KeyDown(Key.Left) || Input.KeyDown(Key.Right) || Input.KeyDown(Key.Space) || Input.KeyDown(Key.GamepadA))
        {
            _started = true;
            move.StartRuning();
        }
    }
}
