namespace SwoleSprint.Game;

/// <summary>The movement controller's mode: what pushes the runner forward and what a drag does.</summary>
public enum MoveType
{
    Run = 0,
    Jump = 1,
    Ice = 2,
    Pole = 3,
    Rope = 4,
    None = 5,
}
