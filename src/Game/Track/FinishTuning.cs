namespace SwoleSprint.Game;

/// <summary>
/// The end of the track: the road of marks the boss is thrown down, its key walls and its brick walls.
/// The duel itself is <see cref="DuelTuning"/>'s.
/// </summary>
public static class FinishTuning
{
    /// <summary>A launch power is capped at 61, so the road holds marks 0 to 61.</summary>
    public const int RoadEndMarks = 62;
    /// <summary>Locked key walls shown after the open ones.</summary>
    public const int LockedWallsShown = 5;
    /// <summary>The wall upgrade stops at 61 open walls, and <see cref="LockedWallsShown"/> locked ones follow the open ones.</summary>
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
    /// <summary>Gold a gold brick wall pays when the boss breaks it.</summary>
    public const int GoldWallPay = 10;
    /// <summary>
    /// Brick walls whose bursting bricks get simulation bodies made with the level: a landing breaks the wall at its
    /// mark and its neighbours, and a tumbling boss a few more. A throw that breaks more makes the rest's then.
    /// </summary>
    public const int WallsBurstAhead = 8;
}
