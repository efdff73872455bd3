using System.Numerics;
using SwoleSprint.Content;
using SwoleSprint.Content.Characters;
using SwoleSprint.Content.Levels;
using SwoleSprint.Engine;
using static SwoleSprint.Content.Characters.CharacterControllers;

namespace SwoleSprint.Showcases;

/// <summary>
/// The characters' showcase: the runner at steroid levels 0, 2, 4 and 6 on every limb, head counts 0
/// to 4, the three variants, two enemies and the boss, each with its "Lv." badge, and a runner going
/// through its clips. The camera starts on the whole line-up, then visits each group in turn (keys 1–6
/// pick one, 0 resumes the tour).
/// </summary>
public static class CharacterShowcase
{
    /// <summary>Steroid levels of the front row and the blend totals the character shows at each.</summary>
    public static readonly (int Level, float Muscles, float Veins)[] Levels = [(0, 0f, 0f), (2, 40f, 40f), (4, 80f, 80f), (6, 100f, 100f)];

    public const string LevelRunnerName = "Runner Lv.";
    public const string ClipRunnerName = "Clip Runner";
    public const string HeadRunnerName = "Head Runner ";

    // The badge colours of the levels: one the runner beats, one stronger than it.
    static readonly Color Green = LevelLook.Beatable;
    static readonly Color Red = LevelLook.Stronger;

