using System.Collections;
using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Content.Finish;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Showcases;

/// <summary>
/// The end of a road, played on its own: a runner smashes a box, a mage casts by the roadside, the key walls
/// drop in, and the boss (a ragdoll) is thrown in a high arc over a road of multiplier bricks onto the gold wall,
/// whose coins fly to the gold counter. The scene starts over every dozen seconds.
/// </summary>
public static class FinishShowcase
{
    /// <summary>The road-end mark the boss is thrown to; walls before it open.</summary>
    public const int TargetMark = 6;
    public const float FirstMarkZ = 3f;
    public const float MarkSpacing = 2f;
    public const int Marks = 62;
    public const float LaunchAt = 2f;
    public const float LoopSeconds = 12f;

    /// <summary>Brick walls on the odd marks, the one under the landing paying gold.</summary>
    public static readonly (int Mark, float Rate, bool Gold)[] Bricks =
        [(1, 1.2f, false), (3, 1.5f, false), (5, 2f, true), (7, 3f, false), (9, 4f, false), (11, 5f, false)];

    static readonly Color Road = Palette.Road;
    static readonly Color Stripe = Palette.Stripe;
    static readonly Color Side = Palette.Side;
    static readonly Color Skin = Palette.Skin;
    static readonly Color Shorts = Palette.Shorts;
    static readonly Color Purple = Palette.PurpleShirt;
    static readonly Color Ice = Palette.IceAccent;
    static readonly Color Ink = Palette.Ink;

    public static float MarkZ(int mark) => FirstMarkZ + mark * MarkSpacing;

