using System.Numerics;
using SwoleSprint.Engine;
using SwoleSprint.Game;

namespace SwoleSprint.Game.Tests.Run;

/// <summary>
/// A bare level for the run: a runner with its body, limbs, pole bar, animator and body, the movement controller
/// and cameras as the level builds them, and a boss-duel manager, stepped headless at 60 frames a second.
/// </summary>
sealed class RunFixture : IDisposable
{
    public const float Width = 1080f;
    public static readonly Vector2 Centre = new(540f, 960f);

    public static readonly string[] Triggers = { "Back", "Jump", "JumpFinish", "Pole", "RopeJump", "RopeDown", "Slide", "ComboIdle" };

    public readonly HeadlessHost Host;
    public SceneObject Player = null!;
    public InputAndMove Mover = null!;
    public CamManager Cams = null!;
    public ShapeSystem Shape = null!;
    public Animator Anim = null!;
    public RigidBody Body = null!;
    public InteractionSystem Hub = null!;
    public BossState Boss = null!;

    /// <param name="extra">More of the scene, built before anything wakes.</param>
    /// <param name="hubPointsCameras">Point the cameras at the runner, as the hub does when it first enables.</param>
    public RunFixture(int seed = 1, float fixedDelta = 1f / 60f, Action<RunFixture>? extra = null, bool hubPointsCameras = true)
    {
        Host = new HeadlessHost(seed, fixedDelta);
        var world = Host.World;
        world.BeginDeferredAwake();
        Player = MakeRunner(GameTags.Player);
        Boss = new SceneObject("BossState").AddComponent<BossState>();
        Cams = RunRig.CreateCameras();
        Mover = RunRig.CreateMover(Player, new SceneObject("Wall"));
        extra?.Invoke(this);
        // The runners' hubs point the cameras when they start; tests of the selector alone keep them off.
        if (!hubPointsCameras)
            foreach (var hub in world.FindObjectsOfType<InteractionSystem>(includeInactive: true)) hub.Enabled = false;
        world.EndDeferredAwake();
        TakeParts(Mover.Player!);
        if (hubPointsCameras) PointCamerasAt(Mover.Player!);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("runner");
        c.Parameter("RunSpeed", AnimatorParameterType.Float).Parameter("ArmId", AnimatorParameterType.Int);
        foreach (var t in Triggers) c.Parameter(t, AnimatorParameterType.Trigger);
        c.State("Run", null);
        return c;
    }

    /// <summary>A runner at the origin, tagged "Player", with the parts the controller takes from it.</summary>
    public static SceneObject MakeRunner(string name)
    {
        var o = new SceneObject(name) { Tag = GameTags.Player };
        o.AddComponent<Animator>(a => a.Controller = Controller());
        o.AddComponent<RigidBody>(b => b.IsKinematic = true);
        var bar = new SceneObject("PoleBar", o.Transform, active: false);
        var arrow = new SceneObject("Arrow", bar.Transform);
        o.AddComponent<ShapeSystem>(s =>
        {
            s.leftArmManager = new SceneObject("LeftArm", o.Transform).AddComponent<ArmManager>();
            s.rightArmManager = new SceneObject("RightArm", o.Transform).AddComponent<ArmManager>();
            s.leftLegManager = new SceneObject("LeftLeg", o.Transform).AddComponent<LegManager>();
            s.rightLegManager = new SceneObject("RightLeg", o.Transform).AddComponent<LegManager>();
            s.hipsManager = new SceneObject("Hips", o.Transform).AddComponent<HipsManager>();
            s.poleBar = bar;
            s.poleBarArrow = arrow.Transform;
            s.trailRenderers = [new SceneObject("IceTrail", o.Transform).AddComponent<TrailRenderer>()];
        });
        o.AddComponent<InteractionSystem>();
        return o;
    }

    public void PointCamerasAt(SceneObject runner)
    {
        foreach (var cam in new[] { Cams.cineCam, Cams.cineCamBoss, Cams.cinePole, Cams.cineJump })
        {
            if (cam == null) continue;
            cam.Follow = runner.Transform;
            cam.LookAt = runner.Transform;
        }
    }

    /// <summary>The body registers with the cameras when it starts; the test reads the runner's parts.</summary>
    void TakeParts(SceneObject runner)
    {
        Cams.player = runner.GetComponent<ShapeSystem>();
        Shape = runner.GetComponent<ShapeSystem>()!;
        Anim = runner.GetComponent<Animator>()!;
        Body = runner.GetComponent<RigidBody>()!;
        Hub = runner.GetComponent<InteractionSystem>()!;
    }

    public Vector3 Position => Player.Transform.Position;
    public float Roll => MathEx.Wrap180(Player.Transform.EulerAngles.Z);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A finger goes down at the centre and stays there for a frame.</summary>
    public void Press()
    {
        Host.Input.Press(0, Centre);
        Host.Step();
    }

    /// <summary>Moves the finger (already down) by <paramref name="dx"/> pixels in one frame.</summary>
    public void Drag(float dx)
    {
        var at = Host.World.Input.TouchCount > 0 ? Host.World.Input.GetTouch(0).Position : Centre;
        Host.Input.Move(0, at + new Vector2(dx, 0f));
        Host.Step();
    }

    public void Lift()
    {
        Host.Input.Release(0);
        Host.Step();
    }

    /// <summary>Starts the run on open side bounds.</summary>
    public void StartRunning(float halfWidth = 3f)
    {
        Mover.LeftMax = -halfWidth;
        Mover.RightMax = halfWidth;
        Mover.StartRuning();
    }

    public bool Active(VirtualCamera? cam) => cam != null && cam.Owner.ActiveSelf;
}
