using System.Numerics;

namespace SwoleSprint.Game;

/// <summary>
/// The track's measures and what the interaction hub is set to, for every level. Tune them by playing; the
/// level files only say where things go. The run's speeds and cameras are <see cref="RunTuning"/>'s, the end
/// of the track is <see cref="FinishTuning"/>'s.
/// </summary>
public static class TrackTuning
{
    // --- the track ---

    /// <summary>Road width between the side rails.</summary>
    public const float TrackWidth = 7f;
    public const float HalfTrack = TrackWidth / 2f;
    public const float RailWidth = 0.5f;
    /// <summary>The character's body radius: bounds and fall zones keep it this far in.</summary>
    public const float RunnerRadius = 0.45f;
    /// <summary>Inner face of the side boundaries, where the side-check rays stop: the steering bound.</summary>
    public const float SideBound = HalfTrack - RunnerRadius;
    /// <summary>Side boundaries and lane walls stand this tall, above any ray the hub casts.</summary>
    public const float BoundaryHeight = 3f;
    public const float LaneWallThickness = 0.3f;
    /// <summary>Fall zones reach up to just above the road, so a runner over a hole meets one even if it never drops.</summary>
    public const float FallZoneTop = 0.2f;
    /// <summary>Where the runner stands before the run starts.</summary>
    public const float StartZ = 2f;
    /// <summary>Height of the rope point above the road, and of the swing's end.</summary>
    public const float RopeHeight = 6.5f;
    public const float SwingEndHeight = 3f;
    public const float PoleBeamWidth = 0.35f;

    // --- the interaction hub ---
    public const float BAttaclY = 0.6f;
    public const float BAttackTime = 0.25f;
    /// <summary>Where the hub's rays start, in the character's space: chest height, just in front.</summary>
    public static readonly Vector3 RayPos = new(0f, 1.1f, 0.35f);
    /// <summary>The rope grip, in the character's space: a raised hand.</summary>
    public static readonly Vector3 GripPoint = new(0f, 2.1f, 0.1f);
}