    public static void Build(World world)
    {
        var look = new FinishLook();
        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 40f; s.FogEnd = 110f; });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, 35f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.5f, 0.47f, 0.42f));
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);

        var road = BuildRoad();
        var marks = new List<SceneObject>(Marks);
        for (int i = 0; i < Marks; i++)
        {
            var mark = new SceneObject($"Road End {i}", road);
            mark.Transform.Position = new Vector3(0f, 0f, MarkZ(i));
            marks.Add(mark);
        }
        var row = FinishPieces.BuildKeyWallRow(road, new Vector3(0f, 0f, FirstMarkZ + MarkSpacing * 0.5f), MarkSpacing, 14, look);
        foreach (var (mark, rate, gold) in Bricks) FinishPieces.BuildBrickWall(road, new Vector3(0f, 0f, MarkZ(mark)), rate, gold);
        FinishPieces.BuildBox(road, new Vector3(1.5f, 0f, -6f));

        var runner = Runner();
        var boss = BossFigure();
        var duel = new SceneObject("BossState").AddComponent<BossState>();
        var launcher = new SceneObject("Launcher").AddComponent<launchertest>();

        // The road camera frames the boss and the bricks; the boss camera takes over at the throw and follows it.
        var rig = new SceneObject("Camera Rig");
        var focus = new SceneObject("Rig Focus", rig.Transform);
        focus.Transform.LocalPosition = new Vector3(0f, 2f, 9f);
        rig.AddComponent<Animator>(a => a.Controller = ShakeController());
        var roadCam = new SceneObject("Road Camera").AddComponent<VirtualCamera>(v =>
        {
            v.Follow = focus.Transform; v.LookAt = focus.Transform;
            v.FollowOffset = new Vector3(8f, 10f, -24f);
            v.Priority = 10;
        });
        var frame = new SceneObject("Flight Frame");
        frame.AddComponent<BossFlightMark>(f => f.Body = boss.FirstBody!.Transform);
        var bossCam = new SceneObject("Boss Camera").AddComponent<VirtualCamera>(v =>
        {
            v.Follow = frame.Transform; v.LookAt = frame.Transform;
            v.FollowOffset = new Vector3(18f, 6f, -36f);
            v.Damping = new Vector3(0.5f, 0.5f, 0.5f);
            v.Priority = 1;
        });

        var mage = Mage(look, rig);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.SortOrder = 10);
        var multiplier = MultiplierLabel(canvas.Transform);
        var screens = canvas.AddComponent<CanvasManager>(m => m.multi = 1f);
        FinishPieces.BuildCoinCounter(canvas.Transform, world.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0));

        new SceneObject("Finish Director").AddComponent<FinishDirector>(d =>
        {
            d.Row = row;
            d.Launcher = launcher;
            d.Target = marks[TargetMark];
            d.BossCam = bossCam;
            d.Runner = runner;
            d.Mage = mage;
            d.CamRig = rig.GetComponent<Animator>();
            d.Screens = screens;
            d.Multiplier = multiplier;
        });
        _ = duel;
        _ = roadCam;
    }

    static Transform BuildRoad()
    {
        var road = new SceneObject("Road");
        const float start = -14f, end = 140f, length = end - start;
        var surface = Solid("Road Surface", Primitives.Box(new Vector3(7f, 0.6f, length)), Road, new Vector3(0f, -0.3f, start + length * 0.5f), road.Transform);
        surface.Owner.AddComponent<BoxCollider>(c => c.Size = new Vector3(7f, 0.6f, length));
        var stripe = Primitives.Box(new Vector3(0.4f, 0.02f, 1.6f));
        var stripeMat = new Material("Stripe", Stripe);
        for (float z = start + 2f; z < MarkZ(0) - 1f; z += 4f)
            Solid("Stripe", stripe, Stripe, new Vector3(0f, 0.01f, z), road.Transform).SharedMaterial = stripeMat;
        // The road-end marks: a line across the road at each, a thicker one every fifth.
        var line = Primitives.Box(new Vector3(6.6f, 0.02f, 1f));
        var thin = new Material("Mark", Stripe);
        var thick = new Material("Mark Five", Side);
        for (int i = 0; i < Marks; i++)
        {
            var m = Solid("Mark Line", line, Stripe, new Vector3(0f, 0.012f, MarkZ(i)), road.Transform);
            m.SharedMaterial = i % 5 == 0 ? thick : thin;
            m.Transform.LocalScale = new Vector3(1f, 1f, i % 5 == 0 ? 0.3f : 0.12f);
        }
        var rail = Primitives.Box(new Vector3(0.5f, 0.7f, length));
        Solid("Left Rail", rail, Side, new Vector3(-3.75f, 0.05f, start + length * 0.5f), road.Transform).Owner.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.7f, length));
        Solid("Right Rail", rail, Side, new Vector3(3.75f, 0.05f, start + length * 0.5f), road.Transform).Owner.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.7f, length));
        Solid("Underside", Primitives.Box(new Vector3(8f, 1.6f, length)), Side * 0.8f, new Vector3(0f, -1.4f, start + length * 0.5f), road.Transform);
        // The mage's ledge beside the road.
        var ledge = Solid("Ledge", Primitives.Box(new Vector3(4f, 0.6f, 5f)), Side, new Vector3(-6.5f, -0.3f, 8f), road.Transform);
        ledge.Owner.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 0.6f, 5f));
        return road.Transform;
    }

    static MeshRenderer Solid(string name, Mesh mesh, Color color, Vector3 position, Transform? parent = null, ShaderKind shader = ShaderKind.Toon)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name, color, shader); });
    }

    /// <summary>A runner-sized block figure tagged "Player", kinematic, that the director slides through the box.</summary>
    static SceneObject Runner()
    {
        var o = new SceneObject("Runner") { Tag = GameTags.Player };
        o.Transform.Position = new Vector3(1.5f, 0f, -12f);
        o.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.45f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        var skin = new Material("Runner Skin", Skin);
        var shorts = new Material("Runner Shorts", Shorts);
        Limb(o.Transform, Primitives.Capsule(0.4f, 1f, 16, 6), skin, new Vector3(0f, 1.25f, 0f));
        Limb(o.Transform, Primitives.Cylinder(0.38f, 0.35f, 16), shorts, new Vector3(0f, 0.75f, 0f));
        Limb(o.Transform, Primitives.Capsule(0.14f, 0.75f, 10, 4), skin, new Vector3(-0.2f, 0.38f, 0f));
        Limb(o.Transform, Primitives.Capsule(0.14f, 0.75f, 10, 4), skin, new Vector3(0.2f, 0.38f, 0f));
        Limb(o.Transform, Primitives.Sphere(0.3f, 16, 10), skin, new Vector3(0f, 1.95f, 0f));
        o.AddComponent<BlobShadow>(s => s.Radius = 0.6f);
        return o;
    }

    static MeshRenderer Limb(Transform parent, Mesh mesh, Material material, Vector3 local, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = new SceneObject("Part", parent);
        o.Transform.LocalPosition = local;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        if (rotation is Quaternion q) o.Transform.LocalRotation = q;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    /// <summary>The boss: about three times a runner's height, purple shirt and a crown, on a seven-part ragdoll.</summary>
    static RagdollPuppet BossFigure()
    {
        const float s = 2.6f;
        var root = new SceneObject("Boss") { Tag = GameTags.Boss, Layer = GameLayers.Enemy };
        root.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);   // faces the runner
        var skeleton = new SceneObject("Skeleton", root.Transform);
        var skin = new Material("Boss Skin", Skin);
        var shirt = new Material("Boss Shirt", Purple);
        var shorts = new Material("Boss Shorts", Ink);
        var crown = new Material("Crown", FinishLook.Gold);
        var bones = new List<RagdollBone>();
        Transform Bone(string name, Transform parent, Vector3 local, int parentIndex, Action<RagdollBone> shape)
        {
            var o = new SceneObject(name, parent);
            o.Transform.Position = root.Transform.TransformPoint(local * s);
            var def = new RagdollBone(o.Transform, parentIndex);
            shape(def);
            bones.Add(def);
            return o.Transform;
        }
        var hips = Bone("Hips", skeleton.Transform, new Vector3(0f, 0.85f, 0f), -1, d => { d.Radius = 0.2f * s; d.Height = 0.7f * s; d.Axis = CapsuleAxis.X; d.Mass = 8f; });
        var chest = Bone("Chest", hips, new Vector3(0f, 1f, 0f), 0, d => { d.Center = new Vector3(0f, 0.3f * s, 0f); d.Radius = 0.3f * s; d.Height = 0.75f * s; d.Mass = 10f; d.SwingLimit = 30f; });
        var head = Bone("Head", chest, new Vector3(0f, 1.65f, 0f), 1, d => { d.Center = new Vector3(0f, 0.2f * s, 0f); d.Radius = 0.22f * s; d.Height = 0.44f * s; d.Mass = 3f; d.SwingLimit = 35f; });
        var armL = Bone("Arm L", chest, new Vector3(-0.45f, 1.5f, 0f), 1, d => { d.Center = new Vector3(0f, -0.35f * s, 0f); d.Radius = 0.12f * s; d.Height = 0.8f * s; d.Mass = 3f; d.JointAxis = -Vector3.UnitY; d.SwingLimit = 80f; });
        var armR = Bone("Arm R", chest, new Vector3(0.45f, 1.5f, 0f), 1, d => { d.Center = new Vector3(0f, -0.35f * s, 0f); d.Radius = 0.12f * s; d.Height = 0.8f * s; d.Mass = 3f; d.JointAxis = -Vector3.UnitY; d.SwingLimit = 80f; });
        var legL = Bone("Leg L", hips, new Vector3(-0.18f, 0.8f, 0f), 0, d => { d.Center = new Vector3(0f, -0.4f * s, 0f); d.Radius = 0.13f * s; d.Height = 0.85f * s; d.Mass = 4f; d.JointAxis = -Vector3.UnitY; d.SwingLimit = 60f; });
        var legR = Bone("Leg R", hips, new Vector3(0.18f, 0.8f, 0f), 0, d => { d.Center = new Vector3(0f, -0.4f * s, 0f); d.Radius = 0.13f * s; d.Height = 0.85f * s; d.Mass = 4f; d.JointAxis = -Vector3.UnitY; d.SwingLimit = 60f; });

        var scale = new Vector3(s);
        Limb(hips, Primitives.Cylinder(0.36f, 0.4f, 18), shorts, new Vector3(0f, 0f, 0f), scale);
        Limb(chest, Primitives.Capsule(0.42f, 1f, 18, 6), shirt, new Vector3(0f, 0.3f * s, 0f), scale * new Vector3(1.15f, 1f, 0.9f));
        Limb(head, Primitives.Sphere(0.28f, 18, 12), skin, new Vector3(0f, 0.2f * s, 0f), scale);
        Limb(head, Primitives.Cylinder(0.2f, 0.18f, 12), crown, new Vector3(0f, 0.5f * s, 0f), scale);
        Limb(head, Primitives.Sphere(0.05f, 8, 6), shorts, new Vector3(-0.1f * s, 0.24f * s, -0.25f * s), scale);
        Limb(head, Primitives.Sphere(0.05f, 8, 6), shorts, new Vector3(0.1f * s, 0.24f * s, -0.25f * s), scale);
        foreach (var arm in new[] { armL, armR }) Limb(arm, Primitives.Capsule(0.15f, 0.85f, 12, 4), skin, new Vector3(0f, -0.35f * s, 0f), scale);
        foreach (var leg in new[] { legL, legR }) Limb(leg, Primitives.Capsule(0.16f, 0.85f, 12, 4), skin, new Vector3(0f, -0.4f * s, 0f), scale);

        var fall = root.AddComponent<RagdollFallBehaviour>(f => f.Enabled = false);
        root.AddComponent<Boss>(b => b.fall = fall);
        var puppet = root.AddComponent<RagdollPuppet>();
        puppet.Build(bones);
        // On the chest, so the badge flies with the boss.
        var badge = new SceneObject("Level Badge", chest);
        badge.Transform.Position = root.Transform.TransformPoint(new Vector3(0f, 2.15f * s, 0f));
        badge.AddComponent<WorldText>(t => { t.Value = "Lv.30"; t.FontSize = 0.7f; t.BadgeColor = Palette.Red; t.OutlineWidth = 0.06f; });
        root.AddComponent<BlobShadow>(b => b.Radius = 1.4f);
        return puppet;
    }

    /// <summary>"isShake" on: the rig's focus trembles until it goes off again.</summary>
    static AnimatorController ShakeController()
    {
        var c = new AnimatorController("camera rig");
        c.Parameter("isShake", AnimatorParameterType.Bool);
        var still = c.State("Still", null);
        var shakeClip = new AnimationClip("shake", 0.16f, true);
        var curve = shakeClip.Bone("Rig Focus");
        curve.Move(0f, new Vector3(0f, 2f, 9f)).Move(0.04f, new Vector3(0.25f, 2.15f, 9f)).Move(0.08f, new Vector3(-0.2f, 1.9f, 9f))
            .Move(0.12f, new Vector3(0.15f, 2.1f, 9f)).Move(0.16f, new Vector3(0f, 2f, 9f));
        var shake = c.State("Shake", shakeClip.Done());
        c.DefaultState = still;
        still.To(shake).When("isShake", ConditionMode.If).Fade(0f);
        shake.To(still).When("isShake", ConditionMode.IfNot).Fade(0.1f);
        return c;
    }

    /// <summary>A robed mage on the ledge whose cast throws an ice burst over the road and lights lightning on its body.</summary>
    static MagicAttack Mage(FinishLook look, SceneObject camRig)
    {
        var mage = new SceneObject("Mage");
        mage.Transform.Position = new Vector3(-6.2f, 0f, 8f);
        mage.Transform.Rotation = MathEx.Euler(0f, 125f, 0f);
        var robe = new Material("Robe", Ice * 0.85f);
        var skin = new Material("Mage Skin", Skin);
        var bodyObj = new SceneObject("Mage Body", mage.Transform);
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>(r => { r.SharedMesh = Primitives.Capsule(0.45f, 1.7f, 18, 6); r.SharedMaterial = robe; });
        bodyObj.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        Limb(mage.Transform, Primitives.Sphere(0.3f, 16, 10), skin, new Vector3(0f, 1.95f, 0f));
        Limb(mage.Transform, Primitives.Capsule(0.1f, 0.5f, 10, 4), robe, new Vector3(0f, 2.35f, 0f), null, MathEx.Euler(-20f, 0f, 0f));
        var shoulder = new SceneObject("Staff Arm", mage.Transform);
        shoulder.Transform.LocalPosition = new Vector3(0.45f, 1.45f, 0f);
        Limb(shoulder.Transform, Primitives.Capsule(0.11f, 0.7f, 10, 4), robe, new Vector3(0f, -0.3f, 0f));
        Limb(shoulder.Transform, Primitives.Cylinder(0.04f, 1.6f, 8), look.WoodMat, new Vector3(0.05f, -0.2f, 0.1f));
        var spawn = new SceneObject("Spell Spawn", mage.Transform);
        spawn.Transform.LocalPosition = new Vector3(0.5f, 2.6f, 1.2f);

        var fresnel = new Material("Fresnel", Ice, ShaderKind.Unlit);
        var fx = new SceneObject("Ice Burst", active: false);
        fx.AddComponent<ParticleSystem>(p =>
        {
            p.Duration = 0.8f;
            p.Bursts.Add(new ParticleBurst(0f, 50));
            p.MinSpeed = 3f; p.MaxSpeed = 8f;
            p.MinLifetime = 0.6f; p.MaxLifetime = 1.2f;
            p.MinSize = 0.2f; p.MaxSize = 0.45f;
            p.StartColor = Ice; p.EndColor = Color.White.WithAlpha(0f);
            p.Gravity = new Vector3(0f, -2f, 0f);
        });
        var lightning = new SceneObject("Lightning Buff", mage.Transform);
        lightning.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        lightning.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Duration = 1.2f;
            p.RateOverTime = 40f;
            p.ShapeRadius = 0.7f;
            p.MinSpeed = 0.5f; p.MaxSpeed = 1.5f;
            p.MinLifetime = 0.2f; p.MaxLifetime = 0.4f;
            p.MinSize = 0.08f; p.MaxSize = 0.16f;
            p.StartColor = Color.White; p.EndColor = Ice.WithAlpha(0f);
        });

        var cast = new AnimationClip("cast", 1.2f, false);
        cast.Bone("Staff Arm").Rotate(0f, Vector3.Zero).Rotate(0.35f, new Vector3(-150f, 0f, 0f)).Rotate(0.8f, new Vector3(-150f, 0f, 0f)).Rotate(1.2f, Vector3.Zero);
        cast.Event(0.2f, nameof(MagicAttack.spawnFxOnBody)).Event(0.4f, nameof(MagicAttack.spawnAttackFx)).Done();
        var c = new AnimatorController("mage");
        c.Parameter("isAttack", AnimatorParameterType.Trigger);
        var idle = c.State("Idle", null);
        var attack = c.State("Cast", cast);
        c.DefaultState = idle;
        idle.To(attack).WhenTrigger("isAttack").Fade(0.1f);
        attack.To(idle).After(1f).Fade(0.2f);
        mage.AddComponent<Animator>(a => a.Controller = c);
        mage.AddComponent<BlobShadow>(s => s.Radius = 0.7f);
        return mage.AddComponent<MagicAttack>(m =>
        {
            m.cam = camRig;
            m.attackFx = fx;
            m.lightningBuff = lightning;
            m.spawnPoint = spawn;
            m.basemesh = bodyObj;
            m.fresnelMat = fresnel;
            m.castSound = mage.AddComponent<AudioSource>(s => s.Clip = SoundBank.Get(Sfx.FireStrike));
            m.eSparkSound = bodyObj.AddComponent<AudioSource>(s => s.Clip = SoundBank.Get(Sfx.IceStrike));
        });
    }

    static Text MultiplierLabel(Transform canvas)
    {
        var o = new SceneObject("Multiplier", canvas);
        o.AddComponent<RectTransform>(r => { r.Anchor = new Vector2(0.5f, 1f); r.AnchoredPosition = new Vector2(0f, -130f); r.SizeDelta = new Vector2(700f, 150f); });
        return o.AddComponent<Text>(t => { t.Value = ""; t.FontSize = 120f; t.Color = FinishLook.Gold; t.OutlineWidth = 6f; t.OutlineColor = Ink; });
    }
}

