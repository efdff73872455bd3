using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Handlers of the end-of-level buttons, and the choice of the scene that comes next.</summary>
public class ButtonController : Component
{
    public const int Laboratory = 0;
    const int FirstLevel = 1;
    const int FirstRandomLevel = 10;

    int maxLevel = 24;

    /// <summary>
    /// The win panel's next button: an interstitial from the third level on, then the laboratory or the next level.
    /// "Level" and "TotalLevel" change in one save, and "TotalLevel" stops at the largest count rather than turn negative.
    /// </summary>
    public void Next() => Prefs.Batch(() =>
    {
        int t = Prefs.GetInt(SaveKeys.TotalLevel, 1);
        if (t >= 3) ZentrikSDK.Monetization.ShowInterstitial("Game End", false);
        int level = Increment(Prefs.GetInt(SaveDataName.LEVEL, 1));
        Prefs.SetInt(SaveDataName.LEVEL, level);
        Prefs.SetInt(SaveKeys.TotalLevel, Increment(t));
        if (IsToLab())
        {
            World.Scenes.Load(Laboratory);
            return;
        }
        level = LevelToLoad(level, maxLevel);
        Prefs.SetInt(SaveDataName.LEVEL, level);
        World.Scenes.Load(level);
    });

    static int Increment(int count) => count == int.MaxValue ? count : count + 1;

    public void LabOpen() => World.Scenes.Load(Laboratory);

    /// <summary>The lose panel's retry: the same level again, progress untouched.</summary>
    public void Retry() => World.Scenes.Load(World.Scenes.ActiveIndex);

    bool IsToLab() => CanAffordInjector(Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0), Prefs.GetInt(SaveDataName.STEROID_COUNTER, 0));

    /// <summary>Whether <paramref name="gold"/> buys the next injector after <paramref name="bought"/> of them.</summary>
    public static bool CanAffordInjector(int gold, int bought) => gold >= bought switch
    {
        <= 3 => 10,
        <= 6 => 20,
        <= 9 => 30,
        <= 12 => 40,
        _ => 50,
    };

    /// <summary>
    /// The level scene that a saved "Level" opens: itself when it is one; past the last level a random level
    /// from 10 to <paramref name="lastLevel"/> − 1; the first level for a value below it, which no scene has.
    /// </summary>
    public static int LevelToLoad(int level, int lastLevel = 24) =>
        level < FirstLevel ? FirstLevel : level <= lastLevel ? level : GameRandom.Range(FirstRandomLevel, lastLevel);
}
