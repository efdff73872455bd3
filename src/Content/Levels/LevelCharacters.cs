using System.Globalization;
using System.Numerics;
using SwoleSprint.Content.Characters;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Game.TrackTuning;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// The level's characters on the character rig: the runner variants, the enemies and the boss, each with the
/// game's components pointed at its bones, meshes, mounts, label, animator and ragdoll.
/// </summary>
static class LevelCharacters
{
    /// <summary>What every character of one level shares: the controllers and the few props' meshes and materials.</summary>
    public sealed class Kit
    {
        public readonly AnimatorController Runner = RunnerController();
        public readonly AnimatorController Enemy = CharacterControllers.Enemy(boss: false);
        public readonly AnimatorController Boss = CharacterControllers.Enemy(boss: true);
        public readonly Material Bar = new("Pole Bar", LevelLook.Shorts);
        public readonly Material Needle = new("Pole Needle", LevelLook.Gold);
        public readonly Material Burst = new("Pickup Burst", LevelLook.Liquid, ShaderKind.Unlit);
        public readonly Mesh BarMesh = Primitives.Cylinder(0.4f, 0.35f, 18);
        public readonly Mesh NeedleMesh = Primitives.Capsule(0.14f, 0.75f, 12, 4);
        public readonly LevelElements.Looks Elements = new();
        int _red, _purple;

        /// <summary>The rig's enemy looks by shirt colour, alternating so a row of enemies is not all one build.</summary>
        public int EnemyLook(EnemyLook shirt) => shirt == Levels.EnemyLook.Purple ? 1 + 2 * (_purple++ % 2) : 2 * (_red++ % 2);
    }

    static AnimatorController RunnerController()
    {
        var c = CharacterControllers.Runner();
        // The combo's choice state asks the duel whether to strike again or go back on guard.
        c.FindState(CharacterControllers.CombatChoiceState)!.Hook(new CombatTransitionOne());
        return c;
    }

    static readonly BodyPart[] Parts = [BodyPart.Hips, BodyPart.LeftLeg, BodyPart.RightLeg, BodyPart.LeftArm, BodyPart.RightArm];

