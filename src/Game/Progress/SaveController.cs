/*
 * Gives progress values typed access to the preference store, each getter and setter sharing one
 * key and one number type. A getter supplies the default for a missing key and does not write it
 * back.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Six typed views of the preference store; caches nothing, every read asks the store.</summary>
public class SaveController : SceneSingleton<SaveController>
{
    /// <summary>
    /// Reads as 1, not 0, while nothing is stored.
    /// </summary>
    public int Level
    {
        get => Prefs.GetInt(SaveDataName.LEVEL, 1);
        set => Prefs.SetInt(SaveDataName.LEVEL, value);
    }

    public int Tutorial
    {
        get => Prefs.HasKey(SaveDataName.TUTORIAL) ? Prefs.GetInt(SaveDataName.TUTORIAL) : 0;
        set => Prefs.SetInt(SaveDataName.TUTORIAL, value);
    }

    /// <summary>
    /// Kept in the float slot, unlike the whole-number Gold, so read this key with GetFloat.
    /// </summary>
    public float Gems
    {
        get => Prefs.HasKey(SaveDataName.TOTAL_GEM) ? Prefs.GetFloat(SaveDataName.TOTAL_GEM) : 0f;
        set => Prefs.SetFloat(SaveDataName.TOTAL_GEM, value);
    }

    public int Gold
    {
        get => Prefs.HasKey(SaveDataName.TOTAL_GOLD) ? Prefs.GetInt(SaveDataName.TOTAL_GOLD) : 0;
        set => Prefs.SetInt(SaveDataName.TOTAL_GOLD, value);
    }

    public int PowerLevel
    {
        get => Prefs.GetInt(SaveDataName.POWERLEVEL, LabTuning.StartPower);
        set => Prefs.SetInt(SaveDataName.POWERLEVEL, value);
    }

    public int SteroidCounter
    {
        get => Prefs.GetInt(SaveDataName.STEROID_COUNTER, 0);
        set => Prefs.SetInt(SaveDataName.STEROID_COUNTER, value);
    }
}
