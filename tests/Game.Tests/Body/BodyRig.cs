/*
 * Builds a complete but tiny runner for the body tests and offers helpers to read its state and
 * add enemies. The constructor writes saved preferences first, then creates managers, bones,
 * meshes and growth components while waking is deferred, lets the test adjust the scene, and
 * finally wakes everything together. Tests then step Host themselves, usually through Settle, so
 * that Start methods and saved-level replays have run before they measure. The Limb values double
 * as blend shape indices and their names as preference keys, which ties the rig, the growth
 * managers and the tests together. Dispose must be reached, because it also drains running
 * sequences.
 */
using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Body;

/// <summary>The five growable limbs; each one's blend shape number is its value.</summary>
public enum Limb { Hips, LeftLeg, RightLeg, LeftArm, RightArm }

/// <summary>
/// A small runner in a headless world: a root with the body, level counter, animator and hub; two skinned
/// meshes with five blend shapes; hips over two spine bones that carry the head and both shoulders, an arm
/// under each shoulder and a leg with a foot on each side; the scene managers the body calls.
/// </summary>
sealed class BodyRig : IDisposable
{
    /// <summary>
    /// The three axes of this rate differ, as do those of the leg and hips rates, so a test that
    /// expects a multiple of the rate also notices swapped axes.
    /// </summary>
    public static readonly Vector3 ArmRate = new(0.1f, 0.2f, 0.3f);
    public static readonly Vector3 LegRate = new(0.3f, 0.5f, 0.2f);
    public static readonly Vector3 HipsRate = new(0.04f, 0.02f, 0.06f);
    public static readonly Vector3 SpineRate = new(0.01f, 0.0f, 0.02f);
    /// <summary>
    /// Hair weights the scene starts with. They match none of the looks that the head counts
    /// produce, so a test can tell untouched hair from changed hair.
    /// </summary>
    public static readonly Vector3 SceneHair = new(30f, 35f, 45f);

    public readonly HeadlessHost Host;
    public World W => Host.World;

    public readonly SceneObject Root, Head, LeftShoulder, RightShoulder, LeftFoot, RightFoot, LeftFootCol, RightFootCol;
    public readonly ShapeSystem Shape;
    public readonly Animator Animator;
    public readonly InteractionSystem Hub;
    public readonly CharacterLevelController Level;
    public readonly WorldText Label;
    public readonly SkinnedMeshRenderer Muscles, Veins, HeadMesh, HairMesh;
    public readonly HipsManager Hips;
    public readonly LegManager LeftLeg, RightLeg;
    public readonly ArmManager LeftArm, RightArm;
    public readonly SpinePartController Spine1, Spine2;
    public readonly HeadManager HeadManager;
    public readonly TrailRenderer[] Trails;
    public readonly List<SceneObject> InjectorPoints = new();
    public readonly InputAndMove Move;
    public readonly CamManager Cam;
    public readonly CanvasManager Canvas;
    public readonly MarketManager Market;
    public readonly CharacterLevelControllers Registry;
    public readonly Sprite Beatable, Stronger;

