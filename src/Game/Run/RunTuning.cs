using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The run's scene values in one place: speeds, drag sensitivities, poles and ropes, and the cameras. <see cref="RunRig"/>
/// builds a level's movement controller and cameras from them.
/// </summary>
public static class RunTuning
{
    /// <summary>Forward speed, units per second. The ice exit always sets 6, so running at 6 keeps the pace even after ice.</summary>
    public const float Speed = 6f;

    /// <summary>Sideways units for a drag across the whole screen width: a third of the screen crosses most of the track.</summary>
    public const float RunSensitivity = 8f;

    /// <summary>
    /// Pole roll in degrees for a drag across the whole screen width. A quarter of the screen rolls 15 degrees; the arrow
    /// keys (1.2 widths a second) roll 72 degrees a second, well ahead of the 20 a second the pole tips by itself.
    /// </summary>
    public const float PoleSensitivity = 60f;

    /// <summary>Degrees a second the pole tips the runner by itself while no finger steers.</summary>
    public const float PoleAutoRollSpeed = 20f;

    /// <summary>A lean of this many degrees or more to either side is a fall from the pole.</summary>
    public const float PoleFallAngle = 42f;

    /// <summary>Speeds of a rope: the climb up to the rope point, then the swing to its end, units per second.</summary>
    public const float RopeClimbSpeed = 12f;
    public const float RopeSwingSpeed = 14f;

    /// <summary>Lens of every run camera.</summary>
    public const float FieldOfView = 60f;

    /// <summary>Seconds the brain takes to blend into the pole and jump cameras and back.</summary>
    public const float SpecialCameraBlend = 0.6f;

    // Priorities: the game camera rules the run; the pole and jump cameras win while they are on; the boss camera
    // waits below the game camera until the approach raises it to 12; the finish close-up waits until the combo raises it to 30.
    public const int GameCameraPriority = 10;
    public const int PoleCameraPriority = 11;
    public const int JumpCameraPriority = 11;
    public const int BossCameraPriority = 9;
    public const int BossFinishCameraPriority = 1;
    public const int BossCameraApproachPriority = 12;

    /// <summary>Above this height the game camera stops rising with the body; the raise that crosses it still runs to its end.</summary>
    public const float GameCameraRaiseCeiling = 8f;

    /// <summary>Behind and above the runner, looking a few units ahead of it.</summary>
    public static readonly CameraSetup Game = new(new Vector3(0f, 6f, -8f), new Vector3(0f, 1f, 6.5f), new Vector3(0.35f, 0.5f, 0.15f), 0.1f);

    /// <summary>Lower and closer on poles and ropes, so the lean reads.</summary>
    public static readonly CameraSetup Pole = new(new Vector3(0f, 4f, -7f), new Vector3(0f, 1.2f, 4f), new Vector3(0.3f, 0.35f, 0.15f), 0.1f);

    /// <summary>Further back and looking down ahead on jumps, so the landing is in view; the height lags a little to soften the arc.</summary>
    public static readonly CameraSetup Jump = new(new Vector3(0f, 6f, -11f), new Vector3(0f, -4f, 8f), new Vector3(0.3f, 0.3f, 0.1f), 0.15f);

    /// <summary>Over the runner's right shoulder during the approach, with the boss ahead in the frame.</summary>
    public static readonly CameraSetup Boss = new(new Vector3(3f, 5f, -7f), new Vector3(0f, 2.5f, 5f), new Vector3(0.6f, 0.6f, 0.4f), 0.3f);

    /// <summary>A side close-up of the final blow.</summary>
    public static readonly CameraSetup BossFinish = new(new Vector3(5f, 2.5f, 1f), new Vector3(0f, 1.5f, 2f), new Vector3(0.2f, 0.2f, 0.2f), 0.1f);
}

/// <summary>How one virtual camera sits relative to its target: follow offset and look-ahead in world axes, damping in seconds.</summary>
public readonly record struct CameraSetup(Vector3 FollowOffset, Vector3 LookAtOffset, Vector3 Damping, float LookAtDamping)
{
    public void ApplyTo(VirtualCamera cam)
    {
        cam.FollowOffset = FollowOffset;
        cam.LookAtOffset = LookAtOffset;
        cam.Damping = Damping;
        cam.LookAtDamping = LookAtDamping;
        cam.FieldOfView = RunTuning.FieldOfView;
    }
}