    public static void Build(World world)
    {
        new SceneObject("Render Settings").AddComponent<RenderSettings>(s => { s.FogStart = 30f; s.FogEnd = 80f; });
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(48f, 150f, 0f);
        sun.AddComponent<Light>(l => l.Color = new Color(0.52f, 0.49f, 0.44f));
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(c => c.FieldOfView = 60f);

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.3f, -5f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(new Vector3(14f, 0.6f, 26f)); r.SharedMaterial = new Material("Track", Palette.Road); });
        for (int i = 0; i < 6; i++)
        {
            var stripe = new SceneObject("Stripe");
            stripe.Transform.Position = new Vector3(0f, 0.005f, 2.6f - i * 3.1f);
            stripe.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Box(new Vector3(13.6f, 0.01f, 0.08f)); r.SharedMaterial = new Material("Stripe", Palette.Stripe); });
        }

        var shots = new List<(string Name, Vector3 Position, Vector3 Target, float Fov, SceneObject? Group)>();
        SceneObject Group(string name) => new(name);

        // Front row: the four steroid levels.
        var levels = Group("Levels");
        for (int i = 0; i < Levels.Length; i++)
        {
            var (level, muscles, veins) = Levels[i];
            var rig = Place(world, levels, CharacterBlueprint.Runner() with { Name = LevelRunnerName + level }, new Vector3(1.65f - i * 1.1f, 0f, 1.2f), $"Lv.{level}", Green);
            for (int part = 0; part < BodyShapes.PartCount; part++) rig.SetGrowth((BodyPart)part, muscles, veins);
            OnStart(rig, a => { a.SetInteger(CharacterControllers.ArmId, level == 0 ? 0 : 3); a.SetFloat(CharacterControllers.RunSpeed, 0.45f); });
        }
        shots.Add(("levels", Orbit(new Vector3(0f, 1.05f, 1.2f), 11.5f, 8f), new Vector3(0f, 1.05f, 1.2f), 40f, levels));

        // As the game sees the runner: from behind and above.
        shots.Add(("behind", Orbit(new Vector3(0f, 0.9f, 1.2f), 12.5f, 30f, 180f), new Vector3(0f, 0.9f, 1.2f), 40f, levels));

        // At the back, level 0 and level 6 flex their arms side by side.
        var compare = Group("Compare");
        foreach (var (level, x) in new[] { (0, 4.6f), (6, 3.4f) })
        {
            var rig = Place(world, compare, CharacterBlueprint.Runner() with { Name = "Flex Lv." + level }, new Vector3(x, 0f, -13f), $"Lv.{level}", Green,
                controller: CharacterControllers.Enemy(boss: false));
            float w = level == 0 ? 0f : 100f;
            for (int part = 0; part < BodyShapes.PartCount; part++) rig.SetGrowth((BodyPart)part, w, w);
        }
        shots.Add(("compare", Orbit(new Vector3(4f, 1.2f, -13f), 6.8f, 6f), new Vector3(4f, 1.2f, -13f), 42f, compare));

        // Second row: head counts 0 to 4.
        var heads = Group("Heads");
        for (int c = 0; c <= 4; c++)
        {
            var rig = Place(world, heads, CharacterBlueprint.Runner() with { Name = HeadRunnerName + c }, new Vector3(2.4f - c * 1.2f, 0f, -2f), $"Lv.{6 + c}", Green);
            rig.SetHeadCount(c);
            var hair = c switch { 1 => (60f, 50f, 20f), 2 => (90f, 100f, 100f), 3 => (100f, 0f, 0f), _ => (0f, 0f, 0f) };
            rig.Hair.SetBlendShapeWeight(BodyShapes.HairSpikes, hair.Item1);
            rig.Hair.SetBlendShapeWeight(BodyShapes.HairQuiff, hair.Item2);
            rig.Hair.SetBlendShapeWeight(BodyShapes.HairCrest, hair.Item3);
            rig.LabelAnchor.LocalPosition += new Vector3(0f, c * 0.12f, 0f);
            OnStart(rig, a => a.SetInteger(CharacterControllers.ArmId, CharacterControllers.SpecialArmId));
        }
        shots.Add(("heads", Orbit(new Vector3(0f, 1.6f, -2f), 14f, 6f), new Vector3(0f, 1.6f, -2f), 40f, heads));

        // Third row: the three variants, and the runner going through its clips.
        var variantGroup = Group("Variants");
        var variants = new[] { CharacterVariant.Normal, CharacterVariant.Fire, CharacterVariant.Ice };
        for (int i = 0; i < variants.Length; i++)
        {
            var rig = Place(world, variantGroup, CharacterBlueprint.Runner(variants[i]), new Vector3(1.6f - i * 1.6f, 0f, -5f), $"Lv.{3 + i}", Green);
            for (int part = 0; part < BodyShapes.PartCount; part++) rig.SetGrowth((BodyPart)part, 40f, 0f);
            OnStart(rig, a => a.SetInteger(CharacterControllers.ArmId, 3));
        }
        shots.Add(("variants", Orbit(new Vector3(0f, 1.05f, -5f), 11.5f, 8f), new Vector3(0f, 1.05f, -5f), 40f, variantGroup));
        var clipGroup = Group("Clips");
        var clips = Place(world, clipGroup, CharacterBlueprint.Runner() with { Name = ClipRunnerName }, new Vector3(-2.6f, 0f, -5f), "Lv.5", Green, caption: true);
        clips.SetGrowth(BodyPart.LeftArm, 80f, 80f);
        clips.SetGrowth(BodyPart.RightArm, 80f, 40f);
        clips.SetGrowth(BodyPart.Hips, 40f, 0f);
        clips.Root.AddComponent<ClipTour>(t => { t.Rig = clips; t.Caption = clips.Root.Transform.Find("Caption")!.Owner.GetComponent<WorldText>(); });

        // Back row: two enemies and the boss.
        var enemies = Group("Enemies");
        var a = Place(world, enemies, CharacterBlueprint.Enemy(0), new Vector3(2.5f, 0f, -9f), "Lv.4", Green);
        OnStart(a, x => x.SetInteger(CharacterControllers.IdleNumber, 0));
        var b = Place(world, enemies, CharacterBlueprint.Enemy(1), new Vector3(1.3f, 0f, -9f), "Lv.12", Red);
        OnStart(b, x => x.SetInteger(CharacterControllers.IdleNumber, 2));
        var boss = Place(world, enemies, CharacterBlueprint.Boss(), new Vector3(-0.9f, 0f, -10f), "Lv.30", Red);
        boss.Root.AddComponent<BossDaze>(d => d.Animator = boss.Animator);
        shots.Add(("enemies", Orbit(new Vector3(0.6f, 2.9f, -9.5f), 16f, 8f), new Vector3(0.6f, 2.9f, -9.5f), 42f, enemies));
        shots.Add(("clips", Orbit(new Vector3(-2.6f, 1.05f, -5f), 4.4f, 12f, 20f), new Vector3(-2.6f, 1.05f, -5f), 45f, clipGroup));

        // The whole line-up first.
        shots.Insert(0, ("all", new Vector3(0f, 5.4f, 8.4f), new Vector3(0f, 1.2f, -4.2f), 58f, null));
        var cams = new List<VirtualCamera>();
        var groups = new List<SceneObject?>();
        foreach (var (name, position, target, fov, group) in shots)
        {
            var o = new SceneObject("Camera " + name);
            o.Transform.Position = position;
            o.Transform.Rotation = MathEx.LookRotation(target - position);
            cams.Add(o.AddComponent<VirtualCamera>(v => { v.FieldOfView = fov; v.Priority = 1; }));
            groups.Add(group);
        }
        new SceneObject("Camera Tour").AddComponent<CameraTour>(t => { t.Cameras = cams; t.Groups = groups; });
    }

    /// <summary>A camera point looking at <paramref name="target"/> from the front, raised by <paramref name="pitch"/> and turned by <paramref name="yaw"/> degrees.</summary>
    static Vector3 Orbit(Vector3 target, float distance, float pitch, float yaw = 0f)
    {
        float p = pitch * MathEx.Deg2Rad, y = yaw * MathEx.Deg2Rad;
        return target + new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
    }

    // Animator parameters exist once the scene is built, so they are set when it starts.
    static void OnStart(CharacterRig rig, Action<Animator> set) => rig.Root.AddComponent<AnimatorStartValues>(s => { s.Animator = rig.Animator; s.Set = set; });

    static CharacterRig Place(World world, SceneObject group, CharacterBlueprint blueprint, Vector3 at, string level, Color badge, bool caption = false, AnimatorController? controller = null)
    {
        var rig = CharacterFactory.Build(world, blueprint, group.Transform, controller);
        rig.Root.Transform.Position = at;
        rig.Label.Value = level;
        rig.Label.BadgeColor = badge;
        if (caption)
        {
            var text = new SceneObject("Caption", rig.Root.Transform);
            text.Transform.LocalPosition = new Vector3(0f, 2.55f, 0f);
            text.AddComponent<WorldText>(t => { t.FontSize = 0.16f * blueprint.Size; t.OutlineWidth = 0.08f; });
        }
        return rig;
    }
}

