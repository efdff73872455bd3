/*
 * Holds the strings under which progress is stored; changing a value makes what is already saved
 * under the old string read as absent.
 */
namespace SwoleSprint.Game;

/// <summary>Most preference keys, in one place; the rest are in <see cref="SaveKeys"/>.</summary>
public static class SaveDataName
{
    public const string LEVEL = "Level";
    public const string TOTAL_GEM = "TotalGem";
    public const string TOTAL_GOLD = "TotalGold";
    public const string HIPS = "Hips";
    public const string LEFT_ARM = "LeftArm";
    public const string RIGHT_ARM = "RightArm";
    public const string LEFT_LEG = "LeftLeg";
    public const string RIGHT_LEG = "RightLeg";
    public const string PLAYER_TIP = "PlayerTip";
    public const string TUTORIAL = "Tutorial";
    /// <summary>
    /// Not the same entry as LEVEL, whose key is "Level".
    /// </summary>
    public const string PLAYER_LEVEL = "StartLevel";
    public const string PLAYER_LEVEL_COST = "StartLevelCost";
    public const string POWERLEVEL = "Power";
    public const string WALL_OPEN = "WallOpen";
    public const string WALL_LEVEL = "WallLevel";
    public const string HEAD_STREOID_COUNT = "HeadStroid";
    /// <summary>
    /// The spelling is part of the key: correcting it would make SteroidCounter read 0 over an
    /// existing save.
    /// </summary>
    public const string STEROID_COUNTER = "StroidCount";
}
