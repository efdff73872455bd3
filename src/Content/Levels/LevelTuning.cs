using System.Numerics;

namespace SwoleSprint.Content.Levels;

/// <summary>
/// The scene values of every level, in one place: the track's measures, what the interaction hub is set to,
/// and the layout of the end of the track (the movement controller and the cameras take theirs
/// from <see cref="SwoleSprint.Game.RunTuning"/>). Tune them by playing; the level files only say where things go.
/// </summary>
public static class LevelTuning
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

    // --- the end of the track ---

    /// <summary>A launch power is capped at 61, so the road holds marks 0 to 61.</summary>
    public const int RoadEndMarks = 62;
    /// <summary>The wall upgrade stops at 61 open walls, and five locked ones follow the open ones.</summary>
    public const int KeyWalls = 66;
    public const float DefaultMarkSpacing = 2f;
    public const float DefaultBossDistance = 10f;
    /// <summary>From the boss to road-end mark 0.</summary>
    public const float BossToFirstMark = 3f;
    public const float KeyWallHeight = 3.2f;
    /// <summary>
    /// A locked key wall carries a glass barrier this tall, above the top of any throw's arc, so a throw aimed past it
    /// comes down in front of it: the wall upgrade decides how far the boss can fly.
    /// </summary>
    public const float BarrierHeight = 70f;
    /// <summary>
    /// The throw stops its forward flight 2.5 short of its landing point, so each mark's landing point lies that
    /// far past the mark: the boss drops onto the mark's brick wall.
    /// </summary>
    public const float LandingLead = 2.5f;
}
