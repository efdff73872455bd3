using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;
using static SwoleSprint.Content.Levels.LevelTuning;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// Simple bodies for the runner, the enemies and the boss, and a camera behind the runner, made only for
/// what no participant provided: a level builds, runs and reads on screen before the real ones exist.
/// They carry the tags, layers and colliders the real ones will carry.
/// </summary>
static class LevelStandInFactory
{
    public static void MakeMissing(LevelScene level)
    {
        var look = new StandInLook();
        if ((level.Provided & LevelStandIns.Runner) == 0 && level.Runner == null) level.Runner = Runner(level, look);
        if ((level.Provided & LevelStandIns.Enemies) == 0)
            foreach (var e in level.Enemies) Enemy(level, e, look);
        if ((level.Provided & LevelStandIns.Boss) == 0) Boss(level, look);
        if ((level.Provided & LevelStandIns.Cameras) == 0 && level.Runner != null) Camera(level);
    }

    sealed class StandInLook
    {
        public readonly Material Skin = new("Skin", LevelLook.Skin);
        public readonly Material Shorts = new("Shorts", LevelLook.Shorts);
        public readonly Material Red = new("Shirt", LevelLook.RedShirt);
        public readonly Material Purple = new("Shirt Purple", LevelLook.PurpleShirt);
        public readonly Material Eye = new("Eye", LevelLook.Ink);
        public readonly Material Hair = new("Hair", Color.FromHex("#3B2A20"));
        public readonly Material Crown = new("Crown", LevelLook.Gold);
        public readonly Mesh Torso = Primitives.Capsule(0.42f, 1.1f, 18, 6);
        public readonly Mesh Limb = Primitives.Capsule(0.14f, 0.75f, 12, 4);
        public readonly Mesh Head = Primitives.Sphere(0.3f, 18, 12);
        public readonly Mesh Dot = Primitives.Sphere(0.05f, 8, 6);
        public readonly Mesh Hips = Primitives.Cylinder(0.4f, 0.35f, 18);
    }

    static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 local, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }

    /// <summary>A chunky figure about 1.8 tall, feet at the origin, facing +Z.</summary>
    static void Figure(Transform parent, StandInLook look, Material shirt, bool crown = false)
    {
        Part(parent, "Leg L", look.Limb, look.Skin, new Vector3(-0.2f, 0.4f, 0f), new Vector3(1.3f, 1f, 1.3f));
        Part(parent, "Leg R", look.Limb, look.Skin, new Vector3(0.2f, 0.4f, 0f), new Vector3(1.3f, 1f, 1.3f));
        Part(parent, "Hips", look.Hips, look.Shorts, new Vector3(0f, 0.8f, 0f));
        Part(parent, "Torso", look.Torso, shirt, new Vector3(0f, 1.25f, 0f));
        Part(parent, "Arm L", look.Limb, look.Skin, new Vector3(-0.56f, 1.2f, 0f), new Vector3(1.4f, 1f, 1.4f));
        Part(parent, "Arm R", look.Limb, look.Skin, new Vector3(0.56f, 1.2f, 0f), new Vector3(1.4f, 1f, 1.4f));
        Part(parent, "Head", look.Head, look.Skin, new Vector3(0f, 1.98f, 0f));
        Part(parent, "Hair", look.Head, look.Hair, new Vector3(0f, 2.08f, -0.03f), new Vector3(1.02f, 0.6f, 1.02f));
        Part(parent, "Eye L", look.Dot, look.Eye, new Vector3(-0.1f, 2.0f, 0.27f));
        Part(parent, "Eye R", look.Dot, look.Eye, new Vector3(0.1f, 2.0f, 0.27f));
        if (crown) Part(parent, "Crown", look.Hips, look.Crown, new Vector3(0f, 2.32f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
    }

    static WorldText Badge(Transform parent, float height, float level, bool beatable, float size = 0.55f)
    {
        var o = new SceneObject("Level Badge", parent);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return o.AddComponent<WorldText>(t =>
        {
            t.Value = $"Lv.{level:0}";
            t.FontSize = size;
            t.BadgeColor = beatable ? LevelLook.Beatable : LevelLook.Stronger;
            t.OutlineWidth = 0.05f;
        });
    }

    static SceneObject Runner(LevelScene level, StandInLook look)
    {
        var runner = new SceneObject("Player (stand-in)") { Tag = LevelBuilder.PlayerTag };
        runner.Transform.SetPositionAndRotation(level.PlayerSpawn.Position, level.PlayerSpawn.Rotation);
        runner.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        runner.AddComponent<CapsuleCollider>(c => { c.Radius = RunnerRadius; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        Figure(runner.Transform, look, look.Shorts);
        var rayPos = new SceneObject("Ray Pos", runner.Transform);
        rayPos.Transform.LocalPosition = RayPos;
        var grip = new SceneObject("Grip", runner.Transform);
        grip.Transform.LocalPosition = GripPoint;
        grip.AddComponent<ForHit>();
        Badge(runner.Transform, 2.75f, level.StartLevel, beatable: true);
        runner.AddComponent<BlobShadow>(s => s.Radius = 0.6f);
        return runner;
    }

    static void Enemy(LevelScene level, EnemySpawn spawn, StandInLook look)
    {
        var body = new SceneObject("Enemy (stand-in)", spawn.Anchor) { Tag = LevelBuilder.EnemyTag, Layer = EnemyLayer };
        body.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; c.Height = 1.9f; c.Center = new Vector3(0f, 0.95f, 0f); });
        float bulk = 1f + MathF.Min(0.6f, spawn.Entry.Level / 60f);
        var figure = new SceneObject("Figure", body.Transform);
        figure.Transform.LocalScale = new Vector3(bulk, 1f, bulk);
        Figure(figure.Transform, look, spawn.Entry.Look == EnemyLook.Purple ? look.Purple : look.Red);
        Badge(body.Transform, 2.75f, spawn.Entry.Level, spawn.Entry.Level <= level.StartLevel);
        body.AddComponent<BlobShadow>(s => s.Radius = 0.6f * bulk);
    }

    static void Boss(LevelScene level, StandInLook look)
    {
        var body = new SceneObject("Boss (stand-in)", level.Boss.Anchor) { Tag = LevelBuilder.BossTag, Layer = EnemyLayer };
        body.Transform.LocalScale = new Vector3(3f);
        body.AddComponent<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.55f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        var figure = new SceneObject("Figure", body.Transform);
        figure.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        Figure(figure.Transform, look, look.Purple, crown: true);
        Badge(body.Transform, 2.75f, level.Boss.Level, beatable: false, size: 0.9f);
        body.AddComponent<BlobShadow>(s => s.Radius = 0.8f);
    }

    static void Camera(LevelScene level)
    {
        var runner = level.Runner!.Transform;
        var cam = new SceneObject("Game Camera (stand-in)");
        cam.Transform.Position = runner.Position + GameCameraOffset;
        cam.AddComponent<VirtualCamera>(v =>
        {
            v.Follow = runner;
            v.LookAt = runner;
            v.FollowOffset = GameCameraOffset;
            v.LookAtOffset = GameCameraLookAhead;
            v.FieldOfView = FieldOfView;
            v.Priority = 10;
        });
    }
}