    /// <summary>
    /// A runner variant: tag "Player", a kinematic body and capsule, the rig, and the body, level, element and hub
    /// components. The limb managers sit on the rig's growing bones, so pickups swell the real limbs.
    /// </summary>
    public static SceneObject Runner(LevelScene level, Kit kit, string name, CharacterVariant variant, bool active)
    {
        var runner = new SceneObject(name, active: active) { Tag = GameTags.Player };
        runner.Transform.SetPositionAndRotation(level.PlayerSpawn.Position, level.PlayerSpawn.Rotation);
        runner.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        runner.AddComponent<CapsuleCollider>(c => { c.Radius = RunnerRadius; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        var rig = CharacterFactory.BuildOn(runner, CharacterBlueprint.Runner(variant), kit.Runner);
        var t = runner.Transform;
        var rayPos = new SceneObject("Ray Pos", t).Transform;
        rayPos.LocalPosition = RayPos;
        var grip = new SceneObject("Grip", t);
        grip.Transform.LocalPosition = GripPoint;
        grip.AddComponent<ForHit>();

        var managers = new LimbGrowthManager[Parts.Length];
        foreach (var part in Parts)
        {
            var grow = rig.GrowObject(part);
            // Only the laboratory aims at a limb; in a level the manager switches its box off at once.
            var end = part switch
            {
                BodyPart.Hips => rig.Spine2,
                BodyPart.LeftLeg => rig.LeftFoot,
                BodyPart.RightLeg => rig.RightFoot,
                BodyPart.LeftArm => rig.LeftHand,
                _ => rig.RightHand,
            };
            var reach = grow.InverseTransformPoint(end.Position);
            grow.Owner.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Center = reach * 0.5f; b.Size = Vector3.Abs(reach) + new Vector3(0.2f); });
            Action<LimbGrowthManager> common = m =>
            {
                m.playState = true;
                m.isHumanoid = true;
                m.musclesId = (int)part;
                m.GrowthRate = CharacterRig.SuggestedGrowthRate(part);
                m.myInjectorList.AddRange(rig.Injectors(part));
            };
            managers[(int)part] = part switch
            {
                BodyPart.Hips => grow.Owner.AddComponent<HipsManager>(h =>
                {
                    common(h);
                    // Above the head bone and the arm managers' bones, so their own growth survives the hips step.
                    h.head = rig.Neck.Owner;
                    h.leftArm = rig.LeftShoulder.Owner;
                    h.rightArm = rig.RightShoulder.Owner;
                    h.spine1 = rig.Spine1.Owner;
                    h.spine2 = rig.Spine2.Owner;
                }),
                BodyPart.LeftLeg or BodyPart.RightLeg => grow.Owner.AddComponent<LegManager>(l =>
                {
                    common(l);
                    l.rightLeg = part == BodyPart.RightLeg;
                    l.legEnd = rig.LegEnd(part).Owner;
                    l.col = rig.LegCol(part);
                    l.nextLeg = rig.GrowObject(part == BodyPart.RightLeg ? BodyPart.LeftLeg : BodyPart.RightLeg).Owner;
                }),
                _ => grow.Owner.AddComponent<ArmManager>(a =>
                {
                    common(a);
                    a.isLeft = part == BodyPart.LeftArm;
                    a.rightArm = part == BodyPart.RightArm;
                }),
            };
        }
        foreach (var spine in new[] { rig.Spine1, rig.Spine2 })
            spine.Owner.AddComponent<SpinePartController>(s => s.GrowthRate = CharacterRig.SuggestedSpineGrowthRate);
        rig.Head.Owner.AddComponent<HeadManager>(h => { h.headMesh = rig.HeadMesh; h.hearMesh = rig.Hair; h.headTrans = rig.Head; });

        var bar = new SceneObject("Pole Bar", t, active: false);
        bar.Transform.LocalPosition = new Vector3(0f, 3.3f, 0f);
        Prop(bar.Transform, "Bar", kit.BarMesh, kit.Bar, Vector3.Zero, new Vector3(2.4f, 0.08f, 0.1f));
        var arrow = new SceneObject("Arrow", bar.Transform);
        Prop(arrow.Transform, "Needle", kit.NeedleMesh, kit.Needle, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.8f, 0.4f));
        var trail = new SceneObject("Ice Trail", t).AddComponent<TrailRenderer>(r =>
        {
            r.Time = 0.4f;
            r.StartWidth = 0.5f;
            r.EndWidth = 0.05f;
            r.StartColor = Palette.IceAccent.WithAlpha(0.8f);
            r.EndColor = Color.White.WithAlpha(0f);
            r.Enabled = false;
        });
        runner.AddComponent<ShapeSystem>(s =>
        {
            s.muscles = rig.Muscles;
            s.veins = rig.Veins;
            s.hipsManager = (HipsManager)managers[(int)BodyPart.Hips];
            s.leftLegManager = (LegManager)managers[(int)BodyPart.LeftLeg];
            s.rightLegManager = (LegManager)managers[(int)BodyPart.RightLeg];
            s.leftArmManager = (ArmManager)managers[(int)BodyPart.LeftArm];
            s.rightArmManager = (ArmManager)managers[(int)BodyPart.RightArm];
            s.injectors.AddRange(rig.AllInjectors);
            // Set in the scene: a fresh runner, with no grown limb, still punches.
            s.attackAnimKeys.Add("BodyAttack");
            s.poleBar = bar;
            s.poleBarArrow = arrow.Transform;
            s.trailRenderers = [trail];
        });
        rig.Label.BadgeColor = LevelLook.Beatable;
        runner.AddComponent<CharacterLevelController>(l => { l.npc = false; l.levelText = rig.Label; });
        runner.AddComponent<IceOrFire>(e =>
        {
            e.isFire = variant == CharacterVariant.Fire;
            e.isIce = variant == CharacterVariant.Ice;
            LevelElements.PowerEffects(e, variant, t, kit.Elements);
        });
        var burst = new SceneObject("Pickup Burst", t);
        burst.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        runner.AddComponent<InteractionSystem>(h =>
        {
            h.rayPos = rayPos;
            h.rayLayer = GameLayers.EnemyMask;
            h.bAttaclY = BAttaclY;
            h.bAttackTime = BAttackTime;
            h.injectorMini = level.InjectorMiniTemplate;
            h.partical = Bursts.Add(burst, 0.4f, 30, speed: (2.5f, 5f), lifetime: (0.4f, 0.8f), size: (0.15f, 0.3f),
                LevelLook.Liquid, LevelLook.Glass.WithAlpha(0f), gravity: -6f, more: p => p.Material = kit.Burst);
        });
        runner.AddComponent<HitFlash>();
        return runner;
    }

    /// <summary>
    /// An enemy on its anchor: tag "Enemy" on layer 9, a trigger capsule for the hub's rays, its level and
    /// controller; the rig below it is the animated model with its strike events and the ragdoll a beaten enemy becomes.
    /// </summary>
    public static void Enemy(LevelScene level, EnemySpawn spawn, Kit kit)
    {
        var o = spawn.Anchor.Owner;
        o.Tag = GameTags.Enemy;
        o.Layer = GameLayers.Enemy;
        o.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        var blueprint = CharacterBlueprint.Enemy(kit.EnemyLook(spawn.Entry.Look)) with { Layer = GameLayers.Enemy };
        var rig = CharacterFactory.Build(level.World, blueprint, o.Transform, kit.Enemy);
        rig.Root.AddComponent<EnamyAnimator>(a => a.idleNumber = spawn.Entry.Idle);
        var wake = o.AddComponent<RagdollWake>(w => w.Puppet = rig.Puppet);
        // Far from the start it rests from the outset, as the first frame's wake would leave it: the load
        // builds its parts in physics parked, and the first frame has nothing to take down.
        if (rig.Puppet is { } puppet && MathF.Abs(level.PlayerSpawn.Position.Z - o.Transform.Position.Z) >= wake.Range)
            puppet.Mode = PuppetMode.Disabled;
        var label = rig.Label;
        label.BadgeColor = LevelLook.Stronger;
        label.Owner.AddComponent<Image>(i => i.TouchTarget = false);
        label.Owner.AddComponent<BadgeTint>(b => { b.Label = label; b.Beatable = LevelLook.Beatable; b.Stronger = LevelLook.Stronger; });
        o.AddComponent<CharacterLevelController>(l => { l.characterLevel = spawn.Entry.Level; l.levelText = label; });
        o.AddComponent<EnemyController>(e =>
        {
            e.runForward = spawn.Entry.RunForward;
            e.hitPartical = HitBurst(o.Transform);
            LevelElements.Dress(e, rig, kit.Elements);
        });
        // Its blows' flash, ready before the first.
        o.AddComponent<HitFlash>();
    }

    /// <summary>
    /// The boss on its anchor, which the rig scales to the boss's size: level, controller, and the ragdoll
    /// whose fall the duel switches on before the launch throws its first body.
    /// </summary>
    public static void Boss(LevelScene level, Kit kit)
    {
        var o = level.Boss.Anchor.Owner;
        o.Tag = GameTags.Boss;
        o.Layer = GameLayers.Enemy;
        o.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.55f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        // The anchor is unscaled: the rig makes it the boss's size.
        var rig = CharacterFactory.BuildOn(o, CharacterBlueprint.Boss() with { Layer = GameLayers.Enemy }, kit.Boss);
        o.AddComponent<EnamyAnimator>();
        o.AddComponent<Boss>(b => b.fall = rig.Fall);
        rig.Label.BadgeColor = LevelLook.Stronger;
        // The boss's level controller leaves its label alone: the scene writes it.
        rig.Label.Value = "Lv." + level.Boss.Level.ToString("0.#", CultureInfo.InvariantCulture);
        o.AddComponent<CharacterLevelController>(l => { l.characterLevel = level.Boss.Level; l.levelText = rig.Label; });
        o.AddComponent<EnemyController>(e =>
        {
            e.isBoss = true;
            e.hitPartical = HitBurst(o.Transform);
            LevelElements.Dress(e, rig, kit.Elements);
        });
        // Its blows' flash, ready before the first.
        o.AddComponent<HitFlash>();
    }

    static void Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3 scale)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    static ParticleSystem HitBurst(Transform parent)
    {
        var o = new SceneObject("Hit Burst", parent);
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        return Bursts.Add(o, 0.3f, 20, speed: (3f, 6f), lifetime: (0.25f, 0.5f), size: (0.15f, 0.3f),
            Color.White, LevelLook.Gold.WithAlpha(0f));
    }
}
