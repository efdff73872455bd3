namespace SwoleSprint.Game;

/// <summary>The preference keys that <see cref="SaveDataName"/> does not hold.</summary>
public static class SaveKeys
{
    /// <summary>Levels played in all, past the last level file; what the screens and the reports show.</summary>
    public const string TotalLevel = "TotalLevel";
    /// <summary>Vibration on (1) or off (0).</summary>
    public const string Haptick = "Haptick";
    /// <summary>How many variant tubes the laboratory shows.</summary>
    public const string Pot = "Pot";
    /// <summary>The laboratory's injector stock.</summary>
    public const string AvailableInjector = "availableInjector";
    public const string InjectorGem = "injectorGem";
}
