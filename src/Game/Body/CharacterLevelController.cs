using System.Globalization;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// A character's level, shown as "Lv.{0}" above it. On an enemy the label's background tells the player
/// at a glance whether it can be beaten (sprite 0) or will strike (sprite 1).
/// </summary>
public class CharacterLevelController : Component
{
    public float characterLevel;
    // Scene-set: the label above the character, and false on the player.
    public WorldText levelText = null!;
    public bool npc = true;
    Image _bgImage = null!;
    CharacterLevelController _playerLevel = null!;

    protected override void Start()
    {
        if (npc)
        {
            if (CompareTag(GameTags.Boss))
            {
                // The boss keeps the label its scene gave it and never joins the registry.
                npc = false;
                return;
            }
            _playerLevel = InputAndMove.Instance!.Player!.GetComponent<CharacterLevelController>()!;
            _bgImage = GetComponentInChildren<Image>()!;
            CharacterLevelControllers.Instance.EnemyAdd(this);
        }
        if (!npc) characterLevel = Prefs.GetInt(SaveDataName.PLAYER_LEVEL, 0);
        LevelController();
    }

    public void LevelController()
    {
        SetLabel();
        if (!npc) return;
        var sprites = CanvasManager.instance.enemyLevelSprites;
        _bgImage.Sprite = _playerLevel.characterLevel >= characterLevel ? sprites[0] : sprites[1];
    }

    /// <summary>Relabels the player and every enemy against the player's new level.</summary>
    public void PlayerLevel()
    {
        SetLabel();
        CharacterLevelControllers.Instance.LevelCheck();
    }

    public void PlayerLevelUp(int level)
    {
        characterLevel += level;
        PlayerLevel();
    }

    /// <summary>A beaten enemy's whole level goes to the player, who grows a little with it.</summary>
    public void GetOtherLevels(CharacterLevelController otherCharLevel)
    {
        float x = otherCharLevel.characterLevel;
        characterLevel += x;
        GrowUpAfterAttack(x * 0.0001f);
        PlayerLevel();
    }

    public void GrowUpAfterAttack(float multiplier) =>
        Tween.Scale(Transform, Transform.LocalScale + new System.Numerics.Vector3(multiplier), 0f);

    void SetLabel() => levelText.Value = LevelLabel(characterLevel);

    // Every pickup and every beaten enemy relabels the player and all the enemies: whole levels take their
    // label from a table made once instead of formatting a new one each time.
    static readonly string[] WholeLevelLabels = MakeWholeLevelLabels(1024);

    static string[] MakeWholeLevelLabels(int count)
    {
        var labels = new string[count];
        for (int i = 0; i < count; i++) labels[i] = "Lv." + i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    internal static string LevelLabel(float level) =>
        !float.IsNegative(level) && level < WholeLevelLabels.Length && level == MathF.Floor(level)
            ? WholeLevelLabels[(int)level]
            : string.Format(CultureInfo.InvariantCulture, "Lv.{0}", LevelNumber(level));

    /// <summary>Whole levels without a decimal point; a fractional one (only scenes set those) with one decimal.</summary>
    internal static string LevelNumber(float level) =>
        level == MathF.Floor(level)
            ? level.ToString("0", CultureInfo.InvariantCulture)
            : level.ToString("0.0", CultureInfo.InvariantCulture);
}
