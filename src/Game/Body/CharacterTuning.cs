namespace SwoleSprint.Game;

/// <summary>How far a character's body grows: the limbs' saved levels, the head's injections and the pickups of one run.</summary>
public static class CharacterTuning
{
    /// <summary>The highest saved steroid level of an arm, a leg or the hips.</summary>
    public const int MaxLimbLevel = 6;

    /// <summary>Head injections the head takes at most.</summary>
    public const int MaxHeadInjections = 4;

    /// <summary>Past this many pickups in one scene the limbs stop growing, or they would swallow the screen.</summary>
    public const int MaxRunUpgrades = 29;
}