/// <summary>Sets a character's animator parameters when the scene starts.</summary>
public sealed class AnimatorStartValues : Component
{
    public Animator? Animator { get; set; }
    public Action<Animator>? Set { get; set; }

    protected override void Start()
    {
        if (Animator != null) Set?.Invoke(Animator);
    }
}

/// <summary>Shows each group for a few seconds in turn (counted in frames, so a slow window sees the same); digit keys pick a shot, 0 resumes.</summary>
public sealed class CameraTour : Component
{
    public List<VirtualCamera> Cameras { get; set; } = new();

    /// <summary>Per camera, the group it looks at alone (the others hide), or none to show everything.</summary>
    public List<SceneObject?> Groups { get; set; } = new();
    public int FramesPerShot { get; set; } = 240;
    int _pinned = -1, _shown = -1;

    public int Current { get; private set; }

    protected override void Update()
    {
        for (int i = 0; i < Cameras.Count && i < 9; i++)
            if (Input.KeyDown(Key.Digit1 + i)) _pinned = i;
        if (Input.KeyDown(Key.Digit0)) _pinned = -1;
        Current = _pinned >= 0 ? _pinned : Time.FrameCount / FramesPerShot % Math.Max(1, Cameras.Count);
        for (int i = 0; i < Cameras.Count; i++) Cameras[i].Priority = i == Current ? 10 : 1;
        var only = Current < Groups.Count ? Groups[Current] : null;
        foreach (var g in Groups)
            if (g != null && g.ActiveSelf != (only == null || only == g)) g.SetActive(only == null || only == g);
        // A close-up cuts, so no blend shows the groups popping.
        if (Current != _shown && only != null) CameraBrain.For(World).Cut();
        _shown = Current;
    }
}

