/*
 * Builds a one-level scene by hand and measures whole host steps in it while a bot plays. Setup
 * registers Build as scene 1, loads it, hands input to the bot, starts the run and steps 120
 * frames, so timing begins with the runner under way. Frame then advances that same world, and
 * RunQuick measures time first and allocations second without rebuilding, so each measurement
 * carries on from where the last one left the runner.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Benchmarks;

/// <summary>
/// Steady play around the interaction hub: the runner between two side walls with its detection
/// sequence casting its rays every frame, 40 enemies waiting ahead (half of them polling to run),
/// a pulsing button and the bot steering the running runner by touch. Nothing is picked up or hit.
/// </summary>
[MemoryDiagnoser]
public class HubBenchmark : IQuickBenchmark, IDisposable
{
    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 3);
        var world = _host.World;
        // Build runs through the scene load, so the load has to come before the bot and before
        // InputAndMove.Instance is used: the mover is made at the end of Build.
        world.Scenes.Register(1, "Hub bench", _ => Build());
        world.Scenes.LoadNow(1);
        world.InputSource = new AutoplayBot(world);
        InputAndMove.Instance!.StartRuning();   // what the level's start control does
        // These frames keep start-up work out of the measured ones.
        _host.Step(120);
    }

    static void Build()
    {
        RunRig.CreateCameras();
        new SceneObject("Boss State").AddComponent<BossState>();
        new SceneObject("Levels").AddComponent<CharacterLevelControllers>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var retry = new SceneObject("Retry", canvas.Transform);
        retry.AddComponent<RectTransform>();
        retry.AddComponent<Image>();
        retry.AddComponent<Button>();
        retry.AddComponent<ButtonAnimController>();
        var badge = new Sprite(new Texture(2, 2));
        canvas.AddComponent<CanvasManager>(c => c.enemyLevelSprites = [badge, badge]);
        // The step of 2 gives side = -1 and 1. Each wall is 0.5 wide and centred at 3.25, so the
        // inner faces stand at x = -3 and 3, and the walls run from z = 0 to 1000.
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = new SceneObject("Side") { Layer = GameLayers.Side };
            wall.Transform.Position = new Vector3(side * 3.25f, 0.5f, 500f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1f, 1000f));
        }
        for (int i = 0; i < 40; i++)
        {
            var enemy = new SceneObject("Enemy") { Tag = GameTags.Enemy, Layer = GameLayers.Enemy };
            // Five columns from x = -2.4 to 2.4, one enemy every 8 units: the first stands at z =
            // 400, the last (i = 39) at 712. Moving them nearer could bring hits into the measured
            // frames.
            enemy.Transform.Position = new Vector3((i % 5 - 2) * 1.2f, 0f, 400f + i * 8f);
            enemy.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
            var label = new SceneObject("Label", enemy.Transform);
            var text = label.AddComponent<WorldText>();
            label.AddComponent<Image>();
            enemy.AddComponent<CharacterLevelController>(l => { l.characterLevel = i; l.levelText = text; });
            // Even i gives 20 enemies that run forward. The lambda captures the loop's one shared
            // i, so it has to run before the loop moves on.
            enemy.AddComponent<EnemyController>(e => e.runForward = i % 2 == 0);
        }

        var player = new SceneObject("Runner") { Tag = GameTags.Player };
        player.AddComponent<RigidBody>(b => b.IsKinematic = true);
        player.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f, 1.8f, 0.6f));
        var controller = new AnimatorController("Runner")
            .Parameter("ArmId", AnimatorParameterType.Int).Parameter("ArmPower", AnimatorParameterType.Float)
            .Parameter("RunSpeed", AnimatorParameterType.Float).Parameter("HitSpeed", AnimatorParameterType.Float)
            .Parameter("RightArmAttack", AnimatorParameterType.Trigger);
        controller.DefaultState = controller.State("Run", null);
        player.AddComponent<Animator>(a => a.Controller = controller);
        // Makes a child object of the runner for each limb and returns its manager, so the
        // assignments below also build the hierarchy.
        T Limb<T>(string name) where T : LimbGrowthManager, new() => new SceneObject(name, player.Transform).AddComponent<T>();
        player.AddComponent<ShapeSystem>(s =>
        {
            s.hipsManager = Limb<HipsManager>("Hips");
            s.leftLegManager = Limb<LegManager>("Left Leg");
            s.rightLegManager = Limb<LegManager>("Right Leg");
            s.leftArmManager = Limb<ArmManager>("Left Arm");
            s.rightArmManager = Limb<ArmManager>("Right Arm");
            s.attackAnimKeys.Add("RightArmAttack");
            s.injectors.Add(new SceneObject("Point", player.Transform));
        });
        var levelText = new SceneObject("Label", player.Transform).AddComponent<WorldText>();
        player.AddComponent<CharacterLevelController>(l => { l.npc = false; l.levelText = levelText; });
        // The rays look for the enemy layer alone; the side walls are on another layer.
        player.AddComponent<InteractionSystem>(h => h.rayLayer = GameLayers.EnemyMask);
        RunRig.CreateMover(player);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    public void RunQuick(Action<string, double, string> report)
    {
        Setup();
        report("hub_frame_us", Measure.MedianMicroseconds(Frame, samples: 300), "us");
        report("hub_alloc_bytes_per_frame", Measure.AllocatedBytesPerCall(Frame, calls: 600), "B");
    }

    [GlobalCleanup]
    public void Dispose() => _host?.Dispose();
}
