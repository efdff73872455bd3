namespace SwoleSprint.Game;

/// <summary>
/// The tags the game's components ask for. The level files spell pickups and blocks the same way, so a
/// level file's word is the tag its object carries.
/// </summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Boss = "Boss";
    /// <summary>A fall: holes, edges and the ends of the pole.</summary>
    public const string Down = "Down";
    public const string Block = "Block";
    public const string GreenPoint = "GreenPoint";
    public const string GreenPointBig = "GreenPointBig";
    public const string Gem = "Gem";
    public const string GemBig = "GemBig";
    public const string Chicken = "Chicken";
}