/// <summary>The showcase's timeline: box, cast, the row dropping in, the throw, and the loop.</summary>
public sealed class FinishDirector : Component
{
    public WallOpen? Row;
    public launchertest? Launcher;
    public SceneObject? Target;
    public VirtualCamera? BossCam;
    public SceneObject? Runner;
    public MagicAttack? Mage;
    public Animator? CamRig;
    public CanvasManager? Screens;
    public Text? Multiplier;

    float _shown = float.NaN;

    /// <summary>True once the boss has been thrown.</summary>
    public bool Launched { get; private set; }

    protected override void Start() => StartSequence(Timeline());

    IEnumerator Timeline()
    {
        Row?.Owner.SetActive(true);
        if (Runner != null) Tween.MoveZ(Runner.Transform, 0f, 2.2f).SetEase(Ease.Linear);
        yield return PoolWaitForSeconds.Wait(0.8f);
        Mage?.GetComponent<Animator>()?.SetTrigger("isAttack");
        yield return PoolWaitForSeconds.Wait(0.8f);
        CamRig?.SetBool("isShake", false);
        yield return PoolWaitForSeconds.Wait(FinishShowcase.LaunchAt - 1.6f);
        if (Launcher != null)
        {
            Launcher.target = Target;
            Launcher.StartSequence(Launcher.work());
        }
        Row?.WallColliderOpen(FinishShowcase.TargetMark);
        if (BossCam != null) BossCam.Priority = 20;
        Launched = true;
        yield return PoolWaitForSeconds.Wait(FinishShowcase.LoopSeconds - FinishShowcase.LaunchAt);
        World.Scenes.Reload();
    }

    protected override void Update()
    {
        if (Screens == null || Multiplier == null || Screens.multi == _shown) return;
        _shown = Screens.multi;
        Multiplier.Value = Launched ? FinishPieces.MultiplierLabel(_shown) : "";
    }
}