/// <summary>The boss stands menacing, is dazed now and then, and takes a blow.</summary>
public sealed class BossDaze : Component
{
    public Animator? Animator { get; set; }
    float _next = 3f;
    int _step;

    protected override void Update()
    {
        if (Animator == null || Time.Now < _next) return;
        Animator.SetTrigger(_step % 2 == 0 ? "Stan" : "TakeHit");
        _next = Time.Now + (_step % 2 == 0 ? 2.5f : 3.5f);
        _step++;
    }
}

/// <summary>
/// Drives a runner through every clip the way the game does: arm poses and their heavy blend, the four
/// attacks, jump, slide, pole, rope, knock-back, the boss combo and the two deaths, naming each.
/// </summary>
public sealed class ClipTour : Component
{
    public CharacterRig? Rig { get; set; }
    public WorldText? Caption { get; set; }

    public int Step { get; private set; }
    public int Hits { get; private set; }
    float _next = 0.8f;

    readonly record struct Move(string Name, float Seconds, Action<Animator> Do);

    static readonly Move[] Moves =
    [
        new("run", 1.4f, a => { a.SetInteger(ArmId, 0); a.SetFloat(ArmPower, 0f); }),
        new("left arm grown", 1.4f, a => a.SetInteger(ArmId, 1)),
        new("right arm grown", 1.4f, a => a.SetInteger(ArmId, 2)),
        new("both arms grown", 1.4f, a => a.SetInteger(ArmId, 3)),
        new("heavy arms", 1.8f, a => a.SetFloat(ArmPower, HeavyArmPower)),
        new("RightArmAttack", 1f, a => { a.SetFloat(HitSpeed, 1f); a.SetTrigger("RightArmAttack"); }),
        new("LeftArmAttack", 1f, a => a.SetTrigger("LeftArmAttack")),
        new("RightLegAttack", 1f, a => a.SetTrigger("RightLegAttack")),
        new("LeftLegAttack", 1f, a => a.SetTrigger("LeftLegAttack")),
        new("Jump", 1.2f, a => { a.SetFloat(ArmPower, 0f); a.SetInteger(ArmId, SpecialArmId); a.SetTrigger("Jump"); }),
        new("JumpFinish", 1f, a => { a.SetTrigger("JumpFinish"); a.SetInteger(ArmId, 3); }),
        new("Slide", 1.6f, a => { a.SetInteger(ArmId, SpecialArmId); a.SetTrigger("Slide"); }),
        new("Pole", 2f, a => { a.SetTrigger("Pole"); }),
        new("RopeJump", 1.6f, a => a.SetTrigger("RopeJump")),
        new("RopeDown", 1f, a => { a.SetTrigger("RopeDown"); a.SetInteger(ArmId, 3); }),
        new("Back", 1.4f, a => { a.SetInteger(ArmId, SpecialArmId); a.SetTrigger("Back"); }),
        new("ComboIdle", 1.4f, a => { a.SetInteger(ArmId, 3); a.SetFloat(RunSpeed, 0f); a.SetTrigger("ComboIdle"); }),
        new("Combo", 2.4f, a => { a.SetTrigger("Combo"); a.SetInteger(ArmId, ComboArmId); }),
        new("Down", 2f, a => { a.SetInteger(ArmId, DeadArmId); a.SetTrigger("Down"); }),
        new("Dead", 1.6f, a => a.Play("Dead")),
    ];

    // Animation events of the runner's clips land here, as on the game's hub.
    void Hit() => Hits++;

    void BossAttackAnimation()
    {
        var a = Rig?.Animator;
        if (a == null) return;
        a.SetFloat(HitSpeed, 2f);
        a.SetTrigger(Hits % 2 == 0 ? "BossHitL" : "BossHitR");
    }

    protected override void Update()
    {
        if (Rig == null || Time.Now < _next) return;
        var move = Moves[Step % Moves.Length];
        if (Step % Moves.Length == 0)
        {
            Rig.Animator.Play(CharacterControllers.Run);
            Rig.Animator.SetFloat(RunSpeed, 1f);
        }
        move.Do(Rig.Animator);
        if (Caption != null) Caption.Value = move.Name;
        _next = Time.Now + move.Seconds;
        Step++;
    }
}
