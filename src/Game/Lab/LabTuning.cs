namespace SwoleSprint.Game;

/// <summary>
/// The laboratory's economy and pace: the variants' gold prices, the upgrades' gem prices, steps, starting
/// values and cap, and how long a variant's change takes. The builders and the components read them.
/// </summary>
public static class LabTuning
{
    // --- the variants ---

    /// <summary>Gold prices of the variants.</summary>
    public const int NormalCost = 10, FireCost = 60, IceCost = 90;

    /// <summary>From the press of a variant's button to the burst of its change.</summary>
    public const float ChangeDelay = 1.75f;

    // --- the upgrades ---

    /// <summary>Base gem prices of the upgrades: start level, power, wall.</summary>
    public const float StartLevelBase = 100f, PowerBase = 150f, WallBase = 200f;

    /// <summary>Levels a start-level upgrade adds to the runner's start.</summary>
    public const int StartLevelStep = 5;

    /// <summary>Launch power on a fresh save; each power upgrade adds one.</summary>
    public const int StartPower = 2;

    /// <summary>Open key walls on a fresh save, and how many each wall upgrade opens.</summary>
    public const int StartOpenWalls = 7, WallStep = 2;

    /// <summary>The wall stops opening once this many segments are open.</summary>
    public const int WallOpenLimit = 60;
}
