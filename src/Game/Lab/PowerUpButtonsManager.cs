using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// The gem shop's panel: three permanent upgrades (a higher starting level, more boss-duel power, more open
/// segments in the end-of-track wall), their level captions and the gem balance.
/// </summary>
public class PowerUpButtonsManager : Component
{
    public int power;
    // Scene-set captions.
    public Text? powerCountText, startLevelCountText, wallLevelCountText;
    /// <summary>The buttons beneath the panel in hierarchy order: start level, power, wall.</summary>
    public UpgradeButtonManager[] upManager = [];
    public int startLevel;
    public int startLevelCost;
    public int startWall;
    public int startWallLevel;
    public Text? gemText;
    CharacterLevelController? _playerLevel;

    static SaveController Save => SaveController.Instance ?? throw new InvalidOperationException("The upgrade panel needs a SaveController in the scene.");

    protected override void Start()
    {
        upManager = GetComponentsInChildren<UpgradeButtonManager>(includeInactive: true);
        startLevel = Prefs.GetInt(SaveDataName.PLAYER_LEVEL, 0);
        startLevelCost = Prefs.GetInt(SaveDataName.PLAYER_LEVEL_COST, 1);
        power = Save.PowerLevel;
        startWall = Prefs.GetInt(SaveDataName.WALL_OPEN, LabTuning.StartOpenWalls);
        startWallLevel = Prefs.GetInt(SaveDataName.WALL_LEVEL, 1);
        LevelText();
        Invoke(nameof(Active), 0.1f);
    }

    public void StartLevelUp()
    {
        startLevel += LabTuning.StartLevelStep;
        startLevelCost += 1;
        Prefs.SetInt(SaveDataName.PLAYER_LEVEL, startLevel);
        Prefs.SetInt(SaveDataName.PLAYER_LEVEL_COST, startLevelCost);
        Save.Gems -= upManager[0].startLevelCost;
        PlayerLevel()?.PlayerLevelUp(LabTuning.StartLevelStep);
        LevelText();
        Active();
        GameSound.Play(Sfx.Upgrade);
    }

    public void PowerUp()
    {
        power += 1;
        Save.PowerLevel = power;
        Save.Gems -= upManager[1].powerCost;
        LevelText();
        Active();
        GameSound.Play(Sfx.Upgrade);
    }

    public void WallUp()
    {
        startWall += LabTuning.WallStep;
        startWallLevel += 1;
        Prefs.SetInt(SaveDataName.WALL_OPEN, startWall);
        Prefs.SetInt(SaveDataName.WALL_LEVEL, startWallLevel);
        Save.Gems -= upManager[2].powerCost;
        LevelText();
        Active();
        GameSound.Play(Sfx.Upgrade);
    }

    /// <summary>Refreshes every upgrade button's price and buyable state.</summary>
    public void Active()
    {
        foreach (var button in upManager) button.ActiveBuy();
        BuyCheck();
    }

    /// <summary>"Level 0{0}" up to 9, "Level {0}" above.</summary>
    public static string Caption(int level) =>
        string.Format(CultureInfo.InvariantCulture, level <= 9 ? "Level 0{0}" : "Level {0}", level);

    // The buttons decide their own state in ActiveBuy; the panel only shows the balance they were judged against.
    void BuyCheck() => SetGems();

    void LevelText()
    {
        if (startLevelCountText != null) startLevelCountText.Value = Caption(startLevel);
        if (powerCountText != null) powerCountText.Value = Caption(power - 1);
        if (wallLevelCountText != null) wallLevelCountText.Value = Caption(startWallLevel);
        SetGems();
    }

    void SetGems()
    {
        if (gemText != null) gemText.Value = ((int)Save.Gems).ToString(CultureInfo.InvariantCulture);
    }

    // The player's label, found the first time it is needed; the laboratory may have none.
    CharacterLevelController? PlayerLevel()
    {
        if (_playerLevel is { IsAlive: true }) return _playerLevel;
        foreach (var c in SceneObject.FindObjectsOfType<CharacterLevelController>())
            if (!c.npc) return _playerLevel = c;
        return null;
    }
}
