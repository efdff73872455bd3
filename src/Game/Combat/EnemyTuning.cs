namespace SwoleSprint.Game;

/// <summary>The enemies on the track: when they run at the player, how far and how fast, and how close a stronger one strikes.</summary>
public static class EnemyTuning
{
    /// <summary>An enemy starts its run once the player is this close along the track.</summary>
    public const float RunTriggerDistance = 16f;
    /// <summary>How far it runs towards the player, and at what speed, units per second.</summary>
    public const float RunDistance = 4f;
    public const float RunSpeed = 5f;
    /// <summary>A stronger enemy strikes a player inside this distance.</summary>
    public const float StrikeRange = 4f;
}
