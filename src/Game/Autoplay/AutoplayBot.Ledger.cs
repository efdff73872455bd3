using System.Globalization;
using System.Text;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>The economy of one level the bot left: what it earned, and where the saved progress stands after it.</summary>
public readonly record struct LevelRecord(
    int Level, int Scene, string Result, float Multiplier, int GemsEarned, int GoldEarned,
    float TotalGem, int TotalGold, int Power, int WallOpen,
    int RightArm, int LeftArm, int RightLeg, int LeftLeg, int Hips, float HeadStroid,
    int LabVisits, int Injections, int UpgradesBought, int VariantsBought)
{
    public const string CsvHeader =
        "level,scene,result,multiplier,gemsEarned,goldEarned,TotalGem,TotalGold,Power,WallOpen," +
        "RightArm,LeftArm,RightLeg,LeftLeg,Hips,HeadStroid,labVisits,injections,upgradesBought,variantsBought";

    public string ToCsv()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join(",",
            Level.ToString(c), Scene.ToString(c), Result, Multiplier.ToString("0.##", c), GemsEarned.ToString(c), GoldEarned.ToString(c),
            TotalGem.ToString("0.##", c), TotalGold.ToString(c), Power.ToString(c), WallOpen.ToString(c),
            RightArm.ToString(c), LeftArm.ToString(c), RightLeg.ToString(c), LeftLeg.ToString(c), Hips.ToString(c), HeadStroid.ToString("0.##", c),
            LabVisits.ToString(c), Injections.ToString(c), UpgradesBought.ToString(c), VariantsBought.ToString(c));
    }
}

// What the bot has been through, for the balance of the game: laboratory visits, purchases, gold and gems.
// A level's row is written once the next scene has taken over, so the gems the next button banks are in it.
public sealed partial class AutoplayBot
{
    int _levelStartGold;
    int _levelNumber;
    int _levelScene = -1;
    (string Result, float Multiplier, int Gems)? _left;

    /// <summary>Called with each level the bot leaves, once its result is saved.</summary>
    public event Action<LevelRecord>? LevelLeft;

    public int LabVisits { get; private set; }
    public int UpgradesBought { get; private set; }
    public int VariantsBought { get; private set; }
    public int GoldEarned { get; private set; }

    /// <summary>A level scene has begun: the gold it starts with, and which level of the run it is.</summary>
    void LevelBegins()
    {
        _levelStartGold = _world.Prefs.GetInt(SaveDataName.TOTAL_GOLD, 0);
        _levelNumber = _world.Prefs.GetInt(SaveKeys.TotalLevel, 1);
        _levelScene = _world.Scenes.ActiveIndex;
    }

    /// <summary>The level is left: its row waits for the next frame, when the button's handler has saved the outcome.</summary>
    void RecordLeaving(string result, float multiplier, int gems) => _left = (result, multiplier, gems);

    /// <summary>Writes the row of the level left in an earlier frame; also call once when the run ends.</summary>
    public void FlushLedger()
    {
        if (_left is not { } left || _levelScene < 0) return;
        _left = null;
        var p = _world.Prefs;
        int gold = p.GetInt(SaveDataName.TOTAL_GOLD, 0);
        int earned = Math.Max(0, gold - _levelStartGold);
        GoldEarned += earned;
        var record = new LevelRecord(_levelNumber, _levelScene, left.Result, left.Multiplier, left.Gems, earned,
            p.GetFloat(SaveDataName.TOTAL_GEM, 0f), gold, p.GetInt(SaveDataName.POWERLEVEL, LabTuning.StartPower), p.GetInt(SaveDataName.WALL_OPEN, LabTuning.StartOpenWalls),
            p.GetInt(SaveDataName.RIGHT_ARM, 0), p.GetInt(SaveDataName.LEFT_ARM, 0), p.GetInt(SaveDataName.RIGHT_LEG, 0),
            p.GetInt(SaveDataName.LEFT_LEG, 0), p.GetInt(SaveDataName.HIPS, 0), p.GetFloat(SaveDataName.HEAD_STREOID_COUNT, 0f),
            LabVisits, LabInjections, UpgradesBought, VariantsBought);
        _levelScene = -1;
        LevelLeft?.Invoke(record);
    }

    /// <summary>A writer of the balance file: a header, then one line per level left.</summary>
    public static Action<LevelRecord> CsvWriter(TextWriter to)
    {
        to.WriteLine(LevelRecord.CsvHeader);
        to.Flush();
        return r =>
        {
            to.WriteLine(r.ToCsv());
            to.Flush();
        };
    }
}
