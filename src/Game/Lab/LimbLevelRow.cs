using SwoleSprint.Engine;

namespace SwoleSprint.Game;

/// <summary>
/// Keeps the paint's level row in the colours of the figure's limb levels: reads the saved levels (the limb
/// managers save theirs right after each injection) each frame and rewrites the row, asking for its upload,
/// only when one changed.
/// </summary>
public sealed class LimbLevelRow : Component
{
    /// <summary>The level keys by slot: the parts' blend-shape numbers.</summary>
    static readonly string[] Keys = [SaveDataName.HIPS, SaveDataName.LEFT_LEG, SaveDataName.RIGHT_LEG, SaveDataName.LEFT_ARM, SaveDataName.RIGHT_ARM];

    public Texture row = null!;
    /// <summary>The paint colour by limb level; the last one serves every higher level.</summary>
    public Color32[] levelColors = [];
    /// <summary>Fixed levels by slot in place of the saved ones (showcases).</summary>
    public int[]? levels;
    readonly int[] _shown = [-1, -1, -1, -1, -1];

    protected override void Start()
    {
        row.Pixels[^1] = new Color32(0, 0, 0, 0);   // the slot no limb reads
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool changed = false;
        for (int slot = 0; slot < Keys.Length; slot++)
        {
            int level = levels != null && slot < levels.Length ? levels[slot] : Prefs.GetInt(Keys[slot], 0);
            if (_shown[slot] == level) continue;
            _shown[slot] = level;
            row.Pixels[slot] = LevelColor(level);
            changed = true;
        }
        if (changed) row.Apply();
    }

    Color32 LevelColor(int level) =>
        levelColors.Length == 0 ? new Color32(0, 0, 0, 0) : levelColors[Math.Clamp(level, 0, levelColors.Length - 1)];
}
