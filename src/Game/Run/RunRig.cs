using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Builds a level's run control from <see cref="RunTuning"/>: the movement controller with its strategies, the
/// camera manager with its cameras, and the variant selector. Call it inside the scene builder, so that
/// every Awake waits until the scene is complete.
/// </summary>
public static class RunRig
{
    /// <summary>
    /// "InputAndMove" with children "Run" (its forward is the run direction), "Jump" and "Pole". The
    /// <paramref name="wall"/>, if given, is hidden here until the finish shows it.
    /// </summary>
    public static InputAndMove CreateMover(SceneObject player, SceneObject? wall = null, Transform? parent = null)
    {
        var root = new SceneObject("InputAndMove", parent);
        var run = new SceneObject("Run", root.Transform).AddComponent<Run>(r => r.sensitivity = RunTuning.RunSensitivity);
        var jump = new SceneObject("Jump", root.Transform).AddComponent<Jump>();
        var pole = new SceneObject("Pole", root.Transform).AddComponent<Pole>(p => p.sensitivity = RunTuning.PoleSensitivity);
        wall?.SetActive(false);
        return root.AddComponent<InputAndMove>(m =>
        {
            m.Player = player;
            m.Speed = RunTuning.Speed;
            m.run = run;
            m.jump = jump;
            m.pole = pole;
            m.wall = wall;
        });
    }

    /// <summary>
    /// "CamManager" with its five cameras as children. The pole and jump cameras start off; the boss and finish
    /// cameras wait below the game camera. The hub points the cameras at the runner; what the finish close-up
    /// films is the level's to set.
    /// </summary>
    public static CamManager CreateCameras(Transform? parent = null)
    {
        var root = new SceneObject("CamManager", parent);
        var blend = new CameraBlend(CameraBlendStyle.EaseInOut, RunTuning.SpecialCameraBlend);
        var game = Camera(root, "CM Game", RunTuning.Game, RunTuning.GameCameraPriority, true, blend);
        var boss = Camera(root, "CM Boss", RunTuning.Boss, RunTuning.BossCameraPriority, true, null);
        var finish = Camera(root, "CM Boss Finish", RunTuning.BossFinish, RunTuning.BossFinishCameraPriority, true, null);
        var pole = Camera(root, "CM Pole", RunTuning.Pole, RunTuning.PoleCameraPriority, false, blend);
        var jump = Camera(root, "CM Jump", RunTuning.Jump, RunTuning.JumpCameraPriority, false, blend);
        return root.AddComponent<CamManager>(c =>
        {
            c.cineCam = game;
            c.cineCamBoss = boss;
            c.cineCamBossFinish = finish;
            c.cinePole = pole;
            c.cineJump = jump;
        });
    }

    /// <summary>"PlayerSellector" over the three variants: the game and pole cameras follow the chosen one, the boss camera looks at it.</summary>
    public static PlayerSellector CreateSelector(SceneObject player, SceneObject firePlayer, SceneObject icePlayer, CamManager cameras, Transform? parent = null) =>
        new SceneObject("PlayerSellector", parent).AddComponent<PlayerSellector>(s =>
        {
            s.player = player;
            s.firePlayer = firePlayer;
            s.icePlayer = icePlayer;
            s.vCam1 = cameras.cineCam;
            s.vCam2 = cameras.cineCamBoss;
            s.vCam4 = cameras.cinePole;
        });

    static VirtualCamera Camera(SceneObject root, string name, CameraSetup setup, int priority, bool active, CameraBlend? blendIn)
    {
        var o = new SceneObject(name, root.Transform, active);
        return o.AddComponent<VirtualCamera>(v =>
        {
            setup.ApplyTo(v);
            v.Priority = priority;
            v.BlendIn = blendIn;
        });
    }
}
