/*
 * Builds a small runner level on a headless host so that tests can drive it frame by frame without
 * a window. The constructor stores its options, registers Build as scene 1, loads it and steps
 * once, so the public fields are filled and the components started by the time it returns. Build
 * writes the preferences first, then creates cameras, duel manager, canvas, walls and the runner
 * with its parts, and hands the finished scene to the caller's extra step. Tests then add things
 * with Pickup and Enemy, move the runner into them with PlaceRunner and read the results from the
 * fields. Dispose ends the host, so a scene belongs in a using statement.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests;

/// <summary>
/// A small level scene: the runner with its hub, body, level and animator on a track between two side
/// walls, the movement controller, cameras, the boss-duel manager and a canvas with its panels. Enemies
/// and pickups are added by the tests. Scene 1; a retry builds it again.
/// </summary>
sealed class HubScene : IDisposable
{
    /// <summary>
    /// Distance from the track's centre line to the inner face of either side wall. Tests compare
    /// the mover's left and right bounds with it, so SideWall has to keep its inner face exactly
    /// here.
    /// </summary>
    public const float WallX = 3f;

    public readonly HeadlessHost Host;
    /// <summary>
    /// The options are kept in fields because Build runs from the scene loader, which passes none
    /// of them, and needs them again when the scene is reloaded.
    /// </summary>
    readonly bool _withBoss, _bossMode, _walls;
    readonly float _startLevel;
    readonly Action<HubScene>? _extra;
    readonly IReadOnlyDictionary<string, int> _saved;

    /// <param name="startLevel">The runner's level: the saved start level, unless <paramref name="saved"/> names one.</param>
    /// <param name="saved">Preference values stored before the scene loads (limb levels, for example).</param>
    public HubScene(float startLevel = 5f, bool withBoss = true, bool bossMode = false, bool walls = true,
        Action<HubScene>? extra = null, int seed = 1, IReadOnlyDictionary<string, int>? saved = null)
    {
        // These assignments must come before LoadNow: it runs Build, which reads them. A null
        // dictionary becomes an empty one, so Build can loop over it without a check.
        _saved = saved ?? new Dictionary<string, int>();
        _startLevel = startLevel;
        _withBoss = withBoss;
        _bossMode = bossMode;
        _walls = walls;
        _extra = extra;
        Host = new HeadlessHost(seed);
        W.Scenes.Register(1, "Fixture", _ => Build());
        W.Scenes.LoadNow(1);
        Host.Step();   // every Start has run
    }

    public World W => Host.World;
    public HapticsPlayer Haptics => HapticsPlayer.Of(W);

    /// <summary>
    /// Build fills these fields, hence the null! initialisers. A reload runs Build again and points
    /// them at new objects, so a reference copied out of a field before a retry belongs to the
    /// earlier scene.
    /// </summary>
    public SceneObject Player = null!;
    public InteractionSystem Hub = null!;
    public ShapeSystem Shape = null!;
    public CharacterLevelController Level = null!;
    public Animator Anim = null!;
    public IceOrFire Element = null!;
    public InputAndMove Move = null!;
    public CamManager Cams = null!;
    /// <summary>
    /// Null when the scene was made with withBoss false; the tests that use it rely on the default
    /// of true.
    /// </summary>
    public BossState? Boss;
    public CanvasManager Canvas = null!;
    public Button Retry = null!;
    public SceneObject[] InjectionPoints = null!;

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Runs inside the scene load, before the constructor's first step, so values set here are in
    /// place when the components start.
    /// </summary>
    void Build()
    {
        // Saved values go in first, and the start level is written only if no level is stored yet.
        // A PLAYER_LEVEL among the saved values therefore wins over startLevel. The cast drops any
        // fraction: 4.7 would be stored as 4.
        foreach (var (key, value) in _saved) W.Prefs.SetInt(key, value);
        if (!W.Prefs.HasKey(SaveDataName.PLAYER_LEVEL)) W.Prefs.SetInt(SaveDataName.PLAYER_LEVEL, (int)_startLevel);

        Cams = RunRig.CreateCameras();
        Boss = _withBoss ? new SceneObject("Boss State").AddComponent<BossState>(b => b.bossMode = _bossMode) : null;
        new SceneObject("Levels").AddComponent<CharacterLevelControllers>();
        Canvas = BuildCanvas(out Retry);

        if (_walls)
        {
            SideWall(-WallX);
            SideWall(WallX);
        }

        Player = new SceneObject("Runner") { Tag = GameTags.Player };
        // Kinematic and without gravity, so physics does not push or drop the runner; tests place
        // it by writing its position.
        Player.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // The box is 1.8 high with its centre at 0.9, so the runner's origin lies at its feet and
        // Y = 0 means standing on the road. Half its width is 0.3.
        Player.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.6f, 1.8f, 0.6f); c.Center = new Vector3(0f, 0.9f, 0f); });
        var rayPos = new SceneObject("Ray Pos", Player.Transform).Transform;
        // At chest height and 0.05 in front of the box, whose front face is at z = 0.3, so the
        // point lies outside the runner's own collider.
        rayPos.LocalPosition = new Vector3(0f, 1f, 0.35f);
        InjectionPoints = new SceneObject[3];
        for (int i = 0; i < InjectionPoints.Length; i++)
        {
            InjectionPoints[i] = new SceneObject($"Injection Point {i}", Player.Transform);
            // Spreads the three points across the chest: i = 0, 1, 2 gives x = -0.3, 0, 0.3. A big
            // injector sends three syringes, which end up parented to these points.
            InjectionPoints[i].Transform.LocalPosition = new Vector3(-0.3f + 0.3f * i, 1.2f, 0f);
        }
        Anim = Player.AddComponent<Animator>(a => a.Controller = PlayerController());
        // Muscles and veins share one mesh, so both renderers have the same five blend shapes in
        // the same order.
        var mesh = BlendMesh();
        var muscles = new SceneObject("Muscles", Player.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = mesh);
        var veins = new SceneObject("Veins", Player.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = mesh);
        // The bar starts inactive, and the arrow, as its child, stays out of view with it until
        // the bar is switched on.
        var bar = new SceneObject("Pole Bar", Player.Transform, active: false);
        var arrow = new SceneObject("Arrow", bar.Transform);
        // Only the arms grow the humanoid way here: the legs and hips would need a whole skeleton.
        T Limb<T>(string name, int id, Action<T>? more = null) where T : LimbGrowthManager, new() =>
            new SceneObject(name, Player.Transform).AddComponent<T>(m =>
            {
                // True for the two arms, false for hips and legs. The optional extra step runs
                // last, so it can set the side flags or override what is set here.
                m.isHumanoid = m is ArmManager;
                m.musclesId = id;
                m.GrowthRate = new Vector3(0.1f, 0.2f, 0.3f);
                more?.Invoke(m);
            });
        Shape = Player.AddComponent<ShapeSystem>(s =>
        {
            s.muscles = muscles;
            s.veins = veins;
            // The ids run from 0 to 4, as many as the shapes BlendMesh adds. A further limb would
            // need a further shape there.
            s.hipsManager = Limb<HipsManager>("Hips", 0);
            s.leftLegManager = Limb<LegManager>("Left Leg", 1);
            s.rightLegManager = Limb<LegManager>("Right Leg", 2, l => l.rightLeg = true);
            s.leftArmManager = Limb<ArmManager>("Left Arm", 3, a => a.isLeft = true);
            s.rightArmManager = Limb<ArmManager>("Right Arm", 4, a => a.rightArm = true);
            s.injectors.AddRange(InjectionPoints);
            s.poleBar = bar;
            s.poleBarArrow = arrow.Transform;
            s.trailRenderers = [new SceneObject("Ice Trail", Player.Transform).AddComponent<TrailRenderer>()];
        });
        var label = new SceneObject("Label", Player.Transform).AddComponent<WorldText>();
        Level = Player.AddComponent<CharacterLevelController>(l => { l.npc = false; l.levelText = label; });
        Element = Player.AddComponent<IceOrFire>();
        var template = InjectorTemplate();
        Hub = Player.AddComponent<InteractionSystem>(h =>
        {
            h.rayPos = rayPos;
            // Limits the hub's ray to enemies. The Enemy helper puts both the body and its model
            // on that layer; pickups are not put on it.
            h.rayLayer = GameLayers.EnemyMask;
            // The body attack test depends on this pair: it waits 0.25 seconds, just past the 0.2
            // set here, and expects the runner at height 0.5.
            h.bAttaclY = 0.5f;
            h.bAttackTime = 0.2f;
            h.injectorMini = template;
            h.partical = new SceneObject("Pickup Burst", Player.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        });
        Move = RunRig.CreateMover(Player);
        // Comes last so that the callback finds the fields filled. It is still inside the load, so
        // what it adds starts together with the rest, and it runs again on a reload.
        _extra?.Invoke(this);
    }

    /// <summary>A quad with five blend shapes, one per limb.</summary>
    static Mesh BlendMesh()
    {
        var mesh = new Mesh("Body")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            Triangles = [0, 2, 1, 1, 2, 3],
        };
        // A shape needs one offset per vertex, so the four entries match the four vertices above;
        // changing the vertex count means changing this list too.
        for (int i = 0; i < 5; i++)
        {
            var d = new Vector3(0f, 0f, 0.1f);
            mesh.AddBlendShape("limb" + i, [d, d, d, d]);
        }
        return mesh;
    }

    static void SideWall(float x)
    {
        var wall = new SceneObject(x < 0 ? "Left Side" : "Right Side") { Layer = GameLayers.Side };
        // The wall is 0.5 thick, so its centre is moved outwards by half of that: x = 3 gives a
        // centre of 3.25 and an inner face at exactly 3, and x = -3 mirrors it. With length 200
        // and centre 50 it covers z from -50 to 150.
        wall.Transform.Position = new Vector3(x + MathF.Sign(x) * 0.25f, 0.5f, 50f);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1f, 200f));
    }

    static InjectorMini InjectorTemplate()
    {
        // The template is inactive, so it takes no part in the scene itself; the hub keeps fifteen
        // separate syringes of its own.
        var o = new SceneObject("Injector Mini", active: false);
        var body = new SceneObject("Body", o.Transform).AddComponent<MeshRenderer>();
        var liquid = new SceneObject("Liquid", o.Transform).AddComponent<MeshRenderer>();
        var rb = o.AddComponent<RigidBody>(b => b.IsKinematic = true);
        o.AddComponent<SphereCollider>(c => { c.Radius = 0.05f; c.IsTrigger = true; });
        return o.AddComponent<InjectorMini>(m =>
        {
            m.rb = rb;
            m.injectorInMesh = liquid;
            // Both renderers must be listed: a syringe is hidden by disabling them while its
            // object stays active, and the tests judge visibility by this array.
            m.injectorMeshs = new Renderer[] { body, liquid };
        });
    }

    static CanvasManager BuildCanvas(out Button retry)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var on = Ui("Haptick On", root.Transform, new Vector2(900f, 1800f));
        var off = Ui("Haptick Off", root.Transform, new Vector2(900f, 1800f));
        var label = Ui("Level Text", root.Transform, new Vector2(540f, 1800f)).AddComponent<Text>();
        var lose = Ui("Lose Panel", root.Transform, new Vector2(540f, 960f));
        lose.AddComponent<FadeGroup>();
        var button = Ui("Retry", lose.Transform, new Vector2(540f, 600f), new Vector2(400f, 160f));
        button.AddComponent<Image>();
        retry = button.AddComponent<Button>();
        // nameof ties the listener to the method, so renaming Retry is caught or followed at
        // compile time although the binding goes by name.
        retry.AddListener(button.AddComponent<ButtonController>(), nameof(ButtonController.Retry));
        // Switched off only after its button exists. The button sits under the panel, so it goes
        // out of use and comes back together with it.
        lose.SetActive(false);
        var win = Ui("Win Panel", root.Transform, new Vector2(540f, 960f));
        win.SetActive(false);
        var burst = new SceneObject("Gem Burst", active: false).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        return root.AddComponent<CanvasManager>(m =>
        {
            m.haptickOn = on;
            m.haptickOff = off;
            m.levelText = label;
            m.LosePanel = lose;
            m.WinPanel = win;
            m.gemParticals = burst;
            var badge = new Texture(2, 2);
            m.enemyLevelSprites = [new Sprite(badge, name: "beatable"), new Sprite(badge, name: "stronger")];
        });
    }

    /// <summary>A rectangle centred on a screen point of the 1080 × 1920 reference.</summary>
    static SceneObject Ui(string name, Transform parent, Vector2 centre, Vector2? size = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>(r =>
        {
            r.Anchor = Vector2.Zero;
            r.AnchoredPosition = centre;
            r.SizeDelta = size ?? new Vector2(200f, 120f);
        });
        return o;
    }

    /// <summary>
    /// Declares the parameters the runner's code sets, with a single state and no transitions.
    /// Nothing uses up a trigger, so it stays set until a test resets it, and tests can still check
    /// "Down" a second after the event.
    /// </summary>
    public static AnimatorController PlayerController()
    {
        var c = new AnimatorController("Runner");
        c.Parameter("ArmId", AnimatorParameterType.Int).Parameter("HitSpeed", AnimatorParameterType.Float)
            .Parameter("RunSpeed", AnimatorParameterType.Float).Parameter("ArmPower", AnimatorParameterType.Float);
        foreach (var t in new[] { "Down", "Combo", "ComboIdle", "BossHitL", "BossHitR", "RightArmAttack", "LeftArmAttack", "RightLegAttack",
                     "LeftLegAttack", "Back", "Jump", "JumpFinish", "Pole", "RopeJump", "RopeDown", "Slide" })
            c.Parameter(t, AnimatorParameterType.Trigger);
        c.DefaultState = c.State("Run", null);
        return c;
    }

    public static AnimatorController EnemyAnimatorController()
    {
        var c = new AnimatorController("Enemy");
        c.Parameter("IdleNumber", AnimatorParameterType.Int).Parameter("Run", AnimatorParameterType.Bool);
        foreach (var t in new[] { "Hit", "Down", "TakeHit", "Stan" }) c.Parameter(t, AnimatorParameterType.Trigger);
        c.DefaultState = c.State("Idle", null);
        return c;
    }

    // --- things on the track ---

    public SceneObject Pickup(string tag, Vector3 at, float size = 0.8f)
    {
        // The name doubles as the tag, and the tag decides what a contact does. The box is a
        // trigger, blocks included, so a contact is reported without physics stopping the runner.
        // The default size reaches 0.4 to either side, a figure the knock-back test relies on.
        var o = new SceneObject(tag) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size); c.IsTrigger = true; });
        return o;
    }

    /// <summary>An enemy standing at <paramref name="at"/>: a body collider tagged "Enemy", a level, and an animated model.</summary>
    public EnemyController Enemy(float level, Vector3 at, bool runForward = false, bool boss = false, int idle = 0)
    {
        var o = new SceneObject(boss ? "Boss" : "Enemy") { Tag = boss ? GameTags.Boss : GameTags.Enemy, Layer = GameLayers.Enemy };
        o.Transform.Position = at;
        // Turned half round to face the runner, who comes along positive z.
        o.Transform.Rotation = MathEx.Euler(new Vector3(0f, 180f, 0f));
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        var label = new SceneObject("Label", o.Transform);
        var text = label.AddComponent<WorldText>();
        label.AddComponent<Image>();
        o.AddComponent<CharacterLevelController>(l => { l.characterLevel = level; l.levelText = text; });
        var model = new SceneObject("Model", o.Transform) { Layer = GameLayers.Enemy };
        model.AddComponent<Animator>(a => a.Controller = EnemyAnimatorController());
        model.AddComponent<EnamyAnimator>(a => a.idleNumber = idle);
        // Added last, when the level, the label and the animated model are already there.
        return o.AddComponent<EnemyController>(e => { e.runForward = runForward; e.isBoss = boss; });
    }

    /// <summary>Puts the runner at a point and lets physics and the detection see it.</summary>
    public void PlaceRunner(Vector3 at, int frames = 2)
    {
        // Jumps straight to the point, so things in between are not touched. Passing one frame
        // lets a test look at the moment of contact, before later frames change it.
        Player.Transform.Position = at;
        Host.Step(frames);
    }

    /// <summary>
    /// The animator is on the child model, not on the enemy's own object, hence the search through
    /// the children.
    /// </summary>
    public Animator EnemyAnim(EnemyController e) => e.Owner.GetComponentInChildren<Animator>()!;
}