    /// <param name="saved">Preference values present before the scene loads.</param>
    /// <param name="scene">Scene values to set before the components wake.</param>
    public BodyRig(int seed = 7, IReadOnlyDictionary<string, int>? saved = null, float? savedHead = null, Action<BodyRig>? scene = null)
    {
        Host = new HeadlessHost(seed: seed);
        // Preferences go in before any component exists, because the growth managers take their
        // saved levels when they wake.
        foreach (var (key, value) in saved ?? new Dictionary<string, int>()) W.Prefs.SetInt(key, value);
        // The head count is stored as a float under its own key, unlike the limb levels, which are
        // ints under the limb's name.
        if (savedHead is float head) W.Prefs.SetFloat(SaveDataName.HEAD_STREOID_COUNT, head);

        // From here to EndDeferredAwake new components stay asleep. They refer to one another in
        // both directions, so no order of creation would let each wake with its references already
        // filled in.
        W.BeginDeferredAwake();
        var managers = new SceneObject("Managers");
        Move = managers.AddComponent<InputAndMove>();
        Cam = RunRig.CreateCameras(managers.Transform);
        managers.AddComponent<SaveController>();
        // Stocks three injectors before the market manager is added; the head tests count down
        // from this 3.
        InjectorStock.Write(3f);
        Market = managers.AddComponent<MarketManager>();
        var texture = new Texture(2, 2);
        Beatable = new Sprite(texture, name: "beatable");
        Stronger = new Sprite(texture, name: "stronger");
        // The order matters: index 0 is the badge for an enemy the player can beat and index 1 the
        // one for a stronger enemy.
        Canvas = managers.AddComponent<CanvasManager>(c => c.enemyLevelSprites = [Beatable, Stronger]);
        Registry = managers.AddComponent<CharacterLevelControllers>();

        Root = new SceneObject("Player") { Tag = GameTags.Player };
        Move.Player = Root;
        Hub = Root.AddComponent<InteractionSystem>();
        Animator = Root.AddComponent<Animator>(a => a.Controller = Controller());
        Level = Root.AddComponent<CharacterLevelController>(c => c.npc = false);
        Label = new SceneObject("Label", Root.Transform).AddComponent<WorldText>();
        Level.levelText = Label;

        // Both renderers share one mesh but hold their own weights, so muscles and veins of the
        // same limb can be read apart. Five shapes give each Limb value an index.
        var bodyMesh = BlendMesh(5);
        Muscles = new SceneObject("Muscles", Root.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = bodyMesh);
        Veins = new SceneObject("Veins", Root.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = bodyMesh);
        Trails = [new SceneObject("Trail0", Root.Transform).AddComponent<TrailRenderer>(), new SceneObject("Trail1", Root.Transform).AddComponent<TrailRenderer>()];

        // The bones are nested as in a real skeleton, so scaling the hips also scales and moves
        // the spine, head, shoulders, arms and legs below them. In world height the hips sit at 1,
        // the spine bones at 1.3 and 1.6, the shoulders at 1.8 and the head at 2.
        var hips = AddLimb("Hips", Root, new Vector3(0f, 1f, 0f));
        var spine1 = new SceneObject("Spine1", hips.Transform);
        spine1.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var spine2 = new SceneObject("Spine2", spine1.Transform);
        spine2.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Spine1 = spine1.AddComponent<SpinePartController>(s => s.GrowthRate = SpineRate);
        Spine2 = spine2.AddComponent<SpinePartController>(s => s.GrowthRate = SpineRate);
        Head = new SceneObject("Head", spine2.Transform);
        Head.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        LeftShoulder = new SceneObject("LeftShoulder", spine2.Transform);
        LeftShoulder.Transform.LocalPosition = new Vector3(-0.3f, 0.2f, 0f);
        RightShoulder = new SceneObject("RightShoulder", spine2.Transform);
        RightShoulder.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
        var leftArm = AddLimb("LeftArm", LeftShoulder, new Vector3(-0.1f, 0f, 0f));
        var rightArm = AddLimb("RightArm", RightShoulder, new Vector3(0.1f, 0f, 0f));
        var leftLeg = AddLimb("LeftLeg", hips, new Vector3(-0.2f, 0f, 0f));
        var rightLeg = AddLimb("RightLeg", hips, new Vector3(0.2f, 0f, 0f));
        LeftFoot = new SceneObject("LeftFoot", leftLeg.Transform);
        LeftFoot.Transform.LocalPosition = new Vector3(0f, -0.9f, 0.1f);
        RightFoot = new SceneObject("RightFoot", rightLeg.Transform);
        RightFoot.Transform.LocalPosition = new Vector3(0f, -0.9f, 0.1f);
        // Outside the character, so the whole-body growth does not move them.
        LeftFootCol = new SceneObject("LeftFootCol");
        RightFootCol = new SceneObject("RightFootCol");

        var headMesh = BlendMesh(2);
        var hairMesh = BlendMesh(3);
        HeadMesh = new SceneObject("HeadMesh", Head.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = headMesh);
        HairMesh = new SceneObject("HairMesh", Head.Transform).AddComponent<SkinnedMeshRenderer>(r => r.SharedMesh = hairMesh);
        // Set before the head manager wakes, so these count as the scene's own hair.
        for (int i = 0; i < 3; i++) HairMesh.SetBlendShapeWeight(i, SceneHair[i]);
        HeadManager = Head.AddComponent<HeadManager>(h =>
        {
            h.headMesh = HeadMesh;
            h.hearMesh = HairMesh;
            h.headTrans = Head.Transform;
        });

        // The hips get the two shoulder bones, not the arms below them, as the parts to correct
        // after a step.
        Hips = hips.AddComponent<HipsManager>(m =>
        {
            Common(m, Limb.Hips, HipsRate);
            m.head = Head;
            m.leftArm = LeftShoulder;
            m.rightArm = RightShoulder;
            m.spine1 = spine1;
            m.spine2 = spine2;
        });
        // Each leg is handed its partner as a scene object. Both legs already exist as objects
        // here, while the right leg's manager is added only after the left one's.
        LeftLeg = leftLeg.AddComponent<LegManager>(m => Leg(m, Limb.LeftLeg, rightLeg, LeftFoot, LeftFootCol));
        RightLeg = rightLeg.AddComponent<LegManager>(m => Leg(m, Limb.RightLeg, leftLeg, RightFoot, RightFootCol));
        // The sides are marked by two separate flags: the left arm sets isLeft and the right arm
        // sets rightArm, and the rig leaves the other flag at its default.
        LeftArm = leftArm.AddComponent<ArmManager>(m =>
        {
            Common(m, Limb.LeftArm, ArmRate);
            m.isLeft = true;
        });
        RightArm = rightArm.AddComponent<ArmManager>(m =>
        {
            Common(m, Limb.RightArm, ArmRate);
            m.rightArm = true;
        });

        // Comes after the limb managers because the callback copies their fields; added earlier,
        // it would store nulls.
        Shape = Root.AddComponent<ShapeSystem>(s =>
        {
            s.muscles = Muscles;
            s.veins = Veins;
            s.hipsManager = Hips;
            s.leftLegManager = LeftLeg;
            s.rightLegManager = RightLeg;
            s.leftArmManager = LeftArm;
            s.rightArmManager = RightArm;
            s.trailRenderers = Trails;
        });
        // Last chance to change scene values, such as a limb's level or playState: the whole rig
        // is built and its fields are filled, but nothing has woken yet.
        scene?.Invoke(this);
        W.EndDeferredAwake();
    }

