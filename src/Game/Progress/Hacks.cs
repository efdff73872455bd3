using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>Developer override: when created, writes each field above 0 into the store, in field order.</summary>
public class Hacks : Component
{
#pragma warning disable CS0649 // set by the scene (or the command line) before Awake
    int Level;
    int Gems;
    int Gold;
    int Tutorial;
    int Hips;
    int RightArm;
    int LeftArm;
    int LeftLeg;
    int RightLeg;
    int OpenTube;
#pragma warning restore CS0649

    /// <summary>The field names, in order, for tools that set them by name.</summary>
    public static readonly IReadOnlyList<string> FieldNames =
        new[] { "Level", "Gems", "Gold", "Tutorial", "Hips", "RightArm", "LeftArm", "LeftLeg", "RightLeg", "OpenTube" };

    /// <summary>Sets one field by name, as a scene would; false for an unknown name.</summary>
    public bool SetField(string name, int value)
    {
        switch (name)
        {
            case "Level": Level = value; break;
            case "Gems": Gems = value; break;
            case "Gold": Gold = value; break;
            case "Tutorial": Tutorial = value; break;
            case "Hips": Hips = value; break;
            case "RightArm": RightArm = value; break;
            case "LeftArm": LeftArm = value; break;
            case "LeftLeg": LeftLeg = value; break;
            case "RightLeg": RightLeg = value; break;
            case "OpenTube": OpenTube = value; break;
            default: return false;
        }
        return true;
    }

    protected override void Awake()
    {
        var save = SaveController.Instance!;
        if (Level > 0) save.Level = Level;
        if (Gems > 0) save.Gems = Gems;
        if (Gold > 0) save.Gold = Gold;
        if (Tutorial > 0) save.Tutorial = Tutorial;
        if (Hips > 0) Prefs.SetInt(SaveDataName.HIPS, Hips);
        if (RightArm > 0) Prefs.SetInt(SaveDataName.RIGHT_ARM, RightArm);
        if (LeftArm > 0) Prefs.SetInt(SaveDataName.LEFT_ARM, LeftArm);
        if (LeftLeg > 0) Prefs.SetInt(SaveDataName.LEFT_LEG, LeftLeg);
        if (RightLeg > 0) Prefs.SetInt(SaveDataName.RIGHT_LEG, RightLeg);
        if (OpenTube > 0) Prefs.SetInt(SaveKeys.Pot, OpenTube);
    }
}