    /// <summary>
    /// The position is local to the parent. The collider is what the playState test later finds
    /// switched on or off.
    /// </summary>
    SceneObject AddLimb(string name, SceneObject parent, Vector3 position)
    {
        var limb = new SceneObject(name, parent.Transform);
        limb.Transform.LocalPosition = position;
        limb.AddComponent<BoxCollider>();
        return limb;
    }

    /// <summary>
    /// Settings shared by the five limbs. The blend shape index comes from the enum value, so
    /// reordering Limb would make a manager swell another limb's shape. The injector point starts
    /// inactive and goes into both the manager's list and the rig's, so a test can see the manager
    /// switch it on.
    /// </summary>
    void Common(LimbGrowthManager m, Limb part, Vector3 rate)
    {
        m.playState = true;
        m.isHumanoid = true;
        m.musclesId = (int)part;
        m.GrowthRate = rate;
        var point = new SceneObject(part + "Injector", m.Transform, active: false);
        InjectorPoints.Add(point);
        m.myInjectorList.Add(point);
    }

    void Leg(LegManager m, Limb part, SceneObject other, SceneObject foot, SceneObject col)
    {
        Common(m, part, LegRate);
        m.rightLeg = part == Limb.RightLeg;
        m.nextLeg = other;
        m.legEnd = foot;
        m.col = col;
    }

    /// <summary>
    /// Declares the parameters that the arm pose and the strikes use. The trigger names have to
    /// match the strike keys that the limb tests expect.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Runner")
            .Parameter("ArmId", AnimatorParameterType.Int)
            .Parameter("ArmPower", AnimatorParameterType.Float);
        foreach (var t in new[] { "RightArmAttack", "LeftArmAttack", "RightLegAttack", "LeftLegAttack" })
            c.Parameter(t, AnimatorParameterType.Trigger);
        return c;
    }

    /// <summary>A quad whose every blend shape pushes it out along one axis.</summary>
    static Mesh BlendMesh(int shapes)
    {
        var mesh = new Mesh("Blend")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            Triangles = [0, 2, 1, 1, 2, 3],
        };
        for (int s = 0; s < shapes; s++)
        {
            // Shape s moves the four corners 0.1 × (s + 1) along Z, so the shapes differ in size:
            // 0.1 for the first and 0.5 for the fifth.
            var d = new Vector3(0f, 0f, 0.1f * (s + 1));
            mesh.AddBlendShape("shape" + s, [d, d, d, d]);
        }
        return mesh;
    }

    public LimbGrowthManager Manager(Limb part) => part switch
    {
        Limb.Hips => Hips,
        Limb.LeftLeg => LeftLeg,
        Limb.RightLeg => RightLeg,
        Limb.LeftArm => LeftArm,
        _ => RightArm,
    };

    /// <summary>
    /// The enum name is the preference key under which a limb's level is saved, so renaming a Limb
    /// member breaks the saved-level tests.
    /// </summary>
    public static string Key(Limb part) => part.ToString();

    /// <summary>
    /// Reads the current weight, which may still be on its way while a tween runs.
    /// </summary>
    public float MuscleOf(Limb part) => Muscles.GetBlendShapeWeight((int)part);
    public float VeinOf(Limb part) => Veins.GetBlendShapeWeight((int)part);

    /// <summary>An enemy with a level label and its background badge, started in the next frame.</summary>
    public CharacterLevelController AddEnemy(float level, string tag = GameTags.Enemy)
    {
        // Created inactive so that the controller does not wake until its level and label are set;
        // SetActive then wakes it complete. The label text is a marker that shows later whether
        // the game has rewritten it.
        var enemy = new SceneObject("Enemy", active: false) { Tag = tag };
        var label = new SceneObject("Label", enemy.Transform);
        var text = label.AddComponent<WorldText>(t => t.Value = "scene label");
        label.AddComponent<Image>();
        var c = enemy.AddComponent<CharacterLevelController>(c =>
        {
            c.characterLevel = level;
            c.levelText = text;
        });
        enemy.SetActive(true);
        return c;
    }

    /// <summary>
    /// Gives null as long as no badge has been assigned. The enemy must have an Image below it, as
    /// those made by AddEnemy do.
    /// </summary>
    public Sprite? BadgeOf(CharacterLevelController enemy) => enemy.Owner.GetComponentInChildren<Image>()!.Sprite;

    /// <summary>Runs the first frame (every Start) and long enough for any saved level to replay.</summary>
    public void Settle() => Host.RunFor(1f);

    /// <summary>
    /// The result of the wait is ignored, so the host is disposed after 600 frames even if a
    /// sequence is still running.
    /// </summary>
    public void Dispose()
    {
        // A wait goes back to the process-wide pool only when it ends: let the replays and growth steps finish.
        Host.RunUntil(() => W.Sequences.Count == 0, maxFrames: 600);
        Host.Dispose();
    }
}
